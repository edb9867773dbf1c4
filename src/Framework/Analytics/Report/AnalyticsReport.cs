/*
 * Turns command-line flags into one read of a data folder's event store and up to two outputs. Run
 * checks all the flags before it opens the store, then Summarise reads the rows and folds them
 * into one AnalyticsSummary. That same object feeds the text or JSON output and, when asked for,
 * the HTML page, so the outputs agree with each other. The printed summary comes before the page,
 * so a page that cannot be written still leaves the summary on the output, with exit status 1.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Kiln.Services.Local;

namespace Farrowdale.AnalyticsManagerNS;

/// <summary>
/// The <c>analytics-report</c> command: summarises the event store of a data folder as text, as one JSON
/// object (<c>--json</c>), and/or as a self-contained HTML page (<c>--html FILE</c>).
/// </summary>
public static class AnalyticsReport
{
    public const string Usage =
        "analytics-report [--data-dir DIR] [--json] [--html FILE]\n" +
        "  summarise the recorded events: by name, the level funnel, sessions, ads\n" +
        "  --json       print one JSON object instead of text\n" +
        "  --html FILE  also write a page with charts to FILE";

    /// <summary>
    /// Runs the report over <paramref name="dataDir"/> with the remaining <paramref name="flags"/>; returns the
    /// exit status (0 done, 1 the store or the page could not be read or written, 2 bad flags).
    /// </summary>
    public static int Run(string dataDir, IReadOnlyList<string> flags, TextWriter output, LevelFunnelNames funnel, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        bool json = false;
        string? html = null;
        for (int i = 0; i < flags.Count; i++)
        {
            switch (flags[i])
            {
                case "--json": json = true; break;
                case "--html":
                    // A next flag counts as a missing file name: "--html --json" ends with status
                    // 2 instead of writing a page called "--json".
                    if (i + 1 >= flags.Count || string.IsNullOrWhiteSpace(flags[i + 1]) || flags[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        errors.WriteLine("--html needs a file name");
                        return 2;
                    }
                    // Stepping i past the file name keeps the loop from reading it as an unknown
                    // option.
                    html = flags[++i];
                    break;
                default:
                    errors.WriteLine($"analytics-report: unknown option '{flags[i]}'");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        var path = EventStoreReader.PathIn(dataDir);
        AnalyticsSummary summary;
        try { summary = Summarise(path, funnel); }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"analytics-report: cannot read '{path}': {ex.Message}");
            return 1;
        }

        if (json)
        {
            using var stream = new MemoryStream();
            // The inner using must end before the stream is read, because the writer buffers and
            // flushes its last bytes on disposal. The relaxed encoder leaves characters such as
            // "<" and "&" as they are, so this text needs encoding before it goes into HTML.
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                summary.WriteJson(w);
            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        }
        else summary.WriteText(output);

        if (html != null)
        {
            try
            {
                File.WriteAllText(html, AnalyticsReportPage.Build(summary));
                // Held back with --json, so that the output stays a single JSON object a program
                // can parse.
                if (!json) output.WriteLine($"Page written to {Path.GetFullPath(html)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"analytics-report: cannot write '{html}': {ex.Message}");
                return 1;
            }
        }
        return 0;
    }

    public static AnalyticsSummary Summarise(string databasePath, LevelFunnelNames funnel) =>
        AnalyticsSummary.From(databasePath, EventStoreReader.ReadAll(databasePath), funnel);
}
