/// <summary>A crash in the running game, in a child process: the report lands in the day's error log and stderr says where.</summary>
[Collection("App processes")]
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two runs share a folder or find each
    /// other's reports.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "brickhatch-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder; the exception for a missing directory is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The three kinds reach the crash handling by different routes: the main thread, a named
    /// worker thread, and a task whose exception nobody observes.
    /// </summary>
    [SkippableTheory]
    [InlineData("main", "the main thread", "Crash test on the main thread")]
    [InlineData("worker", "thread 'Crash test'", "Crash test on a worker thread")]
    [InlineData("task", "a task nobody waited for", "Crash test in a task nobody waited for")]
    public void An_unhandled_exception_leaves_a_report_and_one_line_saying_where_it_is(string kind, string where, string message)
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        // The run would take hours on its own: only the crash ends it.
        var r = AppProcess.Run(new[] { "--headless", "--dev", "--frames", "10000000", "--data-dir", data },
            new Dictionary<string, string?> { ["BRICKHATCH_CRASH_TEST"] = kind });
        // Passing the whole result as the message puts both console streams into a failure.
        Assert.True(r.ExitCode == 70, r.ToString());
        Assert.Empty(r.OutLines);
        var line = Assert.Single(r.ErrLines);
        Assert.Contains(message, line);
        // The path is whatever follows the marker, up to the end of the single stderr line.
        var reportPath = line[(line.IndexOf("Crash report: ", StringComparison.Ordinal) + "Crash report: ".Length)..];
        // The report sits in the data folder itself, while the app's own log is under logs.
        Assert.Equal(data, Path.GetDirectoryName(reportPath));
        Assert.Matches(@"log_\d{8}\.txt$", reportPath);
        var report = File.ReadAllText(reportPath);
        Assert.Contains($"Z: Fatal error in {where}: InvalidOperationException: {message}\nLog type: Exception.\nStack trace:\n", report);
        Assert.Contains("CrashTest", report);
        // The app's own log has it too.
        Assert.Contains("[fatal]", File.ReadAllText(Path.Combine(data, "logs", "brickhatch.log")));
    }

    /// <summary>
    /// The store is read only after the child has exited, so an event still waiting in memory when
    /// the process died would be missing.
    /// </summary>
    [SkippableFact]
    public void The_crash_reaches_the_analytics_store_before_the_process_ends()
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(new[] { "--headless", "--dev", "--frames", "10000000", "--data-dir", data },
            new Dictionary<string, string?> { ["BRICKHATCH_CRASH_TEST"] = "worker" });
        Assert.True(r.ExitCode == 70, r.ToString());
        var rows = Kiln.Services.Local.EventStoreReader.ReadAll(Kiln.Services.Local.EventStoreReader.PathIn(data), Kiln.Services.Local.EventKinds.Crash);
        // Other rows of the crash kind are allowed, but just one may be named fatal.
        var fatal = Assert.Single(rows, e => e.Name == "fatal");
        Assert.Contains("Crash test on a worker thread", fatal.ParametersJson);
    }

    /// <summary>
    /// The null value removes the variable from the child, so one set in the shell cannot cause a
    /// crash here. GetFiles throws if the folder is missing, so the run must also have created it.
    /// </summary>
    [SkippableFact]
    public void Without_a_crash_test_asked_for_a_development_run_ends_normally_and_writes_no_report()
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(new[] { "--headless", "--dev", "--frames", "60", "--data-dir", data },
            new Dictionary<string, string?> { ["BRICKHATCH_CRASH_TEST"] = null });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Empty(Directory.GetFiles(data, "log_*.txt"));
    }
}
