using System.Diagnostics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Bench;

/// <summary>
/// Whole levels played headless by the autoplay pilot as fast as the machine goes: per-frame simulation time
/// (median, 95th, 99th, worst), managed bytes allocated per frame and GC collections, split by phase, plus the
/// slowest frames with what they allocated, so a spike can be told apart from a collection.
/// </summary>
public static class LevelBench
{
    static readonly int[] Levels = { 1, 25 };

    public static void Run()
    {
        foreach (int level in Levels) RunLevel(level, report: false); // warm the JIT on a throwaway play
        foreach (int level in Levels) RunLevel(level, report: true);
    }

    struct Sample
    {
        public double Micros;
        public long Bytes;
        public int Gen0, Gen1, Gen2;
        public int Frame;
        public string Phase;
    }

    static void RunLevel(int level, bool report)
    {
        using var host = new HeadlessHost(seed: 42, frameTime: AutoplayRun.FRAME_TIME);
        GameBoot.Start(host.Engine, new GameLaunch { Level = level, Autoplay = true });

        var samples = new List<Sample>(40_000);
        int stickmen = 0, bricks = 0, frame = 0;
        long lastTicks = 0, lastBytes = 0;
        int g0 = 0, g1 = 0, g2 = 0;
        var sw = new Stopwatch();
        var result = AutoplayRun.Play(host.Engine, 60 * 600, engine =>
        {
            long now = sw.ElapsedTicks;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            var lc = GameplayController.Instance?.GetLevelController();
            if (sw.IsRunning)
            {
                samples.Add(new Sample
                {
                    Micros = (now - lastTicks) * 1e6 / Stopwatch.Frequency,
                    Bytes = bytes - lastBytes,
                    Gen0 = c0 - g0, Gen1 = c1 - g1, Gen2 = c2 - g2,
                    Frame = frame,
                    Phase = lc?.CurrentState switch
                    {
                        PrepareState => "Prepare",
                        CollectState => "Collect",
                        FightState => "Fight",
                        _ => "none",
                    },
                });
            }
            else sw.Start();
            frame++;
            if (stickmen == 0 && lc != null)
            {
                stickmen = lc.StickmansInLevel.Count;
                bricks = lc.GetBrickHolderList().Count;
            }
            // Measured after the bookkeeping above so the bench's own work is outside the next sample.
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
            lastTicks = sw.ElapsedTicks;
        });
        if (!report) return;

        Console.WriteLine($"level-autoplay: level {level}: {result.Frames} frames, {stickmen} stickmen, {bricks} bricks, {result.Outcome}");
        Summarise("all", samples, _ => true);
        foreach (var phase in new[] { "Prepare", "Collect", "Fight" })
            Summarise(phase, samples, s => s.Phase == phase);
        // Steady collect: past the first seconds of the phase, where one-off set-up is done.
        int collectStart = samples.FindIndex(s => s.Phase == "Collect");
        if (collectStart >= 0)
            Summarise("Collect+10s", samples, s => s.Phase == "Collect" && s.Frame >= samples[collectStart].Frame + 600);

        // BENCH_SERIES=1 lists every slow or allocating frame, to see where in the play spikes fall.
        if (Environment.GetEnvironmentVariable("BENCH_SERIES") == "1")
            foreach (var x in samples) if (x.Micros > 1000 || x.Bytes > 0) Console.WriteLine($"      #{x.Frame} {x.Phase} {x.Micros:0} us {x.Bytes} B");
        var worst = samples.OrderByDescending(s => s.Micros).Take(8).ToList();
        Console.WriteLine("    slowest: " + string.Join(", ", worst.Select(s =>
            $"#{s.Frame} {s.Phase} {s.Micros / 1000:0.00} ms {s.Bytes / 1024.0:0.#} KB gc{s.Gen0}/{s.Gen1}/{s.Gen2}")));
    }

    static void Summarise(string label, List<Sample> all, Func<Sample, bool> pick)
    {
        var s = all.Where(pick).ToList();
        if (s.Count == 0) return;
        var times = s.Select(x => x.Micros).OrderBy(x => x).ToArray();
        var bytes = s.Select(x => x.Bytes).OrderBy(x => x).ToArray();
        double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(a.Length * q))];
        long total = bytes.Sum();
        int allocFrames = bytes.Count(b => b > 0);
        Console.WriteLine(
            $"    {label,-12} {s.Count,6} frames: median {P(times, 0.5):0.0} us, 95th {P(times, 0.95):0.0} us, 99th {P(times, 0.99):0.0} us, max {times[^1]:0.0} us; " +
            $"alloc {total / (double)s.Count:0} B/frame mean, median {bytes[bytes.Length / 2]} B, {allocFrames} frames allocating; " +
            $"GC {s.Sum(x => x.Gen0)}/{s.Sum(x => x.Gen1)}/{s.Sum(x => x.Gen2)}");
    }
}
