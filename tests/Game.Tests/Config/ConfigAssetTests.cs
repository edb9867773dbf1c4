/*
 * Checks the game's configuration in two ways. The formulas for themes, sizes and coins run on
 * hand-picked numbers, mostly on a bare SO_GameGlobalParameters with its default values, while the
 * shipped assets are read through their Instance properties inside a HeadlessHost. A change to the
 * asset data can therefore break the second group and leave the first one green. The last two
 * tests cover what the configuration leans on: the log line for an asset that cannot be loaded,
 * and the order in which game events reach their listeners.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Config;

public class ConfigAssetTests
{
    /// <summary>
    /// Levels count from 1, so with 5 levels per theme, level 25 gives 24 / 5 = 4, the last of five
    /// themes, and level 26 gives 25 / 5 = 5, which wraps to 0. With three themes level 16 wraps
    /// already: 15 / 5 = 3, back to 0. Level 0 must land on theme 0 and not on a negative index.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5, 0)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(6, 5, 5, 1)]
    [InlineData(25, 5, 5, 4)]
    [InlineData(26, 5, 5, 0)]
    [InlineData(16, 5, 3, 0)]
    [InlineData(0, 5, 3, 0)]
    [InlineData(7, 1, 3, 0)]
    public void A_theme_lasts_its_levels_and_the_themes_wrap(int level, int perTheme, int themes, int expected)
    {
        Assert.Equal(expected, SO_GameGlobalParameters.ThemeIndexForLevel(level, perTheme, themes));
    }

    [Fact]
    public void The_shipped_configuration_gives_each_five_levels_their_own_theme()
    {
        using var host = new HeadlessHost();
        var config = SO_GameGlobalParameters.Instance!;
        Assert.Equal(5, config._themes.Count);
        var names = new List<string>();
        // Visits the first level of each theme: 1, 6, 11, 16 and 21. Comparing with level + 4 pins
        // the last level of the same block, so both edges of each block are held.
        for (int level = 1; level <= 25; level += 5)
        {
            var theme = config.GetCurrentTheme(level);
            Assert.Same(theme, config.GetCurrentTheme(level + 4));
            Assert.NotNull(theme._themeData?.GetBrickPrefab());
            Assert.NotNull(theme._themeMapData);
            names.Add(theme._themeMapData!.GetMapMainMaterial()._color);
        }
        // The map colours tell the themes apart, so two themes sharing one main colour would fail
        // here even if they were separate assets.
        Assert.Equal(5, names.Distinct().Count());
        Assert.Same(config.GetCurrentTheme(1), config.GetCurrentTheme(26));
    }

    /// <summary>
    /// The expected scale is 1 plus a tenth per hit point, capped at 2.5: 14 gives 2.4, 15 reaches
    /// the cap, and 40 stays on it.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(10, 2f)]
    [InlineData(14, 2.4f)]
    [InlineData(15, 2.5f)]
    [InlineData(40, 2.5f)]
    public void Containers_and_dinosaurs_grow_with_their_bricks_up_to_the_cap(int hp, float scale)
    {
        var config = new SO_GameGlobalParameters();
        // Compared to four decimals, because tenths have no exact float form.
        Assert.Equal(scale, config.GetContainerSizeBasedOnHP(hp).X, 4);
        Assert.Equal(config.GetContainerSizeBasedOnHP(hp), config.GetWeaponSizeBasedOnHP(hp));
        var v = config.GetContainerSizeBasedOnHP(hp);
        // Building a vector from X alone and comparing it with the whole shows that the scale is
        // the same on all three axes.
        Assert.Equal(new Vector3(v.X), v);
    }

    /// <summary>
    /// A win pays 200 plus 40 for each level after the first, so level 25 gives 200 + 24 × 40 =
    /// 1160. A loss pays a tenth of that: 28 at level 3 against 280.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 200f)]
    [InlineData(true, 3, 280f)]
    [InlineData(false, 3, 28f)]
    [InlineData(false, 1, 20f)]
    [InlineData(true, 25, 1160f)]
    public void End_of_level_coins_grow_with_the_level(bool win, int level, float coins)
    {
        Assert.Equal(coins, new SO_GameGlobalParameters().GetEndLevelReward(win, level));
    }

    [Fact]
    public void Shipped_content_has_the_skins_colours_dinosaurs_and_shop_it_promises()
    {
        using var host = new HeadlessHost();
        var config = SO_GameGlobalParameters.Instance!;
        Assert.True(config._botSkins.Count >= 6);
        Assert.True(config._enemyBotColor.Count >= 8);
        // Exactly eight different colours are expected, while the line above sets only a minimum
        // for the list. A ninth entry with a new colour means raising this number.
        Assert.Equal(8, config._enemyBotColor.Select(c => c.GetMainMaterial()._color).Distinct().Count());
        // Sorted by name first, so the order of the dinosaurs in the asset is free but the set of
        // four is not.
        Assert.Equal(new[] { "Dino_Gun", "Dino_Rex", "Dino_Stego", "Dino_Trike" }, config._dinoDatas.Select(d => d._dino!.Name).OrderBy(n => n));
        Assert.All(config._dinoDatas, d => Assert.NotNull(d._dino!.DinoPrefab));
        Assert.True(config._playerStickmanData._moveSpeed > config._botStickmanData._moveSpeed);

        var shop = SO_ShopRewardData.Instance!;
        Assert.Equal("Character_0", shop.GetDefaultStickmanSkin()!.Name);
        Assert.Equal("Color_Blue", shop.GetDefaultStickmanColor()!.Name);
        Assert.True(shop.GetCharacterShopItemsData().Count >= 6);
        Assert.All(shop.GetCharacterShopItemsData(), r => Assert.IsType<SO_StickmanData>(r._rewardItem));
        Assert.All(shop.GetColorShopItemData(), r => Assert.IsType<SO_ColorData>(r._rewardItem));
        var later = shop.GetDeepCopyGiftRewardsData(true);
        Assert.DoesNotContain(later, g => shop._first3KeysRewards.Contains(g));
        // The caller must get a list object of its own, so that adding to it or removing from it
        // leaves the asset's list alone.
        Assert.NotSame(shop._second3KeysRewrds, later);

        Assert.NotNull(SO_GlobalPrefab.Instance!.KingCrown);
        Assert.NotNull(SO_GameSoundData.Instance!._bite);
    }

    [Fact]
    public void A_missing_asset_logs_and_gives_null()
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // MessageLogged is static and hears the whole process, including tests running in
        // parallel. Keeping only this thread's lines leaves out foreign messages and keeps other
        // threads from writing to the list.
        void OnLog(LogMessage m) { if (Environment.CurrentManagedThreadId == thread) lines.Add(m.Text); }
        Log.MessageLogged += OnLog;
        try { Assert.Null(SingletonAsset.Load<SO_GlobalPrefab>("_GameSetting/NoSuchAsset")); }
        finally { Log.MessageLogged -= OnLog; }
        // The line says what could not be loaded, and from which file.
        Assert.Contains(lines, l => l.StartsWith("Cant Load", StringComparison.Ordinal)
            && l.Contains("'_GameSetting/NoSuchAsset'", StringComparison.Ordinal)
            && l.Contains(Path.Combine("_GameSetting", "NoSuchAsset.json"), StringComparison.Ordinal));
    }

    [Fact]
    public void Game_events_reach_listeners_as_copies_without_data()
    {
        using var host = new HeadlessHost();
        var seen = new List<(GameEvents.EventType, object?)>();
        host.Engine.Events.Subscribe<GameEvents>(e =>
        {
            seen.Add((e.eventType, e.Data));
            // Triggers a second event while the first is still being delivered. The check for
            // OnLevelWin stops the nested call from triggering again without end.
            if (e.eventType == GameEvents.EventType.OnLevelWin) GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelLose);
        });
        host.Engine.Events.Subscribe<GameEvents>(e => seen.Add((e.eventType, e.Data)));
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelWin);
        // The nested OnLevelLose reaches both listeners before the second one hears of OnLevelWin.
        // That listener must still see OnLevelWin afterwards, which would fail if both triggers
        // shared one event object.
        Assert.Equal(new[] { GameEvents.EventType.OnLevelWin, GameEvents.EventType.OnLevelLose, GameEvents.EventType.OnLevelLose, GameEvents.EventType.OnLevelWin },
            seen.Select(s => s.Item1));
        Assert.All(seen, s => Assert.Null(s.Item2));
    }
}
