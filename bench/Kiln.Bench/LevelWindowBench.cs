using System.Diagnostics;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>
/// Level 25 in a 540x960 window, autoplayed, uncapped: median and 90th percentile of the whole window frame
/// (simulation, 3D and UI drawing, buffer swap) and the 3D passes per frame. Needs a display: run under xvfb-run.
/// </summary>
internal static class LevelWindowBench
{
    const int Level = 25, Warmup = 120, Frames = 600;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("level-window: skipped (no DISPLAY; run it under xvfb-run)");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "kiln-bench-level-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 7 });
        using (var host = new DesktopHost(engine, 540, 960))
        {
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            GameBoot.Start(engine, new GameLaunch { Level = Level, Autoplay = true });
            var world = RenderWorld.Of(engine);
            var samples = new double[Frames];
            int extraPasses = 0;
            for (int i = 0; i < Warmup + Frames; i++)
            {
                // The gameplay screen asks for 60 fps; the bench measures the frame itself.
                Raylib.SetTargetFPS(0);
                var sw = Stopwatch.StartNew();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(DesktopHost.ToRaylib(host.ClearColor));
                engine.RunFrame(1f / 60f);
                Raylib.EndDrawing();
                if (i < Warmup) continue;
                samples[i - Warmup] = sw.Elapsed.TotalMilliseconds;
                if (world.RenderPasses(engine.Clock.FrameCount) != 1) extraPasses++;
            }
            Array.Sort(samples);
            Console.WriteLine($"level-window: level {Level}, median {samples[Frames / 2]:0.00} ms, 90th {samples[Frames * 9 / 10]:0.00} ms per window frame " +
                $"over {Frames} frames; frames not drawn exactly once: {extraPasses}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
