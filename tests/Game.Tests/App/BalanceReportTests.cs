/*
 * Checks the balance report and the command's option parser without playing a level. The fixed
 * Plays go through BalanceReport.From, and the tests read the same report as rows, misses,
 * Markdown, console text and SVG, so a changed play shifts the expected numbers in several tests.
 * The target band is tested on a report without rows, and the parser tests use neither Plays nor
 * the report.
 */
using System.Globalization;
using System.Xml.Linq;
using BrickHatch.Balance;

namespace Game.Tests.App;

/// <summary>The balance table, its page and its chart, from a handful of made-up plays.</summary>
public class BalanceReportTests
{
    /// <summary>
    /// Goes into the report as it is and must come back unchanged in the page's code block.
    /// </summary>
    const string Command = "dotnet run --project src/BrickHatch -c Release -- balance --seeds 4 --levels 1-4";

    /// <summary>
    /// The last three numbers are the same for all plays, so no expectation here can depend on a
    /// difference in them.
    /// </summary>
    static BalancePlayResult P(int level, int seed, string outcome, float fight = 10f, float share = 0.5f, int revives = 0) =>
        new(level, seed, outcome, revives, fight, share, 10, 8, 1000);

    // Level 1: 3 of 4 (too few), level 2: all, level 3: 1 of 4 (a drop of 75 points), level 4 (the last): 2 of 4 with a
    // timeout; fights and shares with NaN where no fight began.
    static readonly BalancePlayResult[] Plays =
    {
        P(2, 1, "win", 4f, 0.6f), P(2, 2, "win", 6f, 0.4f), P(2, 3, "win", 5f, 0.5f), P(2, 4, "win", 9f, 0.7f),
        P(1, 1, "win", 3f, 0.9f), P(1, 2, "lose", 5f, 0.2f, revives: 1), P(1, 3, "win", 7f, 0.8f), P(1, 4, "win", 1f, 0.7f),
        P(3, 1, "lose", 20f, 0.1f), P(3, 2, "lose", float.NaN, float.NaN), P(3, 3, "win", 30f, 0.3f, revives: 1), P(3, 4, "lose", 10f, 0.2f),
        P(4, 1, "win", 12f, 0.3f), P(4, 2, "timeout", float.NaN, float.NaN), P(4, 3, "win", 14f, 0.5f), P(4, 4, "lose", 16f, 0.4f),
    };

    /// <summary>
    /// With lastLevel 4, level 4 is judged by the band of the last level, 55 to 65 %, though the
    /// real range runs to 25.
    /// </summary>
    static BalanceReport Report() => BalanceReport.From(Plays, seeds: 4, firstSeed: 1, Command, lastLevel: 4);

    [Fact]
    public void Rows_come_in_level_order_with_win_rate_medians_and_revives()
    {
        var rows = Report().Rows;
        // Plays lists level 2 before level 1, so this order has to come from the report.
        Assert.Equal(new[] { 1, 2, 3, 4 }, rows.Select(r => r.Level));
        // A timeout counts as a play but not as a win: level 4 has 2 wins in 4 plays, 50 %.
        Assert.Equal(new[] { 75f, 100f, 25f, 50f }, rows.Select(r => r.WinRate));
        Assert.Equal(new[] { 1, 0, 1, 0 }, rows.Select(r => r.Revived));
        Assert.Equal(new[] { 0, 0, 0, 1 }, rows.Select(r => r.Timeouts));
        // Medians of the finite values only: an even count takes the middle two.
        Assert.Equal(4f, rows[0].MedianFightSeconds);
        // Level 2's fights sorted are 4, 5, 6, 9, and the middle two give (5 + 6) / 2 = 5.5.
        Assert.Equal(5.5f, rows[1].MedianFightSeconds);
        // Level 3 has one NaN, which leaves 10, 20, 30 and the middle value 20.
        Assert.Equal(20f, rows[2].MedianFightSeconds);
        Assert.Equal(0.2f, rows[2].MedianPlayerShare, 5);
        Assert.Equal(0.4f, rows[3].MedianPlayerShare, 5);
    }

    [Theory]
    [InlineData(1, 95f, 100f)]
    [InlineData(3, 95f, 100f)]
    [InlineData(14, 75f, 82.5f)]
    [InlineData(25, 55f, 65f)]
    public void The_target_band_falls_straight_from_the_easy_levels_to_the_last(int level, float low, float high)
    {
        // The band depends on the level and lastLevel, so no rows are needed. Level 14 lies
        // halfway between 3 and 25: the low end is 95 - 40 / 2 = 75 and the high end 100 - 35 / 2
        // = 82.5.
        var report = new BalanceReport(Array.Empty<BalanceLevelRow>(), 1, 1, Command, lastLevel: 25);
        var (l, h) = report.TargetBand(level);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void Misses_name_the_easy_level_too_hard_the_steep_step_the_last_level_off_and_the_timeout()
    {
        // The order counts too: by level, and for level 3 the band miss before the drop. One level
        // can give several misses. Level 2 gives none, and the rise from level 1 to 2 is no steep
        // step.
        Assert.Equal(new[]
        {
            "level 1 wins 75 %, below 95 %",
            "level 3 wins 25 %, below 95 %",
            "level 3 wins 25 %, 75 points below level 2",
            "level 4 wins 50 %, outside 55–65 %",
            "level 4: 1 of 4 plays did not end",
        }, Report().Misses());

        // Both levels win their single play, and lastLevel 25 keeps level 2 from being judged as
        // the last one.
        var gentle = BalanceReport.From(new[] { P(1, 1, "win"), P(2, 1, "win") }, 1, 1, Command, lastLevel: 25);
        Assert.Empty(gentle.Misses());
        Assert.EndsWith("The curve holds.\n", gentle.ToText());
    }

    [Fact]
    public void The_page_holds_the_command_the_seeds_the_chart_and_a_line_per_level()
    {
        var md = Report().ToMarkdown();
        Assert.Contains("```\n" + Command + "\n```", md);
        Assert.Contains("Seeds 1 to 4 (4 plays per level)", md);
        Assert.Contains("![Win rate per level](balance.svg)", md);
        // The 75 % after the median fight is the median share: 0.7, 0.8 and 0.9 with 0.2 give (0.7
        // + 0.8) / 2.
        Assert.Contains("| 1 | 4 | 75 % | 1 | 4.0 | 75 % | 95–100 % (off) |", md);
        Assert.Contains("| 2 | 4 | 100 % | 0 | 5.5 | 55 % | 95–100 % |", md);
        Assert.Contains("- level 3 wins 25 %, 75 points below level 2", md);
        // The console table says the same.
        var text = Report().ToText().Split('\n');
        Assert.StartsWith("level  plays  win rate", text[0]);
        Assert.Equal("    3      4      25 %        1       20.0         20 %  95–100 %  (off)", text[3]);
    }

    [Fact]
    public void The_chart_draws_a_bar_per_level_to_its_rate_over_its_target_band()
    {
        var doc = XDocument.Parse(Report().ToSvg());
        // Elements must be looked up with this namespace; a bare "rect" would match nothing.
        XNamespace svg = "http://www.w3.org/2000/svg";
        Assert.Equal(svg + "svg", doc.Root!.Name);
        var rects = doc.Descendants(svg + "rect").ToList();
        var bars = rects.Where(r => (string?)r.Attribute("class") == "win").ToList();
        var bands = rects.Where(r => (string?)r.Attribute("class") == "band").ToList();
        Assert.Equal(4, bars.Count);
        Assert.Equal(4, bands.Count);

        // SVG numbers use a decimal point whatever the machine's culture.
        static float F(XElement e, string a) => float.Parse((string)e.Attribute(a)!, CultureInfo.InvariantCulture);
        // All bars stand on one baseline; their heights go as the win rates (75, 100, 25, 50).
        float baseline = F(bars[0], "y") + F(bars[0], "height");
        // Level 2 won all its plays, so its bar is the height of 100 % and the scale for the other
        // checks.
        float full = F(bars[1], "height");
        foreach (var b in bars) Assert.Equal(baseline, F(b, "y") + F(b, "height"), 1);
        Assert.Equal(0.75f * full, F(bars[0], "height"), 1);
        Assert.Equal(0.25f * full, F(bars[2], "height"), 1);
        // Level 2 is in its band (blue), level 3 off it (orange); the last level's band spans 55 to 65 %.
        Assert.Equal("#2b6cb0", (string?)bars[1].Attribute("fill"));
        Assert.Equal("#dd6b20", (string?)bars[2].Attribute("fill"));
        Assert.Equal(0.10f * full, F(bands[3], "height"), 1);
        // SVG's y grows downward and a rect's y is its top edge, so the band's 65 % edge is the
        // baseline minus 0.65 of the full height.
        Assert.Equal(baseline - 0.65f * full, F(bands[3], "y"), 1);
        // Level numbers under the bars, the axes named, a title with the seeds.
        var texts = doc.Descendants(svg + "text").Select(t => t.Value).ToList();
        Assert.Contains("Level", texts);
        Assert.Contains("Win rate", texts);
        Assert.Contains("Win rate per level (4 seeds)", texts);
        foreach (var n in new[] { "1", "2", "3", "4", "0 %", "100 %" }) Assert.Contains(n, texts);
    }

    [Theory]
    [InlineData(new[] { "--seeds", "0" }, "--seeds needs")]
    [InlineData(new[] { "--seeds" }, "--seeds needs")]
    [InlineData(new[] { "--levels", "3-2" }, "--levels needs")]
    [InlineData(new[] { "--levels", "1-26" }, "--levels needs")]
    [InlineData(new[] { "--out", "--seeds", "2" }, "--out needs")]
    [InlineData(new[] { "--jobs", "x" }, "--jobs needs")]
    [InlineData(new[] { "--fast" }, "Unknown option '--fast'")]
    public void Bad_options_are_refused_with_the_reason(string[] args, string reason)
    {
        // A refusal is a null result with the reason in error. The rows cover zero, a missing
        // value, a reversed range, a level past 25, an option standing where a value belongs, a
        // non-number and an unknown name.
        Assert.Null(BalanceCommand.Parse(args, out var error));
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Options_give_the_settings_and_the_page_shows_the_command_that_changes_the_plays()
    {
        var s = BalanceCommand.Parse(new[] { "--seeds", "40", "--seed", "7", "--levels", "2-5", "--out", "x", "--jobs", "3" }, out _)!;
        Assert.Equal(new BalanceCommand.Settings(40, 7, new LevelRange(2, 5), "x", 3), s);
        // The output folder and the job count are left out of the command, while the first seed
        // appears because it is not the default 1.
        Assert.Equal("dotnet run --project src/BrickHatch -c Release -- balance --seeds 40 --seed 7 --levels 2-5", s.CommandText());
        var plain = BalanceCommand.Parse(Array.Empty<string>(), out _)!;
        // Without arguments: 50 seeds from seed 1 over levels 1 to 25, written to docs.
        Assert.Equal((50, 1, new LevelRange(1, 25), "docs"), (plain.Seeds, plain.FirstSeed, plain.Levels, plain.Out));
    }
}
