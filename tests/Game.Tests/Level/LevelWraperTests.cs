/*
 * Checks the way from a level number to a level template. MapLevelId folds the number into the
 * available range, ChooseLevelPath turns it into a path with an optional override folder and
 * fallbacks, and ParseRmcf reads that override from JSON. These three are tested on plain values,
 * with a set of strings playing the asset files, and need no host. The last test runs the whole
 * chain on the real assets.
 */
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

public class LevelWraperTests
{
    /// <summary>
    /// Past the last level the expected values follow reset + (index - 1) % (max - reset + 1). With
    /// max 25 and reset 10 the range holds 16 levels, so 26 gives 10 + 25 % 16 = 19, and 33 gives
    /// 10 + 32 % 16 = 10. Numbers below 1 map to 1, and debug keeps the number as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 25, 1, false, 1)]
    [InlineData(0, 25, 1, false, 1)]
    [InlineData(-3, 25, 1, false, 1)]
    [InlineData(25, 25, 1, false, 25)]
    [InlineData(26, 25, 1, false, 1)]
    [InlineData(27, 25, 1, false, 2)]
    [InlineData(50, 25, 1, false, 25)]
    [InlineData(51, 25, 1, false, 1)]
    [InlineData(26, 25, 10, false, 19)]
    [InlineData(32, 25, 10, false, 25)]
    [InlineData(33, 25, 10, false, 10)]
    [InlineData(40, 25, 1, true, 40)]
    [InlineData(30, 25, 25, false, 25)]
    // A repeat range that starts past the last level would divide by zero; it repeats from 1.
    [InlineData(30, 25, 26, false, 5)]
    [InlineData(30, 25, 40, false, 5)]
    [InlineData(7, 0, 1, false, 1)]
    public void Level_numbers_map_to_templates_and_repeat_past_the_last(int index, int max, int reset, bool debug, int template)
    {
        Assert.Equal(template, LevelWraper.MapLevelId(index, debug, max, reset));
    }

    static readonly LevelWraper.RmcfLevelData NoOverride = new();

    static LevelWraper.RmcfLevelData Override(string folder, int start, int end) => new()
    {
        UsingNewLevel = true,
        FolderName = folder,
        NewLevels = { new LevelWraper.RmcfLevelSetData { StartLevel = start, EndLevel = end } },
    };

    /// <summary>
    /// In order: the override wins inside 5 to 8; a template missing there comes from LevelData; 9
    /// is out of range, so the override is ignored though it has the file; 8 shows that the end is
    /// inclusive; with neither file present, Level_1 serves.
    /// </summary>
    [Theory]
    [InlineData(6, "Second/Level_6", "LevelData/Level_6,Second/Level_6")]
    [InlineData(6, "LevelData/Level_6", "LevelData/Level_6")]
    [InlineData(9, "LevelData/Level_9", "LevelData/Level_9,Second/Level_9")]
    [InlineData(8, "Second/Level_8", "Second/Level_8,LevelData/Level_1")]
    [InlineData(7, "LevelData/Level_1", "LevelData/Level_1")]
    public void The_override_folder_serves_its_range_and_missing_templates_fall_back(int level, string expected, string existing)
    {
        var files = new HashSet<string>(existing.Split(','));
        Assert.Equal(expected, LevelWraper.ChooseLevelPath(level, false, 25, 1, Override("Second", 5, 8), files.Contains));
    }

    /// <summary>
    /// Debug skips the folding, so 40 is looked up as 40 and not as 15.
    /// </summary>
    [Fact]
    public void A_debug_load_past_the_last_level_looks_for_that_template_then_level_one()
    {
        var files = new HashSet<string> { "LevelData/Level_1", "LevelData/Level_40" };
        Assert.Equal("LevelData/Level_40", LevelWraper.ChooseLevelPath(40, true, 25, 1, NoOverride, files.Contains));
        files.Remove("LevelData/Level_40");
        Assert.Equal("LevelData/Level_1", LevelWraper.ChooseLevelPath(40, true, 25, 1, NoOverride, files.Contains));
    }

    [Fact]
    public void Without_level_one_the_lookup_gives_up_instead_of_hanging()
    {
        // No path exists for the predicate, not even Level_1, which the fallback ends on; null is
        // the answer the caller must handle.
        Assert.Null(LevelWraper.ChooseLevelPath(3, false, 25, 1, Override("Second", 1, 30), _ => false));
    }

    /// <summary>
    /// The third case leaves FolderName out and keeps the default LevelData. Its probe, 9, lies
    /// just past the end of the range.
    /// </summary>
    [Theory]
    [InlineData("{\"UsingNewLevel\":true,\"FolderName\":\"LevelData_B\",\"NewLevels\":[{\"StartLevel\":5,\"EndLevel\":8}]}", true, "LevelData_B", 6, true)]
    [InlineData("{\"UsingNewLevel\":false,\"FolderName\":\"LevelData\",\"NewLevels\":[]}", false, "LevelData", 6, false)]
    [InlineData("{\"UsingNewLevel\":true,\"NewLevels\":[{\"StartLevel\":5,\"EndLevel\":8}]}", true, "LevelData", 9, false)]
    public void Stages_config_text_parses_into_the_override(string json, bool used, string folder, int probe, bool inRange)
    {
        var data = LevelWraper.ParseRmcf(json);
        Assert.NotNull(data);
        Assert.Equal(used, data!.UsingNewLevel);
        Assert.Equal(folder, data.FolderName);
        Assert.Equal(inRange, data.IsInNewLevelRange(probe));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"UsingNewLevel\":\"yes\"}")]
    [InlineData("")]
    public void Unparsable_stages_config_keeps_the_defaults_and_warns(string text)
    {
        var warnings = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // The log event is static, so warnings raised by tests on other threads are filtered out,
        // and the finally below detaches the handler even when the assertion fails.
        void OnLog(LogMessage m) { if (Environment.CurrentManagedThreadId == thread && m.Level == LogLevel.Warning) warnings.Add(m.Text); }
        Log.MessageLogged += OnLog;
        try { Assert.Null(LevelWraper.ParseRmcf(text)); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Contains(warnings, w => w.Contains("stages_config", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_chooser_loads_level_templates_and_repeats_them()
    {
        using var host = new HeadlessHost(seed: 2);
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        var t26 = LevelWraper.GetLevelPrefabFromIndex(26, false);
        Assert.NotNull(t26);
        Assert.Equal("Level_1", t26!.Name);
        // 40 without debug would fold to Level_15, so getting Level_1 shows that the debug path
        // looked for Level_40 and fell back.
        Assert.Equal("Level_1", LevelWraper.GetLevelPrefabFromIndex(40, true)!.Name);
        Assert.Equal("Level_25", LevelWraper.GetLevelPrefabFromIndex(50, false)!.Name);
    }
}
