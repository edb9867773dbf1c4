using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>
/// Process start to first frame and to a playable level, each in a fresh child process with a fresh data folder,
/// as a new player starts the game: a bare Raylib-cs window that clears and presents one frame, the game with
/// <c>--level 25</c> (the level on screen at once, for a player who answered the policy before), and the game's plain
/// first start (its loading screen first). The
/// children write the monotonic clock at each presented frame (<c>--startup-trace</c>); the clock is the same in
/// every process, so the times count from just before the parent starts each child. Runs are interleaved, so a
/// busy moment of the machine falls on every kind alike. Needs a display and the Release app built: run under
/// xvfb-run.
/// </summary>
internal static class StartupBench
{
    public const string BareChild = "--bare-window-child";
    const int Runs = 7, Level = 25;
    static readonly string[] BareArgs = { BareChild };
    static readonly string[] LevelArgs = { "--level", Level.ToString(CultureInfo.InvariantCulture) };
    static readonly string[] PlainArgs = { "--frames", "90" };

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY; run it under xvfb-run)");
            return;
        }
        var app = FindApp();
        // The bench's own launcher, however the bench itself was started.
        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kiln.Bench.exe" : "Kiln.Bench");
        if (app == null || !File.Exists(self))
        {
            Console.WriteLine("startup: skipped (the app is not built: dotnet build -c Release src/BrickHatch)");
            return;
        }
        var bare = new List<double>();
        var levelFirst = new List<double>();
        var levelReady = new List<double>();
        var levelWorst = new List<double>();
        var loadingFirst = new List<double>();
        var loadingWorst = new List<double>();
        // One of each before counting, so the disk cache holds every file as it does on a second start.
        for (int r = -1; r < Runs; r++)
        {
            var b = RunChild(self, BareArgs, traceArg: null);
            // A returning player who answered the policy before: --level goes straight into the level.
            var l = RunChild(app, LevelArgs, "--startup-trace", returning: true);
            var s = RunChild(app, PlainArgs, "--startup-trace");
            if (r < 0) continue;
            if (b.First is { } bf) bare.Add(bf);
            if (l.First is { } lf) levelFirst.Add(lf);
            if (l.Ready is { } lr) levelReady.Add(lr);
            levelWorst.Add(l.WorstAfterFirst);
            if (s.First is { } sf) loadingFirst.Add(sf);
            loadingWorst.Add(s.WorstAfterFirst);
        }
        double bareMs = Median(bare);
        Console.WriteLine($"startup: bare Raylib-cs window, process start to first frame: median {bareMs:0} ms over {bare.Count} runs");
        Console.WriteLine($"startup: game --level {Level}: first frame {Median(levelFirst):0} ms ({Median(levelFirst) / bareMs:0.00}x), " +
            $"gameplay ready {Median(levelReady):0} ms ({Median(levelReady) / bareMs:0.00}x the bare first frame; bar 2.5x), " +
            $"worst frame after the first {Median(levelWorst):0.0} ms (bar 50 ms; worst of all runs {Max(levelWorst):0.0} ms)");
        Console.WriteLine($"startup: game start-up: loading screen's first frame {Median(loadingFirst):0} ms ({Median(loadingFirst) / bareMs:0.00}x; bar 1.3x), " +
            $"worst of its next frames {Median(loadingWorst):0.0} ms");
    }

    readonly record struct Trace(double? First, double? Ready, double WorstAfterFirst);

    static Trace RunChild(string exe, string[] args, string? traceArg, bool returning = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-bench-start-" + Guid.NewGuid().ToString("N"));
        if (returning)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"HasAcceptedPolicy\": 1 }");
        }
        var trace = data + ".trace";
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (traceArg != null)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            psi.ArgumentList.Add(traceArg);
        }
        psi.ArgumentList.Add(trace);
        long spawned = Stopwatch.GetTimestamp();
        using (var p = Process.Start(psi)!)
        {
            var drainOut = p.StandardOutput.ReadToEndAsync();
            var drainErr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine($"startup: {Path.GetFileName(exe)} {string.Join(' ', args)} did not finish");
            }
            p.WaitForExit();
            _ = drainOut.Result + drainErr.Result;
        }
        var result = Read(trace, spawned);
        try { File.Delete(trace); } catch (IOException) { }
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        return result;
    }

    static Trace Read(string path, long spawned)
    {
        if (!File.Exists(path)) return new Trace(null, null, 0);
        double freq = Stopwatch.Frequency;
        var frames = new List<long>();
        long? ready = null;
        foreach (var line in File.ReadAllLines(path))
        {
            var part = line.Split(' ');
            if (part.Length < 2) continue;
            switch (part[0])
            {
                case "freq": freq = double.Parse(part[1], CultureInfo.InvariantCulture); break;
                case "frame": frames.Add(long.Parse(part[2], CultureInfo.InvariantCulture)); break;
                case "ready": ready = long.Parse(part[2], CultureInfo.InvariantCulture); break;
            }
        }
        double Ms(long from, long to) => (to - from) * 1000.0 / freq;
        double worst = 0;
        for (int i = 1; i < frames.Count; i++) worst = Math.Max(worst, Ms(frames[i - 1], frames[i]));
        return new Trace(frames.Count > 0 ? Ms(spawned, frames[0]) : null, ready is { } r ? Ms(spawned, r) : null, worst);
    }

    /// <summary>The child side of the bare window: open, clear and present one frame, write the clock, close.</summary>
    public static int BareWindow(string tracePath)
    {
        long main = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 242, 255));
        Raylib.EndDrawing();
        long first = Stopwatch.GetTimestamp();
        File.WriteAllLines(tracePath, new[]
        {
            "freq " + Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture),
            "main " + main.ToString(CultureInfo.InvariantCulture),
            "frame 1 " + first.ToString(CultureInfo.InvariantCulture),
        });
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The Release app beside this bench's build, or null.</summary>
    static string? FindApp()
    {
        var baseDir = AppContext.BaseDirectory;
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BrickHatch.sln"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "BrickHatch", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "BrickHatch.exe" : "BrickHatch");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static double Max(List<double> xs) => xs.Count == 0 ? double.NaN : xs.Max();
}
