/*
 * Checks how GraphicQualityController decides on a graphics level and where it keeps it. The level
 * can come from the run itself, the player's choice, the stored level or, on a first start, the
 * graphics memory matched against the tiers. A test seeds those sources through QualityRig, calls
 * Initialize or PrepareStartLevel, and compares the render level, the stored preference and the
 * recorded events. Two more tests cover reading level names and mending tier lists loaded from
 * JSON.
 */
using Farrowdale.Quality;
using Kiln;
using Kiln.Rendering;

namespace Framework.Tests.Quality;

public class GraphicQualityTests
{
    static readonly QualityTier[] LowAndHigh = { new(0, QualityLevel.Low, 30), new(2048, QualityLevel.High, 50) };

    /// <summary>
    /// Rows of memory in MB, tiers and expected level. The tier with the highest minimum that the
    /// memory reaches wins, and the minimum itself counts: 1024 stays on the tier from 0, while
    /// 2048 already gets High. Memory below every minimum takes the lowest tier, so 256 against 512
    /// and 2048 gives Low.
    /// </summary>
    public static TheoryData<int, QualityTier[], QualityLevel> BaseLevels => new()
    {
        { 1024, LowAndHigh, QualityLevel.Low },
        { 2048, LowAndHigh, QualityLevel.High },
        { 8192, LowAndHigh, QualityLevel.High },
        // Below every tier, or no tiers at all: the weakest device starts at the bottom, not the top.
        { 256, new[] { new QualityTier(512, QualityLevel.Low, 30), new QualityTier(2048, QualityLevel.High, 50) }, QualityLevel.Low },
        { 256, Array.Empty<QualityTier>(), QualityLevel.VeryLow },
        // A list out of order is sorted when read.
        { 1024, new[] { new QualityTier(2048, QualityLevel.High, 50), new QualityTier(0, QualityLevel.VeryLow, 25), new QualityTier(1000, QualityLevel.Medium, 40) }, QualityLevel.Medium },
    };

    [Theory]
    [MemberData(nameof(BaseLevels))]
    public void The_first_start_picks_the_base_level_from_the_graphics_memory_stores_it_and_reports_it(int memoryMB, QualityTier[] tiers, QualityLevel expected)
    {
        // No stored level is passed, which is what makes this a first start.
        using var rig = new QualityRig(memoryMB, tiers);
        GraphicQualityController.Initialize();
        Assert.Equal(expected, GraphicQualityController.CurrentQualityLevel);
        Assert.Equal((int)expected, rig.Stored);
        Assert.Equal(expected, rig.Render.Level);
        Assert.Equal(new[] { (QualitySettingTracking.BaseQualityLevelAssignedEvent, (long?)(int)expected) }, rig.Events);
    }

    [Fact]
    public void Without_a_driver_figure_the_settings_memory_decides_and_the_shipped_tiers_are_read()
    {
        // Without a tiers argument the rig installs no settings of its own, and a memory of 0
        // stands for no driver figure.
        using var rig = new QualityRig(memoryMB: 0);
        var settings = DynamicQualitySettings.For(rig.Engine)!;
        Assert.NotEmpty(settings.QualityTiers);
        GraphicQualityController.Initialize();
        // The expected level is computed from the settings as loaded, so editing the shipped tiers
        // does not break the test.
        Assert.Equal(GraphicQualityController.BaseLevelFor(settings.DefaultGraphicsMemoryMB, settings.QualityTiers), GraphicQualityController.CurrentQualityLevel);
    }

    [Fact]
    public void A_base_level_of_VeryLow_is_stored_and_applied_with_the_3D_view_at_80_percent()
    {
        using var rig = new QualityRig(512, new[] { new QualityTier(0, QualityLevel.VeryLow, 20), new QualityTier(1024, QualityLevel.Medium, 40) });
        // Starting from High makes the drop visible: if applying level 0 were skipped as if
        // nothing had been chosen, the level would stay High.
        rig.Render.Level = QualityLevel.High;
        GraphicQualityController.Initialize();
        Assert.Equal(0, rig.Stored);
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        Assert.Equal(0.8f, rig.Render.Preset.RenderScale);
        Assert.False(rig.Render.AntiAliasing);
        Assert.Equal((QualitySettingTracking.BaseQualityLevelAssignedEvent, (long?)0), Assert.Single(rig.Events));
        // Back up, the view is drawn at full size again.
        GraphicQualityController.SetQuality(QualityLevel.Medium, true, true);
        Assert.Equal(1f, rig.Render.Preset.RenderScale);
        Assert.True(rig.Render.AntiAliasing);
    }

    [Theory]
    [InlineData(7, QualityLevel.Medium, true)]
    [InlineData(99, QualityLevel.Medium, true)]
    [InlineData(1, QualityLevel.Low, false)]
    [InlineData(3, QualityLevel.High, false)]
    public void A_stored_level_is_used_and_one_out_of_range_falls_back_to_Medium_with_a_warning(int stored, QualityLevel expected, bool warned)
    {
        // 4096 MB would give High with these tiers, so Medium for 7 and 99 shows that a bad value
        // falls back to a fixed level and is not chosen from the device again.
        using var rig = new QualityRig(4096, LowAndHigh, storedLevel: stored);
        GraphicQualityController.Initialize();
        Assert.Equal(expected, GraphicQualityController.CurrentQualityLevel);
        Assert.Equal(expected, rig.Render.Level);
        // The fallback also replaces the bad stored value, so the preference now holds 2.
        Assert.Equal((int)expected, rig.Stored);
        Assert.Equal(warned, rig.Warnings("is not a quality level") > 0);
        // A stored level is no first start: no base level event.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void The_players_choice_holds_over_the_stored_level_and_is_kept_under_its_own_key()
    {
        // The two sources disagree on purpose: 3 is High and 1 is Low, so the level shows which
        // one won.
        using var rig = new QualityRig(4096, LowAndHigh, storedLevel: 3, playerChoice: 1);
        GraphicQualityController.Initialize();
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
        Assert.True(GraphicQualityController.HasManualLevel);

        GraphicQualityController.SetPlayerChoice(QualityLevel.Medium);
        Assert.Equal(QualityLevel.Medium, rig.Render.Level);
        Assert.Equal(2, rig.Engine.Prefs.GetInt(GraphicQualityController.PlayerQualityPrefKey));
        GraphicQualityController.ClearPlayerChoice();
        Assert.False(GraphicQualityController.HasManualLevel);
        // Clearing the choice removes the manual mark but does not put the stored High back; the
        // current level stays until something sets another.
        Assert.Equal(QualityLevel.Medium, rig.Render.Level);
    }

    [Fact]
    public void A_stored_players_choice_out_of_range_is_dropped_and_the_game_chooses()
    {
        // 12 is no level, so the stored 1 decides, and the bad preference is deleted instead of
        // being read again at the next start.
        using var rig = new QualityRig(4096, LowAndHigh, storedLevel: 1, playerChoice: 12);
        GraphicQualityController.Initialize();
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
        Assert.Null(GraphicQualityController.PlayerChoice);
        Assert.False(rig.Engine.Prefs.Has(GraphicQualityController.PlayerQualityPrefKey));
    }

    [Fact]
    public void The_runs_own_level_applies_before_the_window_and_after_initialising_and_is_never_stored()
    {
        using var rig = new QualityRig(4096, LowAndHigh, storedLevel: 3);
        // The level given for this run is applied at once and must survive the later Initialize,
        // which would otherwise apply the stored 3.
        GraphicQualityController.PrepareStartLevel(rig.Engine, QualityLevel.VeryLow);
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        Assert.Equal(0.8f, rig.Render.Preset.RenderScale);
        GraphicQualityController.Initialize();
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        Assert.Equal(3, rig.Stored);
        // The run's own level counts as manual even though no player choice was stored.
        Assert.True(GraphicQualityController.HasManualLevel);
    }

    [Fact]
    public void At_start_the_stored_level_is_put_on_the_engine_before_anything_is_chosen_from_the_device()
    {
        using var rig = new QualityRig(4096, LowAndHigh, storedLevel: 1);
        // Set to a level other than the stored one, so that the change to Low can be seen.
        rig.Render.Level = QualityLevel.High;
        GraphicQualityController.PrepareStartLevel(rig.Engine);
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
        Assert.False(rig.Render.AntiAliasing);
        // Nothing chosen from the device yet: that waits for the controller.
        Assert.False(GraphicQualityController.IsInitialized);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Names match in any letter case and with spaces around them. Numbers and comma lists are
    /// refused, although Enum.TryParse on its own would accept both "2" and "Low,High".
    /// </summary>
    [Theory]
    [InlineData("VeryLow", true, QualityLevel.VeryLow)]
    [InlineData("high", true, QualityLevel.High)]
    [InlineData(" Medium ", true, QualityLevel.Medium)]
    [InlineData("2", false, default(QualityLevel))]
    [InlineData("Low,High", false, default(QualityLevel))]
    [InlineData("Ultra", false, default(QualityLevel))]
    [InlineData("", false, default(QualityLevel))]
    public void Level_names_from_the_command_line(string text, bool ok, QualityLevel expected)
    {
        Assert.Equal(ok, GraphicQualityController.TryParseLevel(text, out var level));
        // After a failed parse the level is not checked; the default in those rows only fills the
        // parameter.
        if (ok) Assert.Equal(expected, level);
    }


    [Fact]
    public void Tiers_that_name_no_level_or_no_frame_rate_are_dropped_or_mended_with_a_warning()
    {
        using var log = new LogCapture();
        // The first tier names level 9, which does not exist, and is dropped. The second has a
        // negative minimum, mended to 0, and no frame rate, mended to 25. The third is valid and
        // kept as it is.
        const string json = "{ \"_qualityTiers\": [ { \"MinMemoryMB\": 0, \"QualityLevel\": 9, \"MinTargetFps\": 30 }, " +
            "{ \"MinMemoryMB\": -5, \"QualityLevel\": \"Low\" }, { \"MinMemoryMB\": 4096, \"QualityLevel\": \"High\", \"MinTargetFps\": 50 } ] }";
        var settings = System.Text.Json.JsonSerializer.Deserialize<DynamicQualitySettings>(json, Assets.Json)!;
        ((IAssetLoaded)settings).OnLoaded("test");
        Assert.Equal(new[] { new QualityTier(0, QualityLevel.Low, 25), new QualityTier(4096, QualityLevel.High, 50) }, settings.QualityTiers);
        // Three warnings match the one dropped tier and the two mended values.
        Assert.Equal(3, log.Count(LogLevel.Warning, "Quality tier"));
        // 1024 lies between the mended minimum 0 and 4096, so the mended tier is the one in use.
        Assert.Equal(QualityLevel.Low, GraphicQualityController.BaseLevelFor(1024, settings.QualityTiers));
    }
}
