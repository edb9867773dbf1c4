using System.Diagnostics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Bench;

/// <summary>
/// Whole levels played headless by the autoplay pilot as fast as the machine goes: the median simulation
/// time of one frame over the whole play (collect, hatching and fight), with the level's size beside it.
/// </summary>
public static class LevelBench
{
    static readonly int[] Levels = { 1, 25 };

    public static void Run()
    {
        foreach (int level in Levels) RunLevel(level);
    }

    static void RunLevel(int level)
    {
        using var host = new HeadlessHost(seed: 42, frameTime: AutoplayRun.FRAME_TIME);
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--level", level.ToString() }, out var error);
        if (options == null) { Console.WriteLine($"level-autoplay: {error}"); return; }
        GameSetup.Configure(host.Engine, options);
        host.Engine.Scenes.Load(GameSetup.FirstScene!);

        var samples = new List<double>(8192);
        int stickmen = 0, bricks = 0;
        var sw = new Stopwatch();
        long last = 0;
        var result = AutoplayRun.Play(host.Engine, 60 * 600, engine =>
        {
            long now = sw.ElapsedTicks;
            if (sw.IsRunning) samples.Add((now - last) * 1e6 / Stopwatch.Frequency);
            else sw.Start();
            last = sw.ElapsedTicks;
            if (stickmen == 0)
            {
                var lc = GameplayController.Instance?.GetLevelController();
                if (lc != null)
                {
                    stickmen = lc.StickmansInLevel.Count;
                    bricks = lc.GetBrickHolderList().Count;
                }
            }
        });
        GameplayController.Autoplay = false;
        samples.Sort();
        double median = samples.Count > 0 ? samples[samples.Count / 2] : 0;
        double p95 = samples.Count > 0 ? samples[(int)(samples.Count * 0.95)] : 0;
        Console.WriteLine($"level-autoplay: level {level}: median {median:0.0} us per frame (95th {p95:0.0} us) over {result.Frames} frames, " +
                          $"{stickmen} stickmen, {bricks} bricks, {result.Outcome}");
    }
}
