/*
 * Runs the app in-process through Program.Main and checks exit codes, printed lines, the log file
 * and the analytics report. Helpers swap the process-wide console writers for string writers
 * during a run and put them back in a finally block. Both classes join one xUnit collection, so
 * their tests do not run in parallel with each other and cannot mix their output. Runs that write
 * data get a temporary folder, deleted at the end; the report test lets two runs share one, since
 * the report is built from what earlier runs left there.
 */
using BrickHatch;
using Game.Tests.Fight;

namespace Game.Tests.App;

/// <summary>The app's own headless runs, through its entry point. Alone: the app owns the console and the log file.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class HeadlessAppTests
{
    /// <summary>
    /// Gives the exit code and the last line that starts with {"level":, or null when no such line
    /// was printed. Each call makes its own data folder, so a second play cannot read files saved
    /// by the first; a difference between two plays then points to state kept in the process.
    /// </summary>
    static (int Code, string? ResultLine) RunApp(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("bh-app-").FullName;
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            int code = Program.Main(args.Concat(new[] { "--data-dir", data }).ToArray());
            // The carriage return is trimmed because the console's line ending can be two
            // characters, and a leftover one would end up in the compared text.
            var line = captured.ToString().Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith("{\"level\":", StringComparison.Ordinal));
            return (code, line);
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would keep writing into this
            // call's StringWriter.
            Console.SetOut(console);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Two plays of one level and seed in one process must not differ: nothing of the first play may leak into the second.
    [Theory]
    [InlineData(1, 7)]
    [InlineData(6, 3)]
    public void Headless_autoplay_prints_one_result_line_and_the_same_one_when_played_again(int level, int seed)
    {
        var args = new[] { "--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString() };
        var first = RunApp(args);
        var second = RunApp(args);
        Assert.Equal(0, first.Code);
        // For level 1 the line must begin {"level":1,"result":". A missing line is null and fails
        // here too, so the comparison of both runs below cannot pass on two nulls.
        Assert.StartsWith("{\"level\":" + level + ",\"result\":\"", first.ResultLine);
        Assert.DoesNotContain("timeout", first.ResultLine);
        // Compares the tuples by value, so exit code and full line text must both match.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_plain_headless_run_stops_after_its_frames_and_keeps_its_log_in_the_data_folder()
    {
        // The folder is made here and not through RunApp, because the log inside it must still
        // exist after Main returns.
        var data = Directory.CreateTempSubdirectory("bh-app-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", data }));
            // Read straight after Main returns, so the closing message must have reached the file
            // by then.
            var log = File.ReadAllText(Path.Combine(data, "logs", "brickhatch.log"));
            Assert.Contains("BrickHatch starting (headless", log);
            Assert.Contains("Headless run finished after 5 frames", log);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>The report over what a headless run recorded, and the options checked once the scenes are known.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class AnalyticsReportAppTests
{
    /// <summary>
    /// Captures errors as well as output, and leaves the data folder to the caller so that several
    /// runs can add to the same one.
    /// </summary>
    static (int Code, string Out, string Err) RunMain(params string[] args)
    {
        var (console, errors) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        // Tuple elements are evaluated left to right: Main has finished before either writer is
        // turned into text.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(console);
            Console.SetError(errors);
        }
    }

    static System.Text.Json.JsonElement Report(string data)
    {
        // All of standard output is parsed as one JSON document, so any extra text printed beside
        // the report makes the parse throw.
        var (code, json, err) = RunMain("analytics-report", "--data-dir", data, "--json");
        Assert.True(code == 0, err);
        // The document is not disposed, because the returned element reads from its memory.
        return System.Text.Json.JsonDocument.Parse(json).RootElement;
    }

    [Fact]
    public void The_report_after_headless_autoplay_runs_shows_each_level_start_and_end_with_parameters_session_and_ads()
    {
        var data = Directory.CreateTempSubdirectory("bh-report-").FullName;
        try
        {
            // Win or loss is not fixed in advance; each run's own result line decides which end
            // event the report must show.
            var outcomes = new List<string>();
            foreach (var level in new[] { 1, 3 })
            {
                var (code, output, err) = RunMain("--headless", "--autoplay", "--level", level.ToString(), "--seed", "2", "--data-dir", data);
                Assert.True(code == 0, err);
                // Single fails on no result line and also on two. A trailing carriage return does
                // no harm, as JSON allows white space after the value.
                var line = output.Split('\n').Single(l => l.StartsWith("{\"level\":", StringComparison.Ordinal));
                outcomes.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("result").GetString()!);
            }
            var report = Report(data);
            Assert.Equal(2, report.GetProperty("sessions").GetInt32());
            var events = report.GetProperty("level_events").EnumerateArray().ToList();
            // Two runs with one start and one end event each make four.
            Assert.Equal(4, events.Count);
            // Events are expected in pairs in the order of the runs: i = 1 stands for level 3,
            // session 2, and reads events 2 and 3.
            for (int i = 0; i < 2; i++)
            {
                int level = i == 0 ? 1 : 3, session = i + 1;
                var (start, end) = (events[2 * i], events[2 * i + 1]);
                Assert.Equal("Gameplay_start_stage_" + level, start.GetProperty("event").GetString());
                // Any result other than "win" is expected as a lose event.
                Assert.Equal(outcomes[i] == "win" ? "Gameplay_win_stage_" + level : "Gameplay_lose_stage_" + level, end.GetProperty("event").GetString());
                foreach (var e in new[] { start, end })
                {
                    Assert.Equal(session, e.GetProperty("session").GetInt32());
                    Assert.Equal(level, e.GetProperty("params").GetProperty("stage_id").GetInt32());
                    Assert.Equal(session, e.GetProperty("params").GetProperty("session_number").GetInt32());
                }
                Assert.True(end.GetProperty("params").GetProperty("Dino_level").GetInt32() > 0);
                Assert.True(end.GetProperty("params").GetProperty("play_time_sec").GetDouble() > 10);
            }
            var ads = report.GetProperty("ads");
            // Ad figures are lower bounds summed over both runs, so extra requests or impressions
            // do not break the test.
            Assert.True(ads.GetProperty("requests").GetProperty("interstitial").GetInt32() >= 1);
            Assert.True(ads.GetProperty("requests").GetProperty("banner").GetInt32() >= 2);
            Assert.True(ads.GetProperty("impressions_by_format").GetProperty("Interstitial").GetInt32() >= 1);
            Assert.True(ads.GetProperty("revenue").GetProperty("USD").GetDouble() > 0);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new[] { "analytics-report", "--bogus" }, "analytics-report: unknown option '--bogus'")]
    [InlineData(new[] { "analytics-report", "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "analytics-report", "--html" }, "--html needs a file name")]
    public void A_bad_report_option_is_refused_with_status_2(string[] args, string message)
    {
        // These cases supply no data folder, so the options have to be refused without one.
        var (code, _, err) = RunMain(args);
        Assert.Equal(2, code);
        Assert.StartsWith(message, err);
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_option_that_names_the_scenes_there_are()
    {
        var data = Directory.CreateTempSubdirectory("bh-scene-").FullName;
        try
        {
            var (code, output, err) = RunMain("--headless", "--scene", "nowhere", "--data-dir", data);
            Assert.Equal(2, code);
            // The refusal belongs on the error stream alone, with nothing on standard output.
            Assert.Equal("", output);
            var line = err.Split('\n')[0].TrimEnd('\r');
            Assert.StartsWith("--scene: no scene named 'nowhere'; the scenes are ", line);
            // Every name must stand in the first error line, but their order is free and further
            // scenes may be listed.
            foreach (var scene in new[] { "Gameplay", "physics", "SampleHome", "Demo" }) Assert.Contains(scene, line);
            Assert.Contains("Usage: BrickHatch", err);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
