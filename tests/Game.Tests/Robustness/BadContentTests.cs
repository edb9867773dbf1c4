/*
 * Damages level files and configuration values through TestAssets, starts the game on them and
 * checks what it plays or uses instead and what it logs. Each test first makes the damage, then
 * opens a LogCapture, then creates the host, so that messages from loading are caught too.
 * PlaySaved takes a saved level to its collect phase, Read fetches the value in use for a
 * configuration member, and the last test lets the autoplay pilot finish a whole level. Warnings
 * are counted as well as matched, so a message that repeats fails a test just as a missing one
 * does.
 */
using System.Text;
using System.Text.Json.Nodes;
using Farrowdale.DebugTools;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Robustness;

/// <summary>
/// The game's own files gone bad: level files that are missing or broken, configuration values out of range.
/// Each says what is wrong with which file and plays on with the nearest good level or the default value.
/// </summary>
public class BadContentTests
{
    /// <summary>
    /// Asset path without an extension; the game's "playing ... instead" warning quotes the same
    /// form.
    /// </summary>
    static string Level(int n) => $"{LevelWraper.LEVEL_FOLDER_PATH}/Level_{n}";

    /// <summary>
    /// Applies one named kind of damage. Some kinds leave a file that cannot be parsed, others
    /// leave valid JSON with content no level can use, so both reading and checking are covered.
    /// </summary>
    static void Damage(TestAssets assets, string path, string damage)
    {
        var file = assets.FileOf(path);
        // Read before the switch because truncating needs the text, so the asset's file must exist
        // for every kind of damage, even "deleted".
        var text = File.ReadAllText(file);
        switch (damage)
        {
            case "deleted": assets.Delete(path); break;
            case "empty": assets.Write(path, Array.Empty<byte>()); break;
            // Half of a JSON object has lost its closing brace, so parsing fails.
            case "truncated": assets.Write(path, Encoding.UTF8.GetBytes(text[..(text.Length / 2)])); break;
            case "random bytes":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(17).NextBytes(bytes);
                assets.Write(path, bytes);
                break;
            // Parses without error but has no members, so only a check of the content can turn it
            // down.
            case "{}": assets.Write(path, "{}"u8.ToArray()); break;
            case "null _sections": assets.Set(path, "_sections", null); break;
            case "null _player": assets.Set(path, "_player", null); break;
            case "null entry in _enemies": assets.Set(path, "_enemies[0]", null); break;
            // Written as a string because JSON has no NaN number.
            case "a place that is not a number": assets.Set(path, "_player._position[0]", "NaN"); break;
            case "no bots": assets.Set(path, "_enemies", new JsonArray()); break;
            // A misspelt case in the test data stops here; otherwise the file would stay whole and
            // the failure would point elsewhere.
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>Starts the game on the saved level <paramref name="saved"/> and waits for its collect phase.</summary>
    static GameplayController PlaySaved(HeadlessHost host, int saved)
    {
        host.Engine.MakeCurrent();
        // The launch below names no level, so the game takes it from the save, which therefore has
        // to be set first.
        UserProgressManager.Instance.SetlevelToDebug(saved);
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { StartLevelsOnLoad = true }));
        // Fetched anew on each check, because the controller and its level do not exist until
        // loading has got that far; the pattern is false for null.
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController() is { } l && l.CurrentState == l._collectState, 900),
            "the level never reached its collect phase");
        return GameplayController.Instance!;
    }

    /// <summary>
    /// Columns are the damage, the broken level and the level played for it. Level 3 gives way to
    /// 2, so the lower neighbour wins over the equally near 4; level 1 has none below and goes up
    /// to 2; level 25 goes to 24.
    /// </summary>
    [Theory]
    [InlineData("deleted", 3, 2)]
    [InlineData("empty", 3, 2)]
    [InlineData("truncated", 3, 2)]
    [InlineData("random bytes", 3, 2)]
    [InlineData("{}", 3, 2)]
    [InlineData("null _sections", 3, 2)]
    [InlineData("null _player", 3, 2)]
    [InlineData("null entry in _enemies", 3, 2)]
    [InlineData("a place that is not a number", 3, 2)]
    [InlineData("no bots", 3, 2)]
    [InlineData("deleted", 1, 2)]
    [InlineData("truncated", 25, 24)]
    public void A_broken_level_file_is_named_and_the_nearest_good_level_is_played(string damage, int broken, int played)
    {
        using var assets = new TestAssets();
        Damage(assets, Level(broken), damage);
        using var log = new LogCapture();
        using var host = assets.Host();
        var screen = PlaySaved(host, broken);

        var level = screen.GetLevelController()!;
        Assert.Contains($"Level_{played}", level.Entity.Name);
        // The player and at least one bot, so the substitute is a level that can be fought.
        Assert.True(level.StickmansInLevel.Count >= 2);
        // The screen still plays the saved level's number: a win there moves on past the broken file.
        Assert.Equal(broken, screen.LevelIndex);
        // Exactly one warning may name the file. The failure text lists errors as well, in case
        // the message came at another level.
        Assert.True(log.Count(LogLevel.Warning, assets.FileOf(Level(broken))) == 1,
            "no warning names the broken file: " + string.Join(" | ", log.Texts(LogLevel.Warning).Concat(log.Texts(LogLevel.Error))));
        Assert.Equal(1, log.Count(LogLevel.Warning, $"playing {Level(played)} instead"));
    }

    [Fact]
    public void With_no_level_file_left_the_player_is_told_so_on_screen()
    {
        using var assets = new TestAssets();
        // GetFiles returns a finished array, so deleting inside the loop does not disturb it.
        foreach (var f in Directory.GetFiles(Path.Combine(assets.Root, LevelWraper.LEVEL_FOLDER_PATH))) File.Delete(f);
        using var log = new LogCapture();
        using var host = assets.Host();
        host.Engine.MakeCurrent();
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { StartLevelsOnLoad = true }));
        // Runs for a fixed span, because there is no level whose arrival could be waited for.
        host.Run(30);
        var dialog = Assert.Single(host.Engine.Scenes.FindAll<ErrorDialog>());
        Assert.Equal(GameplayController.NO_LEVEL_TEXT, dialog.errorText!.Value);
        Assert.Equal(1, log.Count(LogLevel.Error, "no level file can be played"));
    }

    // Reads back what the game uses for a member once its asset has loaded.
    static float Read(string member) => member switch
    {
        "_playerStickmanData._moveSpeed" or "_playerStickmanData" => SO_GameGlobalParameters.Instance!.GetStickmanMoveSpeed(true),
        "_botStickmanData._fightMoveSpeed" => SO_GameGlobalParameters.Instance!.GetStickmanFightMoveSpeed(false),
        "_stickmanInteractionData._collectRadius" => SO_GameGlobalParameters.Instance!.GetStickmanCollectRadius(),
        "_containerInteractionData._dropBricksToContainerInterval" => SO_GameGlobalParameters.Instance!.GetFeedContainerTimeInterval(),
        "_endGameReward.WinBaseReward" => SO_GameGlobalParameters.Instance!.GetEndLevelReward(true, 1),
        "MAX_LEVEL" => SO_GameGlobalParameters.Instance!.MAX_LEVEL,
        "_levelsPerTheme" => SO_GameGlobalParameters.Instance!._levelsPerTheme,
        "_collectTime" => LevelWraper.GetLevelPrefabFromIndex(2, false)!.Get<LevelController>()!._collectTime,
        "_prepareTime" => LevelWraper.GetLevelPrefabFromIndex(2, false)!.Get<LevelController>()!._prepareTime,
        "_levelData._botSmart" or "_levelData" => LevelWraper.GetLevelPrefabFromIndex(2, false)!.Get<LevelController>()!.BotSmart,
        "_collect._volume" => SO_GameSoundData.Instance!._collect._volume,
        "_win" => SO_GameSoundData.Instance!._win._volume,
        "_bestGifts[0]._amount" => SO_ShopRewardData.Instance!._bestGifts[0]._amount,
        // A priced item the price of which makes no sense is left out of the shop, not sold for nothing.
        "_shopCharacterItems[1]._requiredAmount" => SO_ShopRewardData.Instance!._shopCharacterItems.Count(i => i._requiredAmount < 0),
        _ => throw new ArgumentException(member),
    };

    /// <summary>
    /// The last column is what Read must return after mending. A section that is null ends up at
    /// the same value as one bad member in it: 8 for both _playerStickmanData and its _moveSpeed.
    /// The shop price row is different: it expects 0 as the number of items left with a negative
    /// price.
    /// </summary>
    [Theory]
    [InlineData("_GameSetting/GameParameters", "_playerStickmanData._moveSpeed", "NaN", 8f)]
    [InlineData("_GameSetting/GameParameters", "_botStickmanData._fightMoveSpeed", "-2", 4f)]
    [InlineData("_GameSetting/GameParameters", "_stickmanInteractionData._collectRadius", "1e9", 2f)]
    [InlineData("_GameSetting/GameParameters", "_containerInteractionData._dropBricksToContainerInterval", "0", 0.1f)]
    [InlineData("_GameSetting/GameParameters", "_endGameReward.WinBaseReward", "Infinity", 200f)]
    [InlineData("_GameSetting/GameParameters", "_playerStickmanData", "null", 8f)]
    [InlineData("_GameSetting/GameParameters", "MAX_LEVEL", "0", 25f)]
    [InlineData("_GameSetting/GameParameters", "_levelsPerTheme", "-1", 5f)]
    [InlineData("LevelData/Level_2", "_collectTime", "0", 30f)]
    [InlineData("LevelData/Level_2", "_collectTime", "-5", 30f)]
    [InlineData("LevelData/Level_2", "_collectTime", "1e9", 30f)]
    [InlineData("LevelData/Level_2", "_prepareTime", "NaN", 0.5f)]
    [InlineData("LevelData/Level_2", "_levelData._botSmart", "NaN", 0.5f)]
    [InlineData("LevelData/Level_2", "_levelData", "null", 0.5f)]
    [InlineData("_GameSetting/SoundParameters", "_collect._volume", "NaN", 1f)]
    [InlineData("_GameSetting/SoundParameters", "_win", "null", 1f)]
    [InlineData("_GameSetting/ShopRewardSetting", "_bestGifts[0]._amount", "-5", 1f)]
    [InlineData("_GameSetting/ShopRewardSetting", "_shopCharacterItems[1]._requiredAmount", "-100", 0f)]
    public void A_bad_configuration_value_gets_its_default_and_one_warning(string asset, string member, string value, float used)
    {
        using var assets = new TestAssets();
        // JSON has no literals for NaN and Infinity, so they go in as strings; the rest are parsed
        // with the invariant culture, so "1e9" means the same on any machine.
        JsonNode? node = value switch
        {
            "null" => null,
            "NaN" or "Infinity" => JsonValue.Create(value),
            _ => JsonValue.Create(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture)),
        };
        assets.Set(asset, member, node);
        using var log = new LogCapture();
        using var host = assets.Host();
        GameBoot.Setup(host.Engine, GameLaunch.Default);

        // Stays ahead of the warning check, since reading a member may be what loads its asset,
        // and the warning comes with the load.
        Assert.Equal(used, Read(member), 4);
        // Matches on the start of the message, such as "LevelData/Level_2: _collectTime". For a
        // null "_levelData" that start also covers its members, so one more warning about
        // "_levelData._botSmart" would break the count of one.
        var warnings = log.Texts(LogLevel.Warning).Where(w => w.StartsWith(asset + ": " + member, StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 1, $"warnings about {member}: {string.Join(" | ", log.Texts(LogLevel.Warning))}");
        // The warning has to quote the bad value: null appears as "missing" and 1e9 written out in
        // full.
        Assert.Contains(value switch { "null" => "missing", "1e9" => "1000000000", _ => value }, warnings[0]);
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }

    [Theory]
    [InlineData("_GameSetting/GameParameters", "_playerStickmanData._moveSpeed", "NaN")]
    [InlineData("_GameSetting/GameParameters", "_playerStickmanData", "null")]
    [InlineData("_GameSetting/GameParameters", "_themes", "null")]
    [InlineData("LevelData/Level_1", "_collectTime", "0")]
    // A whole asset that cannot be read: its users go without it and say so.
    [InlineData("_GameSetting/GameParameters", "", "truncated")]
    [InlineData("_GameSetting/SoundParameters", "", "truncated")]
    [InlineData("_GameSetting/GamePrefabs", "", "truncated")]
    [InlineData("_GameSetting/ShopRewardSetting", "", "truncated")]
    public void A_level_with_a_mended_value_plays_to_its_end_without_a_flood_of_errors(string asset, string member, string value)
    {
        using var assets = new TestAssets();
        // An empty member means the whole asset is damaged, and the value then names the kind of
        // damage instead of a JSON value.
        if (member.Length == 0) Damage(assets, asset, value);
        else assets.Set(asset, member, value == "null" ? null : value == "NaN" ? JsonValue.Create("NaN") : JsonValue.Create(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
        using var log = new LogCapture();
        using var host = assets.Host(seed: 8);
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = 1, StartLevelsOnLoad = true }));
        // The pilot is attached to the player's entity, so the player has to exist first.
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 10));
        GameplayController.Instance!.GetLevelController()!.PlayerBrain!.Entity.GetOrAdd<AutoplayPilot>();
        var r = AutoplayRun.Play(host.Engine, 60 * 600);
        // Either result will do, since the point is that the level ends; a run that reaches the
        // limit of 36000 without an end fails here.
        Assert.True(r.Outcome is "win" or "lose", r.ToJson());
        // Shows that the pilot really played, as a level could also run to its end with an idle
        // player.
        Assert.True(r.BricksPicked > 0, r.ToJson());
        // A bad value used to flood the log with a stack per physics step; what is left is a line or two.
        Assert.Empty(log.Texts(LogLevel.Exception));
        var errors = log.Texts(LogLevel.Error);
        Assert.True(errors.Count < 10, string.Join(" | ", errors.Take(10)));
        // Exactly one load error for an asset that cannot be read, however often it is asked for
        // during the level.
        if (member.Length == 0) Assert.Equal(1, log.Count(LogLevel.Error, "Cant Load"));
    }
}
