/*
 * Plays the shop through ShopRig, which runs the game headless on a temporary data folder, and
 * checks both the live screen and what reaches the save files. Disposing a rig quits the game, and
 * a second rig on the same folder then shows what was really saved, because it has only the files
 * to go on. The save managers are reached through static instances, so they are read while the rig
 * they belong to is running. Ads are answered by the demo network or fail, as each test asks, and
 * waits are counted in frames of a sixtieth of a second.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.Rendering;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>The shop, headless: buying with coins and ads, wearing, free coins, closing, and what each leaves on disk.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each data row starts with an
    /// empty folder and no saves from another row.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("brickhatch-shop-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string SaveFile(string key) => Path.Combine(dir, "saves", key + ".json");

    /// <summary>
    /// Tries the skins first and falls back to the colours, so a test can name either kind with one
    /// string. A name found in neither gives null despite the non-null return type.
    /// </summary>
    static SO_RewardableItem Item(string name) =>
        (SO_RewardableItem?)Assets.Load<SO_StickmanData>("Inventory/SkinData/" + name) ?? Assets.Load<SO_ColorData>("Inventory/ColorData/" + name)!;

    /// <summary>What the saves hold about an item, read by a fresh game from the files alone.</summary>
    (bool Owned, bool Worn, int Ads, float Coins) Saved(string item)
    {
        // The rig must be built before the managers are read, since starting the game is what
        // loads this folder's saves. It is given no coins, so the purse it reports is the saved
        // one. The caller's own rig has to be disposed first.
        using var again = new ShopRig(dir);
        var skins = UserSkinSaveManager.Instance;
        var it = Item(item);
        return (skins.IsItemOwned(it), skins.IsItemEquiped(it), skins.GetItemRewardAdsWatched(it), again.Coins);
    }

    /// <summary>
    /// The first three rows pin the price of Character_1 at 500: 600 coins leave 100, exactly 500
    /// leave 0, and 499 buy nothing and stay 499. The rows owned before show that wearing an owned
    /// item costs nothing, as Color_Black keeps its 50 coins.
    /// </summary>
    [Theory]
    // item, coins held, owned before, → owned and worn after, coins after
    [InlineData("Character_1", 600f, false, true, 100f)]
    [InlineData("Character_1", 500f, false, true, 0f)]
    [InlineData("Character_1", 499f, false, false, 499f)]
    [InlineData("Color_Red", 500f, false, true, 0f)]
    [InlineData("Color_Red", 120f, false, false, 120f)]
    [InlineData("Character_2", 0f, true, true, 0f)]
    [InlineData("Character_0", 0f, true, true, 0f)]
    [InlineData("Color_Black", 50f, true, true, 50f)]
    public void A_tap_buys_with_enough_coins_refuses_without_and_wears_what_is_owned_and_a_quit_right_after_keeps_it(
        string item, float coins, bool ownedBefore, bool gotIt, float coinsAfter)
    {
        bool color = item.StartsWith("Color", StringComparison.Ordinal);
        using (var rig = new ShopRig(dir, coins: coins))
        {
            // Unlocked before the shop opens, so that the cell is already owned when its grid is
            // first set up.
            if (ownedBefore) UserSkinSaveManager.Instance.SetItemUnlocked(Item(item));
            rig.Open();
            if (color) rig.OpenTab(colors: true);
            var cell = rig.Cell(item);
            Assert.Equal(ownedBefore, cell.IsOwned);
            // Kept for the refused purchases, where the look worn before the tap must still be the
            // one worn after it.
            string wornBefore = color ? UserSkinSaveManager.Instance.Data.EquipedColor : UserSkinSaveManager.Instance.Data.EquipedCharacter;

            rig.Tap(cell);

            Assert.Equal(gotIt, cell.IsOwned);
            Assert.Equal(gotIt, cell.IsSelected);
            Assert.Equal(coinsAfter, rig.Coins);
            var worn = color ? UserSkinSaveManager.Instance.Data.EquipedColor : UserSkinSaveManager.Instance.Data.EquipedCharacter;
            Assert.Equal(gotIt ? item : wornBefore, worn);
            // The grid wears one item at a time.
            Assert.Single(color ? rig.Shop._colorPanel._shopPanel!.Items.Where(c => c.IsSelected) : rig.Shop._characterPanel._shopPanel!.Items.Where(c => c.IsSelected));
            if (gotIt && !color) Assert.Equal(Hats[item], PreviewHat(rig));
            // The game quits at once, without closing the shop.
        }
        // The rig's block has ended by now, so the first game has quit and a new one reads the
        // files.
        var saved = Saved(item);
        Assert.Equal((gotIt, gotIt, coinsAfter), (saved.Owned, saved.Worn, saved.Coins));
    }

    // What the stickman on the preview stand wears on its head (the mesh of its accessory; null bare-headed).
    static string? PreviewHat(ShopRig rig) => Hat(rig.Shop._characterPreviewComponents._currentCharacter!);

    /// <summary>
    /// A missing accessory node, renderer or mesh each give null, so a bare head is recognised by
    /// the absence of a mesh name.
    /// </summary>
    static string? Hat(Entity model) =>
        model.Transform.FindDeep(StickmanAccessories.NodeName)?.Entity.Get<MeshRenderer>()?.Mesh?.Name;

    /// <summary>
    /// Character_0 has an entry with a null value on purpose: it is looked up like the others, and
    /// a missing key would throw.
    /// </summary>
    static readonly Dictionary<string, string?> Hats = new() { ["Character_0"] = null, ["Character_1"] = "Cap", ["Character_2"] = "Top Hat" };

    /// <summary>
    /// Watching 1 or 2 of the 3 ads for Character_6 must leave it unowned with the count kept, and
    /// the third must buy it. Color_Green covers the case where the first ad is also the last.
    /// </summary>
    [Theory]
    // item, ads it costs, ads watched in this test
    [InlineData("Character_6", 3, 1)]
    [InlineData("Character_6", 3, 2)]
    [InlineData("Character_6", 3, 3)]
    [InlineData("Character_4", 2, 2)]
    [InlineData("Color_Green", 1, 1)]
    public void An_ad_priced_item_counts_each_watched_ad_and_is_bought_and_worn_on_the_last_one(string item, int required, int watched)
    {
        bool color = item.StartsWith("Color", StringComparison.Ordinal);
        // The large purse makes a wrong charge visible: it would be enough for a coin purchase,
        // yet all 10000 must remain after the ads.
        using (var rig = new ShopRig(dir, ShopAds.Paying, coins: 10000f))
        {
            rig.Open();
            if (color) rig.OpenTab(colors: true);
            var cell = rig.Cell(item);
            Assert.Equal($"0/{required}", cell.PriceText);
            for (int i = 1; i <= watched; i++)
            {
                rig.Tap(cell);
                // The counter is checked only while ads are still owed; the last one buys the
                // item, which the ownership checks below cover.
                if (i < required) Assert.Equal($"{i}/{required}", cell.PriceText);
            }
            bool bought = watched >= required;
            Assert.Equal(bought, cell.IsOwned);
            Assert.Equal(bought, cell.IsSelected);
            Assert.Equal(10000f, rig.Coins);
        }
        var saved = Saved(item);
        // The saved ad count stays after the purchase: an item bought with three ads still reads
        // 3, not 0.
        Assert.Equal((watched >= required, watched >= required, watched), (saved.Owned, saved.Worn, saved.Ads));

        // A shop opened later goes on from the saved count.
        if (watched >= required) return;
        // Only a partly paid item gets here, such as Character_6 after 2 ads, whose cell must open
        // at "2/3" and not start over.
        using var later = new ShopRig(dir);
        later.Open();
        if (color) later.OpenTab(colors: true);
        Assert.Equal($"{watched}/{required}", later.Cell(item).PriceText);
    }

    /// <summary>
    /// Covers two ways to fail: with NoFill the library runs but has no video, so the answer comes
    /// after a wait; with None no library is running and the request fails at once.
    /// </summary>
    [Theory]
    [InlineData(ShopAds.NoFill)]
    [InlineData(ShopAds.None)]
    public void A_rewarded_ad_that_fails_grants_nothing(ShopAds ads)
    {
        using var rig = new ShopRig(dir, ads);
        var shop = rig.Open();
        var cell = rig.Cell("Character_4");
        rig.Tap(cell);
        Assert.False(cell.IsOwned);
        Assert.Equal("0/2", cell.PriceText);
        Assert.Equal(0, UserSkinSaveManager.Instance.GetItemRewardAdsWatched(Item("Character_4")));

        shop._freeCoinButton!.Click();
        Assert.True(rig.Host.RunUntil(() => !shop.IsWaitingForCoinAd, 60 * 30));
        // Free coins are credited with a delay of about a second, so 90 frames, or 1.5 seconds,
        // are run to catch a credit that arrives late.
        rig.Host.Run(90);
        Assert.Equal(0f, rig.Coins);
        Assert.Equal(0, UserProgressManager.Instance.Data.ShopRewardAdWatchedTime);
        Assert.Equal("+200", shop._rewardText!.Value);
    }

    [Fact]
    public void Free_coins_pay_200_then_400_then_grow_by_400_per_ad_and_the_count_is_saved()
    {
        // Labels hold one entry more than the purse, because the first is read before any ad is
        // watched.
        var labels = new List<string>();
        var purse = new List<float>();
        using (var rig = new ShopRig(dir, ShopAds.Paying))
        {
            var shop = rig.Open();
            labels.Add(shop._rewardText!.Value);
            for (int i = 0; i < 4; i++)
            {
                shop._freeCoinButton!.Click();
                Assert.True(rig.Host.RunUntil(() => !shop.IsWaitingForCoinAd, 60 * 30));
                // Credited a second after the coins burst out.
                float before = rig.Coins;
                // Half a second after the ad answers the purse must be unchanged; the 60 frames
                // that follow take it to 1.5 seconds, past the credit.
                rig.Host.Run(30);
                Assert.Equal(before, rig.Coins);
                rig.Host.Run(60);
                purse.Add(rig.Coins);
                labels.Add(shop._rewardText.Value);
            }
        }
        // Each label announces what the next ad pays, so the purse is their running sum: 200, then
        // 200 + 400 = 600, then 600 + 1200 = 1800, then 1800 + 1600 = 3400. The last label, 2000,
        // is the offer for a fifth ad that is not watched here.
        Assert.Equal(new[] { "+200", "+400", "+1.20k", "+1.60k", "+2.00k" }, labels);
        Assert.Equal(new[] { 200f, 600f, 1800f, 3400f }, purse);

        using var again = new ShopRig(dir);
        Assert.Equal(4, UserProgressManager.Instance.Data.ShopRewardAdWatchedTime);
        Assert.Equal(3400f, again.Coins);
        Assert.Equal("+2.00k", again.Open()._rewardText!.Value);
    }

    [Fact]
    public void Free_coins_still_on_their_way_when_the_game_quits_are_credited()
    {
        using (var rig = new ShopRig(dir, ShopAds.Paying))
        {
            var shop = rig.Open();
            shop._freeCoinButton!.Click();
            Assert.True(rig.Host.RunUntil(() => !shop.IsWaitingForCoinAd, 60 * 30));
            // The ad has answered but the coins are not in the purse yet. Leaving the block here
            // quits the game inside that gap, and the next game must still show the 200 coins and
            // the ad counted.
            Assert.Equal(0f, rig.Coins);
        }
        using var again = new ShopRig(dir);
        Assert.Equal(200f, again.Coins);
        Assert.Equal(1, UserProgressManager.Instance.Data.ShopRewardAdWatchedTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_or_the_close_button_loads_the_game_and_the_next_level_wears_the_new_look(bool backKey)
    {
        // Exactly enough for both purchases, 900 for Character_2 and 500 for Color_Red, so an
        // empty purse proves that both went through.
        using var rig = new ShopRig(dir, coins: 1400f);
        var shop = rig.Open();
        rig.Tap(rig.Cell("Character_2"));
        rig.OpenTab(colors: true);
        rig.Tap(rig.Cell("Color_Red"));
        Assert.Equal(0f, rig.Coins);

        if (backKey) rig.Host.Input.Press(Key.Escape, rig.Engine.Clock.FrameCount + 1);
        else
        {
            var r = shop._closeButton!.Get<Kiln.UI.UiRect>()!.ScreenRect;
            // Goes through the pointer input, not a direct Click call, so the button must also be
            // where the player would press it.
            int f = rig.Engine.Clock.FrameCount;
            rig.Host.Input.PointerAt(f + 1, r.Center, true).PointerAt(f + 3, r.Center, false);
        }
        // Waits for the player's character as well as the level, because the look is read from its
        // model below.
        Assert.True(rig.Host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain?.Character != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 10), "closing the shop should load the game");
        Assert.Null(ShopController.Instance);
        Assert.True(shop.IsDestroyed);
        Assert.Same(GameplayController.Instance, Manager.MainController);

        var body = GameplayController.Instance!.GetLevelController()!.PlayerBrain!.Character!.Entity;
        Assert.Equal("Top Hat", Hat(body));
        // The expected colour is taken from the item's own material, so the check follows the
        // asset if its colour is changed.
        var red = ((SO_ColorData)Item("Color_Red")).GetMainMaterial().GetColor();
        var torso = body.Transform.FindDeep(RigParts.Spine)!.GetChild(0).Entity.Get<MeshRenderer>()!;
        Assert.Equal(red, torso.GetDrawColor(RigSlots.Body));
    }

    [Fact]
    public void Saves_written_before_the_shop_load_unchanged_and_keep_their_entries_after_a_purchase()
    {
        // No game has run in this folder yet, so the saves directory has to be made before the
        // files can be written.
        Directory.CreateDirectory(Path.Combine(dir, "saves"));
        // Written by the game as it stood before the shop: the same field names and layout.
        File.WriteAllText(SaveFile("UserProgress"), """
            {
              "LevelIndex": 4,
              "TutorialStep": 3,
              "PlayCount": 2,
              "ShopRewardAdWatchedTime": 2
            }
            """);
        File.WriteAllText(SaveFile("UserInventory"), """
            {
              "PlayerName": "Player",
              "CurrencyValues": { "Coin": 1000 },
              "KeyValues": 2
            }
            """);
        // The per-item IsEquiped flags disagree with the two names at the top: Character_0 is
        // flagged and Character_2 is not. The names must decide, so the checks below expect
        // Character_2 selected and Character_0 not.
        File.WriteAllText(SaveFile("UserSkin"), """
            {
              "EquipedCharacter": "Character_2",
              "EquipedColor": "Color_Red",
              "NewItemNoticed": false,
              "PlayerSkinAndColorDirectionary": {
                "Character_0": { "IsNoticed": true, "IsOwned": true, "IsEquiped": true, "RewardAdWatched": 0 },
                "Color_Blue": { "IsNoticed": true, "IsOwned": true, "IsEquiped": true, "RewardAdWatched": 0 },
                "Character_2": { "IsNoticed": true, "IsOwned": true, "IsEquiped": false, "RewardAdWatched": 0 },
                "Color_Red": { "IsNoticed": true, "IsOwned": true, "IsEquiped": false, "RewardAdWatched": 0 },
                "Character_6": { "IsNoticed": false, "IsOwned": false, "IsEquiped": false, "RewardAdWatched": 1 },
                "Character_3": { "IsNoticed": false, "IsOwned": true, "IsEquiped": false, "RewardAdWatched": 0 }
              }
            }
            """);
        using (var rig = new ShopRig(dir))
        {
            var shop = rig.Open();
            Assert.Same(shop._characterPanel, shop.CurrentPanel);
            Assert.True(shop._characterPanel._tabButton!.IsOn);
            Assert.False(shop._colorPanel._tabButton!.IsOn);
            Assert.True(rig.Cell("Character_2").IsSelected);
            Assert.False(rig.Cell("Character_0").IsSelected);
            Assert.Equal("1/3", rig.Cell("Character_6").PriceText);
            // Two ads are already counted in the save, so the offer is the third payout, 1200.
            Assert.Equal("+1.20k", shop._rewardText!.Value);
            Assert.Equal("1.00k", rig.Engine.Scenes.FindAny<CurrencyUIController>()!.ShownText);
            // Owned but never looked at: the badge says so until it is worn.
            Assert.True(rig.Cell("Character_3")._noticedIcon!.ActiveSelf);
            Assert.False(rig.Cell("Character_2")._noticedIcon!.ActiveSelf);
            // The preview wears the saved skin in the saved colour.
            Assert.Equal("Top Hat", PreviewHat(rig));
            var model = shop._characterPreviewComponents._currentCharacter!;
            var red = ((SO_ColorData)Item("Color_Red")).GetMainMaterial().GetColor();
            Assert.Equal(red, model.Transform.FindDeep(RigParts.Spine)!.GetChild(0).Entity.Get<MeshRenderer>()!.GetDrawColor(RigSlots.Body));

            // Character_3 is owned, so this tap only wears it and clears its badge. The next tap
            // buys Character_1 for 500, which leaves 500 of the saved 1000 coins.
            rig.Tap(rig.Cell("Character_3"));
            Assert.False(rig.Cell("Character_3")._noticedIcon!.ActiveSelf);
            rig.Tap(rig.Cell("Character_1"));
            Assert.Equal("Cap", PreviewHat(rig));
        }
        // Searches the raw text, so an entry dropped when the file is rewritten is noticed even if
        // the game would fill in a default for it.
        var text = File.ReadAllText(SaveFile("UserSkin"));
        foreach (var name in new[] { "Character_0", "Color_Blue", "Character_2", "Color_Red", "Character_6", "Character_3", "Character_1" })
            Assert.Contains($"\"{name}\"", text);
        using var again = new ShopRig(dir);
        Assert.Equal((4, 3, 2, 2), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.GetStepTutorial(),
            UserProgressManager.Instance.Data.PlayCount, UserProgressManager.Instance.Data.ShopRewardAdWatchedTime));
        Assert.Equal((500f, 2), (again.Coins, UserInventorySaveManager.Instance.GetKeyValue()));
        Assert.Equal(1, UserSkinSaveManager.Instance.GetItemRewardAdsWatched(Item("Character_6")));
        Assert.Equal("Character_1", UserSkinSaveManager.Instance.Data.EquipedCharacter);
    }

    [Fact]
    public void A_grid_pops_its_cells_in_one_after_another_and_the_other_tab_closes()
    {
        using var rig = new ShopRig(dir);
        var shop = rig.Open();
        var colors = shop._colorPanel._shopPanel!;
        // Clicked directly, since the rig's OpenTab waits until the cells have finished appearing,
        // and this test needs to see them halfway.
        shop._colorPanel._tabButton!._button!.Click();
        Assert.Same(shop._colorPanel, shop.CurrentPanel);
        Assert.False(shop._characterPanel._shopPanel!.Entity.ActiveSelf);
        Assert.False(shop._characterPanel._tabButton!.IsOn);
        // After 12 frames, a fifth of a second, the first cell must be nearly full size while the
        // last is still at zero.
        rig.Host.Run(12);
        // Slots that are switched off are left out, so the count can be compared with the number
        // of colours on sale.
        var cells = colors.Items.Where(c => c.Slot.ActiveSelf).ToList();
        Assert.Equal(SO_ShopRewardData.Instance!.GetColorShopItemData().Count, cells.Count);
        var scales = cells.Select(c => c.Transform.LocalScale.X).ToList();
        Assert.True(scales[0] > 0.9f, $"the first cell is in: {string.Join(", ", scales)}");
        Assert.Equal(0f, scales[^1]);
        // A later cell may be up to 0.15 larger than the one before it, so small differences
        // between neighbours do not count as a wrong order.
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1] + 0.15f, $"cells pop in order: {string.Join(", ", scales)}");
        Assert.True(rig.Host.RunUntil(() => !colors.IsAppearing, 60 * 3));
        rig.Host.Run(20);
        Assert.All(cells, c => Assert.Equal(1f, c.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void A_drag_across_the_stage_turns_the_stickman_on_it()
    {
        using var rig = new ShopRig(dir);
        var shop = rig.Open();
        var pivot = shop._characterPreviewComponents._characterPivot!;
        float before = pivot.LocalEulerAngles.Y;
        var stage = ScreenTemplates.Find<Kiln.UI.CameraView>(shop, "Preview")!.Rect.ScreenRect;
        var from = stage.Center;
        int f = rig.Engine.Clock.FrameCount;
        rig.Host.Input.Drag(f + 1, from, from + new System.Numerics.Vector2(-100f, 0f), 10);
        rig.Host.Run(20);
        // DeltaAngle takes the short way round, so a turn from 350 to 50 degrees reads as 60 and
        // not -300. Dragging 100 pixels to the left must turn the figure 40 to 80 degrees in the
        // positive direction.
        float turned = KMath.DeltaAngle(before, pivot.LocalEulerAngles.Y);
        Assert.InRange(turned, 40f, 80f);
        Assert.Equal(Vector3One, pivot.LocalScale);
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_label_of_the_shop_reads_at_4_5_to_1_against_what_it_sits_on(bool colors)
    {
        using var rig = new ShopRig(dir, coins: 1000f);
        // Every look a cell can have: worn, owned, new, affordable, short of coins, ad-priced.
        UserSkinSaveManager.Instance.SetItemUnlocked(Item("Character_3"));
        UserSkinSaveManager.Instance.SetItemUnlocked(Item("Color_Yellow"));
        UserSkinSaveManager.Instance.SetItemUnlocked(Item("Color_Purple"));
        UserSkinSaveManager.Instance.SetItemNoticed(Item("Color_Purple"));
        var shop = rig.Open();
        if (colors) rig.OpenTab(colors: true);
        var readings = new List<TextContrast.Reading>();
        // The grid scrolled through, so every row is read.
        var scroll = shop.CurrentPanel!._shopPanel!._scrollRect!;
        foreach (float at in new[] { 1f, 0.5f, 0f })
        {
            scroll.VerticalPosition = at;
            rig.Host.Run(2);
            // Lays the screen out again after the scroll so the labels are read at their current
            // places.
            UiModule.For(rig.Engine)!.LayoutAll();
            readings.AddRange(TextContrast.Read(shop.Canvas!));
        }
        // The contrast check at the end would pass on an empty list, so these first prove that
        // each kind of label was really read.
        Assert.Contains(readings, r => r.Text == "SHOP");
        Assert.Contains(readings, r => r.Text == "NEW");
        Assert.Contains(readings, r => r.Text == "OWNED");
        Assert.Contains(readings, r => r.Text == "EQUIPPED");
        Assert.Contains(readings, r => r.Text.Contains('/', StringComparison.Ordinal));
        // Affordable and short of coins.
        Assert.Contains(readings, r => r.Text == "500");
        // With 1000 coins in the purse these prices are out of reach, while the 500 above can be
        // paid.
        Assert.Contains(readings, r => r.Text is "1.50k" or "2.50k");
        // Labels seen at more than one scroll position give the same line again, and Distinct
        // keeps the failure message to one line for each.
        var poor = readings.Where(r => r.Ratio < 4.5).Select(r => $"{r.Path} \"{r.Text}\" {r.Ratio:0.00}:1 ({r.Ink} on {r.Ground})").Distinct().ToList();
        Assert.True(poor.Count == 0, string.Join("\n", poor));
    }

    [Fact]
    public void The_open_shop_allocates_nothing_per_frame()
    {
        using var rig = new ShopRig(dir, coins: 700f);
        rig.Open();
        // Two seconds are run first so that allocations made by opening the shop and by first-time
        // work fall before the mark. Only the steady frames after it are measured, and a single
        // allocated byte fails the test.
        rig.Host.Run(120);
        long mark = ThreadAllocations.Begin();
        rig.Host.Run(120);
        Assert.Equal(0, ThreadAllocations.Since(mark));
    }
}
