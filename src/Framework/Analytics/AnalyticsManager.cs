using Kiln;
using Kiln.Services;

/// <summary>
/// The single door to the analytics service and its crash reporting. The persistent instance starts the
/// dependency check once; until it answers, events are dropped ("Analytics not ready"). The static
/// operations work on the current engine; from a worker thread, use <see cref="Of"/> with the engine the
/// calling code belongs to.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string DebugPrefix = "Debug_";
    public const string GameEventName = "game_event_release";
    /// <summary>Preference (1 = on) that stops analytics collection: nothing is kept or sent, from the start on.</summary>
    public const string PREF_COLLECTION_DISABLED = "ANALYTICS_COLLECTION_DISABLED";

    static readonly EngineLocal<AnalyticsContext> Contexts = new(static e => new AnalyticsContext(e));

    /// <summary>Not read at run time.</summary>
    public bool logConsoleEditor = true;

    /// <summary>Echo every logged event to the console in development builds.</summary>
    public bool logConsolePlayerDebug;

    /// <summary>How long the dependency check may take (real seconds) before the waiters are told "not ready".</summary>
    public float readyTimeoutSeconds = 10f;

    AnalyticsContext? context;

    /// <summary>The analytics context of <paramref name="engine"/>; safe from any thread.</summary>
    public static AnalyticsContext Of(Engine engine) => Contexts.For(engine);

    static AnalyticsContext? Current => Contexts.CurrentIfRunning;

    /// <summary>The running game's persistent instance, made (and its dependency check started) on first use.</summary>
    public static AnalyticsManager? instance
    {
        get
        {
            var c = Current;
            if (c == null) return null;
            if (c.Instance is { IsDestroyed: false } live) return live;
            var e = new Entity("AnalyticsManager");
            var m = e.Add<AnalyticsManager>();
            return m.IsDestroyed ? c.Instance : m;
        }
    }

    /// <summary>The dependency check's result, or null before it answered.</summary>
    public static bool? analyticsReady => Current?.ReadyState;

    public static bool AnalyticsReady => Current?.AnalyticsReady ?? false;

    public static bool isDebugBuild => Current?.IsDebugBuild ?? false;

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
        c.Instance = this;
        Entity.Persistent = true;
        c.StartDependencyCheck(readyTimeoutSeconds);
    }

    protected override void Tick() => context?.PollTimeout();

    protected override void OnDestroyed()
    {
        if (context != null && context.Instance == this) context.Instance = null;
    }

    // ---- static operations on the current engine ----

    /// <summary>The player's choice: true unless collection has been switched off (the preference above).</summary>
    public static bool IsCollectionEnabled(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Prefs.GetInt(PREF_COLLECTION_DISABLED, 0) != 1;
    }

    /// <summary>
    /// The settings switch: stores the player's choice (read at every start) and tells the analytics service at
    /// once, so collection and upload stop or go on from this moment.
    /// </summary>
    public static void SetCollectionEnabled(Engine engine, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Prefs;
        if (enabled) prefs.Delete(PREF_COLLECTION_DISABLED);
        else prefs.SetInt(PREF_COLLECTION_DISABLED, 1);
        prefs.Flush();
        if (engine.Services.GetOrNull<IAnalyticsService>() is { } service)
        {
            try { service.SetAnalyticsCollectionEnabled(enabled); }
            catch (Exception ex) { Log.Exception("Analytics collection switch", ex); }
        }
        Log.Info("Analytics collection " + (enabled ? "on" : "off") + " by the player");
    }

    /// <summary>"Ready" (see <see cref="AnalyticsContext.CheckInit"/>).</summary>
    public static bool CheckInit() => Current?.CheckInit() ?? false;

    /// <summary>Calls back with the readiness once known, exactly once, on the main thread.</summary>
    public static void CheckWaitForReady(Action<object?, bool> callback)
    {
        var c = Current;
        if (c != null) c.CheckWaitForReady(callback);
        else Log.Warning("AnalyticsManager.CheckWaitForReady without a running engine on this thread; use AnalyticsManager.Of(engine)");
    }

    /// <summary>Runs the dependency check again (unless one is under way).</summary>
    public static void CheckPlatformServices()
    {
        var c = Current;
        if (c == null) return;
        c.StartDependencyCheck(c.Instance?.readyTimeoutSeconds ?? 10f);
    }

    public static void LogEvent(string name, string paramName, string value) => Door(name)?.LogEvent(name, paramName, value);
    public static void LogEvent(string name, string paramName, int value) => Door(name)?.LogEvent(name, paramName, (long)value);
    public static void LogEvent(string name, string paramName, long value) => Door(name)?.LogEvent(name, paramName, value);
    public static void LogEvent(string name, string paramName, double value) => Door(name)?.LogEvent(name, paramName, value);
    public static void LogEvent(string name) => Door(name)?.LogEvent(name);
    public static void LogEvent(string name, IReadOnlyList<Parameter> parameters) => Door(name)?.LogEvent(name, parameters);

    public static void LogGameEvent(string paramName, string value) => LogEvent(GameEventName, paramName, value);

    public static void LogScreenView(string screenName, string screenClass) => Door("screen_view")?.LogScreenView(screenName, screenClass);

    public static void SetUserProperties(string name, string? property) => Current?.SetUserProperties(name, property);

    public static void SetCustomKey(string key, string value) => Current?.SetCustomKey(key, value);

    public static void LogCrashReport(string message) => Current?.LogCrashReport(message);

    public static void LogException(Exception exception, bool logToConsole)
    {
        var c = Current;
        if (c != null) c.LogException(exception, logToConsole);
        else if (logToConsole && exception != null) Log.Exception(exception);
    }

    /// <summary>The crash handler's call: writes the exception out before the process ends. Safe from any thread.</summary>
    public static bool RecordFatalException(Engine engine, Exception exception) => Of(engine).RecordFatalException(exception);

    public static bool CheckEventNameValid(string eventName, string paramName, string? value) =>
        Current?.CheckEventNameValid(eventName, paramName, value) ?? true;

    static AnalyticsContext? Door(string name)
    {
        var c = Current;
        if (c == null) Log.Warning($"Analytics event '{name}' dropped: no running engine on this thread; use AnalyticsManager.Of(engine)");
        return c;
    }
}
