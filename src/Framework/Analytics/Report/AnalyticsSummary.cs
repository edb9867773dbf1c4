/*
 * Condenses the rows of an event store into totals and writes them out as JSON or text. From goes
 * through the rows once, counting into local dictionaries, then copies the results into init-only
 * properties that WriteJson and WriteText merely read. The counts do not depend on row order, but
 * LevelEvents does: it holds the last matching rows in the order given, so the rows must come
 * oldest first. Times are compared as plain text, which requires timestamps of one fixed-width,
 * year-first format.
 */
using System.Globalization;
using System.Text.Json;
using Kiln.Services.Local;

namespace Farrowdale.AnalyticsManagerNS;

/// <summary>What the event store says about play: events by name, the level funnel, sessions, ads, crashes.</summary>
public sealed class AnalyticsSummary
{
    public sealed record NameCount(string Name, long Count);
    public sealed record LevelRow(int Level, long Starts, long Wins, long Losses);
    public sealed record DayCount(string Day, long Count);
    public sealed record AdFormatRow(string Format, long Impressions);
    public sealed record Revenue(string Currency, double Amount);
    /// <summary>One level start, win or loss as logged: when, in which session, and its parameters (a JSON object).</summary>
    public sealed record LevelEvent(string TimeUtc, int Session, string Name, string Outcome, int Level, string ParametersJson);

    /// <summary>How many of the latest level events the summary keeps.</summary>
    public const int MaxLevelEvents = 50;
    /// <summary>
    /// What follows the prefix is the ad format: "requested_ad_banner" counts as a request for
    /// "banner".
    /// </summary>
    const string AdRequestPrefix = "requested_ad_";

    public string DatabasePath { get; init; } = "";
    public long Rows { get; init; }
    public long Unsent { get; init; }
    /// <summary>
    /// Null only when the store has no rows, as is LastTime; WriteJson then leaves both keys out.
    /// </summary>
    public string? FirstTime { get; init; }
    public string? LastTime { get; init; }
    public long Installs { get; init; }
    /// <summary>
    /// Counts distinct pairs of install and session number, so session 1 of two installs makes two
    /// sessions.
    /// </summary>
    public long Sessions { get; init; }
    public IReadOnlyList<DayCount> SessionsByDay { get; init; } = [];
    /// <summary>
    /// Covers every row whatever its kind, whereas Events counts analytics rows only.
    /// </summary>
    public IReadOnlyList<NameCount> Kinds { get; init; } = [];
    public IReadOnlyList<NameCount> Events { get; init; } = [];
    public IReadOnlyList<LevelRow> Levels { get; init; } = [];
    public long AdImpressions { get; init; }
    public IReadOnlyList<AdFormatRow> AdFormats { get; init; } = [];
    public IReadOnlyList<Revenue> AdRevenue { get; init; } = [];
    /// <summary>Ad requests by format ("interstitial", "banner" …), from the library's request events.</summary>
    public IReadOnlyList<NameCount> AdRequests { get; init; } = [];
    /// <summary>The latest level starts, wins and losses, oldest first, with their parameters.</summary>
    public IReadOnlyList<LevelEvent> LevelEvents { get; init; } = [];
    public long FatalCrashes { get; init; }
    public long NonFatalErrors { get; init; }

    /// <summary>Summarises the rows of a store.</summary>
    public static AnalyticsSummary From(string databasePath, IReadOnlyList<StoredEvent> rows, LevelFunnelNames funnel)
    {
        var kinds = new Dictionary<string, long>(StringComparer.Ordinal);
        var events = new Dictionary<string, long>(StringComparer.Ordinal);
        // Each array holds starts, wins and losses at indexes 0, 1 and 2. The sorted keys put the
        // funnel in level order.
        var levels = new SortedDictionary<int, long[]>();
        // Maps an install and session number to the earliest time seen for that session.
        var sessionStart = new Dictionary<(string, int), string>();
        var installs = new HashSet<string>(StringComparer.Ordinal);
        var formats = new Dictionary<string, long>(StringComparer.Ordinal);
        var revenue = new SortedDictionary<string, double>(StringComparer.Ordinal);
        var requests = new Dictionary<string, long>(StringComparer.Ordinal);
        var levelEvents = new Queue<LevelEvent>();
        long unsent = 0, impressions = 0, fatal = 0, nonFatal = 0;
        string? first = null, last = null;

        foreach (var r in rows)
        {
            Bump(kinds, r.Kind);
            if (!r.Sent) unsent++;
            installs.Add(r.InstallId);
            // Ordinal comparison finds the true first and last even when rows arrive out of order.
            if (first == null || string.CompareOrdinal(r.TimeUtc, first) < 0) first = r.TimeUtc;
            if (last == null || string.CompareOrdinal(r.TimeUtc, last) > 0) last = r.TimeUtc;
            var key = (r.InstallId, r.Session);
            // Keeping the earliest time places a session that runs past midnight on the day it
            // began.
            if (!sessionStart.TryGetValue(key, out var started) || string.CompareOrdinal(r.TimeUtc, started) < 0) sessionStart[key] = r.TimeUtc;

            // Crash rows have already counted towards kinds, installs, sessions and the time
            // range, but they stay out of Events. A crash under any other name adds to neither
            // crash total.
            if (r.Kind == EventKinds.Crash)
            {
                if (r.Name == "fatal") fatal++;
                else if (r.Name == "non_fatal") nonFatal++;
                continue;
            }
            if (r.Kind != EventKinds.Analytics) continue;
            Bump(events, r.Name);
            string? outcome = null;
            // The formats are tried in turn and the first match wins, so a row counts for one
            // outcome at most. With a start format of "start_{0}", the name "start_12" adds a
            // start to level 12. TryMatch resets level to 0 on each try, so a failed match leaves
            // nothing behind.
            if (LevelFunnelNames.TryMatch(funnel.StartFormat, r.Name, out int level)) { Level(levels, level)[0]++; outcome = "start"; }
            else if (LevelFunnelNames.TryMatch(funnel.WinFormat, r.Name, out level)) { Level(levels, level)[1]++; outcome = "win"; }
            else if (LevelFunnelNames.TryMatch(funnel.LossFormat, r.Name, out level)) { Level(levels, level)[2]++; outcome = "loss"; }
            if (outcome != null)
            {
                levelEvents.Enqueue(new LevelEvent(r.TimeUtc, r.Session, r.Name, outcome, level, r.ParametersJson));
                // Dropping from the front as the 51st event enters keeps the latest 50 without
                // holding the whole history in memory.
                if (levelEvents.Count > MaxLevelEvents) levelEvents.Dequeue();
            }
            else if (r.Name.StartsWith(AdRequestPrefix, StringComparison.Ordinal) && r.Name.Length > AdRequestPrefix.Length)
                Bump(requests, r.Name[AdRequestPrefix.Length..]);
            else if (r.Name == "ad_impression")
            {
                impressions++;
                // Parameters that do not parse give a null document; the impression still counts,
                // under the format "unknown" and without revenue.
                using var doc = Parse(r.ParametersJson);
                var p = doc?.RootElement;
                string format = Text(p, "ad_format") ?? "unknown";
                Bump(formats, format);
                // Only a JSON number adds revenue; a value stored as a string is passed over.
                if (p is { } e && e.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var amount))
                {
                    var currency = Text(p, "currency") ?? "USD";
                    revenue[currency] = revenue.GetValueOrDefault(currency) + amount;
                }
            }
        }

        // Ordinal order of yyyy-MM-dd keys is date order, which FillQuietDays relies on when it
        // takes the first and last key as the range.
        var byDay = new SortedDictionary<string, long>(StringComparer.Ordinal);
        // The first ten characters of the start time are its day; a shorter text is used whole.
        foreach (var t in sessionStart.Values) Bump(byDay, t.Length >= 10 ? t[..10] : t);
        FillQuietDays(byDay);

        return new AnalyticsSummary
        {
            DatabasePath = databasePath,
            Rows = rows.Count,
            Unsent = unsent,
            FirstTime = first,
            LastTime = last,
            Installs = installs.Count,
            Sessions = sessionStart.Count,
            SessionsByDay = byDay.Select(kv => new DayCount(kv.Key, kv.Value)).ToList(),
            Kinds = Sorted(kinds),
            Events = Sorted(events),
            Levels = levels.Select(kv => new LevelRow(kv.Key, kv.Value[0], kv.Value[1], kv.Value[2])).ToList(),
            AdImpressions = impressions,
            AdFormats = Sorted(formats).Select(n => new AdFormatRow(n.Name, n.Count)).ToList(),
            AdRevenue = revenue.Select(kv => new Revenue(kv.Key, kv.Value)).ToList(),
            AdRequests = Sorted(requests),
            LevelEvents = levelEvents.ToList(),
            FatalCrashes = fatal,
            NonFatalErrors = nonFatal,
        };
    }

    /// <summary>Days without a session between the first and the last count as 0, so the chart shows time as it passed.</summary>
    static void FillQuietDays(SortedDictionary<string, long> byDay)
    {
        // With fewer than two days there is no gap to fill.
        if (byDay.Count < 2) return;
        const string format = "yyyy-MM-dd";
        // If either end is not a plain date, or the range exceeds 400 days, the days stay as they
        // are. Without that limit, one row stamped years off would add thousands of empty bars to
        // the chart.
        if (!DateTime.TryParseExact(byDay.Keys.First(), format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)
            || !DateTime.TryParseExact(byDay.Keys.Last(), format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
            || (last - first).TotalDays > 400)
            return;
        // TryAdd leaves existing counts alone: sessions on the 1st and the 4th gain zeros for the
        // 2nd and 3rd.
        for (var d = first; d <= last; d = d.AddDays(1)) byDay.TryAdd(d.ToString(format, CultureInfo.InvariantCulture), 0);
    }

    static void Bump<TKey>(IDictionary<TKey, long> d, TKey key) => d[key] = d.TryGetValue(key, out var n) ? n + 1 : 1;

    static long[] Level(SortedDictionary<int, long[]> d, int level)
    {
        // Returns the stored array itself, not a copy, so the increments in From change the
        // dictionary's counters directly. A new level starts at three zeros.
        if (!d.TryGetValue(level, out var row)) d[level] = row = new long[3];
        return row;
    }

    /// <summary>
    /// Largest count first. Ties go by name in ordinal order, so the same store gives the same
    /// output on each run.
    /// </summary>
    static List<NameCount> Sorted(Dictionary<string, long> d) =>
        d.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => new NameCount(kv.Key, kv.Value)).ToList();

    /// <summary>
    /// Null means malformed JSON. The caller owns the returned document and must dispose it, after
    /// reading what it needs.
    /// </summary>
    static JsonDocument? Parse(string json)
    {
        try { return JsonDocument.Parse(json); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Null when the element is missing, is not an object or lacks the property. Values other than
    /// strings come back as raw JSON, so the number 5 gives "5" and a JSON null gives the text
    /// "null".
    /// </summary>
    static string? Text(JsonElement? e, string name) =>
        e is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()
            : null;

    /// <summary>The summary as one JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        // Writes one complete object and leaves flushing and disposing the writer to the caller.
        w.WriteStartObject();
        w.WriteString("database", DatabasePath);
        w.WriteNumber("rows", Rows);
        w.WriteNumber("unsent", Unsent);
        if (FirstTime != null) w.WriteString("first_time", FirstTime);
        if (LastTime != null) w.WriteString("last_time", LastTime);
        w.WriteNumber("installs", Installs);
        w.WriteNumber("sessions", Sessions);
        w.WriteStartArray("sessions_by_day");
        foreach (var d in SessionsByDay) { w.WriteStartObject(); w.WriteString("day", d.Day); w.WriteNumber("sessions", d.Count); w.WriteEndObject(); }
        w.WriteEndArray();
        w.WriteStartObject("kinds");
        // The names serve as property names, which works because they come from dictionary keys
        // and so cannot repeat.
        foreach (var k in Kinds) w.WriteNumber(k.Name, k.Count);
        w.WriteEndObject();
        w.WriteStartObject("events");
        foreach (var e in Events) w.WriteNumber(e.Name, e.Count);
        w.WriteEndObject();
        w.WriteStartArray("levels");
        foreach (var l in Levels)
        {
            w.WriteStartObject();
            w.WriteNumber("level", l.Level);
            w.WriteNumber("starts", l.Starts);
            w.WriteNumber("wins", l.Wins);
            w.WriteNumber("losses", l.Losses);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("level_events");
        foreach (var e in LevelEvents)
        {
            w.WriteStartObject();
            w.WriteString("time", e.TimeUtc);
            w.WriteNumber("session", e.Session);
            w.WriteString("event", e.Name);
            w.WriteString("outcome", e.Outcome);
            w.WriteNumber("level", e.Level);
            // WriteRawObject writes just a value, so the property name has to be written first.
            w.WritePropertyName("params");
            WriteRawObject(w, e.ParametersJson);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // "ads" is left out when there is nothing to report, so readers must treat it as optional;
        // "crashes" is written even when both counts are zero.
        if (AdImpressions > 0 || AdRevenue.Count > 0 || AdRequests.Count > 0)
        {
            w.WriteStartObject("ads");
            w.WriteStartObject("requests");
            foreach (var r in AdRequests) w.WriteNumber(r.Name, r.Count);
            w.WriteEndObject();
            w.WriteNumber("impressions", AdImpressions);
            w.WriteStartObject("impressions_by_format");
            foreach (var f in AdFormats) w.WriteNumber(f.Format, f.Impressions);
            w.WriteEndObject();
            w.WriteStartObject("revenue");
            // Rounding removes the noise of summing doubles: 0.1 + 0.2 is written as 0.3 instead
            // of 0.30000000000000004.
            foreach (var r in AdRevenue) w.WriteNumber(r.Currency, Math.Round(r.Amount, 7));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteStartObject("crashes");
        w.WriteNumber("fatal", FatalCrashes);
        w.WriteNumber("non_fatal", NonFatalErrors);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // A stored parameter object goes in as it is; one that does not parse goes in as its text.
    static void WriteRawObject(Utf8JsonWriter w, string json)
    {
        // Valid JSON of another type, such as an array, is written as a string too, so "params" is
        // either an object or a string.
        using var doc = Parse(json);
        if (doc != null && doc.RootElement.ValueKind == JsonValueKind.Object) doc.RootElement.WriteTo(w);
        else w.WriteStringValue(json);
    }

    /// <summary>The summary as text for a terminal.</summary>
    public void WriteText(TextWriter o)
    {
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine($"Event store: {DatabasePath}");
        // Stops here because the lines below would print empty times and headings with nothing
        // under them.
        if (Rows == 0)
        {
            o.WriteLine("No events recorded.");
            return;
        }
        o.WriteLine(string.Format(inv, "{0} rows ({1} not uploaded), {2} to {3}", Rows, Unsent, FirstTime, LastTime));
        o.WriteLine(string.Format(inv, "Installs: {0}   Sessions: {1}", Installs, Sessions));
        o.WriteLine();
        o.WriteLine("Level funnel");
        if (Levels.Count == 0) o.WriteLine("  (no level played)");
        else
        {
            o.WriteLine("  level   starts     wins   losses");
            // The column widths 5, 8, 8 and 8 match the header above; change them together.
            foreach (var l in Levels) o.WriteLine(string.Format(inv, "  {0,5} {1,8} {2,8} {3,8}", l.Level, l.Starts, l.Wins, l.Losses));
        }
        if (LevelEvents.Count > 0)
        {
            o.WriteLine();
            o.WriteLine(string.Format(inv, "Level events (latest {0})", LevelEvents.Count));
            // Negative widths pad on the right, which lines up the names for session numbers of up
            // to four digits.
            foreach (var e in LevelEvents)
                o.WriteLine(string.Format(inv, "  {0}  session {1,-4} {2,-5} {3}  {4}", e.TimeUtc, e.Session, e.Outcome, e.Name, e.ParametersJson));
        }
        o.WriteLine();
        o.WriteLine("Events by name");
        foreach (var e in Events) o.WriteLine(string.Format(inv, "  {0,8}  {1}", e.Count, e.Name));
        // The same test as for "ads" in WriteJson, so text and JSON agree on when ads appear.
        if (AdImpressions > 0 || AdRevenue.Count > 0 || AdRequests.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("Ad requests");
            foreach (var r in AdRequests) o.WriteLine(string.Format(inv, "  {0,8}  {1}", r.Count, r.Name));
            o.WriteLine(string.Format(inv, "Ad impressions: {0}", AdImpressions));
            foreach (var f in AdFormats) o.WriteLine(string.Format(inv, "  {0,8}  {1}", f.Impressions, f.Format));
            // Seven decimals keep the tiny amounts a single impression can earn from showing as
            // zero.
            foreach (var r in AdRevenue) o.WriteLine(string.Format(inv, "  revenue {0:0.0000000} {1}", r.Amount, r.Currency));
        }
        if (FatalCrashes > 0 || NonFatalErrors > 0)
        {
            o.WriteLine();
            o.WriteLine(string.Format(inv, "Crashes: {0} fatal, {1} non-fatal", FatalCrashes, NonFatalErrors));
        }
    }
}
