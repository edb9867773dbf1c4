/*
 * Guards the line between configuration shared by the process and choices made by a single game.
 * One test turns the loaded assets into JSON before and after an autoplayed level and compares the
 * two. The others open several HeadlessHosts one after another, give some of them a local
 * remote-config value, and check that the next host does not inherit it. In each of these the
 * value has to be set after the host is opened and before the setting is first read.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Config;

/// <summary>
/// Configuration assets are shared by every game of the process and read-only once loaded; what a game chooses
/// from its remote config (theme preview, level set, shop variant) is its own.
/// </summary>
public class ConfigPerGameTests
{
    // Fields only: the assets' properties hand out templates and caches, not configuration.
    static readonly JsonSerializerOptions FieldsOnly = new(Assets.Json)
    {
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    // Only object types have a property list worth filtering; other kinds, such as
                    // lists and plain values, pass through untouched.
                    if (info.Kind != JsonTypeInfoKind.Object) return;
                    // Runs backwards because RemoveAt shifts the later entries down, and a forward
                    // loop would skip the one after each removal.
                    for (int i = info.Properties.Count - 1; i >= 0; i--)
                        if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
                },
            },
        },
    };

    /// <summary>
    /// Gives one string per asset in a fixed order, so two snapshots can be compared entry by
    /// entry. An asset that should be compared has to be added to this list. A null reference among
    /// them fails the test at GetType.
    /// </summary>
    static List<string> Snapshot()
    {
        var config = SO_GameGlobalParameters.Instance!;
        var shop = SO_ShopRewardData.Instance!;
        var all = new List<object> { config, shop, SO_GlobalPrefab.Instance!, SO_GameSoundData.Instance! };
        foreach (var t in config._themes) { all.Add(t._themeData!); all.Add(t._themeMapData!); }
        all.AddRange(config._botSkins);
        all.AddRange(config._enemyBotColor);
        foreach (var d in config._dinoDatas) all.Add(d._dino!);
        foreach (var r in shop._shopCharacterItems.Concat(shop._shopColorItems)) all.Add(r._rewardItem!);
        // The type name in front tells which kind of asset changed when a comparison fails.
        return all.Select(o => o.GetType().Name + " " + JsonSerializer.Serialize(o, o.GetType(), FieldsOnly)).ToList();
    }

    [Fact]
    public void Playing_a_level_to_its_end_leaves_every_configuration_asset_as_it_was_loaded()
    {
        using var host = new HeadlessHost(seed: 9, frameTime: AutoplayRun.FRAME_TIME);
        // Taken before the game starts, so changes made while the level is set up count as well as
        // those made during play.
        var before = Snapshot();
        GameBoot.Start(host.Engine, new GameLaunch { Level = 6, Autoplay = true });
        var result = AutoplayRun.Play(host.Engine, 60 * 600);
        // A timeout would mean the level never reached its end, and the comparison below would
        // cover only part of a game.
        Assert.NotEqual("timeout", result.Outcome);
        Assert.Equal(before, Snapshot());
        // Proves that the snapshot really holds field values. If the fields were left out of the
        // JSON, the two lists would match whatever the game did.
        Assert.Contains(before, s => s.Contains("\"_levelsPerTheme\":5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays the part of one whole game: a fresh host, an optional preview value, then the index of
    /// the theme used for level 1. The host is disposed on return, so the next call starts another
    /// game.
    /// </summary>
    static int ThemeOfFirstLevel(string? themeConfig)
    {
        using var host = new HeadlessHost();
        if (themeConfig != null) RemoteConfigHelper.SetLocalValue("theme_config", themeConfig);
        var config = SO_GameGlobalParameters.Instance!;
        return config._themes.IndexOf(config.GetCurrentTheme(1));
    }

    // The preview is read once per game: one game's preview never shows in the next game of the process.
    [Fact]
    public void A_remote_theme_preview_belongs_to_the_game_that_read_it()
    {
        // The preview value counts from 1 and the index from 0, so "4" gives 3. The call with null
        // in between must fall back to theme 0, and "2" then shows that a later game can still
        // choose for itself.
        Assert.Equal(3, ThemeOfFirstLevel("4"));
        Assert.Equal(0, ThemeOfFirstLevel(null));
        Assert.Equal(1, ThemeOfFirstLevel("2"));
    }

    [Fact]
    public void A_remote_level_set_belongs_to_the_game_that_read_it()
    {
        using (var host = new HeadlessHost())
        {
            RemoteConfigHelper.SetLocalValue(LevelWraper.LEVEL_RMCF_KEY,
                "{\"UsingNewLevel\":true,\"FolderName\":\"Second\",\"NewLevels\":[{\"StartLevel\":2,\"EndLevel\":4}]}");
            // Level 3 lies inside the range from 2 to 4 set above.
            Assert.True(LevelWraper.CurrentOverride.IsInNewLevelRange(3));
        }
        using (var host = new HeadlessHost())
        {
            Assert.False(LevelWraper.CurrentOverride.UsingNewLevel);
            Assert.Equal(25, LevelWraper.MAX_LEVEL);
        }
    }

    [Fact]
    public void The_shop_variant_is_each_game_s_own_choice()
    {
        SO_ShopRewardData Shop(bool yellow)
        {
            using var host = new HeadlessHost();
            if (yellow) RemoteConfigHelper.SetLocalValue("stickman_color", "1");
            // The asset is returned after its host is gone, which lets the test compare objects
            // from different games.
            return SO_ShopRewardData.Instance!;
        }
        var plain = Shop(false);
        var yellow = Shop(true);
        Assert.NotSame(plain, yellow);
        // A third game without the setting gets the very object the first one had, so the variant
        // in between did not replace the shared asset.
        Assert.Same(plain, Shop(false));
        Assert.Equal("Color_Blue", plain.GetDefaultStickmanColor()!.Name);
    }
}
