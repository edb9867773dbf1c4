/*
 * Checks how a screen's DynamicQualityController measures the frame rate and lowers the graphics
 * level when the average misses the target. A test builds a QualityRig with a fixed frame time,
 * tiers and stored level, initialises GraphicQualityController, adds a screen and then runs
 * simulated seconds. The outcome is read back from the render level, the stored preference and the
 * recorded events. The remaining tests cover the cases that must leave the level alone, the choice
 * of target and the manual toggle.
 */
using Farrowdale.Quality;
using Kiln;
using Kiln.Rendering;

namespace Framework.Tests.Quality;

public class DynamicQualityTests
{
    // Only a High tier: at Medium no tier is at or below the level, so the default target of 25 fps holds.
    static readonly QualityTier[] HighOnly = { new(0, QualityLevel.High, 60) };
    /// <summary>
    /// Seconds until a new screen takes its first decision: the tests below see no change at about
    /// 6.8 s and a lower level shortly after 7 s.
    /// </summary>
    const float Window = 2f + 5f;

    [Theory]
    [InlineData(24f, 1f, true)]
    [InlineData(25f, 1f, false)]
    [InlineData(60f, 1f, false)]
    // Slow motion stretches neither the waits nor the measurement: they run on real time.
    [InlineData(24f, 0.25f, true)]
    [InlineData(30f, 0.25f, false)]
    public void A_measured_average_below_the_target_steps_the_level_down_once_per_window(float fps, float timeScale, bool lowered)
    {
        // The simulated rate is the only thing that varies here: 24 fps misses the default target
        // of 25, while exactly 25 meets it, so the comparison is strict.
        using var rig = new QualityRig(4096, HighOnly, storedLevel: (int)QualityLevel.Medium, frameTime: 1f / fps);
        GraphicQualityController.Initialize();
        rig.AddScreen();
        Time.Pause.Hold(PauseReason.SlowMotion, timeScale);
        // Stops just short of the decision. At 24 fps 6.8 s becomes 164 frames, and the 10 frames
        // that follow carry the run past 7 s.
        rig.RunSeconds(Window - 0.2f);
        Assert.Equal(QualityLevel.Medium, rig.Render.Level);
        rig.RunSeconds(0.4f);
        if (!lowered)
        {
            rig.RunSeconds(Window);
            Assert.Equal(QualityLevel.Medium, rig.Render.Level);
            Assert.Empty(rig.Events);
            return;
        }
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
        Assert.Equal(1, rig.Stored);
        // One step reports two events: the change, with the new level as its number (Low is 1),
        // and the arrival at Low, which has no parameter and is recorded as null.
        Assert.Equal(new (string, long?)[]
        {
            (QualitySettingTracking.QualityLevelDynamicChangedEvent, 1),
            (QualitySettingTracking.QualityLevelDynamicToLowEvent, null),
        }, rig.Events);
        // The second window steps once more, and that is all for this screen.
        rig.RunSeconds(Window);
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        rig.RunSeconds(Window * 2);
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        // Two steps at two events each; the two further windows added none.
        Assert.Equal(4, rig.Events.Count);
    }

    [Fact]
    public void A_step_down_leaves_the_anti_aliasing_for_the_end_of_the_screen()
    {
        // The Medium tier asks for 50 fps, so 30 fps fails here although it would pass the default
        // target of 25.
        using var rig = new QualityRig(4096, new[] { new QualityTier(0, QualityLevel.Medium, 50) }, storedLevel: (int)QualityLevel.Medium, frameTime: 1f / 30f);
        GraphicQualityController.Initialize();
        var screen = rig.AddScreen();
        screen._calibrateAttempt = 1;
        rig.RunSeconds(Window + 0.2f);
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
        Assert.True(rig.Render.AntiAliasing);
        Assert.True(rig.Render.AntiAliasingPending);
        // The step down only marked the change of anti-aliasing as pending. Destroying the screen
        // and running one more frame carries it out.
        screen.Entity.Destroy();
        rig.Host.Step();
        Assert.False(rig.Render.AntiAliasing);
        Assert.False(rig.Render.AntiAliasingPending);
    }

    [Fact]
    public void At_VeryLow_a_failed_measurement_changes_nothing_and_reports_no_change()
    {
        // 10 fps fails the target, but level 0 is VeryLow and there is nothing below it to step
        // to.
        using var rig = new QualityRig(4096, HighOnly, storedLevel: 0, frameTime: 1f / 10f);
        GraphicQualityController.Initialize();
        rig.AddScreen();
        rig.RunSeconds(Window * 3);
        Assert.Equal(QualityLevel.VeryLow, rig.Render.Level);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_tier_at_the_current_level_sets_the_target()
    {
        var tiers = new[] { new QualityTier(0, QualityLevel.Low, 30), new QualityTier(1024, QualityLevel.Medium, 45), new QualityTier(4096, QualityLevel.High, 55) };
        // The target comes from a tier at or below the level, so Medium takes 45 and not the High
        // tier's 55. With two Medium tiers the 45 one is used, not the 70. VeryLow has no such
        // tier and gets the default passed in.
        Assert.Equal(45, DynamicQualityController.TargetFps(QualityLevel.Medium, tiers, 25));
        Assert.Equal(45, DynamicQualityController.TargetFps(QualityLevel.Medium, new[] { tiers[1], new QualityTier(2048, QualityLevel.Medium, 70) }, 25));
        Assert.Equal(25, DynamicQualityController.TargetFps(QualityLevel.VeryLow, tiers, 25));

        // 40 fps lies under the Medium tier's 45 but above both the Low tier's 30 and the default
        // 25, so a step down shows that the Medium tier was used.
        using var rig = new QualityRig(4096, tiers, storedLevel: (int)QualityLevel.Medium, frameTime: 1f / 40f);
        GraphicQualityController.Initialize();
        rig.AddScreen()._calibrateAttempt = 1;
        rig.RunSeconds(Window + 0.2f);
        Assert.Equal(QualityLevel.Low, rig.Render.Level);
    }

    [Fact]
    public void A_hand_set_level_is_never_lowered()
    {
        using var rig = new QualityRig(4096, HighOnly, storedLevel: 3, playerChoice: 3, frameTime: 1f / 10f);
        GraphicQualityController.Initialize();
        rig.AddScreen();
        rig.RunSeconds(Window * 2 + 0.5f);
        Assert.Equal(QualityLevel.High, rig.Render.Level);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Without_the_remote_flag_nothing_is_measured()
    {
        // The test does not call Initialize, so IsInitialized would reveal a screen that started
        // the controller despite the missing flag.
        using var rig = new QualityRig(4096, HighOnly, storedLevel: 2, frameTime: 1f / 10f, dynamicQuality: false);
        var screen = rig.AddScreen();
        rig.RunSeconds(Window * 2 + 0.5f);
        Assert.Null(screen.Get<FpsTracker>());
        Assert.False(GraphicQualityController.IsInitialized);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Losing_focus_during_a_window_drops_it_and_takes_no_decision()
    {
        using var rig = new QualityRig(4096, HighOnly, storedLevel: 2, frameTime: 1f / 10f);
        GraphicQualityController.Initialize();
        var screen = rig.AddScreen();
        // 4 s is inside the first window, so a measurement is under way when focus is lost.
        rig.RunSeconds(4f);
        Assert.True(screen.Get<FpsTracker>()!.IsTracking);
        rig.Engine.App.SetFocus(false);
        Assert.False(screen.IsMeasuring);
        rig.RunSeconds(Window * 2);
        rig.Engine.App.SetFocus(true);
        // A measurement that kept its first 4 s would finish within this run and, at 10 fps, lower
        // the level.
        rig.RunSeconds(Window);
        Assert.Equal(QualityLevel.Medium, rig.Render.Level);
        Assert.Empty(rig.Events);
    }

    [Theory]
    [InlineData(QualityLevel.VeryLow, QualityLevel.Low)]
    [InlineData(QualityLevel.Low, QualityLevel.Medium)]
    [InlineData(QualityLevel.Medium, QualityLevel.High)]
    [InlineData(QualityLevel.High, QualityLevel.VeryLow)]
    public void Toggling_goes_one_level_up_and_wraps_from_High_to_VeryLow(QualityLevel from, QualityLevel to)
    {
        using var rig = new QualityRig(4096, HighOnly, storedLevel: (int)from);
        GraphicQualityController.Initialize();
        DynamicQualityController.ToggleQualityLevel();
        Assert.Equal(to, GraphicQualityController.CurrentQualityLevel);
        Assert.Equal(to, rig.Render.Level);
        // VeryLow is the level that draws the view at a reduced scale, so the wrap from High must
        // change the scale as well.
        Assert.Equal(to == QualityLevel.VeryLow ? 0.8f : 1f, rig.Render.Preset.RenderScale);
    }
}
