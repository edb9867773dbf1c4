/*
 * Checks the progress, inventory and skin records against real files in a temporary folder. Each
 * test starts a HeadlessHost on that folder and works through the managers' static Instance
 * properties. A restart is played by disposing one host and starting a second on the same folder,
 * so managers must be fetched again inside each host's block. Some tests also read or damage the
 * stored JSON directly, which ties them to the file names and layout.
 */
using System.Numerics;
using Kiln.Hosting;

namespace Game.Tests.Progress;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from an empty
    /// folder and sees a first start.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("brickhatch-save-").FullName;

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one; exceptions
        // other than IOException still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string SaveFile(string key) => Path.Combine(dir, "saves", key + ".json");

    /// <summary>
    /// Each call builds a separate object with the same asset path, so finding a balance again with
    /// a new Coin() shows that the lookup does not depend on the object's identity.
    /// </summary>
    static SO_Currency Coin() { var c = new SO_Currency(); c.OnLoaded("Currency/Coin"); return c; }
    static SO_ColorData Colour(string name) { var c = new SO_ColorData(); c.OnLoaded("Inventory/ColorData/" + name); return c; }

    [Fact]
    public void A_fresh_install_writes_every_record_with_its_defaults_before_any_change()
    {
        using var host = new HeadlessHost(dataPath: dir);
        var progress = UserProgressManager.Instance;
        var inventory = UserInventorySaveManager.Instance;
        var skins = UserSkinSaveManager.Instance;

        // Nothing has been changed yet, so the files can only come from the start itself.
        foreach (var key in new[] { "UserProgress", "UserInventory", "UserSkin" })
            Assert.True(File.Exists(SaveFile(key)), key + " not written on first start");
        Assert.Equal((1, 1, 1, 0), (progress.Data.LevelIndex, progress.Data.TutorialStep, progress.Data.PlayCount, progress.Data.ShopRewardAdWatchedTime));
        Assert.Equal(("Player", 0, 0), (inventory.Data.PlayerName, inventory.Data.CurrencyValues.Count, inventory.Data.KeyValues));
        Assert.Equal(("Character_0", "Color_Blue"), (skins.Data.EquipedCharacter, skins.Data.EquipedColor));
        // The defaults are owned and equipped in memory …
        Assert.True(skins.Data.PlayerSkinAndColorDirectionary["Color_Blue"].IsOwned);
        // … but the stored record still holds the bare defaults.
        Assert.DoesNotContain("Color_Blue\":", File.ReadAllText(SaveFile("UserSkin")).Replace(" ", ""));
    }

    [Fact]
    public void Records_round_trip_through_a_restart()
    {
        // The block form disposes this host before the next one opens the same folder; a using
        // declaration would keep it alive to the end of the method.
        using (var host = new HeadlessHost(dataPath: dir))
        {
            // A loss keeps level 1 and raises the play count from 1 to 2, and completing step 2
            // stores step 3: hence (1, 2, 3) below.
            UserProgressManager.Instance.CompleteLevel(false);
            UserProgressManager.Instance.CompleteStepTutor(2);
            // 250.5 has an exact binary form, so the value read back can be compared without a
            // tolerance.
            UserInventorySaveManager.Instance.AddCurrency(Coin(), 250.5f);
            UserInventorySaveManager.Instance.AddKey(Vector3.Zero);
            UserSkinSaveManager.Instance.SetItemUnlocked(Colour("Color_Red"));
            UserSkinSaveManager.Instance.SetEquipedColor(Colour("Color_Red"));
        }
        using (var host = new HeadlessHost(dataPath: dir))
        {
            var p = UserProgressManager.Instance.Data;
            Assert.Equal((1, 2, 3), (p.LevelIndex, p.PlayCount, p.TutorialStep));
            Assert.Equal(250.5f, UserInventorySaveManager.Instance.GetCurrencyValue(Coin()));
            Assert.Equal(1, UserInventorySaveManager.Instance.GetKeyValue());
            var skins = UserSkinSaveManager.Instance;
            Assert.True(skins.IsItemOwned(Colour("Color_Red")));
            Assert.True(skins.IsItemEquiped(Colour("Color_Red")));
            // Blue is equipped by default, so equipping red has to displace it, not just add to
            // it.
            Assert.False(skins.IsItemEquiped(Colour("Color_Blue")));
        }
    }

    [Fact]
    public void A_corrupt_progress_file_falls_back_to_defaults_is_kept_aside_and_spares_the_other_records()
    {
        using (var host = new HeadlessHost(dataPath: dir))
        {
            // Any level but 1 would do: it lets the fallback to the default be told from a value
            // that survived.
            UserProgressManager.Instance.SetlevelToDebug(7);
            UserInventorySaveManager.Instance.AddCurrency(Coin(), 40);
            UserSkinSaveManager.Instance.SetItemUnlocked(Colour("Color_Red"));
        }
        // The text breaks off inside a property name, so it cannot be parsed. It is written after
        // the host is disposed, so that host cannot write over it.
        File.WriteAllText(SaveFile("UserProgress"), "{\"LevelIndex\": 7, \"PlayCo");

        using (var host = new HeadlessHost(dataPath: dir))
        {
            Assert.Equal(1, UserProgressManager.Instance.GetCurrentLevelIndex());
            Assert.Equal(40f, UserInventorySaveManager.Instance.GetCurrencyValue(Coin()));
            Assert.True(UserSkinSaveManager.Instance.IsItemOwned(Colour("Color_Red")));
        }
        // The end of the name is left open, and Single demands exactly one kept copy.
        var aside = Directory.GetFiles(Path.Combine(dir, "saves"), "UserProgress.json.corrupt-*");
        Assert.Single(aside);
        Assert.Contains("PlayCo", File.ReadAllText(aside[0]));
        // A good record took the broken one's place.
        Assert.Contains("\"LevelIndex\": 1", File.ReadAllText(SaveFile("UserProgress")));
    }

    [Fact]
    public void Attempts_count_up_with_losses_and_start_again_after_a_win()
    {
        using var host = new HeadlessHost(dataPath: dir);
        var progress = UserProgressManager.Instance;
        var counts = new List<int> { progress.Data.PlayCount };
        progress.CompleteLevel(false); counts.Add(progress.Data.PlayCount);
        progress.CompleteLevel(false); counts.Add(progress.Data.PlayCount);
        // The win does two things: it puts the count back to 1 and moves the level from 1 to 2.
        progress.CompleteLevel(true); counts.Add(progress.Data.PlayCount);
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
        Assert.Equal(2, progress.GetCurrentLevelIndex());
    }

    [Fact]
    public void Keys_stay_between_zero_and_three_and_a_fourth_key_is_still_announced()
    {
        using var host = new HeadlessHost(dataPath: dir);
        var inv = UserInventorySaveManager.Instance;
        int announced = 0;
        // Counts announcements apart from keys, since the two part at the cap: four calls give 3
        // keys but 4 announcements.
        inv.OnKeyCollected += _ => announced++;
        inv.AddKey(Vector3.Zero); inv.AddKey(Vector3.Zero);
        Assert.False(inv.IsEnoughKeyForGift());
        inv.AddKey(Vector3.Zero); inv.AddKey(Vector3.Zero);
        Assert.Equal((3, 4), (inv.GetKeyValue(), announced));
        Assert.True(inv.IsEnoughKeyForGift());
        // Five uses against three keys: the last two must leave 0, not -2.
        for (int i = 0; i < 5; i++) inv.UseKey();
        Assert.Equal(0, inv.GetKeyValue());
    }

    [Fact]
    public void A_used_key_and_a_free_coin_ad_count_survive_a_restart()
    {
        using (var host = new HeadlessHost(dataPath: dir))
        {
            var inv = UserInventorySaveManager.Instance;
            inv.AddKey(Vector3.Zero); inv.AddKey(Vector3.Zero);
            // Two keys less one leaves 1, so a use that changed only memory would show up as 2
            // after the restart.
            inv.UseKey();
            UserProgressManager.Instance.IncreaseAdWatchedInShop();
            UserProgressManager.Instance.IncreaseAdWatchedInShop();
        }
        using (var host = new HeadlessHost(dataPath: dir))
        {
            Assert.Equal(1, UserInventorySaveManager.Instance.GetKeyValue());
            Assert.Equal(2, UserProgressManager.Instance.Data.ShopRewardAdWatchedTime);
        }
    }

    [Fact]
    public void Spending_more_than_is_held_is_refused_and_asking_for_a_new_currency_enters_it_at_zero()
    {
        using var host = new HeadlessHost(dataPath: dir);
        var inv = UserInventorySaveManager.Instance;
        var coin = Coin();
        Assert.False(inv.IsCurrecyUnlocked(coin));
        // A refused spend must not enter the currency either, which the repeated check below
        // confirms.
        inv.SpendCurrency(coin, 1);
        Assert.False(inv.IsCurrecyUnlocked(coin));
        // This read has a side effect: it enters the coin at zero, so the unlocked checks before
        // it must stay before it.
        Assert.Equal(0f, inv.GetCurrencyValue(coin));
        Assert.True(inv.IsCurrecyUnlocked(coin));
        inv.AddCurrency(coin, 30);
        // One more than is held is refused whole, not cut down to the balance, while spending
        // exactly 30 is allowed and leaves 0.
        inv.SpendCurrency(coin, 31);
        Assert.Equal(30f, inv.GetCurrencyValue(coin));
        inv.SpendCurrency(coin, 30);
        Assert.Equal(0f, inv.GetCurrencyValue(coin));
    }
}
