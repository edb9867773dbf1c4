/*
 * Plays each listed level several times in a fresh headless host and prints how long its frames
 * take and what they allocate. Run goes through the levels, and RunLevel boots one host per level
 * and replays the level inside it. The callback handed to AutoplayRun.Play turns running counters
 * into one Sample per frame by subtracting the readings kept from the callback before. PhaseOf
 * labels the sample, and Summarise then filters the same list once for the whole level and once
 * per phase. Between two plays OpenAgain has to replace the gameplay controller, or the next play
 * would start on the finished one.
 */
using System.Diagnostics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Kiln.Bench;

/// <summary>
/// Whole levels played headless by the autoplay pilot as fast as the machine goes, in one engine: three plays
/// to warm up (the JIT, templates, pools), then three measured plays, each level start included. Per phase: wall
/// and thread CPU time per frame (median, 95th, 99th, worst), and the share of frames that allocate, with what the
/// physics library allocates inside its own calls counted apart; plus the slowest frames, so a spike can be told
/// apart from a collection.
/// </summary>
public static class LevelBench
{
    static readonly int[] Levels = { 1, 25 };
    const int WarmupPlays = 3, MeasuredPlays = 3, Seed = 42;

    public static void Run()
    {
        Console.WriteLine($"level-autoplay: {WarmupPlays} warm-up plays, then {MeasuredPlays} measured, seed {Seed}; " +
            $"CPU is {(ThreadClock.IsThreadTime ? "the game thread's" : "the process's")}; load {LoadAverage()}");
        foreach (int level in Levels) RunLevel(level);
    }

    /// <summary>
    /// Takes the first field of the Linux load file, the one-minute average. A system without that
    /// file raises an exception derived from IOException, so the header shows "?" and the bench
    /// goes on.
    /// </summary>
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    struct Sample
    {
        public double Micros, Cpu;
        /// <summary>
        /// Bytes covers all that the thread allocated in the frame and Library the part the physics
        /// module counts for itself, so the game's own share is Bytes - Library.
        /// </summary>
        public long Bytes, Library;
        public int Gen0;
        /// <summary>
        /// Counts from the start of its own play, so the same number can appear once for each
        /// measured play.
        /// </summary>
        public int Frame;
        public string Phase;
    }

    static void RunLevel(int level)
    {
        using var host = new HeadlessHost(seed: Seed, frameTime: AutoplayRun.FRAME_TIME);
        var engine = host.Engine;
        GameBoot.Start(engine, new GameLaunch { Level = level, Autoplay = true });
        var physics = engine.GetModule<PhysicsModule>()!;
        var samples = new List<Sample>(60_000);
        var outcomes = new List<string>();
        int stickmen = 0, bricks = 0;

        for (int play = 0; play < WarmupPlays + MeasuredPlays; play++)
        {
            // GameBoot.Start has already opened the level for play 0, so only later plays reopen
            // it.
            if (play > 0) OpenAgain(host, level);
            bool measure = play >= WarmupPlays;
            int frame = 0;
            long lastTicks = 0, lastBytes = 0, lastLib = 0;
            double lastCpu = 0;
            int g0 = 0;
            var sw = Stopwatch.StartNew();
            var result = AutoplayRun.Play(engine, 60 * 600, e =>
            {
                // These readings close the interval that the last lines of the previous callback
                // opened. Ticks come first here and last there, which keeps the cost of the other
                // readings out of the wall time.
                long now = sw.ElapsedTicks;
                double cpu = ThreadClock.NowMicros();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long lib = physics.LibraryAllocatedBytes;
                int c0 = GC.CollectionCount(0);
                var lc = GameplayController.Instance?.GetLevelController();
                // On frame 0 the kept readings are still zero, and a sample would be charged with
                // everything the thread has allocated since it started.
                if (measure && frame > 0)
                {
                    // Ticks become microseconds through the timer frequency: at 10,000,000 ticks a
                    // second, 25 ticks give 2.5 us.
                    samples.Add(new Sample
                    {
                        Micros = (now - lastTicks) * 1e6 / Stopwatch.Frequency,
                        Cpu = cpu - lastCpu,
                        Bytes = bytes - lastBytes,
                        Library = lib - lastLib,
                        Gen0 = c0 - g0,
                        Frame = frame,
                        Phase = PhaseOf(lc),
                    });
                }
                frame++;
                // Tried again on each callback until a level controller with stickmen exists, then
                // left alone, so the printed counts come from the first play that has them.
                if (stickmen == 0 && lc != null)
                {
                    stickmen = lc.StickmansInLevel.Count;
                    bricks = lc.GetBrickHolderList().Count;
                }
                // Read after the bookkeeping above, so the bench's own work is outside the next sample.
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                lastLib = physics.LibraryAllocatedBytes;
                g0 = GC.CollectionCount(0);
                lastCpu = ThreadClock.NowMicros();
                lastTicks = sw.ElapsedTicks;
            });
            if (measure) outcomes.Add(result.Outcome);
        }

        Console.WriteLine($"  level {level}: {stickmen} stickmen, {bricks} bricks, measured plays {string.Join("/", outcomes)}, {samples.Count} frames");
        Summarise("whole level", samples, _ => true);
        // These names must match the strings PhaseOf returns. Frames labelled "none" get no row
        // here and count only in the whole level.
        foreach (var phase in new[] { "Prepare", "Collect", "Hatching", "Fight" })
            Summarise(phase, samples, s => s.Phase == phase);

        // BENCH_SERIES=1 lists every slow or allocating frame, to see where in the play spikes fall.
        if (Environment.GetEnvironmentVariable("BENCH_SERIES") == "1")
            foreach (var x in samples)
                if (x.Micros > 1000 || x.Bytes > 0) Console.WriteLine($"      #{x.Frame} {x.Phase} {x.Micros:0} us {x.Bytes - x.Library} B ours, {x.Library} B library");
        var worst = samples.OrderByDescending(s => s.Micros).Take(6).ToList();
        Console.WriteLine("    slowest: " + string.Join(", ", worst.Select(s =>
            $"#{s.Frame} {s.Phase} {s.Micros / 1000:0.00} ms ({s.Cpu / 1000:0.00} ms CPU) {(s.Bytes - s.Library) / 1024.0:0.#} KB gc0 {s.Gen0}")));
    }

    /// <summary>
    /// Reads the level's state after the frame has run. A missing controller or state falls through
    /// to "none".
    /// </summary>
    static string PhaseOf(LevelController? lc)
    {
        switch (lc?.CurrentState)
        {
            case PrepareState: return "Prepare";
            case CollectState: return "Collect";
            case FightState:
                var brains = lc.StickmansInLevel;
                // One stickman without a weapon, or with one that is not ready, keeps the whole
                // frame in "Hatching", since the pattern also matches null. An empty list counts
                // as "Fight".
                for (int i = 0; i < brains.Count; i++)
                    if (brains[i].FightWeapon is not { IsFightReady: true }) return "Hatching";
                return "Fight";
            default: return "none";
        }
    }

    /// <summary>
    /// Leaves the result screen for a new play of the level. The old controller is remembered first
    /// because Instance may still return it after Open, so the last wait ends only on a different,
    /// non-null one.
    /// </summary>
    static void OpenAgain(HeadlessHost host, int level)
    {
        var old = GameplayController.Instance;
        host.RunUntil(() => Farrowdale.ScenesManager.Manager.TopController() is ResultController, 600);
        host.Engine.MakeCurrent();
        GameplayScreens.Open(level);
        host.RunUntil(() => GameplayController.Instance is { } g && g != old, 600);
    }

    /// <summary>
    /// Prints two lines for the frames that pass the filter, or nothing if none do, which also
    /// keeps the divisions and the last-element lookup below valid.
    /// </summary>
    static void Summarise(string label, List<Sample> all, Func<Sample, bool> pick)
    {
        var s = all.Where(pick).ToList();
        if (s.Count == 0) return;
        var times = s.Select(x => x.Micros).OrderBy(x => x).ToArray();
        var cpu = s.Select(x => x.Cpu).OrderBy(x => x).ToArray();
        // Expects sorted input and takes the element at the truncated position: with 10 frames,
        // 0.95 gives 9.5, so index 9, the largest. The clamp keeps a quantile of 1 inside the
        // array.
        double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(a.Length * q))];
        var ours = s.Select(x => x.Bytes - x.Library).ToArray();
        int allocating = ours.Count(b => b > 0), over256 = ours.Count(b => b > 256);
        int libFrames = s.Count(x => x.Library > 0);
        Console.WriteLine(
            $"    {label,-11} {s.Count,6} frames: wall median {P(times, 0.5):0.0} us, 95th {P(times, 0.95):0.0}, 99th {P(times, 0.99):0.0}, max {times[^1]:0}; " +
            $"CPU median {P(cpu, 0.5):0.0} us, 99th {P(cpu, 0.99):0.0}");
        // The share is of frames without allocations of our own: 5 allocating frames in 1000 print
        // 99.50 %. Library allocations do not lower it and are reported separately.
        Console.WriteLine(
            $"    {"",-11} allocation: {100.0 * (s.Count - allocating) / s.Count:0.00} % of frames make nothing, {over256} over 256 B, " +
            $"{ours.Sum() / (double)s.Count:0.0} B/frame mean, largest {ours.Max()} B; physics library {s.Sum(x => x.Library) / (double)s.Count:0.0} B/frame " +
            $"in {libFrames} frames; gen0 collections {s.Sum(x => x.Gen0)}");
    }
}
