using BrickHatch.Samples;
using Kiln;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Game.Tests.Samples;

/// <summary>Opens a real window (under xvfb in CI), draws the demo scene and reads the frame back.</summary>
[Collection("Window")]
public class DemoWindowTests
{
    [SkippableFact]
    public void DemoDrawsSkyGroundAndBricksInAFewBatches()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to draw a window");
        var data = Path.Combine(Path.GetTempPath(), "kiln-window-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 3 });
        using var host = new DesktopHost(engine, 540, 960);
        Skip.IfNot(Raylib.IsWindowReady(), "the window did not open (no usable display or GL)");
        StandardModules.InstallCore(engine);
        StandardModules.InstallWindow(engine);
        DemoScene.Register(engine);
        engine.Scenes.Load(DemoScene.Name);

        Image shot = default;
        for (int i = 0; i < 40; i++)
        {
            Raylib.BeginDrawing();
            engine.RunFrame(1f / 60f);
            if (i == 39) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        try
        {
            int w = shot.Width, h = shot.Height;
            Assert.True(w > 0 && h > 0);
            var sky = Raylib.GetImageColor(shot, w / 2, 4);
            var ground = Raylib.GetImageColor(shot, w / 2, h * 3 / 4);
            // Sky: light and blue-dominant; ground: green-dominant grass.
            Assert.True(sky.B > sky.R && sky.B >= sky.G && sky.B > 180, $"sky pixel {sky.R},{sky.G},{sky.B}");
            Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground pixel {ground.R},{ground.G},{ground.B}");
            // Not a blank frame: many distinct colours.
            var seen = new HashSet<int>();
            for (int y = 0; y < h; y += 16)
            for (int x = 0; x < w; x += 16)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
            Assert.True(seen.Count > 60, $"only {seen.Count} colours");

            var stats = engine.GetModule<Renderer>()!.LastFrame;
            Assert.True(stats.Shadows, $"stats {stats}");
            // Hundreds of visible bricks, rig parts and tiles go out in a few dozen instanced draws.
            Assert.True(stats.Instances > 400, $"stats {stats}");
            Assert.InRange(stats.DrawCalls, 5, 90);
        }
        finally
        {
            Raylib.UnloadImage(shot);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
