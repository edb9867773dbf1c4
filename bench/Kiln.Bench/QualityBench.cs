using System.Diagnostics;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>
/// Frame time of a busy fight (level 25, played by the autoplay pilot) at each quality level, in one 540x960
/// window: once the fight is on, the levels take turns in short runs, so each sees the same part of the fight,
/// and the median frame of each is printed side by side. The frames after a switch are left out (the switch
/// itself allocates targets). BENCH_SHOTS=DIR also saves a screenshot per level. Needs a display: run it under
/// xvfb-run, on its own ("quality"), as other window benches before it would share the window's settings.
/// </summary>
internal static class QualityBench
{
    const int Level = 25, Rounds = 10, FramesPerTurn = 24, SettleFrames = 4;
    static readonly QualityLevel[] Order = { QualityLevel.VeryLow, QualityLevel.Low, QualityLevel.Medium, QualityLevel.High };

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("quality-levels: skipped (no DISPLAY; run it under xvfb-run)");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "kiln-bench-quality-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 42 });
        try
        {
            using var host = new DesktopHost(engine, 540, 960);
            if (!host.IsOpen) { Console.WriteLine($"quality-levels: skipped ({host.FailureReason})"); return; }
            Raylib.SetTargetFPS(0);
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            GameBoot.Start(engine, new GameLaunch { Autoplay = true, Level = Level });

            var quality = RenderWorld.Of(engine).Quality;
            var renderer = engine.GetModule<Renderer>()!;
            // Get to the fight cheaply: the lowest level at a quarter of the size.
            var veryLow = quality.GetPreset(QualityLevel.VeryLow);
            quality.Level = QualityLevel.VeryLow;
            quality.SetPreset(QualityLevel.VeryLow, veryLow with { RenderScale = 0.25f });
            int frames = 0;
            bool InFight() => GameplayController.Instance?.GetLevelController()?.CurrentState is FightState;
            while (!InFight() && frames < 60 * 300) { Frame(engine); frames++; }
            if (!InFight()) { Console.WriteLine($"quality-levels: the fight of level {Level} did not start within {frames} frames"); return; }
            // The eggs hatch and the fighters meet.
            for (int i = 0; i < 60 * 4; i++) Frame(engine);
            quality.SetPreset(QualityLevel.VeryLow, veryLow);

            var samples = Order.ToDictionary(l => l, _ => new List<double>());
            var stats = new Dictionary<QualityLevel, RenderStats>();
            var shots = Environment.GetEnvironmentVariable("BENCH_SHOTS");
            for (int round = 0; round < Rounds; round++)
                foreach (var level in Order)
                {
                    quality.Level = level;
                    for (int i = 0; i < SettleFrames; i++) Frame(engine);
                    for (int i = 0; i < FramesPerTurn; i++) samples[level].Add(Frame(engine));
                    stats[level] = renderer.LastFrame;
                    if (round == Rounds / 2 && !string.IsNullOrEmpty(shots)) Shot(engine, Path.Combine(shots, $"quality-{level}.png"));
                }
            var fight = GameplayController.Instance?.GetLevelController()?.CurrentState is FightState ? "still fighting" : "fight over during the run";
            Console.WriteLine($"quality-levels: level {Level} fight, 540x960, {Rounds} rounds of {FramesPerTurn} frames per level ({fight})");
            double previous = 0;
            bool cheaper = true;
            foreach (var level in Order)
            {
                double median = Median(samples[level]);
                var s = stats[level];
                Console.WriteLine($"  {level,-8} median {median,6:0.00} ms/frame  (3D view {s.TargetWidth}x{s.TargetHeight}{(s.AntiAliased ? ", 4x MSAA" : "")}, " +
                                  $"shadows {(s.Shadows ? $"{quality.GetPreset(level).ShadowResolution} soft {quality.GetPreset(level).ShadowSoftness}" : "off")}, " +
                                  $"{s.DrawCalls} draws, {s.Particles} particles, {s.Trails} trails)");
                if (level != Order[0] && median <= previous) cheaper = false;
                previous = median;
            }
            Console.WriteLine($"  each lower level cheaper: {(cheaper ? "yes" : "NO")}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static double Frame(Engine engine)
    {
        var sw = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        engine.RunFrame(1f / 60f);
        Raylib.EndDrawing();
        return sw.Elapsed.TotalMilliseconds;
    }

    static void Shot(Engine engine, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.BeginDrawing();
        engine.RunFrame(1f / 60f);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    static double Median(List<double> s)
    {
        var copy = s.ToArray();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
