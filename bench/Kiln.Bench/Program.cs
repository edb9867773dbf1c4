/*
 * Runs the console benchmarks, one after another, and holds the timing helper they share. Main
 * walks the table in Benchmarks.All and runs the entries whose name matches the first argument, or
 * all of them without one. The benchmarks print their own results, and several get their figure
 * from MedianMicros. LoopOverhead is the one benchmark defined here, measuring the cost of ticking
 * many small components.
 */
using System.Diagnostics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Bench;

/// <summary>Release console runner: each benchmark prints the median of several timed runs.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A child of the start-up bench: nothing of the engine is loaded before its window.
        if (args.Length == 2 && args[0] == StartupBench.BareChild) return StartupBench.BareWindow(args[1]);
        Log.ConsoleLevel = LogLevel.Warning;
        string only = args.Length > 0 ? args[0] : "";
        // The filter matches any part of a name, ignoring case: "navmesh" runs one benchmark,
        // while "level" also picks up memory-200-levels and quality-levels.
        foreach (var (name, run) in Benchmarks.All)
            if (only.Length == 0 || name.Contains(only, StringComparison.OrdinalIgnoreCase)) run();
        return 0;
    }

    /// <summary>Median of <paramref name="runs"/> timings of <paramref name="body"/>, in microseconds per iteration.</summary>
    public static double MedianMicros(int runs, int iterations, Action body)
    {
        var samples = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            // Each sample is the mean over one run: 50 iterations in 2 ms give 40 us. A single
            // slow call is therefore spread over its run.
            samples[r] = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        }
        Array.Sort(samples);
        // The middle element when runs is odd, such as index 7 of 15; an even count takes the
        // upper of the two middle ones. At least one run is needed.
        return samples[runs / 2];
    }
}

internal static class Benchmarks
{
    /// <summary>
    /// Table order is also running order.
    /// </summary>
    public static readonly (string Name, Action Run)[] All =
    {
        ("loop-10k-components", LoopOverhead),
        ("physics-step", PhysicsBenchmarks.Step),
        ("navmesh-bake-and-path", PhysicsBenchmarks.Bake),
        ("render-demo", RenderBench.Run),
        ("level-autoplay", LevelBench.Run),
        ("scale", ScaleBench.Run),
        ("memory-200-levels", MemoryBench.Run),
        ("quality-levels", QualityBench.Run),
        ("level-window", LevelWindowBench.Run),
        ("render-level", RenderLevelBench.Run),
        ("startup", StartupBench.Run),
        ("analytics-log-event", AnalyticsBench.Run),
    };

    /// <summary>
    /// Does next to nothing per tick, so the measured time is mostly the engine's own loop.
    /// </summary>
    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Tick() => Angle += Time.DeltaTime;
    }

    static void LoopOverhead()
    {
        using var host = new HeadlessHost(seed: 1);
        for (int i = 0; i < 10_000; i++) new Entity("Spinner").Add<Spinner>();
        host.Run(120); // warm up
        double median = Program.MedianMicros(runs: 15, iterations: 60, () => host.Step());
        Console.WriteLine($"loop-10k-components: median {median:0.0} us per frame (10,000 ticking components)");
    }
}
