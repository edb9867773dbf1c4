/*
 * Keeps remote settings in three stages: defaults set by the app, values fetched from the
 * template, and values made active for reads. Fetch picks the file or HTTP reader, both end in
 * Parse, and Finish stores a good result as fetched. Reads don't change until Activate moves that
 * result to active, so a caller fetches, waits for its callback, then activates. Callbacks run
 * through the service clock, while reads use the current dictionaries without taking the lock.
 */
using System.Net.Http.Headers;

namespace Kiln.Services.Local;

/// <summary>
/// The desktop remote-config service. A fetch reads the template from its source (a file, or an http(s)
/// address with a time-out) and answers after a seeded latency on the engine's clock; an activation makes the
/// fetched values the ones reads see. A fetch less than the cache expiration after the last good one answers
/// from memory. Offline (the option, or the machine reported unreachable) every fetch fails.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    /// <summary>Largest template accepted from an address.</summary>
    public const int MaxTemplateBytes = 1 << 20;

    static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    readonly Engine engine;
    readonly ServiceClock clock;
    readonly RemoteConfigSource source;
    readonly TimeSpan timeout;
    readonly HttpMessageHandler? handler;
    readonly object gate = new();
    /// <summary>
    /// Volatile because readers take no lock: a dictionary is swapped whole and not changed after
    /// it is published here.
    /// </summary>
    volatile IReadOnlyDictionary<string, string> active = Empty;
    volatile IReadOnlyDictionary<string, string> defaults = Empty;
    /// <summary>
    /// Null until a fetch succeeds; guarded by the gate together with the time of that success.
    /// </summary>
    IReadOnlyDictionary<string, string>? fetched;
    DateTime lastFetchUtc = DateTime.MinValue;

    public LocalRemoteConfig(Engine engine, ServiceClock clock, RemoteConfigSource source, bool offline,
        TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.engine = engine;
        this.clock = clock;
        this.source = source;
        Offline = offline;
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        this.handler = handler;
    }

    public RemoteConfigSource Source => source;

    /// <summary>Every fetch fails, as with no network.</summary>
    public bool Offline { get; set; }

    /// <summary>Fetches that actually read the source (not answered from memory).</summary>
    public int SourceReads { get; private set; }

    /// <summary>
    /// Copies the input, so later edits by the caller don't show. Each call replaces the whole set,
    /// and null clears it; keys are case-sensitive.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, string> defaults) =>
        this.defaults = new Dictionary<string, string>(defaults ?? Empty, StringComparer.Ordinal);

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        int latency = clock.Frames(0.3f, 0.8f);
        // Tested before the cache, so an offline fetch fails even when fresh values are in memory.
        if (Offline || engine.App.InternetReachableOverride == false)
        {
            clock.After(latency, () => done(RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, "The client is offline")));
            return;
        }
        lock (gate)
        {
            // With a one-hour expiration, a good fetch 20 minutes ago answers from memory and one
            // 70 minutes ago reads the source again.
            if (fetched != null && DateTime.UtcNow - lastFetchUtc < cacheExpiration)
            {
                clock.After(1, () => done(RemoteConfigResult.Ok("answered from the fetch cache")));
                return;
            }
        }
        SourceReads++;
        if (source.Url is { } url)
        {
            // The download starts now and overlaps the latency, so the answer comes after
            // whichever takes longer, not after their sum.
            var download = Download(url);
            clock.After(latency, () =>
            {
                // Result is read only once the task is complete, so the clock callback never waits
                // on the network. A late download finishes on a pool thread and goes back through
                // the clock before calling done.
                if (download.IsCompleted) Finish(download.Result, done);
                else download.ContinueWith(t => clock.After(1, () => Finish(t.Result, done)), TaskScheduler.Default);
            });
        }
        else
        {
            var path = source.FilePath!;
            clock.After(latency, () => Finish(ReadFile(path), done));
        }
    }

    /// <summary>
    /// A failure carries null values and leaves the earlier values and their time alone, so it does
    /// not extend the cache. The callback runs outside the lock.
    /// </summary>
    void Finish((RemoteConfigResult Result, Dictionary<string, string>? Values) outcome, Action<RemoteConfigResult> done)
    {
        if (outcome.Values != null)
        {
            lock (gate)
            {
                fetched = outcome.Values;
                lastFetchUtc = DateTime.UtcNow;
            }
        }
        done(outcome.Result);
    }

    static (RemoteConfigResult, Dictionary<string, string>?) ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, $"template '{path}' could not be read: {ex.Message}"), null);
        }
        return Parse(text, path);
    }

    static (RemoteConfigResult, Dictionary<string, string>?) Parse(string text, string where)
    {
        if (!RemoteTemplate.TryParse(text, out var values, out var error))
            return (RemoteConfigResult.Failed(RemoteConfigErrorCode.InvalidTemplate, $"template from {where} is not valid: {error}"), null);
        return (RemoteConfigResult.Ok(), values);
    }

    async Task<(RemoteConfigResult, Dictionary<string, string>?)> Download(Uri url)
    {
        string where = EventUploader.Describe(url);
        try
        {
            // An injected handler outlives this client, so later fetches can use it again.
            using var http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
            http.Timeout = timeout;
            // GetAsync buffers the whole body, so a template over 1,048,576 bytes throws
            // HttpRequestException and ends as FetchFailed.
            http.MaxResponseContentBufferSize = MaxTemplateBytes;
            http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await http.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, $"{where} answered {(int)response.StatusCode}"), null);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return Parse(text, where);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            // No cancellation token is passed, so a cancelled task here means the time-out ran
            // out.
            var reason = ex is TaskCanceledException ? $"no answer within {timeout.TotalSeconds:0.#} s" : ex.Message;
            return (RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, $"{where}: {reason}"), null);
        }
    }

    public void Activate(Action<RemoteConfigResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Takes whatever is fetched when the callback runs; with nothing fetched, it still reports
        // Ok and active stays as it was.
        clock.After(1, () =>
        {
            lock (gate)
                if (fetched != null) active = fetched;
            done(RemoteConfigResult.Ok());
        });
    }

    public bool TryGetValue(string key, out RemoteConfigValue value)
    {
        if (key != null)
        {
            // An active value wins over a default; a key missing from the active template falls
            // back to its default.
            if (active.TryGetValue(key, out var text)) { value = new RemoteConfigValue(text, RemoteConfigValueSource.Remote); return true; }
            if (defaults.TryGetValue(key, out text)) { value = new RemoteConfigValue(text, RemoteConfigValueSource.Default); return true; }
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Leaves defaults out; a later activation swaps the field and doesn't alter a dictionary
    /// already returned.
    /// </summary>
    public IReadOnlyDictionary<string, string> GetAll() => active;
}
