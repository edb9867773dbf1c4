using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kiln.Services.Local;

/// <summary>
/// Posts the store's unsent rows to a collector as newline-delimited JSON, one flat object a line, and marks
/// them sent only when the collector answers 2xx. A failing or unreachable collector keeps them: the uploader
/// waits longer after each failure (doubling up to a cap) and tries again. It runs on its own task and never
/// holds up a frame; delivery is at least once, so a line carries the install id and the row id to drop
/// repeats by.
/// </summary>
public sealed class EventUploader : IDisposable
{
    public const string ContentType = "application/x-ndjson";

    readonly string databasePath;
    readonly HttpClient http;
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim nudge = new(0, 1);
    readonly Task loop;
    readonly TimeSpan interval, retryDelay, retryMaxDelay;
    readonly int batchSize;
    long uploaded;
    int consecutiveFailures, disposed;
    volatile bool paused;

    public EventUploader(string databasePath, Uri endpoint, TimeSpan? interval = null, TimeSpan? retryDelay = null,
        TimeSpan? retryMaxDelay = null, int batchSize = 500, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        if (!IsAcceptedScheme(endpoint)) throw new ArgumentException("Only http and https collectors are accepted", nameof(endpoint));
        this.databasePath = databasePath;
        this.interval = interval ?? TimeSpan.FromSeconds(15);
        this.retryDelay = retryDelay ?? TimeSpan.FromSeconds(5);
        this.retryMaxDelay = retryMaxDelay ?? TimeSpan.FromMinutes(5);
        this.batchSize = Math.Max(1, batchSize);
        http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        http.Timeout = requestTimeout ?? TimeSpan.FromSeconds(30);
        // Credentials in the address go in a header; the address itself is then shown without them.
        if (endpoint.UserInfo.Length > 0)
        {
            var basic = Convert.ToBase64String(Encoding.UTF8.GetBytes(Uri.UnescapeDataString(endpoint.UserInfo)));
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", basic);
            endpoint = new UriBuilder(endpoint) { UserName = "", Password = "" }.Uri;
        }
        Endpoint = endpoint;
        loop = Task.Run(Run);
    }

    /// <summary>Where batches go (without any credentials the address carried).</summary>
    public Uri Endpoint { get; }

    /// <summary>Rows the collector has accepted since start.</summary>
    public long UploadedCount => Interlocked.Read(ref uploaded);

    /// <summary>
    /// True while the player has switched collection off: nothing is posted (an upload under way finishes), and
    /// the rows wait for the switch to come back on. Any thread.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            if (!value) Nudge();
        }
    }

    /// <summary>Failed posts in a row; 0 after a success.</summary>
    public int ConsecutiveFailures => Volatile.Read(ref consecutiveFailures);

    /// <summary>Checks a <c>--analytics-endpoint</c> value: an absolute http or https address.</summary>
    public static bool TryParseEndpoint(string? text, out Uri endpoint, out string reason)
    {
        endpoint = null!;
        if (string.IsNullOrWhiteSpace(text)) { reason = "no address given"; return false; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (!IsAcceptedScheme(uri)) { reason = $"scheme '{uri.Scheme}' refused, only http and https"; return false; }
        endpoint = uri;
        reason = "";
        return true;
    }

    static bool IsAcceptedScheme(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>An address fit for a log line: no credentials, no query (either may hold a secret).</summary>
    public static string Describe(Uri uri) =>
        uri.IsAbsoluteUri ? $"{uri.Scheme}://{uri.Host}{(uri.IsDefaultPort ? "" : ":" + uri.Port)}{uri.AbsolutePath}" : "(relative address)";

    /// <summary>Asks for an upload now instead of at the next interval (after a commit, say).</summary>
    public void Nudge()
    {
        if (Volatile.Read(ref disposed) != 0) return;
        try { if (nudge.CurrentCount == 0) nudge.Release(); }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    async Task Run()
    {
        var token = stop.Token;
        while (!token.IsCancellationRequested)
        {
            TimeSpan wait;
            try
            {
                if (paused)
                {
                    // Woken by the switch coming back on, or looks again after the interval.
                    try { await nudge.WaitAsync(interval, token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { break; }
                    continue;
                }
                int sent = await UploadOnce(token).ConfigureAwait(false);
                if (Volatile.Read(ref consecutiveFailures) > 0)
                    Log.Info($"Analytics upload to {Describe(Endpoint)} works again");
                Volatile.Write(ref consecutiveFailures, 0);
                wait = sent >= batchSize ? TimeSpan.Zero : interval;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or SqliteException
                                           or IOException or UploadRefusedException or InvalidOperationException)
            {
                int failures = Interlocked.Increment(ref consecutiveFailures);
                wait = Backoff(failures);
                if (failures == 1 || failures % 10 == 0)
                    Log.Warning($"Analytics upload to {Describe(Endpoint)} failed ({Reason(ex)}); events are kept, next try in {wait.TotalSeconds:0.#} s");
            }
            if (wait <= TimeSpan.Zero) continue;
            try { await nudge.WaitAsync(wait, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    TimeSpan Backoff(int failures)
    {
        double ms = retryDelay.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 20));
        return TimeSpan.FromMilliseconds(Math.Min(ms, retryMaxDelay.TotalMilliseconds));
    }

    static string Reason(Exception ex) => ex switch
    {
        UploadRefusedException r => $"answer {r.StatusCode}",
        OperationCanceledException => "no answer in time",
        _ => ex.Message,
    };

    /// <summary>Posts one batch; the number of rows the collector accepted (0 when nothing was waiting).</summary>
    async Task<int> UploadOnce(CancellationToken token)
    {
        if (!File.Exists(databasePath)) return 0;
        var body = new StringBuilder(64 * 1024);
        long first = 0, last = 0;
        int count = 0;
        using (var c = EventStore.Open(databasePath))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, time_utc, install_id, session, kind, name, params FROM events WHERE sent = 0 ORDER BY id LIMIT $n";
            cmd.Parameters.AddWithValue("$n", batchSize);
            using var r = cmd.ExecuteReader();
            using var line = new EventLine();
            while (r.Read())
            {
                long id = r.GetInt64(0);
                if (count == 0) first = id;
                last = id;
                count++;
                body.Append(line.Write(id, r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4), r.GetString(5), r.GetString(6)));
                body.Append('\n');
            }
        }
        if (count == 0) return 0;

        using var content = new StringContent(body.ToString(), Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue(ContentType) { CharSet = "utf-8" };
        using var response = await http.PostAsync(Endpoint, content, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new UploadRefusedException((int)response.StatusCode);

        using (var c = EventStore.Open(databasePath))
        {
            using var mark = c.CreateCommand();
            // Ids only grow, so the unsent rows in this range are exactly the ones just posted.
            mark.CommandText = "UPDATE events SET sent = 1 WHERE sent = 0 AND id BETWEEN $first AND $last";
            mark.Parameters.AddWithValue("$first", first);
            mark.Parameters.AddWithValue("$last", last);
            mark.ExecuteNonQuery();
        }
        Interlocked.Add(ref uploaded, count);
        return count;
    }

    sealed class UploadRefusedException(int statusCode) : Exception($"collector answered {statusCode}")
    {
        public int StatusCode { get; } = statusCode;
    }

    /// <summary>Stops at once; an upload under way is abandoned and its rows stay unsent for the next run.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
        stop.Dispose();
    }

    /// <summary>One upload line: the row's columns as a flat JSON object.</summary>
    internal sealed class EventLine : IDisposable
    {
        readonly EventJson json = new();

        public string Write(long id, string timeUtc, string installId, int session, string kind, string name, string parameters)
        {
            var w = json.Begin();
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteString("time", UploadTime(timeUtc));
            w.WriteString("install_id", installId);
            w.WriteNumber("session", session);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            // Kept as text so every line stays flat: the store decides how to unpack it.
            w.WriteString("params", parameters);
            w.WriteEndObject();
            return json.End();
        }

        public void Dispose() => json.Dispose();

        /// <summary>"yyyy-MM-dd HH:mm:ss.fff" in UTC, the date-time text column stores read without options.</summary>
        static string UploadTime(string storedTime) =>
            DateTime.TryParse(storedTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
                ? t.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
                : storedTime;
    }
}
