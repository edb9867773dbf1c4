/*
 * Runs the app from its command line and turns the outcome into an exit code. Main serves the
 * commands that need no engine first, then parses the options, swaps in a recording's options for
 * a replay, and builds the engine. From there control goes to level authoring, a headless run or a
 * window run. Both runs follow one order: create the host, compose the services, attach the
 * session, set the game up, open it, run, then finish the session with the line the run ended on.
 */
using System.Globalization;
using BrickHatch.Samples;
using Kiln;
using Kiln.Hosting;

namespace BrickHatch;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 for success, 1 for a run that failed or a replay that ended differently, 2 for
    /// options or input that were refused, and the crash handler's own code after a fatal
    /// exception.
    /// </summary>
    public static int Main(string[] args)
    {
        // Taken before any other work, so the startup trace also counts parsing and engine
        // creation.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Covers threads that set no culture of their own, so numbers read and print alike on each
        // machine: 1.5 never becomes 1,5.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // The report and balance commands count only as the first argument and parse the rest
        // themselves, so they must be caught before CommandLine.Parse sees arguments meant for
        // them.
        if (args.Length > 0 && args[0] == CommandLine.AnalyticsReportCommand) return AnalyticsReport(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == CommandLine.BalanceCommand) return Balance.BalanceCommand.Run(args.AsSpan(1).ToArray(), Console.Out, Console.Error);
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return BadOption(error);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{AppIdentity.Title} {Kiln.Platform.AppVersion.Text}");
            return 0;
        }

        Sessions? sessions = null;
        if (options.Replay != null)
        {
            // The recording's options replace the typed ones here, before the engine exists,
            // because the engine is built from them, seed and data folder included.
            options = Sessions.PrepareReplay(options, out sessions, out var refused);
            if (options == null)
            {
                Console.Error.WriteLine(refused);
                return 2;
            }
        }

        var consoleLevel = Log.ConsoleLevel;
        // Before anything logs, so the first lines reach the console too.
        if (options.Verbose) Log.Verbose = true;
        var engine = new Engine(options.ToEngineOptions());
        Log.SetFile(Path.Combine(engine.App.DataPath, "logs", "brickhatch.log"));
        Log.Info($"BrickHatch starting ({(options.Headless ? "headless" : "window")}, data in {engine.App.DataPath})");
        Farrowdale.DebugTools.CrashHandler.Install(engine, ex => AnalyticsManager.RecordFatalException(engine, ex));
        Farrowdale.DebugTools.ErrorLogger.Initialize(engine);
        try
        {
            using var quitSignals = Kiln.Platform.Desktop.QuitSignals.Watch(engine);
            if (options.Command == CommandLine.AuthorLevelsCommand) return AuthorLevels(engine, options);
            if (options.Record != null)
            {
                // Before the game starts, so the recording keeps the saved data it begins from.
                sessions = Sessions.StartRecording(engine, options, out var unwritable);
                if (sessions == null)
                {
                    Console.Error.WriteLine(unwritable);
                    return 2;
                }
            }
            return options.Headless ? RunHeadless(engine, options, sessions) : RunWindow(engine, options, sessions, started);
        }
        // Reported from the filter: it runs before the inner frames unwind, so the engine and its event store
        // are still up to take the report (their disposal would come first otherwise).
        catch (Exception ex) when (Farrowdale.DebugTools.CrashHandler.ReportFatal(ex, "the main thread") != 0)
        {
            // Reached only when ReportFatal returned something other than 0; on 0 the filter
            // declines and the exception travels on out of Main.
            return Farrowdale.DebugTools.CrashHandler.ExitCode;
        }
        finally
        {
            Log.SetFile(null);
            Log.ConsoleLevel = consoleLevel;
            // After the log is closed: a replay's data folder holds it.
            sessions?.Cleanup();
        }
    }

    static int BadOption(string? error)
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary><c>analytics-report [--data-dir DIR] [--json] [--html FILE]</c>: the report over a data folder's event store.</summary>
    static int AnalyticsReport(string[] args)
    {
        string? dataDir = null;
        var flags = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Only --data-dir is taken out here; the rest keeps its order and goes to the report.
            // For "--json --data-dir d", flags holds --json and dataDir is d. If the option is
            // repeated, the last folder wins.
            if (args[i] != "--data-dir")
            {
                flags.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) return BadOption("--data-dir needs a folder");
            dataDir = args[++i];
        }
        var folder = dataDir != null ? Path.GetFullPath(dataDir) : Kiln.Platform.AppServices.DefaultDataPath(AppIdentity.DataFolder);
        return GameAnalyticsReport.Run(folder, flags, Console.Out);
    }

    static int AuthorLevels(Engine engine, CommandLine options)
    {
        var assets = LevelAuthoring.FindSourceAssets(Directory.GetCurrentDirectory());
        if (assets == null)
        {
            Log.Error("author-levels: no assets folder found; run it from inside the repository");
            return 2;
        }
        // Set before composing and setup, so whatever they load through Assets comes from the
        // source folder found above.
        Assets.Root = assets;
        Composition.Compose(engine, AppHost.Tool, options);
        GameBoot.Setup(engine, options.ToGameLaunch());
        int failures = LevelAuthoring.Run(engine, assets, options.Regenerate);
        // No host is created on this path, so the engine is disposed here.
        engine.Dispose();
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Sets the game up with every screen and sample registered; a <c>--scene</c> that names none of them is a bad
    /// option, told with the names there are.
    /// </summary>
    static string? SetUp(Engine engine, CommandLine options)
    {
        SampleScenes.Register(engine);
        GameBoot.Setup(engine, options.ToGameLaunch());
        // Checked after samples and game screens are both registered, so the lookup and the list
        // of names cover them all. Null means setup succeeded; callers pass any text to BadOption.
        if (options.Scene is not { } scene || engine.Scenes.IsRegistered(scene)) return null;
        return $"--scene: no scene named '{scene}'; the scenes are {string.Join(", ", engine.Scenes.RegisteredNames)}";
    }

    static int RunHeadless(Engine engine, CommandLine options, Sessions? sessions)
    {
        if (options.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        AutoplayRun.Result? result = null;
        string? summary = null, line = null, state = null;
        int ran = 0;
        using (var host = new HeadlessHost(engine))
        {
            Composition.Compose(engine, AppHost.Headless, options);
            sessions?.Attach(engine);
            if (SetUp(engine, options) is { } bad) return BadOption(bad);
            bool playing = GameBoot.Open(engine);
            if (options.Autoplay && playing && options.Levels is { } levels && !options.PlainFrames)
            {
                // Level after level through the whole app, a line per attempt as it ends.
                int cap = options.Frames ?? 60 * 600 * AutoplayLoop.ATTEMPTS_PER_LEVEL * (levels.To - levels.From + 1);
                // Without --frames the cap is 36000 frames an attempt, ten minutes at 60 a second,
                // times the attempts per level and the level count. Both ends count, so levels 3
                // to 5 are three levels.
                summary = AutoplayLoop.Play(engine, levels, cap, Console.WriteLine).ToJson();
            }
            else if (options.Autoplay && playing && !options.PlainFrames) result = PlayTraced(engine, options);
            else ran = host.Run(options.Frames ?? 600);
            // Read inside the using block, while the engine still holds the level that the state
            // line hashes.
            if (sessions is { Active: true }) state = Sessions.StateLine(engine);
            line = summary ?? result?.ToJson() ?? state;
        }
        int code = 0;
        if (line != null)
        {
            Console.Out.Flush();
            Console.WriteLine(line);
        }
        // Comes before the timeout check below, so a recording gets its end lines even when the
        // play timed out.
        if (sessions != null) code = sessions.Finish(line ?? "", state ?? "");
        if (result is { } r)
        {
            // A play that never reached the end of its level did not do what was asked: scripts must see it.
            if (r.Outcome == AutoplayRun.TIMEOUT)
            {
                Log.Error($"Autoplay: level {r.Level} did not end within {r.Frames} frames");
                return 1;
            }
        }
        else if (summary == null) Log.Info($"Headless run finished after {ran} frames");
        return code;
    }

    /// <summary>Plays the level to its end (about ten minutes of game time at most), leaves the result, and reports it.</summary>
    static AutoplayRun.Result PlayTraced(Engine engine, CommandLine options)
    {
        int maxFrames = options.Frames ?? 60 * 600;
        if (options.StateHash == null) return AutoplayRun.Play(engine, maxFrames, leaveResult: true);
        // Created anew for each play, replacing an existing file, and closed when the method
        // returns.
        using var trace = new StreamWriter(options.StateHash);
        int frame = 0;
        return AutoplayRun.Play(engine, maxFrames, e =>
        {
            // The count rises before the test, so the first line is for frame 60; a play of 150
            // frames leaves lines for 60 and 120. Each holds the frame number and the hash as 16
            // hex digits.
            if (++frame % 60 != 0) return;
            trace.Write(frame.ToString(CultureInfo.InvariantCulture));
            trace.Write(' ');
            trace.WriteLine(LevelStateHash.Of(e).ToString("x16", CultureInfo.InvariantCulture));
        }, leaveResult: true);
    }

    static int RunWindow(Engine engine, CommandLine options, Sessions? sessions, long started)
    {
        // Declared before the host, so it covers window creation and, as usings unwind in reverse,
        // is disposed after the host.
        using var trace = StartupTrace.Open(options.StartupTrace, engine, started);
        using var host = DesktopHost.TryCreate(engine, new DesktopWindowOptions { RememberPlacement = true, Icon = EggIcon.Paint }, out var noWindow);
        if (host == null)
        {
            Log.Error(noWindow);
            return 1;
        }
        Composition.Compose(engine, AppHost.Window, options);
        sessions?.Attach(engine);
        if (SetUp(engine, options) is { } bad) return BadOption(bad);
        GameBoot.Open(engine);
        if (trace != null) host.FramePresented += trace.FramePresented;
        host.Run(options.Frames, options.Screenshot);
        if (sessions == null) return 0;
        var line = Sessions.StateLine(engine);
        Console.WriteLine(line);
        // A window run has no autoplay result, so its state line serves as both the printed line
        // and the state.
        return sessions.Finish(line, line);
    }
}
