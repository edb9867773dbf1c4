using Farrowdale.AnalyticsManagerNS;
using Kiln;
using Kiln.Services;

/// <summary>
/// Remote config for the game and the ad library: once analytics is ready the persistent instance fetches
/// and activates the remote values and tells the waiters whether that worked; reads convert a value
/// tolerantly and fall back to the caller's default (with a log line) when it does not convert. While no
/// fetch has succeeded in this run, reads answer from the local cache (seeded from the shipped defaults).
/// Static operations work on the current engine, on its main thread.
/// </summary>
public sealed class RemoteConfigHelper : Component
{
    static readonly EngineLocal<RemoteConfigContext> Contexts = new(static e => new RemoteConfigContext(e));

    /// <summary>Keep the last fetched values for the next start, so an offline start still has them.</summary>
    public CacheSetting _cacheConfig = CacheSetting.Yes;

    /// <summary>Development switch kept for the editor; the token is never shown, logged or copied out.</summary>
    public bool showAnalyticsInstanceId;

    /// <summary>How long a fetch may take (real seconds) before the waiters are told it failed.</summary>
    public float fetchTimeoutSeconds = 15f;

    RemoteConfigContext? context;

    /// <summary>The remote-config context of <paramref name="engine"/>.</summary>
    public static RemoteConfigContext Of(Engine engine) => Contexts.For(engine);

    static RemoteConfigContext? Current => Contexts.CurrentIfRunning;

    /// <summary>The running game's helper; made (with a warning) when there is none yet.</summary>
    public static RemoteConfigHelper? instance
    {
        get
        {
            var c = Current;
            if (c == null) return null;
            if (c.Instance is { IsDestroyed: false } live) return live;
            Log.Warning("No RemoteConfigHelper instance found, new instance will be created.");
            var h = new Entity("RemoteConfigHelper Temp").Add<RemoteConfigHelper>();
            return h.IsDestroyed ? c.Instance : h;
        }
    }

    protected override void OnCreate()
    {
        var engine = Entity.Engine;
        if (engine == null) return;
        var c = Of(engine);
        if (c.Instance is { IsDestroyed: false } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        context = c;
        Entity.Persistent = true;
        c.Start(this);
    }

    protected override void Tick() => context?.PollTimeout();

    protected override void OnDestroyed()
    {
        if (context != null && context.Instance == this) context.Instance = null;
    }

    /// <summary>The installation's token (a credential: never log or show it); null until obtained.</summary>
    public string? GetAnalyticsInstallationId()
    {
        context?.HasInitialized(true);
        return context?.InstallationToken;
    }

    public static void CheckAndHandleFetchConfig(Action<object?, bool> callback)
    {
        var c = Current;
        if (c != null) c.CheckAndHandleFetchConfig(callback);
        else Log.Warning("RemoteConfigHelper.CheckAndHandleFetchConfig without a running engine on this thread; use RemoteConfigHelper.Of(engine)");
    }

    public static bool HasInitialized(bool logError) => Current?.HasInitialized(logError) ?? false;

    /// <summary>The remote-config service itself.</summary>
    public static IRemoteConfigService? GetAnalyticsInstance() =>
        Current?.Engine.Services.GetOrNull<IRemoteConfigService>();

    /// <summary>Forces a value for the running game (developer tools, tests); null removes it.</summary>
    public static void SetLocalValue(string key, string? value) => Contexts.Current.SetLocalValue(key, value);

    public static bool TryGetRaw(string key, out string value)
    {
        value = "";
        return Current?.TryGetRaw(key, out value) ?? false;
    }

    public static int GetInt(string key, int defaultValue) => Current?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue) => Current?.GetFloat(key, defaultValue) ?? defaultValue;

    public static bool GetBool(string key, bool defaultValue) => Current?.GetBool(key, defaultValue) ?? defaultValue;

    public static string GetString(string key, string defaultValue) => Current?.GetString(key, defaultValue) ?? defaultValue;
}
