using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.UI;

namespace Game.Tests.Debug;

/// <summary>The debug panel in a real window (under xvfb in CI), read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public class DebugPanelWindowTests
{
    static int Near(Screenshot shot, Rect box, Color colour, int tolerance = 24)
    {
        int n = 0;
        int r = (int)(colour.R * 255), g = (int)(colour.G * 255), b = (int)(colour.B * 255);
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var p = shot[x, y];
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void F1_brings_the_panel_up_over_the_dimmed_level_with_the_typed_level_and_its_caret_in_the_field()
    {
        using var window = WindowHarness.Open(seed: 3, devBuild: true);
        var engine = window.Engine;
        engine.MakeCurrent();
        GameBoot.Start(engine, GameLaunch.Default with { Level = 3 });
        Assert.True(window.StepUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
        window.Step(10);
        var tab = DebugPanelOpener.Instance!._button!.Get<UiRect>()!.ScreenRect;
        var before = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-debug-tab.png"));
        // The tab shows at the right edge, a slate face with the white beetle on it.
        Assert.True(tab.XMax >= engine.Screen.Width);
        Assert.True(Near(before, tab, Color.White, 30) > 20, "the beetle should show on the tab");

        int f = engine.Clock.FrameCount;
        window.Input.Press(Key.F1, f + 1);
        window.Input.At(f + 3, s => { s.AddTyped('1'); s.AddTyped('2'); });
        Assert.True(window.StepUntil(() => Manager.TopController() is DebugController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120), "F1 should bring the panel up");
        var panel = (DebugController)Manager.TopController()!;
        Assert.Equal("12", panel.inputField!.Value);

        // The caret blinks: over a second of frames it shows in some and not in others.
        var field = panel.inputField.Get<UiRect>()!.ScreenRect;
        int withCaret = 0, without = 0;
        Screenshot? shot = null;
        for (int i = 0; i < 8; i++)
        {
            var s = window.Capture(frames: 8);
            if (Near(s, field, FrontStyle.Ribbon, 30) > 10) { withCaret++; shot ??= s; }
            else without++;
        }
        Assert.True(withCaret > 0 && without > 0, $"the caret should blink ({withCaret} frames with it, {without} without)");
        shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-debug-panel.png"));

        // The typed digits are drawn in ink on the white field.
        Assert.True(Near(shot, field, FrontStyle.Ink, 40) > 30, "the typed level should show in the field");
        // The card is white where nothing is drawn on it, and the level around it is dimmed.
        var status = panel._status!.Rect.ScreenRect;
        shot.AssertNear((int)status.X + 2, (int)status.Y + 2, 255, 255, 255, 6);
        Assert.True(shot.Brightness(0f, 0.04f, 0.4f, 0.6f) < before.Brightness(0f, 0.04f, 0.4f, 0.6f) * 0.75f, "the level behind should be dimmed");
        // The tab steps aside while the panel is up.
        Assert.False(DebugPanelOpener.Instance!._button!.Entity.ActiveInHierarchy);

        // A switched button turns orange, and a refused level is said in red.
        var freeze = panel._freezeButton!.Get<UiRect>()!.ScreenRect;
        f = engine.Clock.FrameCount;
        window.Input.PointerAt(f + 1, freeze.Center, true).PointerAt(f + 3, freeze.Center, false);
        window.Input.Press(Key.Backspace, f + 5).Press(Key.Backspace, f + 7).At(f + 9, s => s.AddTyped('x')).Press(Key.Enter, f + 11);
        var switched = window.Capture(frames: 20, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-debug-panel-switched.png"));
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.True(Near(switched, freeze, FrontStyle.Orange, 20) > freeze.Width * freeze.Height * 0.4f, "the freeze button should be orange");
        Assert.Equal(LevelNumberEntry.NotANumberText("x"), panel._status!.Value);
        Assert.True(Near(switched, panel._status.Rect.ScreenRect, FrontStyle.Red, 40) > 20, "the refusal should be in red");
    }
}
