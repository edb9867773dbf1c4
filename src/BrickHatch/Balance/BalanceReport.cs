/*
 * Turns finished plays into statistics per level and presents them as console text, a Markdown
 * page and an SVG chart. From groups and counts the plays once; the outputs then only read the
 * resulting rows, the last level and the constants here. TargetBand gives the range a level should
 * fall in and InBand tests a row against it, which sets the "(off)" marks and the bar colours.
 * Misses applies separate checks to the first levels, the last level, neighbouring levels and
 * timeouts, so a row can be off without being listed as a miss. Write renders page and chart into
 * one folder, as the page links the chart by its bare name.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace BrickHatch.Balance;

/// <summary>
/// The balance table over a set of plays: a row per level (win rate, median fight length, the player's median
/// share of the bricks), the curve the game aims for and where the plays miss it; printed as text, written as
/// a Markdown page and an SVG chart of the win rate per level over the target band.
/// </summary>
public sealed class BalanceReport
{
    public const string MARKDOWN_FILE = "balance.md";
    /// <summary>
    /// Names the file Write makes and is also the link target in the page, so the two stay in step
    /// when it changes.
    /// </summary>
    public const string SVG_FILE = "balance.svg";

    /// <summary>The first levels must be nearly impossible to lose.</summary>
    public const int EASY_LEVELS = 3;
    /// <summary>
    /// Doubles as the floor Misses holds the first levels to and the point where the lower edge of
    /// the band starts to fall.
    /// </summary>
    public const float EASY_WIN_RATE = 95f;
    /// <summary>Where the last level should land.</summary>
    public const float LAST_LOW = 55f, LAST_HIGH = 65f;
    /// <summary>The most a level may be harder than the one before, in points of win rate.</summary>
    public const float MAX_STEP = 15f;

    /// <summary>
    /// Numbers must look the same on every machine; in the SVG a decimal comma would break the
    /// coordinates.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Misses compares each row with the one before, so the rows must come in ascending level
    /// order. From delivers them so; the constructor keeps the list it is given without sorting or
    /// checking it.
    /// </summary>
    public IReadOnlyList<BalanceLevelRow> Rows { get; }
    /// <summary>
    /// Comes from the caller and is not counted from the plays: the page's seed range and "plays
    /// per level" rest on it, while each row's Plays is the real count for that level.
    /// </summary>
    public int Seeds { get; }
    /// <summary>The first seed; the plays used seeds <see cref="FirstSeed"/> to <see cref="FirstSeed"/> + <see cref="Seeds"/> - 1.</summary>
    public int FirstSeed { get; }
    /// <summary>The command line that made the plays, as the page shows it.</summary>
    public string Command { get; }
    /// <summary>The level the curve should end on (the last one the game has).</summary>
    public int LastLevel { get; }

    public BalanceReport(IReadOnlyList<BalanceLevelRow> rows, int seeds, int firstSeed, string command, int lastLevel)
    {
        Rows = rows;
        Seeds = seeds;
        FirstSeed = firstSeed;
        Command = command;
        LastLevel = lastLevel;
    }

    /// <summary>Groups the plays by level, in level order.</summary>
    public static BalanceReport From(IEnumerable<BalancePlayResult> plays, int seeds, int firstSeed, string command, int lastLevel)
    {
        // Sorted keys give the rows their level order. A level without plays gets no row at all.
        var byLevel = new SortedDictionary<int, List<BalancePlayResult>>();
        foreach (var p in plays)
        {
            // The chained assignment leaves list pointing at the list just stored, so the Add
            // below serves new and known levels alike.
            if (!byLevel.TryGetValue(p.Level, out var list)) byLevel[p.Level] = list = new List<BalancePlayResult>();
            list.Add(p);
        }
        var rows = new List<BalanceLevelRow>();
        foreach (var (level, list) in byLevel)
        {
            int wins = 0, revived = 0, timeouts = 0;
            var fights = new List<float>();
            var shares = new List<float>();
            foreach (var p in list)
            {
                if (p.Won) wins++;
                // Counts plays that took a revive, not revives: a play with two of them adds 1.
                if (p.Revives > 0) revived++;
                if (p.Outcome == BalancePlayResult.TIMEOUT) timeouts++;
                // NaN marks a play where no fight began or nothing was fed. Such values sort
                // before all numbers and would shift the middle, so they are left out; a median
                // may therefore rest on fewer values than the row has plays.
                if (float.IsFinite(p.FightSeconds)) fights.Add(p.FightSeconds);
                if (float.IsFinite(p.PlayerShare)) shares.Add(p.PlayerShare);
            }
            rows.Add(new BalanceLevelRow(level, list.Count, wins, revived, timeouts, Median(fights), Median(shares)));
        }
        return new BalanceReport(rows, seeds, firstSeed, command, lastLevel);
    }

    /// <summary>
    /// Sorts the caller's list in place. An odd count gives the middle value, an even one the mean
    /// of the middle two: 4, 1, 3, 2 sorts to 1, 2, 3, 4, mid is 2, and the result is (2 + 3) / 2 =
    /// 2.5. An empty list gives NaN, which the tables show as "-".
    /// </summary>
    public static float Median(List<float> values)
    {
        if (values.Count == 0) return float.NaN;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2f;
    }

    /// <summary>
    /// The win rates a level should land between: at least 95 % on the first levels, then a straight fall to
    /// 55–65 % on the last one.
    /// </summary>
    public (float Low, float High) TargetBand(int level)
    {
        // The second test also keeps the division below from a zero or negative span when the game
        // has no levels past the easy ones.
        if (level <= EASY_LEVELS || LastLevel <= EASY_LEVELS) return (EASY_WIN_RATE, 100f);
        // t runs from 0 at the last easy level to 1 at the last level, and the clamp holds later
        // levels at the final band. With LastLevel 13, level 8 gives t = 5 / 10 = 0.5, so the band
        // is 75 to 82.5.
        float t = Math.Clamp((level - EASY_LEVELS) / (float)(LastLevel - EASY_LEVELS), 0f, 1f);
        return (EASY_WIN_RATE + (LAST_LOW - EASY_WIN_RATE) * t, 100f + (LAST_HIGH - 100f) * t);
    }

    /// <summary>
    /// Both edges count as inside. The unrounded rate is compared, so 94.8 on level 1 prints as 95
    /// % and is still off.
    /// </summary>
    public bool InBand(BalanceLevelRow row)
    {
        var (low, high) = TargetBand(row.Level);
        return row.WinRate >= low && row.WinRate <= high;
    }

    /// <summary>Where the plays miss the curve's rules; empty when the curve holds.</summary>
    public IReadOnlyList<string> Misses()
    {
        // One row can add several messages, as the checks below are independent of each other.
        var misses = new List<string>();
        BalanceLevelRow? previous = null;
        foreach (var row in Rows)
        {
            if (row.Level <= EASY_LEVELS && row.WinRate < EASY_WIN_RATE)
                misses.Add($"level {row.Level} wins {Pct(row.WinRate)}, below {Pct(EASY_WIN_RATE)}");
            // Applies only if the last level was played; a run over fewer levels is not faulted
            // for lacking it.
            if (row.Level == LastLevel && (row.WinRate < LAST_LOW || row.WinRate > LAST_HIGH))
                misses.Add($"level {row.Level} wins {Pct(row.WinRate)}, outside {LAST_LOW:0}–{LAST_HIGH:0} %");
            // Only direct neighbours are compared, so a gap in the levels skips the check, and a
            // rise never counts. A fall from 80 to 64 is 16 points and a miss; exactly 15 passes.
            if (previous != null && previous.Level == row.Level - 1 && previous.WinRate - row.WinRate > MAX_STEP)
                misses.Add($"level {row.Level} wins {Pct(row.WinRate)}, {(previous.WinRate - row.WinRate).ToString("0", Inv)} points below level {previous.Level}");
            // A single timeout is reported however good the win rate is.
            if (row.Timeouts > 0) misses.Add($"level {row.Level}: {row.Timeouts} of {row.Plays} plays did not end");
            previous = row;
        }
        return misses;
    }

    /// <summary>
    /// Expects a value already in percent, whereas Share takes a fraction and multiplies it by 100.
    /// </summary>
    static string Pct(float v) => v.ToString("0", Inv) + " %";

    static string Seconds(float v) => float.IsFinite(v) ? v.ToString("0.0", Inv) : "-";

    static string Share(float v) => float.IsFinite(v) ? (100f * v).ToString("0", Inv) + " %" : "-";

    static string Band((float Low, float High) b) => b.Low.ToString("0", Inv) + "–" + b.High.ToString("0", Inv) + " %";

    /// <summary>The table as the console shows it.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        // The pad widths below equal each heading's length plus the two spaces before it ("
        // plays" is 7), so a changed heading needs its width changed too.
        sb.Append("level  plays  win rate  revived  fight (s)  brick share  target\n");
        foreach (var r in Rows)
        {
            sb.Append(r.Level.ToString(Inv).PadLeft(5))
                .Append(r.Plays.ToString(Inv).PadLeft(7))
                .Append(Pct(r.WinRate).PadLeft(10))
                .Append(r.Revived.ToString(Inv).PadLeft(9))
                .Append(Seconds(r.MedianFightSeconds).PadLeft(11))
                .Append(Share(r.MedianPlayerShare).PadLeft(13))
                .Append("  ").Append(Band(TargetBand(r.Level)))
                .Append(InBand(r) ? "" : "  (off)")
                .Append('\n');
        }
        var misses = Misses();
        if (misses.Count == 0) sb.Append("The curve holds.\n");
        else foreach (var m in misses) sb.Append("Miss: ").Append(m).Append('\n');
        return sb.ToString();
    }

    public string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("# Difficulty curve\n\n");
        sb.Append("Every level played once per seed by the autoplay player, headless, through the app's own loop: the result\n");
        sb.Append("screen answered as the autoplay answers it, so a revive it takes plays the fight on and the attempt counts\n");
        sb.Append("with the result after it. Made by the command itself; run it again after changing a level or the bots:\n\n");
        sb.Append("```\n").Append(Command).Append("\n```\n\n");
        // The range includes both ends: first seed 1 with 50 seeds reads "1 to 50".
        sb.Append("Seeds ").Append(FirstSeed.ToString(Inv)).Append(" to ").Append((FirstSeed + Seeds - 1).ToString(Inv))
            .Append(" (").Append(Seeds.ToString(Inv)).Append(" plays per level).\n\n");
        // The figures come from the constants, so the stated aim follows them when they change.
        sb.Append($"The aim: levels 1–{EASY_LEVELS} win at least {EASY_WIN_RATE:0} %, the rate falls gently to {LAST_LOW:0}–{LAST_HIGH:0} % by level {LastLevel}, ");
        sb.Append($"and no level is more than {MAX_STEP:0} points harder than the one before. The target band in the chart is that fall drawn straight.\n\n");
        sb.Append("![Win rate per level](").Append(SVG_FILE).Append(")\n\n");
        sb.Append("| level | plays | win rate | plays with a revive | median fight (s) | player's brick share | target |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|:---|\n");
        foreach (var r in Rows)
        {
            sb.Append("| ").Append(r.Level.ToString(Inv))
                .Append(" | ").Append(r.Plays.ToString(Inv))
                .Append(" | ").Append(Pct(r.WinRate))
                .Append(" | ").Append(r.Revived.ToString(Inv))
                .Append(" | ").Append(Seconds(r.MedianFightSeconds))
                .Append(" | ").Append(Share(r.MedianPlayerShare))
                .Append(" | ").Append(Band(TargetBand(r.Level))).Append(InBand(r) ? "" : " (off)")
                .Append(" |\n");
        }
        sb.Append('\n');
        sb.Append("The fight is timed from its start to its first result; the brick share is the player's part of all the bricks\n");
        sb.Append("fed to the eggs, as the dinosaurs hatch (medians over the plays).\n\n");
        var misses = Misses();
        if (misses.Count == 0) sb.Append("The curve holds.\n");
        else
        {
            sb.Append("Where the curve misses:\n\n");
            foreach (var m in misses) sb.Append("- ").Append(m).Append('\n');
        }
        return sb.ToString();
    }

    // ---- the chart ----

    const float Width = 880f, Height = 460f, Left = 64f, Right = 24f, Top = 48f, Bottom = 84f;

    /// <summary>
    /// At most one decimal and no trailing zero: 64 stays "64", 12.34 becomes "12.3".
    /// </summary>
    static string N(float v) => v.ToString("0.#", Inv);

    public string ToSvg()
    {
        // The margins leave a plot of 792 by 328 units.
        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // With no rows this avoids dividing by zero, and the chart still gets its grid, axes and
        // legend.
        int count = Math.Max(1, Rows.Count);
        float slot = plotW / count;
        // SVG's y grows downwards, so the percentage is flipped: 100 lands at 48, 50 at 212 and 0
        // at 376.
        float Y(float pct) => Top + plotH * (1f - pct / 100f);

        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(N(Width)).Append("\" height=\"").Append(N(Height))
            .Append("\" viewBox=\"0 0 ").Append(N(Width)).Append(' ').Append(N(Height)).Append("\" font-family=\"sans-serif\" font-size=\"12\">\n");
        sb.Append("  <rect width=\"100%\" height=\"100%\" fill=\"#ffffff\"/>\n");
        sb.Append("  <text x=\"").Append(N(Width / 2f)).Append("\" y=\"24\" text-anchor=\"middle\" font-size=\"16\" font-weight=\"bold\">Win rate per level (")
            .Append(Seeds.ToString(Inv)).Append(" seeds)</text>\n");

        // Grid and the value axis.
        for (int pct = 0; pct <= 100; pct += 20)
        {
            // Later SVG elements paint over earlier ones, so the grid has to be written before the
            // bands and bars.
            float y = Y(pct);
            sb.Append("  <line x1=\"").Append(N(Left)).Append("\" y1=\"").Append(N(y)).Append("\" x2=\"").Append(N(Width - Right)).Append("\" y2=\"").Append(N(y))
                .Append("\" stroke=\"#e2e8f0\"/>\n");
            sb.Append("  <text x=\"").Append(N(Left - 8f)).Append("\" y=\"").Append(N(y + 4f)).Append("\" text-anchor=\"end\">").Append(pct.ToString(Inv)).Append(" %</text>\n");
        }

        for (int i = 0; i < Rows.Count; i++)
        {
            var r = Rows[i];
            // Slots go by row index, not level number, so an unplayed level leaves no gap.
            float x = Left + slot * i;
            var (low, high) = TargetBand(r.Level);
            // The target band behind, the measured rate in front.
            sb.Append("  <rect class=\"band\" x=\"").Append(N(x + slot * 0.08f)).Append("\" y=\"").Append(N(Y(high))).Append("\" width=\"").Append(N(slot * 0.84f))
                .Append("\" height=\"").Append(N(Y(low) - Y(high))).Append("\" fill=\"#c6f6d5\"/>\n");
            // The bar takes half the slot and the band 84 % of it, so the band stays visible on
            // both sides. The bar's height is measured from the zero line up to top.
            float barW = slot * 0.5f, top = Y(r.WinRate);
            sb.Append("  <rect class=\"win\" x=\"").Append(N(x + (slot - barW) / 2f)).Append("\" y=\"").Append(N(top)).Append("\" width=\"").Append(N(barW))
                .Append("\" height=\"").Append(N(Y(0f) - top)).Append("\" fill=\"").Append(InBand(r) ? "#2b6cb0" : "#dd6b20").Append("\">")
                .Append("<title>level ").Append(r.Level.ToString(Inv)).Append(": ").Append(Pct(r.WinRate)).Append("</title></rect>\n");
            sb.Append("  <text x=\"").Append(N(x + slot / 2f)).Append("\" y=\"").Append(N(Y(0f) + 18f)).Append("\" text-anchor=\"middle\">")
                .Append(r.Level.ToString(Inv)).Append("</text>\n");
        }

        // Axes and their names.
        sb.Append("  <line x1=\"").Append(N(Left)).Append("\" y1=\"").Append(N(Top)).Append("\" x2=\"").Append(N(Left)).Append("\" y2=\"").Append(N(Y(0f)))
            .Append("\" stroke=\"#2d3748\"/>\n");
        sb.Append("  <line x1=\"").Append(N(Left)).Append("\" y1=\"").Append(N(Y(0f))).Append("\" x2=\"").Append(N(Width - Right)).Append("\" y2=\"").Append(N(Y(0f)))
            .Append("\" stroke=\"#2d3748\"/>\n");
        sb.Append("  <text x=\"").Append(N(Left + plotW / 2f)).Append("\" y=\"").Append(N(Height - 44f)).Append("\" text-anchor=\"middle\">Level</text>\n");
        sb.Append("  <text x=\"18\" y=\"").Append(N(Top + plotH / 2f)).Append("\" text-anchor=\"middle\" transform=\"rotate(-90 18 ").Append(N(Top + plotH / 2f))
            .Append(")\">Win rate</text>\n");

        // Legend.
        float ly = Height - 14f;
        // The legend's three colours repeat those used in the loop above and must be changed
        // together with them.
        sb.Append("  <rect x=\"").Append(N(Left)).Append("\" y=\"").Append(N(ly - 10f)).Append("\" width=\"14\" height=\"10\" fill=\"#c6f6d5\"/>\n");
        sb.Append("  <text x=\"").Append(N(Left + 20f)).Append("\" y=\"").Append(N(ly)).Append("\">target band</text>\n");
        sb.Append("  <rect x=\"").Append(N(Left + 120f)).Append("\" y=\"").Append(N(ly - 10f)).Append("\" width=\"14\" height=\"10\" fill=\"#2b6cb0\"/>\n");
        sb.Append("  <text x=\"").Append(N(Left + 140f)).Append("\" y=\"").Append(N(ly)).Append("\">win rate</text>\n");
        sb.Append("  <rect x=\"").Append(N(Left + 220f)).Append("\" y=\"").Append(N(ly - 10f)).Append("\" width=\"14\" height=\"10\" fill=\"#dd6b20\"/>\n");
        sb.Append("  <text x=\"").Append(N(Left + 240f)).Append("\" y=\"").Append(N(ly)).Append("\">outside the band</text>\n");
        // The command is free text, and a bare "<" or "&" in it would make the SVG invalid XML,
        // hence the encoding.
        sb.Append("  <desc>").Append(WebUtility.HtmlEncode(Command)).Append("</desc>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>Writes the page and the chart into <paramref name="folder"/> (made if missing); returns their paths.</summary>
    public (string Markdown, string Svg) Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var md = Path.Combine(folder, MARKDOWN_FILE);
        var svg = Path.Combine(folder, SVG_FILE);
        // The page goes first, so if writing the chart fails, the new page stands beside the
        // previous chart or none.
        WriteAtomically(md, ToMarkdown());
        WriteAtomically(svg, ToSvg());
        return (md, svg);
    }

    /// <summary>
    /// Writes the whole text beside the target and then moves it into place, so a failed write
    /// leaves the earlier file intact. A leftover ".tmp" is simply overwritten by the next run.
    /// </summary>
    static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
