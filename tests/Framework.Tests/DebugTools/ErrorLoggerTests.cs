using Farrowdale.DebugTools;
using Kiln;
using Kiln.Hosting;
using Kiln.UI;

namespace Framework.Tests.DebugTools;

/// <summary>The error logger is one per process (it listens to the process's log), so these run one at a time.</summary>
[Collection("Error logger")]
public sealed class ErrorLoggerTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "errorlogger-" + Guid.NewGuid().ToString("N"));
    readonly List<string> reports = new();
    HeadlessHost? host;

    HeadlessHost Start(Func<DateTimeOffset>? clock = null, bool readOnly = false)
    {
        Log.ConsoleLevel = LogLevel.Exception + 1;
        host = new HeadlessHost(dataPath: data, devBuild: true);
        // Before the logger starts: another test's error (the logger hears every thread) could otherwise open
        // the day file first, and an open file stays writable whatever its folder becomes.
        if (readOnly) ReadOnlyFolder.Make(data, new ErrorLogFile(data, clock).CurrentPath);
        ErrorLogger.Initialize(host.Engine, null, clock);
        ErrorLogger.File!.Failed = r => { lock (reports) reports.Add(r); };
        return host;
    }

    public void Dispose()
    {
        ErrorLogger.Shutdown();
        ReadOnlyFolder.Undo(data);
        host?.Dispose();
        Log.ConsoleLevel = LogLevel.Warning;
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string Today => ErrorLogger.File!.CurrentPath;

    [Fact]
    public void Errors_and_exceptions_land_in_the_days_file_and_warnings_do_not()
    {
        var h = Start();
        string mark = Guid.NewGuid().ToString("N");
        Log.Error($"{mark} broken save");
        Log.Exception($"{mark} in a tick", new InvalidOperationException("bad state"));
        Log.Warning($"{mark} only a warning");
        h.Step();
        var text = File.ReadAllText(Today);
        Assert.Contains($": {mark} broken save\nLog type: Error.\nStack trace:\n", text);
        Assert.Contains($": {mark} in a tick: InvalidOperationException: bad state\nLog type: Exception.\n", text);
        Assert.DoesNotContain($"{mark} only a warning", text);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ: ", text);
    }

    [Fact]
    public void In_a_development_build_an_error_shows_a_toast_that_goes_after_five_seconds_or_at_its_button()
    {
        var h = Start();
        // Other tests log on their own threads meanwhile, and the logger hears every thread: look for ours by text.
        ToastMessage? Toast(string text) => h.Engine.Scenes.FindAll<ToastMessage>().FirstOrDefault(t => t.text?.Value == text && !t.IsDestroyed);
        string first = "The toast's error " + Guid.NewGuid().ToString("N");
        Log.Error(first);
        h.Step();
        var toast = Toast(first);
        Assert.NotNull(toast);
        Assert.True(toast.Entity.Persistent);
        // Real time: a paused game does not hold it.
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        h.Run(60 * 5 + 2);
        Assert.True(toast.IsDestroyed);
        Time.Pause.Release(PauseReason.DebugClock);

        string second = "Second " + Guid.NewGuid().ToString("N");
        Log.Error(second);
        h.Step();
        var next = Toast(second)!;
        next.button!.Click();
        h.Step();
        Assert.True(next.IsDestroyed);
        Assert.Null(Toast(second));
    }

    // Tests run several games side by side in one process: another game's error must not pop up (and allocate)
    // in the middle of ours; a line from a worker thread of no game still does.
    [Fact]
    public void An_error_of_another_game_shows_no_toast_in_ours()
    {
        var h = Start();
        ToastMessage? Toast(string text) => h.Engine.Scenes.FindAll<ToastMessage>().FirstOrDefault(t => t.text?.Value == text && !t.IsDestroyed);
        string theirs = "Another game's error " + Guid.NewGuid().ToString("N");
        string worker = "A worker's error " + Guid.NewGuid().ToString("N");
        var other = new Thread(() =>
        {
            using var game = new HeadlessHost(seed: 2);
            game.Engine.MakeCurrent();
            Log.Error(theirs);
        });
        other.Start();
        other.Join();
        var plain = new Thread(() => Log.Error(worker));
        plain.Start();
        plain.Join();
        h.Engine.MakeCurrent();
        h.Step();
        Assert.Null(Toast(theirs));
        Assert.NotNull(Toast(worker));
    }

    [Fact]
    public void A_burst_of_errors_shows_a_few_toasts_not_one_per_line()
    {
        var h = Start();
        for (int i = 0; i < 20; i++) Log.Error($"Error {i}");
        h.Step();
        Assert.Equal(ToastMessage.MaxVisible, ToastMessage.VisibleCount);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_costs_one_report_no_recursion_and_the_game_goes_on()
    {
        var h = Start(readOnly: true);
        int lines = 0;
        void Count(LogMessage m)
        {
            if (m.Text.Contains("read-only test", StringComparison.Ordinal)) Interlocked.Increment(ref lines);
        }
        Log.MessageLogged += Count;
        try
        {
            var ticker = new Entity("Ticker").Add<ErrorEveryFrame>();
            h.Run(30);
            Assert.Equal(30, ticker.Ticks);
            // Each error reached the listeners once: the failing write logged nothing that came back round.
            Assert.Equal(30, lines);
        }
        finally { Log.MessageLogged -= Count; }
        Assert.False(ErrorLogger.File!.Enabled);
        // Another test's error (the logger hears every thread) may have met the read-only folder before our report
        // handler was set: then the one report is the file's recorded reason.
        Assert.True(reports.Count <= 1, $"{reports.Count} reports");
        var report = reports.Count == 1 ? reports[0] : ErrorLogger.File!.FailureReason;
        Assert.NotNull(report);
        Assert.Contains(Today, report);
        Assert.False(File.Exists(Today) && new FileInfo(Today).Length > 0);
    }

    sealed class ErrorEveryFrame : Component
    {
        public int Ticks;
        protected override void Tick()
        {
            Ticks++;
            Log.Error("read-only test " + Ticks);
        }
    }
}

/// <summary>Makes a folder unwritable for this process, even for root where plain permissions do not stop it.</summary>
static class ReadOnlyFolder
{
    public static void Make(string folder, string file)
    {
        Directory.CreateDirectory(folder);
        if (File.Exists(file)) File.Delete(file);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanWrite(folder) && OperatingSystem.IsLinux()) Run("chattr", "+i", folder);
        // Where neither holds (root without the immutable flag), the file's own place is taken by a folder.
        if (CanWrite(folder))
        {
            Undo(folder);
            Directory.CreateDirectory(file);
        }
    }

    public static void Undo(string folder)
    {
        if (!Directory.Exists(folder)) return;
        if (OperatingSystem.IsLinux()) Run("chattr", "-i", folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    static void Run(string tool, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi);
            p?.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException) { }
    }
}
