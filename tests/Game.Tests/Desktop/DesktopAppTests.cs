/// <summary>The game as a user starts it: a child process, its exit code and what it prints where.</summary>
[Collection("App processes")]
public sealed class DesktopAppTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder name of its own
    /// and finds no saves or logs from another.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "brickhatch-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made, as after a skipped test, raises
        // DirectoryNotFoundException, which is an IOException and is ignored here too.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives an empty text until the log exists, so a test can poll it while the child process is
    /// still starting.
    /// </summary>
    string LogText() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";
    string LogPath => Path.Combine(data, "logs", "brickhatch.log");

    /// <summary>
    /// Covers both ways to have no display: no DISPLAY value at all, and one that names a display
    /// where no server is expected to answer.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_exits_1(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is an X11 one");
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(new[] { "--data-dir", data, "--frames", "5" },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        // The run's own text is passed as the message, so a failure shows more than a wrong exit
        // code. The other tests here do the same.
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Empty(r.OutLines);
        // Single fails on no line as well as on two, and returns the line, which must name both
        // ways out: a headless run or xvfb-run.
        var line = Assert.Single(r.ErrLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    [SkippableFact]
    public void A_headless_run_keeps_the_console_clear_and_its_info_lines_in_the_log_file()
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        // Without --verbose a normal run must leave both streams empty, and the info lines are
        // looked for in the log file instead. The frame count given here comes back in the closing
        // log line.
        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", data });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Empty(r.OutLines);
        Assert.Empty(r.ErrLines);
        Assert.Contains("[info] BrickHatch starting", LogText());
        Assert.Contains("[info] Headless run finished after 30 frames", LogText());
    }

    [SkippableFact]
    public void Verbose_puts_the_info_lines_on_the_console_from_the_first_one()
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(new[] { "--headless", "--verbose", "--frames", "240", "--data-dir", data });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Empty(r.OutLines);
        // Info lines go to the error stream, which keeps standard output free for results.
        // Checking the first entry shows that --verbose takes effect before the first message is
        // logged.
        Assert.StartsWith("[info] BrickHatch starting", r.ErrLines[0]);
        Assert.Contains(r.ErrLines, l => l.StartsWith("[info] Start-up done", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Autoplay_prints_its_result_line_and_nothing_else_on_stdout()
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(new[] { "--headless", "--autoplay", "--frames", "120", "--seed", "3", "--data-dir", data });
        // Standard output carries exactly one line, the JSON result, so a script can read it
        // without filtering.
        var line = Assert.Single(r.OutLines);
        Assert.StartsWith("{\"level\":", line);
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_costs_one_warning_and_never_stops_the_game()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full to play a full disk");
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        // Opening /dev/full works but each write to it fails with "no space left", as on a full
        // disk. The folder must exist before the link can be made, and the link must stand before
        // the game opens its log.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var r = AppProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", data });
        Assert.True(r.ExitCode == 0, r.ToString());
        // Many log writes fail during the 60 frames, yet the warning may appear only once.
        var line = Assert.Single(r.ErrLines);
        Assert.Contains("cannot be written", line);
        Assert.Empty(r.OutLines);
    }

    [SkippableFact]
    public void Sigterm_ends_a_run_cleanly_with_exit_0_and_says_so_in_the_log()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "needs POSIX signals");
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        // The frame count is far beyond what the test waits for, so only the signal can end the
        // run.
        using var p = AppProcess.Start(new[] { "--headless", "--frames", "100000000", "--data-dir", data });
        // Wait until the level is up and frames are running (the run would take days on its own).
        for (int i = 0; i < 600 && !p.HasExited && !LogText().Contains("Set Up level"); i++) Thread.Sleep(100);
        // The wait above also ends when the process exits, or after 600 × 100 ms = 60 seconds.
        // This check tells an early exit apart from a game that is still running.
        Assert.False(p.HasExited, "the game ended before the signal");
        // Lets some frames pass after the level is set up, so the signal arrives during play.
        Thread.Sleep(300);
        AppProcess.SendSigterm(p);
        var r = AppProcess.Finish(p);
        Assert.True(r.ExitCode == 0, r.ToString());
        // A stop by signal is not an error, so its messages belong in the log and not on the
        // console.
        Assert.Empty(r.ErrLines);
        var log = LogText();
        Assert.Contains("SIGTERM received", log);
        Assert.Contains("Headless run finished after", log);
        Assert.Contains("Shut down cleanly after SIGTERM", log);
        // The player's records are whole, not torn by the signal.
        var progress = Path.Combine(data, "saves", "UserProgress.json");
        Assert.True(File.Exists(progress), "the progress save is missing");
        // Parsing is the check itself: a record cut off halfway is not valid JSON and makes Parse
        // throw.
        using var _ = System.Text.Json.JsonDocument.Parse(File.ReadAllText(progress));
    }

    [SkippableFact]
    public void The_window_mode_console_shows_no_info_lines_and_no_native_audio_noise()
    {
        // On Linux this test needs a display to open a real window, so it is skipped when DISPLAY
        // is unset or empty.
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run the tests under xvfb-run to open a window");
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var shot = Path.Combine(data, "shot.png");
        var r = AppProcess.Run(new[] { "--frames", "20", "--data-dir", data, "--screenshot", shot });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Empty(r.OutLines);
        Assert.Empty(r.ErrLines);
        // Exit code 0 alone would not show that anything was drawn; the screenshot file does.
        Assert.True(File.Exists(shot), "no screenshot: the window did not draw");
        // The window's size and place were kept for the next start.
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // Matches the text of the file, including the space after the colon, so a change in how
        // the preferences are written breaks this as surely as a change of the width.
        Assert.Contains("\"window.width\": 540", prefs);
        Assert.Contains("\"window.fullscreen\": 0", prefs);
    }
}
