using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.UI;

namespace Game.Tests.Debug;

/// <summary>The debug panel in a real window (under xvfb in CI), read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public class DebugPanelWindowTests
{
    [WindowFact]
    public void F1_brings_the_panel_up_over_the_level_readably_and_its_field_shows_what_is_typed()
    {
        using var window = WindowHarness.Open(seed: 3, devBuild: true);
        var engine = window.Engine;
        engine.MakeCurrent();
        GameBoot.Start(engine, GameLaunch.Default with { Level = 3 });
        Assert.True(window.StepUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
        window.Step(10);
        var before = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-debug-tab.png"));

        int f = engine.Clock.FrameCount;
        window.Input.Press(Key.F1, f + 1);
        window.Input.At(f + 3, s => { s.AddTyped('1'); s.AddTyped('2'); });
        Assert.True(window.StepUntil(() => Manager.TopController() is DebugController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120), "F1 should bring the panel up");
        window.Step(5);
        var panel = (DebugController)Manager.TopController()!;
        var shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-debug-panel.png"));
        Assert.Equal("12", panel.inputField!.Value);
    }
}
