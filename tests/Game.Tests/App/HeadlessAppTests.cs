using BrickHatch;
using Game.Tests.Fight;

namespace Game.Tests.App;

/// <summary>The app's own headless runs, through its entry point. Alone: the app owns the console and the log file.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class HeadlessAppTests
{
    static (int Code, string? ResultLine) RunApp(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("bh-app-").FullName;
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            int code = Program.Main(args.Concat(new[] { "--data-dir", data }).ToArray());
            var line = captured.ToString().Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith("{\"level\":", StringComparison.Ordinal));
            return (code, line);
        }
        finally
        {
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
        Assert.StartsWith("{\"level\":" + level + ",\"result\":\"", first.ResultLine);
        Assert.DoesNotContain("timeout", first.ResultLine);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_plain_headless_run_stops_after_its_frames_and_keeps_its_log_in_the_data_folder()
    {
        var data = Directory.CreateTempSubdirectory("bh-app-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", data }));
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
