/*
 * Runs the balance command and the headless autoplay loop through Program.Main and checks what
 * they print and write. The first test takes the whole command, from arguments to console table,
 * page and chart. The second plays one level and seed in the app and again through BalancePlay,
 * and expects the same result. Both swap the process-wide Console.Out for a StringWriter and put
 * it back before asserting.
 */
using BrickHatch;
using BrickHatch.Balance;
using Game.Tests.Fight;

namespace Game.Tests.App;

/// <summary>The balance command run through the app. Alone: the app owns the console.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class BalanceCommandTests
{
    [Fact]
    public void Balance_plays_the_levels_prints_the_table_and_writes_the_page_and_the_chart()
    {
        var dir = Directory.CreateTempSubdirectory("bh-balance-out-").FullName;
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        int code;
        try
        {
            // Two seeds on two levels make two plays per level, the 2 in the plays column of the
            // rows below.
            code = Program.Main(new[] { "balance", "--seeds", "2", "--levels", "1-2", "--out", dir });
        }
        finally
        {
            Console.SetOut(console);
        }
        try
        {
            Assert.Equal(0, code);
            var lines = captured.ToString().Split('\n');
            Assert.StartsWith("level  plays  win rate", lines[0]);
            Assert.StartsWith("    1      2 ", lines[1]);
            Assert.StartsWith("    2      2 ", lines[2]);

            var md = File.ReadAllText(Path.Combine(dir, BalanceReport.MARKDOWN_FILE));
            // Nothing stands between the seeds and the levels: a first seed left at its default is
            // not written into the command.
            Assert.Contains("balance --seeds 2 --levels 1-2", md);
            Assert.Contains("| 1 | 2 | ", md);
            Assert.Contains("| 2 | 2 | ", md);
            var svg = System.Xml.Linq.XDocument.Load(Path.Combine(dir, BalanceReport.SVG_FILE));
            Assert.Equal(2, svg.Descendants().Count(e => (string?)e.Attribute("class") == "win"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void A_play_ends_as_the_first_attempt_of_the_app_loop_with_that_seed_on_any_thread(int level, int seed)
    {
        var data = Directory.CreateTempSubdirectory("bh-balance-app-").FullName;
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Program.Main(new[] { "--headless", "--autoplay", "--levels", $"{level}-{level}", "--seed", seed.ToString(), "--data-dir", data });
        }
        finally
        {
            Console.SetOut(console);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        // The loop's first output line is the JSON of its first attempt; later lines are not
        // compared.
        var first = System.Text.Json.JsonDocument.Parse(captured.ToString().Split('\n')[0]).RootElement;

        BalancePlayResult play = default;
        // A thread of its own with an 8 MB stack; Join must come before play is read.
        var t = new Thread(() => play = BalancePlay.Play(level, seed), 8 * 1024 * 1024);
        t.Start();
        t.Join();
        Assert.Equal(first.GetProperty("result").GetString(), play.Outcome);
        Assert.Equal(first.GetProperty("revives").GetInt32(), play.Revives);
        // Also fails on NaN, the value of a play whose fight never began.
        Assert.True(play.FightSeconds > 0f, play.ToString());
        Assert.InRange(play.PlayerShare, 0.01f, 1f);
        // Again on this thread: the same play.
        Assert.Equal(play, BalancePlay.Play(level, seed));
    }
}
