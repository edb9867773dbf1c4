using System.Collections.Concurrent;
using Farrowdale.AnalyticsManagerNS;
using Kiln;
using Kiln.Services;

/// <summary>
/// Remote config of one running game: the fetch once analytics is ready, its waiters, and the typed reads
/// with the caller's default. Reads and waiting are main-thread operations; the service's answers are
/// brought back to the main thread of the engine the fetch was started for.
/// </summary>
public sealed class RemoteConfigContext
{
    static readonly IReadOnlyDictionary<string, string> NoDefaults = new Dictionary<string, string>();

    readonly List<Action<object?, bool>> waiters = new();
    readonly ConcurrentDictionary<string, string> overrides = new(StringComparer.Ordinal);
    volatile string? installationToken;
    bool fetchPending, started;
    double fetchDeadline;
    float fetchTimeout = 15f;
    int generation;

    internal RemoteConfigContext(Engine engine) { Engine = engine; }

    public Engine Engine { get; }

    /// <summary>Not set until the first fetch result; then whether a fetch has succeeded in this run.</summary>
    public bool? InitSuccess { get; private set; }

    /// <summary>The local cache answers reads while no fetch has succeeded (set by the helper instance).</summary>
    public bool CacheEnabled { get; internal set; }

    /// <summary>A fetch is under way.</summary>
    public bool FetchPending => fetchPending;

    public RemoteConfigHelper? Instance { get; internal set; }

    IRemoteConfigService? Remote => Engine.Services.GetOrNull<IRemoteConfigService>();

    bool OnMainThread => Engine.IsCurrent;

    /// <summary>The installation's token once obtained; a credential, never to be logged or shown.</summary>
    internal string? InstallationToken => installationToken;

    // ---- start-up and fetch ----

    internal void Start(RemoteConfigHelper helper)
    {
        Instance = helper;
        CacheEnabled = helper._cacheConfig == CacheSetting.Yes;
        fetchTimeout = helper.fetchTimeoutSeconds;
        if (started) return;
        started = true;
        var analytics = AnalyticsManager.Of(Engine);
        // Someone has to run the dependency check, or this would wait for ever.
        if (analytics.Instance == null && analytics.ReadyState == null && !analytics.CheckPending) _ = AnalyticsManager.instance;
        analytics.CheckWaitForReady(OnAnalyticsReady);
    }

    void OnAnalyticsReady(object? sender, bool isReady)
    {
        if (!isReady)
        {
            // No analytics, no fetch: say so to everyone waiting instead of leaving them hanging.
            InitSuccess ??= false;
            AnswerWaiters(false);
            return;
        }
        if (Engine.Services.GetOrNull<IInstallations>() is { } installations)
        {
            try { installations.GetToken(false, token => { if (token != null) installationToken = token; }); }
            catch (Exception ex) { Log.Warning($"Installation token request failed: {ex.Message}"); }
        }
        Log.Info("analytics service ready: True");
        Remote?.SetDefaults(NoDefaults);
        Fetch();
    }

    /// <summary>Fetches and activates the remote values (unless a fetch is under way). Main thread.</summary>
    public void Fetch()
    {
        if (fetchPending) return;
        int gen = ++generation;
        var remote = Remote;
        if (remote == null)
        {
            Log.Warning("No remote-config service is registered; reads use the cache or the callers' defaults");
            Complete(gen, false, null);
            return;
        }
        Log.Info("Fetching data...");
        fetchPending = true;
        fetchDeadline = Engine.Clock.Realtime + fetchTimeout;
        var expiration = Engine.App.IsDevBuild ? TimeSpan.Zero : TimeSpan.FromHours(12);
        try { remote.Fetch(expiration, r => Engine.Post(() => OnFetched(gen, remote, r))); }
        catch (Exception ex)
        {
            ReportException(ex);
            Complete(gen, false, remote);
        }
    }

    void OnFetched(int gen, IRemoteConfigService remote, RemoteConfigResult fetch)
    {
        if (gen != generation) return;
        if (!fetch.Success)
        {
            ReportError(fetch);
            Complete(gen, false, remote);
            return;
        }
        try
        {
            remote.Activate(a => Engine.Post(() =>
            {
                if (gen != generation) return;
                if (a.Success) Complete(gen, true, remote);
                else
                {
                    ReportError(a);
                    Complete(gen, false, remote);
                }
            }));
        }
        catch (Exception ex)
        {
            ReportException(ex);
            Complete(gen, false, remote);
        }
    }

    /// <summary>Gives up on a fetch that has not answered in time; a late answer still counts for later reads.</summary>
    internal void PollTimeout()
    {
        if (!fetchPending || Engine.Clock.Realtime < fetchDeadline) return;
        Log.Warning($"Remote config fetch gave no answer within {fetchTimeout:0.#} s; using cached or default values");
        Complete(generation, false, null);
    }

    void Complete(int gen, bool success, IRemoteConfigService? remote)
    {
        if (gen == generation) fetchPending = false;
        if (success)
        {
            // Only a fetch that really worked counts as one, and only it may replace the cache.
            Log.Info("Fetch async done");
            InitSuccess = true;
            if (CacheEnabled && remote != null) CacheRemoteConfig.Replace(Engine, remote.GetAll());
        }
        else
        {
            Log.Info("Fetch async failed. Either because the remote config fetch failed or an exception was thrown in callbacks");
            InitSuccess ??= false;
        }
        AnswerWaiters(success);
    }

    void ReportError(RemoteConfigResult r)
    {
        Log.Warning($"Analytics Error: code {r.ErrorCode}, {r.Message}");
        var analytics = AnalyticsManager.Of(Engine);
        if (r.ErrorCode == RemoteConfigErrorCode.FetchFailed)
        {
            var message = r.Message.Length > 100 ? r.Message[..100] : r.Message;
            analytics.LogEvent("RemoteConfig_Fetch_ErrorCode_1", "message", message);
            return;
        }
        if (analytics.AnalyticsReady) analytics.LogCrashReport(r.Message);
        analytics.LogException(new RemoteConfigException(r.ErrorCode, r.Message), true);
    }

    void ReportException(Exception ex)
    {
        Log.Warning($"Remote config fetch threw {ex.GetType().Name}: {ex.Message}");
        if (ex is RemoteConfigException rc) ReportError(RemoteConfigResult.Failed(rc.ErrorCode, rc.Message));
        else AnalyticsManager.Of(Engine).LogException(ex, true);
    }

    // ---- waiters ----

    /// <summary>
    /// Calls <paramref name="callback"/> with the fetch result: at once when there is one, otherwise when the
    /// fetch completes, fails, or gives up. Each callback is called exactly once, on the main thread.
    /// </summary>
    public void CheckAndHandleFetchConfig(Action<object?, bool> callback)
    {
        if (callback == null) return;
        if (!OnMainThread)
        {
            Engine.Post(() => CheckAndHandleFetchConfig(callback));
            return;
        }
        if (InitSuccess.HasValue)
        {
            Invoke(callback, HasInitialized(true));
            return;
        }
        waiters.Add(callback);
        // Nobody has started the helper yet: start it, so this waiter is answered.
        if (Instance == null && !started) _ = RemoteConfigHelper.instance;
    }

    void AnswerWaiters(bool success)
    {
        if (waiters.Count == 0) return;
        var batch = waiters.ToArray();
        waiters.Clear();
        foreach (var w in batch) Invoke(w, success);
    }

    static void Invoke(Action<object?, bool> callback, bool success)
    {
        try { callback(null, success); }
        catch (Exception ex) { Log.Exception("Remote config fetch callback", ex); }
    }

    // ---- reads ----

    public bool HasInitialized(bool logError)
    {
        bool ok = InitSuccess == true;
        if (!ok && logError) Log.Info("analytics service Remote has not initialized successfully.");
        return ok;
    }

    public void SetLocalValue(string key, string? value)
    {
        if (key == null) return;
        if (value == null) overrides.TryRemove(key, out _);
        else overrides[key] = value;
    }

    /// <summary>The text a read of <paramref name="key"/> would convert: a local value, the fetched one, or the cached one.</summary>
    public bool TryGetRaw(string key, out string value)
    {
        value = "";
        if (key == null) return false;
        if (overrides.TryGetValue(key, out value!)) return true;
        if (InitSuccess == true)
        {
            if (Remote is { } remote && remote.TryGetValue(key, out var v)) { value = v.Text; return true; }
            value = "";
            return false;
        }
        if (CacheEnabled && CacheRemoteConfig.For(Engine).configData.TryGetValue(key, out var c) && c != null)
        {
            value = c.Data ?? "";
            return true;
        }
        value = "";
        return false;
    }

    bool Lookup(string key, out string text)
    {
        if (key != null && overrides.TryGetValue(key, out text!)) return true;
        HasInitialized(true);
        return TryGetRaw(key!, out text);
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!Lookup(key, out var text)) return defaultValue;
        if (RemoteConfigValue.TryParseLong(text, out var l) && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        return Bad(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!Lookup(key, out var text)) return defaultValue;
        if (RemoteConfigValue.TryParseDouble(text, out var d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        return Bad(key, defaultValue);
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!Lookup(key, out var text)) return defaultValue;
        if (RemoteConfigValue.TryParseBool(text, out var b)) return b;
        return Bad(key, defaultValue);
    }

    public string GetString(string key, string defaultValue) => Lookup(key, out var text) ? text : defaultValue;

    static T Bad<T>(string key, T defaultValue)
    {
        Log.Error("Cant Get Remote Config Value For Key: " + key + " Return Default Value");
        return defaultValue;
    }
}
