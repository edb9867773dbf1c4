using Kiln;

namespace Farrowdale.DebugTools;

/// <summary>
/// The last stop for an exception nobody caught, on any thread (the main thread, worker threads, tasks whose
/// failure nobody looked at): the exception is written to the day's error log in the data folder and handed to
/// the analytics store's crash report, then the process ends with <see cref="ExitCode"/> and one line on
/// stderr that says where the report is. The app installs it once at start (<see cref="Install"/>) and sends
/// what reaches its own outermost catch through <see cref="ReportFatal"/>.
/// </summary>
public sealed class CrashHandler : IDisposable
{
    /// <summary>The process's exit status after a crash (an internal software error).</summary>
    public const int ExitCode = 70;
    /// <summary>In a development build, "main", "worker" or "task" here crashes the game on purpose a moment after start.</summary>
    public const string CrashTestVariable = "BRICKHATCH_CRASH_TEST";
    static readonly TimeSpan AnalyticsWait = TimeSpan.FromSeconds(3);

    static readonly object Gate = new();
    static CrashHandler? installed;
    static int reporting;

    readonly string dataPath;

    CrashHandler(Engine engine) { dataPath = engine.App.DataPath; }

    /// <summary>The folder the reports go to.</summary>
    public string DataPath => dataPath;

    /// <summary>
    /// Records a fatal exception in the analytics store; returns whether it was kept. Set by the composition
    /// root to the analytics door's call (a hook, so the handler needs no analytics of its own).
    /// </summary>
    public static Func<Exception, bool>? RecordFatal { get; set; }

    /// <summary>The handler in place, or null.</summary>
    public static CrashHandler? Installed { get { lock (Gate) return installed; } }

    /// <summary>
    /// Installs the handler for <paramref name="engine"/>'s data folder (replacing an earlier one);
    /// <paramref name="recordFatal"/> sets <see cref="RecordFatal"/> when given. In a development build the
    /// crash test of <see cref="CrashTestVariable"/> is armed.
    /// </summary>
    public static CrashHandler Install(Engine engine, Func<Exception, bool>? recordFatal = null)
    {
        var handler = new CrashHandler(engine);
        lock (Gate)
        {
            if (installed != null) Unhook();
            installed = handler;
        }
        if (recordFatal != null) RecordFatal = recordFatal;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
        if (engine.App.IsDevBuild) CrashTest.Arm(engine, Environment.GetEnvironmentVariable(CrashTestVariable));
        return handler;
    }

    /// <summary>
    /// Writes the report for <paramref name="exception"/> (<paramref name="where"/> says what failed, e.g.
    /// "the main thread") and prints the one line; returns <see cref="ExitCode"/> for the caller to exit with.
    /// </summary>
    public static int ReportFatal(Exception exception, string where)
    {
        var handler = Installed;
        if (handler == null)
        {
            WriteStderr($"The game stopped after an unexpected error ({Describe(exception)}); no crash handler was installed, so no report was written.");
            return ExitCode;
        }
        handler.Report(exception, where);
        return ExitCode;
    }

    static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var ex = e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString() ?? "unknown error");
        var thread = Thread.CurrentThread;
        string where = thread.ManagedThreadId == 1 ? "the main thread" : $"thread '{thread.Name ?? ("#" + thread.ManagedThreadId)}'";
        Fatal(ex, where);
    }

    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        Exception ex = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        Fatal(ex, "a task nobody waited for");
    }

    static void Fatal(Exception ex, string where)
    {
        ReportFatal(ex, where);
        // Our own line is the message; the runtime's own dump of the exception would follow otherwise.
        Environment.Exit(ExitCode);
    }

    void Report(Exception exception, string where)
    {
        // One report per process: a second thread failing meanwhile waits for the first to end it.
        if (Interlocked.Exchange(ref reporting, 1) == 1)
        {
            if (Volatile.Read(ref reportingThread) != Environment.CurrentManagedThreadId) Thread.Sleep(Timeout.Infinite);
            return;
        }
        Volatile.Write(ref reportingThread, Environment.CurrentManagedThreadId);
        string? path = null, failure = null;
        try
        {
            var f = ErrorLogger.File is { } running && running.Folder == Path.GetFullPath(dataPath) ? running : null;
            var own = f == null ? new ErrorLogFile(dataPath) { Failed = r => failure = r } : null;
            var file = f ?? own!;
            var record = ErrorLogFile.CombineLogString(file.UtcNow, $"Fatal error in {where}: {Describe(exception)}", exception.ToString(), ErrorLogFile.TypeName(LogLevel.Exception));
            path = file.Append(record);
            if (path == null) failure ??= file.FailureReason ?? "the error log is off";
            own?.Dispose();
        }
        catch (Exception ex) { failure = ex.Message; }

        // The app's own log gets it too, without the console echo: stderr is for the one line below.
        try { Log.FileSink?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [fatal] {where}: {exception}"); }
        catch (Exception) { }

        RecordInAnalytics(exception);

        WriteStderr(path != null
            ? $"The game stopped after an unexpected error ({Describe(exception)}). Crash report: {path}"
            : $"The game stopped after an unexpected error ({Describe(exception)}); the crash report could not be written ({OneLine(failure ?? "unknown reason")}).");
    }

    static int reportingThread;

    static void RecordInAnalytics(Exception exception)
    {
        var hook = RecordFatal;
        if (hook == null) return;
        try
        {
            // On a thread of its own with a time limit: a store stuck behind the failure must not hold the exit.
            var t = new Thread(() =>
            {
                try { hook(exception); }
                catch (Exception) { }
            })
            { IsBackground = true, Name = "Crash report" };
            t.Start();
            t.Join(AnalyticsWait);
        }
        catch (Exception) { }
    }

    static string Describe(Exception ex) => OneLine($"{ex.GetType().Name}: {ex.Message}");

    static string OneLine(string s)
    {
        s = s.Replace("\r", " ").Replace("\n", " ");
        return s.Length > 300 ? string.Concat(s.AsSpan(0, 300), "…") : s;
    }

    static void WriteStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
            Console.Error.Flush();
        }
        catch (Exception) { }
    }

    static void Unhook()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
    }

    /// <summary>Takes the handler out (tests; the app keeps it for the whole run).</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (installed != this) return;
            installed = null;
            Unhook();
        }
    }
}
