using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Screens;

/// <summary>The app's first screen and its result screen in a real window (under xvfb in CI).</summary>
[Collection(WindowCollection.Name)]
public class GameplayFlowWindowTests
{
    [WindowFact]
    public void The_result_pops_up_over_the_dimmed_level()
    {
        using var window = WindowHarness.Open(seed: 3);
        var engine = window.Engine;
        try
        {
            GameBoot.Start(engine, GameLaunch.Default);

            Assert.True(window.StepUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
                && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
            window.Step(20);
            // The left edge shows the level beside the result window.
            float levelSide = window.Capture().Brightness(0.01f, 0.07f, 0.4f, 0.6f);

            GameplayController.Instance!.StartGame();
            GameplayController.Instance.Win();
            Assert.True(window.StepUntil(() => Manager.TopController() is ResultController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 300));
            window.Step(30);

            // Kept in the temp folder for a look by eye.
            var w = ScreenTemplates.Find<Kiln.UI.UiRect>((ResultController)Manager.TopController()!, "Window")!.ScreenRect;
            var shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-result.png"));
            float dimSide = shot.Brightness(0.01f, 0.07f, 0.4f, 0.6f);
            // The band of the window under its title (the level line on the light panel) is the window itself.
            float light = shot.Brightness(0.35f, 0.65f, (w.Y + 0.26f * w.Height) / shot.Height, (w.Y + 0.36f * w.Height) / shot.Height);

            Assert.True(dimSide < levelSide * 0.75f, $"the level beside the result should be dimmed: {levelSide:0.00} before, {dimSide:0.00} with the result");
            Assert.True(light > 0.85f, $"the result window should be light: {light:0.00}");
        }
        finally
        {
        }
    }
}
