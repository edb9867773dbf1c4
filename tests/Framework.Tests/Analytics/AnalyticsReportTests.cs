/*
 * Checks the report made from the local event store: the JSON summary, the HTML page, the handling
 * of flags and the reading of level numbers from event names. Fixture writes a known set of rows
 * to a new temporary folder, and the tests pass that folder to AnalyticsReport.Run and compare its
 * status and output. The expected counts are worked out from those rows, so adding or changing a
 * row means changing the numbers in the JSON test. The last test calls LevelFunnelNames directly
 * and needs no store.
 */
using System.Text.Json;
using Farrowdale.AnalyticsManagerNS;
using Kiln.Services.Local;
using Microsoft.Data.Sqlite;

namespace Framework.Tests.Analytics;

public class AnalyticsReportTests
{
    /// <summary>
    /// Patterns for start, win and loss, with {0} where the level number stands. Gameplay_start has
    /// no number and so matches none of them.
    /// </summary>
    static readonly LevelFunnelNames Funnel = new("Gameplay_start_stage_{0}", "Gameplay_win_stage_{0}", "Gameplay_lose_stage_{0}");

    /// <summary>Two installs, three sessions over two days, levels 1 to 3, two paid impressions and a crash.</summary>
    static string Fixture()
    {
        var data = Directory.CreateTempSubdirectory("fw-report-").FullName;
        var path = EventStoreReader.PathIn(data);
        // Opened and closed at once to create the database and its events table, which the inserts
        // below rely on. It must add no rows itself, since the summary is expected to count
        // exactly the 16 listed here.
        new EventStore(path, "a", 1).Dispose();
        var rows = new (string Time, string Install, int Session, string Kind, string Name, string Params)[]
        {
            ("2025-03-01T10:00:00.000Z", "a", 1, "analytics", "Gameplay_start", "{\"stage_id\":1}"),
            ("2025-03-01T10:00:01.000Z", "a", 1, "analytics", "Gameplay_start_stage_1", "{\"stage_id\":1,\"session_number\":1}"),
            ("2025-03-01T10:01:00.000Z", "a", 1, "analytics", "Gameplay_win_stage_1", "{\"Dino_level\":12}"),
            ("2025-03-01T10:02:00.000Z", "a", 1, "analytics", "Gameplay_start_stage_2", "{}"),
            ("2025-03-01T10:03:00.000Z", "a", 1, "analytics", "Gameplay_lose_stage_2", "{}"),
            ("2025-03-02T09:00:00.000Z", "a", 2, "analytics", "Gameplay_start_stage_2", "{}"),
            ("2025-03-02T09:01:00.000Z", "a", 2, "analytics", "Gameplay_win_stage_2", "{}"),
            ("2025-03-02T09:02:00.000Z", "a", 2, "analytics", "Gameplay_start_stage_3", "{}"),
            ("2025-03-02T11:00:00.000Z", "b", 1, "analytics", "Gameplay_start_stage_1", "{}"),
            ("2025-03-02T11:01:00.000Z", "b", 1, "analytics", "Gameplay_lose_stage_1", "{}"),
            ("2025-03-02T11:02:00.000Z", "b", 1, "analytics", "Gameplay_start_stage_x", "{}"),
            ("2025-03-02T11:03:00.000Z", "b", 1, "analytics", "ad_impression", "{\"ad_format\":\"Interstitial\",\"value\":0.0025,\"currency\":\"USD\"}"),
            ("2025-03-02T11:04:00.000Z", "b", 1, "analytics", "ad_impression", "{\"ad_format\":\"Rewarded\",\"value\":0.0015,\"currency\":\"USD\"}"),
            ("2025-03-02T11:05:00.000Z", "b", 1, "analytics", "<script>alert(1)</script>", "{}"),
            ("2025-03-02T11:06:00.000Z", "b", 1, "crash", "fatal", "{\"type\":\"System.Exception\"}"),
            ("2025-03-02T11:07:00.000Z", "b", 1, "attribution", "show_ad", "{\"revenue\":\"0.0015000\"}"),
        };
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on the store when the report opens it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        foreach (var r in rows)
        {
            using var cmd = c.CreateCommand();
            // Values are bound as parameters, so the quotes in the JSON and the markup in one
            // event name are stored unchanged. Columns not named here take the table's defaults,
            // which the report reads as unsent.
            cmd.CommandText = "INSERT INTO events (time_utc, install_id, session, kind, name, params) VALUES ($t, $i, $s, $k, $n, $p)";
            cmd.Parameters.AddWithValue("$t", r.Time);
            cmd.Parameters.AddWithValue("$i", r.Install);
            cmd.Parameters.AddWithValue("$s", r.Session);
            cmd.Parameters.AddWithValue("$k", r.Kind);
            cmd.Parameters.AddWithValue("$n", r.Name);
            cmd.Parameters.AddWithValue("$p", r.Params);
            cmd.ExecuteNonQuery();
        }
        return data;
    }

    [Fact]
    public void The_json_summary_counts_events_the_level_funnel_sessions_ads_and_crashes()
    {
        var data = Fixture();
        var output = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(data, ["--json"], output, Funnel));
        var j = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(16, j.GetProperty("rows").GetInt32());
        Assert.Equal(2, j.GetProperty("installs").GetInt32());
        // Session numbers restart per install, so a session is the pair of the two: (a, 1), (a, 2)
        // and (b, 1) make 3. Counting the numbers alone would give 2.
        Assert.Equal(3, j.GetProperty("sessions").GetInt32());
        var days = j.GetProperty("sessions_by_day").EnumerateArray().Select(d => (d.GetProperty("day").GetString(), d.GetProperty("sessions").GetInt32())).ToList();
        // The first day has only (a, 1); the second has (a, 2) and (b, 1).
        Assert.Equal([("2025-03-01", 1), ("2025-03-02", 2)], days);
        var levels = j.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("starts").GetInt32(), l.GetProperty("wins").GetInt32(), l.GetProperty("losses").GetInt32())).ToList();
        // Each tuple is level, starts, wins, losses. Level 1 is started by both installs, won by a
        // and lost by b. Level 2 is started twice by a, lost on the first day and won on the
        // second. Level 3 has a start and no result.
        Assert.Equal([(1, 2, 1, 1), (2, 2, 1, 1), (3, 1, 0, 0)], levels);
        Assert.Equal(2, j.GetProperty("events").GetProperty("Gameplay_start_stage_2").GetInt32());
        // Counted as an event under its own name although "x" is no level number, so it adds
        // nothing to the funnel above.
        Assert.Equal(1, j.GetProperty("events").GetProperty("Gameplay_start_stage_x").GetInt32());
        var ads = j.GetProperty("ads");
        Assert.Equal(2, ads.GetProperty("impressions").GetInt32());
        Assert.Equal(1, ads.GetProperty("impressions_by_format").GetProperty("Rewarded").GetInt32());
        // 0.0025 + 0.0015 = 0.004, compared to nine decimals because the sum is floating point.
        // The attribution row also carries a revenue of 0.0015 and must stay out, or the total
        // would be 0.0055.
        Assert.Equal(0.004, ads.GetProperty("revenue").GetProperty("USD").GetDouble(), 9);
        Assert.Equal(1, j.GetProperty("crashes").GetProperty("fatal").GetInt32());
        Assert.Equal(16, j.GetProperty("unsent").GetInt32());
    }

    [Fact]
    public void The_page_is_self_contained_with_svg_charts_and_no_script()
    {
        var data = Fixture();
        var page = Path.Combine(data, "report.html");
        var output = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(data, ["--html", page], output, Funnel));
        // Writing the page does not replace the text report, which still goes to the output.
        Assert.Contains("Level funnel", output.ToString());
        var html = File.ReadAllText(page);
        // Split returns one piece more than there are matches, so taking 1 away leaves the number
        // of charts.
        Assert.Equal(3, html.Split("<svg ").Length - 1);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // The fixture has an event whose name is a script element. Finding it in escaped form
        // shows that it was written as text, and that the check above did not pass merely because
        // the row was left out.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        Assert.DoesNotContain("src=\"http", html);
        Assert.DoesNotContain("href=\"http", html);
    }

    [Fact]
    public void A_data_folder_without_a_store_reports_nothing_recorded()
    {
        var data = Directory.CreateTempSubdirectory("fw-report-empty-").FullName;
        var output = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(data, [], output, Funnel));
        Assert.Contains("No events recorded.", output.ToString());
        // Reporting only reads: asking about an empty folder must not create a store there. Status
        // 0 shows that having no data does not count as an error.
        Assert.False(File.Exists(EventStoreReader.PathIn(data)));
    }

    /// <summary>
    /// Three ways to be refused: an unknown flag, --html with no path after it, and --html followed
    /// by another flag, which must not be taken as the path.
    /// </summary>
    [Theory]
    [InlineData("--csv")]
    [InlineData("--html")]
    [InlineData("--html", "--json")]
    public void Bad_flags_are_refused_with_status_2(params string[] flags)
    {
        var errors = new StringWriter();
        Assert.Equal(2, AnalyticsReport.Run(Fixture(), flags, new StringWriter(), Funnel, errors));
        Assert.NotEmpty(errors.ToString());
    }

    /// <summary>
    /// A level of -1 marks a name that must not match. Those rows cover an empty tail, a letter
    /// after the digits, a minus sign and the prefix of a different pattern.
    /// </summary>
    [Theory]
    [InlineData("Gameplay_win_stage_{0}", "Gameplay_win_stage_12", 12)]
    [InlineData("Gameplay_end_collect_{0}", "Gameplay_end_collect_3", 3)]
    [InlineData("Gameplay_win_stage_{0}", "Gameplay_win_stage_", -1)]
    [InlineData("Gameplay_win_stage_{0}", "Gameplay_win_stage_1a", -1)]
    [InlineData("Gameplay_win_stage_{0}", "Gameplay_win_stage_-1", -1)]
    [InlineData("Gameplay_win_stage_{0}", "Gameplay_start_stage_1", -1)]
    public void Level_numbers_are_read_from_names_of_the_funnel_shape_only(string format, string name, int level)
    {
        Assert.Equal(level >= 0, LevelFunnelNames.TryMatch(format, name, out var found));
        // The out value is compared only after a match; on a failed match the test sets no
        // expectation for it.
        if (level >= 0) Assert.Equal(level, found);
    }
}
