/*
 * Builds the page as one string in memory, leaving the file to the caller. Build appends the
 * sections in page order and calls Bars once for each chart, which takes its axis scale from
 * NiceStep. Names and other text from the summary go through E before they enter the markup, and
 * numbers are formatted with the invariant culture, since a decimal comma would break the SVG
 * coordinates. The class keeps no state between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Farrowdale.AnalyticsManagerNS;

/// <summary>
/// The summary as one self-contained HTML page: tables plus inline SVG bar charts (the level funnel, wins and
/// losses per level, sessions per day). No script, no stylesheet or font to fetch.
/// </summary>
public static class AnalyticsReportPage
{
    const string StartColour = "#4a90d9", WinColour = "#3fa34d", LossColour = "#d9534f", SessionColour = "#8e6bbf";

    public static string Build(AnalyticsSummary s, string title = "BrickHatch analytics")
    {
        var inv = CultureInfo.InvariantCulture;
        var h = new StringBuilder(16 * 1024);
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(E(title)).Append("</title>\n");
        h.Append("<style>body{font-family:sans-serif;margin:24px;color:#222;max-width:1100px}h1{font-size:22px}h2{font-size:17px;margin-top:28px}")
         .Append("table{border-collapse:collapse;font-size:13px}td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}")
         .Append("td:first-child,th:first-child{text-align:left}.muted{color:#777;font-size:13px}svg{background:#fafafa;border:1px solid #e3e3e3}")
         .Append(".legend span{display:inline-block;width:12px;height:12px;margin:0 4px 0 12px;vertical-align:middle}</style></head><body>\n");
        h.Append("<h1>").Append(E(title)).Append("</h1>\n");
        h.Append("<p class=\"muted\">").Append(E(s.DatabasePath)).Append("<br>");
        // An empty store still gets the full page: each chart turns into "No data." and the events
        // table has only its header.
        if (s.Rows == 0) h.Append("No events recorded.</p>\n");
        else
            h.Append(string.Format(inv, "{0} rows ({1} not uploaded) from {2} to {3}. {4} install(s), {5} session(s).", s.Rows, s.Unsent,
                E(s.FirstTime ?? ""), E(s.LastTime ?? ""), s.Installs, s.Sessions)).Append("</p>\n");

        h.Append("<h2>Level funnel: starts per level</h2>\n");
        h.Append(Bars(s.Levels.Select(l => (l.Level.ToString(inv), new[] { (double)l.Starts })).ToList(), [StartColour], "level", "starts"));
        h.Append("<h2>Wins and losses per level</h2>\n");
        h.Append("<p class=\"legend\"><span style=\"background:").Append(WinColour).Append("\"></span>wins<span style=\"background:")
         .Append(LossColour).Append("\"></span>losses</p>\n");
        // The values must stand in the order of the colours, wins then losses, because Bars pairs
        // them by index. The cast on the first element makes the whole array double.
        h.Append(Bars(s.Levels.Select(l => (l.Level.ToString(inv), new[] { (double)l.Wins, l.Losses })).ToList(), [WinColour, LossColour], "level", "count"));
        if (s.Levels.Count > 0)
        {
            h.Append("<table><tr><th>level</th><th>starts</th><th>wins</th><th>losses</th><th>win rate</th></tr>\n");
            foreach (var l in s.Levels)
            {
                // The rate covers finished levels only: 3 wins and 1 loss give "75 %" whatever the
                // number of starts. A level with neither shows a dash, which avoids dividing by
                // zero.
                var rate = l.Wins + l.Losses > 0 ? (100.0 * l.Wins / (l.Wins + l.Losses)).ToString("0", inv) + " %" : "–";
                h.Append(string.Format(inv, "<tr><td>{0}</td><td>{1}</td><td>{2}</td><td>{3}</td><td>{4}</td></tr>\n", l.Level, l.Starts, l.Wins, l.Losses, rate));
            }
            h.Append("</table>\n");
        }

        h.Append("<h2>Sessions per day (UTC)</h2>\n");
        h.Append(Bars(s.SessionsByDay.Select(d => (d.Day, new[] { (double)d.Count })).ToList(), [SessionColour], "day", "sessions"));

        if (s.AdImpressions > 0 || s.AdRevenue.Count > 0)
        {
            h.Append("<h2>Ads</h2>\n<table><tr><th>format</th><th>impressions</th></tr>\n");
            foreach (var f in s.AdFormats) h.Append(string.Format(inv, "<tr><td>{0}</td><td>{1}</td></tr>\n", E(f.Format), f.Impressions));
            h.Append(string.Format(inv, "<tr><th>all</th><th>{0}</th></tr></table>\n", s.AdImpressions));
            // One line per currency, as amounts in different currencies cannot be added up.
            foreach (var r in s.AdRevenue) h.Append(string.Format(inv, "<p>Revenue: {0:0.0000000} {1}</p>\n", r.Amount, E(r.Currency)));
        }
        if (s.FatalCrashes > 0 || s.NonFatalErrors > 0)
            h.Append(string.Format(inv, "<h2>Crashes</h2>\n<p>{0} fatal, {1} non-fatal</p>\n", s.FatalCrashes, s.NonFatalErrors));

        h.Append("<h2>Events by name</h2>\n<table><tr><th>event</th><th>count</th></tr>\n");
        foreach (var e in s.Events) h.Append(string.Format(inv, "<tr><td>{0}</td><td>{1}</td></tr>\n", E(e.Name), e.Count));
        h.Append("</table>\n</body></html>\n");
        return h.ToString();
    }

    /// <summary>A bar chart: one group per label, one bar per series in a group.</summary>
    static string Bars(IReadOnlyList<(string Label, double[] Values)> groups, string[] colours, string xName, string yName)
    {
        var inv = CultureInfo.InvariantCulture;
        if (groups.Count == 0) return "<p class=\"muted\">No data.</p>\n";
        int series = colours.Length;
        // Starting from 1 keeps top above zero when all values are 0, so the divisions by top
        // below stay defined.
        double max = 1;
        foreach (var g in groups) foreach (var v in g.Values) max = Math.Max(max, v);
        // Aims at about four steps. With a maximum of 37, the raw step 9.25 becomes 10, ticks is 4
        // and the axis ends at 40. The small subtraction keeps a rounding error in an exact
        // quotient from adding an empty step at the top.
        double step = NiceStep(max / 4);
        int ticks = (int)Math.Ceiling(max / step - 1e-9);
        double top = step * ticks;
        const int left = 48, right = 12, topPad = 12, bottom = 40, plotH = 220;
        // Groups share 760 px within limits: 10 groups get 60 px each, while 100 groups get the
        // minimum of 14, and the chart widens to 1460 px with its margins.
        double groupW = Math.Clamp(760.0 / groups.Count, 14, 60);
        double width = left + right + groupW * groups.Count, height = topPad + plotH + bottom;
        var b = new StringBuilder();
        b.Append(string.Format(inv, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{0:0}\" height=\"{1:0}\" viewBox=\"0 0 {0:0} {1:0}\" role=\"img\" aria-label=\"{2} by {3}\">\n",
            width, height, E(yName), E(xName)));
        for (int t = 0; t <= ticks; t++)
        {
            // SVG y grows downwards, so heights are taken off the baseline at 232: v = 0 lands
            // there and v = top lands at 12.
            double v = step * t, y = topPad + plotH - plotH * v / top;
            b.Append(string.Format(inv, "<line x1=\"{0}\" y1=\"{1:0.#}\" x2=\"{2:0.#}\" y2=\"{1:0.#}\" stroke=\"#ddd\"/>", left, y, width - right));
            b.Append(string.Format(inv, "<text x=\"{0}\" y=\"{1:0.#}\" font-size=\"11\" text-anchor=\"end\" fill=\"#555\">{2}</text>\n", left - 4, y + 4, FormatTick(v)));
        }
        // Four pixels of each group stay free as a gap. A 60 px group with two series gives 28 px
        // a bar, drawn 27 wide so that neighbours do not touch.
        double barW = Math.Max(2, (groupW - 4) / series);
        int longest = 1;
        foreach (var g in groups) longest = Math.Max(longest, g.Label.Length);
        // Labels about 6.5 px a character at this size; thin them out rather than let them overlap.
        int labelEvery = Math.Max(1, (int)Math.Ceiling((longest * 6.5 + 8) / groupW));
        for (int i = 0; i < groups.Count; i++)
        {
            double x0 = left + groupW * i + 2;
            var (label, values) = groups[i];
            for (int k = 0; k < series && k < values.Length; k++)
            {
                double hgt = plotH * values[k] / top, x = x0 + barW * k, y = topPad + plotH - hgt;
                // The nested title makes browsers show the exact value on hover, which also covers
                // bars whose label was thinned out.
                b.Append(string.Format(inv, "<rect x=\"{0:0.#}\" y=\"{1:0.#}\" width=\"{2:0.#}\" height=\"{3:0.#}\" fill=\"{4}\"><title>{5} {6}: {7} {8}</title></rect>",
                    x, y, barW - 1, hgt, colours[k], E(xName), E(label), values[k].ToString("0.##", inv), E(yName)));
            }
            if (i % labelEvery == 0)
                b.Append(string.Format(inv, "<text x=\"{0:0.#}\" y=\"{1}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#333\">{2}</text>\n",
                    x0 + (groupW - 4) / 2, topPad + plotH + 14, E(label)));
        }
        b.Append(string.Format(inv, "<text x=\"{0:0.#}\" y=\"{1:0}\" font-size=\"12\" text-anchor=\"middle\" fill=\"#333\">{2}</text>\n", left + (width - left - right) / 2, height - 6, E(xName)));
        b.Append("</svg>\n");
        return b.ToString();
    }

    /// <summary>A tick step of 1, 2 or 5 times a power of ten, and never below 1 (the charts count things).</summary>
    static double NiceStep(double raw)
    {
        // Also keeps zero and negative input away from Log10.
        if (raw <= 1) return 1;
        double p = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        // For raw = 30, p is 10 and the first multiple that reaches it is 50; for raw = 75 it is
        // 100.
        foreach (var m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * p >= raw) return m * p;
        // Only reached if rounding leaves p slightly too small for the loop to find a match.
        return 10 * p;
    }

    /// <summary>
    /// Rounding loses nothing here, since NiceStep returns whole steps and ticks are multiples of
    /// them.
    /// </summary>
    static string FormatTick(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes are encoded as well, so the result also fits inside a quoted attribute such as
    /// aria-label.
    /// </summary>
    static string E(string text) => WebUtility.HtmlEncode(text);
}
