using System.Globalization;
using Kiln.Hosting;

namespace Game.Tests.Robustness;

/// <summary>
/// The game as a user starts it, given what users give it: a full disk, option slips, a level number past the
/// end, a saved level at the integer limit. It says what is wrong, goes on where it can, and its exit code and
/// stdout tell a script what happened.
/// </summary>
[Collection("App processes")]
public sealed class AppRobustnessTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "brickhatch-robust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    string AppLog => Path.Combine(data, "logs", "brickhatch.log");
    string ErrorLog => Path.Combine(data, "log_" + DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".txt");

    [SkippableTheory]
    [InlineData("app log")]
    [InlineData("error log")]
    [InlineData("both logs, then a crash")]
    public void A_full_disk_never_stops_the_game_nor_its_crash_report(string full)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full to play a full disk");
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        if (full != "error log") File.CreateSymbolicLink(AppLog, "/dev/full");
        if (full != "app log") File.CreateSymbolicLink(ErrorLog, "/dev/full");

        if (full == "both logs, then a crash")
        {
            var crash = AppProcess.Run(new[] { "--headless", "--dev", "--frames", "10000000", "--data-dir", data },
                new Dictionary<string, string?> { ["BRICKHATCH_CRASH_TEST"] = "main" });
            // The handler's own writes fail too: it still ends the game with its one line and its status.
            Assert.True(crash.ExitCode == 70, crash.ToString());
            Assert.Contains(crash.ErrLines, l => l.Contains("the crash report could not be written", StringComparison.Ordinal));
            Assert.DoesNotContain("Unhandled exception", crash.StdErr);
            Assert.Empty(crash.OutLines);
            return;
        }
        // A broken save is an error line, so the error log is written to as well.
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        File.WriteAllText(Path.Combine(data, "saves", "UserProgress.json"), "{\"LevelIndex\": 4, \"Pla");
        var r = AppProcess.Run(new[] { "--headless", "--autoplay", "--level", "1", "--seed", "3", "--data-dir", data });
        Assert.True(r.ExitCode == 0, r.ToString());
        var line = Assert.Single(r.OutLines);
        Assert.StartsWith("{\"level\":1,\"result\":\"", line);
        Assert.Single(r.ErrLines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }

    [SkippableTheory]
    // A value that starts with "--" is the next option, not a value.
    [InlineData("--data-dir --headless", 2, "--data-dir needs a folder", null)]
    [InlineData("--headless --screenshot --dev", 2, "--screenshot needs a file name", null)]
    [InlineData("--level --autoplay --headless", 2, "--level needs a level number", null)]
    [InlineData("--headless --level", 2, "--level needs a level number", null)]
    [InlineData("--level 0", 2, "--level needs a level number", null)]
    [InlineData("--level 2000000", 2, "--level needs a level number", null)]
    [InlineData("--level 99999999999", 2, "--level needs a level number", null)]
    // Past the last level: played as the level chooser maps it, and said so.
    [InlineData("--headless --autoplay --seed 3 --level 40", 0, "plays the map of level 15", "{\"level\":40,\"result\":\"")]
    // No end of level within the frames: the line says so and so does the status.
    [InlineData("--headless --autoplay --frames 10", 1, "did not end within 10 frames", "\"result\":\"timeout\"")]
    [InlineData("--headless --autoplay --seed 7 --level 2", 0, null, "{\"level\":2,\"result\":\"")]
    public void An_option_slip_gets_a_clear_line_and_the_right_exit_status(string args, int status, string? stderr, string? result)
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var r = AppProcess.Run(args.Split(' ').Concat(new[] { "--data-dir", data }));
        Assert.True(r.ExitCode == status, r.ToString());
        if (stderr != null) Assert.Contains(r.ErrLines, l => l.Contains(stderr, StringComparison.Ordinal));
        if (status == 2) Assert.Contains(r.ErrLines, l => l.StartsWith("Usage:", StringComparison.Ordinal));
        // stdout carries result lines and nothing else.
        if (result == null) Assert.Empty(r.OutLines);
        else
        {
            var line = Assert.Single(r.OutLines);
            Assert.StartsWith("{\"level\":", line);
            Assert.Contains(result, line);
        }
        if (args.Contains("--level 40", StringComparison.Ordinal))
            Assert.Contains("\"LevelIndex\": 40", File.ReadAllText(Path.Combine(data, "saves", "UserProgress.json")));
    }

    [Theory]
    [InlineData(int.MaxValue, UserProgressManager.MAX_LEVEL_INDEX, UserProgressManager.MAX_LEVEL_INDEX)]
    [InlineData(UserProgressManager.MAX_LEVEL_INDEX, UserProgressManager.MAX_LEVEL_INDEX, UserProgressManager.MAX_LEVEL_INDEX)]
    [InlineData(UserProgressManager.MAX_LEVEL_INDEX - 1, UserProgressManager.MAX_LEVEL_INDEX - 1, UserProgressManager.MAX_LEVEL_INDEX)]
    [InlineData(int.MinValue, 1, 2)]
    [InlineData(57, 57, 58)]
    public void A_saved_level_at_the_limit_is_kept_and_a_win_never_wraps_it_round(int saved, int loaded, int afterWin)
    {
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        File.WriteAllText(Path.Combine(data, "saves", "UserProgress.json"),
            $"{{\"LevelIndex\": {saved}, \"TutorialStep\": 3, \"PlayCount\": {int.MaxValue}, \"ShopRewardAdWatchedTime\": {int.MaxValue}}}");
        using (var host = new HeadlessHost(dataPath: data))
        {
            var progress = UserProgressManager.Instance;
            Assert.Equal(loaded, progress.GetCurrentLevelIndex());
            progress.CompleteLevel(false);
            Assert.True(progress.Data.PlayCount > 1);
            progress.IncreaseAdWatchedInShop();
            Assert.True(progress.Data.ShopRewardAdWatchedTime > 0);
            progress.CompleteLevel(true);
            Assert.Equal(afterWin, progress.GetCurrentLevelIndex());
            Assert.Equal(3, progress.GetStepTutorial());
        }
        using (var host = new HeadlessHost(dataPath: data))
            Assert.Equal(afterWin, UserProgressManager.Instance.GetCurrentLevelIndex());
    }
}
