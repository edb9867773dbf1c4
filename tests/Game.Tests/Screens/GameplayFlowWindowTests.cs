using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Raylib_cs;

namespace Game.Tests.Screens;

/// <summary>The app's first screen and its result screen in a real window (under xvfb in CI).</summary>
[Collection("Window")]
public class GameplayFlowWindowTests
{
    [SkippableFact]
    public void The_result_pops_up_over_the_dimmed_level()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to draw a window");
        var data = Path.Combine(Path.GetTempPath(), "bh-flow-window-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 3 });
        using var host = new DesktopHost(engine, 540, 960);
        Skip.IfNot(Raylib.IsWindowReady(), "the window did not open (no usable display or GL)");
        Image shot = default;
        try
        {
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            GameBoot.Start(engine, GameLaunch.Default);

            int frames = 0;
            bool Until(Func<bool> done, int max)
            {
                for (int i = 0; i < max; i++, frames++)
                {
                    engine.MakeCurrent();
                    if (done()) return true;
                    Raylib.BeginDrawing();
                    engine.RunFrame(1f / 60f);
                    Raylib.EndDrawing();
                }
                return done();
            }
            (float side, float middle) Brightness(string? saveAs = null, Rect? window = null)
            {
                Raylib.BeginDrawing();
                engine.RunFrame(1f / 60f);
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                if (saveAs != null) Raylib.ExportImage(shot, saveAs);
                // The left edge shows the level beside the result window; the middle band of the window (its
                // title and level line on the light panel) is the window itself.
                float side = Mean(shot, 0.01f, 0.07f, 0.4f, 0.6f), middle = 0f;
                if (window is Rect w)
                {
                    float top = (w.Y + 0.31f * w.Height) / shot.Height, bottom = (w.Y + 0.5f * w.Height) / shot.Height;
                    middle = Mean(shot, 0.35f, 0.65f, top, bottom);
                }
                Raylib.UnloadImage(shot);
                shot = default;
                return (side, middle);
            }

            Assert.True(Until(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
                && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
            Until(() => false, 20);
            var (levelSide, _) = Brightness();

            GameplayController.Instance!.StartGame();
            GameplayController.Instance.Win();
            Assert.True(Until(() => Manager.TopController() is ResultPlaceholder && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 300));
            Until(() => false, 30);

            // Kept in the temp folder for a look by eye.
            var windowRect = ScreenTemplates.Find<Kiln.UI.UiRect>((ResultPlaceholder)Manager.TopController()!, "Window")!.ScreenRect;
            var (dimSide, window) = Brightness(Path.Combine(Path.GetTempPath(), "brickhatch-result.png"), windowRect);

            Assert.True(dimSide < levelSide * 0.75f, $"the level beside the result should be dimmed: {levelSide:0.00} before, {dimSide:0.00} with the result");
            Assert.True(window > 0.85f, $"the result window should be light: {window:0.00}");
        }
        finally
        {
            if (shot.Width > 0) Raylib.UnloadImage(shot);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Mean brightness (0..1) of a region given in fractions of the image.</summary>
    static float Mean(Image image, float x0, float x1, float y0, float y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y += 3)
        for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x += 3)
        {
            var c = Raylib.GetImageColor(image, x, y);
            sum += (c.R + c.G + c.B) / (3.0 * 255.0);
            n++;
        }
        return n == 0 ? 0f : (float)(sum / n);
    }
}
