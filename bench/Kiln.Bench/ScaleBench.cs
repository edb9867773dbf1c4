using System.Diagnostics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Bench;

/// <summary>
/// How a frame's cost grows with the crowd: level 25 with 8, 16, 32 and 64 stickmen (175 bricks), and with
/// 175 to 1,300 bricks (8 stickmen), each played headless by the autoplay pilot; the median simulation time of
/// 600 collect frames from two seconds in, after the same frames of a throwaway play. Prints the cost per stickman
/// and per brick from the ends of each series, and how far the middle points lie from that straight line.
/// </summary>
public static class ScaleBench
{
    const int Level = 25, Frames = 600, Seed = 9;

    public static void Run()
    {
        var crowd = new[] { 8, 16, 32, 64 };
        var fields = new[] { 175, 350, 700, 1300 };
        Measure(8, 175); // warm the JIT on a throwaway play
        var byCrowd = crowd.Select(n => (n, Measure(n, 175))).ToArray();
        var byField = fields.Select(n => (n, Measure(8, n))).ToArray();
        Report("stickmen", "stickman", byCrowd);
        Report("bricks", "brick", byField);
    }

    static void Report(string what, string one, (int N, (double Wall, double Cpu) Us)[] series)
    {
        Console.WriteLine($"scale: {what}: " + string.Join(", ", series.Select(s => $"{s.N} -> {s.Us.Wall:0.0} us ({s.Us.Cpu:0.0} us CPU)")));
        var (n0, t0) = series[0];
        var (n1, t1) = series[^1];
        double slope = (t1.Cpu - t0.Cpu) / (n1 - n0);
        double worst = 0;
        foreach (var (n, t) in series)
        {
            double line = t0.Cpu + slope * (n - n0);
            worst = Math.Max(worst, Math.Abs(t.Cpu - line) / Math.Max(line, 1e-9));
        }
        Console.WriteLine($"scale: {slope:0.000} us per {one} per frame (CPU, from {n0} to {n1}); middle points within {worst * 100:0} % of that line");
    }

    static (double Wall, double Cpu) Measure(int stickmen, int bricks)
    {
        using var host = new HeadlessHost(seed: Seed, frameTime: AutoplayRun.FRAME_TIME);
        var data = CrowdedLevel.Crowd(CrowdedLevel.Load(Level), stickmen, bricks);
        Entity? template = null;
        GameBoot.Start(host.Engine, new GameLaunch { Level = Level, Autoplay = true, LevelTemplates = _ => template ??= LevelTemplateBuilder.Build(data) });
        var engine = host.Engine;
        // The pilot starts the level with its first nudge; then two seconds into the collect.
        if (!host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState is CollectState, 60 * 30)) return (double.NaN, double.NaN);
        host.Run(120);
        var wall = new double[Frames];
        var cpu = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            double c = ThreadClock.NowMicros();
            long t = Stopwatch.GetTimestamp();
            engine.RunFrame(AutoplayRun.FRAME_TIME);
            wall[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000.0;
            cpu[i] = ThreadClock.NowMicros() - c;
        }
        Array.Sort(wall);
        Array.Sort(cpu);
        return (wall[Frames / 2], cpu[Frames / 2]);
    }
}
