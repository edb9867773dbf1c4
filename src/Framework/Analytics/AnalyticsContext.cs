using System.Buffers;
using Kiln;
using Kiln.Services;

/// <summary>
/// The analytics door of one running game: the readiness of the analytics service, its waiters, and logging.
/// <see cref="AnalyticsManager"/>'s static operations use the current engine's context; code on another thread
/// (an SDK's callback) keeps the context of the engine it was made for (<see cref="AnalyticsManager.Of"/>).
/// Logging is safe from any thread; waiting for readiness answers on the main thread.
/// </summary>
public sealed class AnalyticsContext
{
    const int Unset = -1;

    readonly List<Action<object?, bool>> waiters = new();
    volatile int ready = Unset;
    volatile IAnalyticsService? app;
    int readyErrorReported;
    bool checkPending;
    double checkDeadline;
    float checkTimeout;
    int generation;

    internal AnalyticsContext(Engine engine)
    {
        Engine = engine;
        IsDebugBuild = engine.App.IsDevBuild;
    }

    public Engine Engine { get; }

    /// <summary>The engine's development-build flag, taken when the context was made (tools and tests may change it).</summary>
    public bool IsDebugBuild { get; set; }

    /// <summary>The result of the dependency check; null until it has answered (or given up).</summary>
    public bool? ReadyState => ready == Unset ? null : ready == 1;

    /// <summary>True once the dependency check answered "available".</summary>
    public bool AnalyticsReady => ready == 1;

    /// <summary>The analytics service once its dependencies are available.</summary>
    public IAnalyticsService? App => app;

    /// <summary>The persistent <see cref="AnalyticsManager"/> of this game, if made.</summary>
    public AnalyticsManager? Instance { get; internal set; }

    /// <summary>A dependency check is under way.</summary>
    public bool CheckPending => checkPending;

    IAnalyticsService? Service => Engine.Services.GetOrNull<IAnalyticsService>();
    ICrashReporting? Crashes => Engine.Services.GetOrNull<ICrashReporting>();

    bool OnMainThread => Engine.IsCurrent;

    // ---- readiness ----

    /// <summary>"Ready": whether the check answered available; logs once when asked before it answered.</summary>
    public bool CheckInit()
    {
        if (ready == Unset && Interlocked.Exchange(ref readyErrorReported, 1) == 0)
            Log.Error("Analytics ready hasn't been set. Check if an analytics instance existed.");
        return ready == 1;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with the readiness once it is known: at once when it is, otherwise
    /// when the check answers or gives up. Each callback is called exactly once, on the main thread.
    /// </summary>
    public void CheckWaitForReady(Action<object?, bool> callback)
    {
        if (callback == null) return;
        if (!OnMainThread)
        {
            Engine.Post(() => CheckWaitForReady(callback));
            return;
        }
        if (ready != Unset) Invoke(callback);
        else waiters.Add(callback);
    }

    /// <summary>Starts the dependency check unless one is under way. Main thread.</summary>
    public void StartDependencyCheck(float timeoutSeconds)
    {
        if (checkPending) return;
        checkPending = true;
        checkTimeout = timeoutSeconds;
        checkDeadline = Engine.Clock.Realtime + timeoutSeconds;
        int gen = ++generation;
        var sdk = Service;
        if (sdk == null)
        {
            OnChecked(gen, DependencyStatus.Missing, null);
            return;
        }
        try
        {
            // The answer may come on a worker thread: keep this engine and hop back to its main thread.
            sdk.CheckAndFixDependencies(status => Engine.Post(() => OnChecked(gen, status, sdk)));
        }
        catch (Exception ex)
        {
            Log.Exception("Analytics dependency check", ex);
            OnChecked(gen, DependencyStatus.Unavailable, null);
        }
    }

    void OnChecked(int gen, DependencyStatus status, IAnalyticsService? sdk)
    {
        if (gen != generation) return; // a newer check owns the answer
        checkPending = false;
        if (status != DependencyStatus.Available || sdk == null)
        {
            Log.Error($"Could not resolve all analytics dependencies: {status}");
            ready = 0;
        }
        else
        {
            app = sdk;
            ready = 1;
        }
        AnswerWaiters();
    }

    /// <summary>Gives up on a check that has not answered in time, so no waiter waits for ever. Called every frame.</summary>
    internal void PollTimeout()
    {
        if (!checkPending || Engine.Clock.Realtime < checkDeadline) return;
        checkPending = false;
        Log.Warning($"Analytics dependency check gave no answer within {checkTimeout:0.#} s; carrying on without analytics");
        if (ready == Unset) ready = 0;
        AnswerWaiters();
    }

    void AnswerWaiters()
    {
        if (waiters.Count == 0) return;
        // Taken off the list first: each waiter hears once, and a repeated check calls nobody again.
        var batch = waiters.ToArray();
        waiters.Clear();
        foreach (var w in batch) Invoke(w);
    }

    void Invoke(Action<object?, bool> callback)
    {
        try { callback(null, AnalyticsReady); }
        catch (Exception ex) { Log.Exception("Analytics ready callback", ex); }
    }

    // ---- logging ----

    public void LogEvent(string name, string paramName, string value)
    {
        CheckEventNameValid(name, paramName, value);
        LogConsole(name, paramName, value);
        if (CheckInit()) app!.LogEvent(name, paramName, value);
        else Log.Info("Analytics not ready");
    }

    public void LogEvent(string name, string paramName, long value)
    {
        CheckEventNameValid(name, paramName, null);
        if (WantsConsole) LogConsole(name, paramName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (CheckInit()) app!.LogEvent(name, paramName, value);
    }

    public void LogEvent(string name, string paramName, double value)
    {
        CheckEventNameValid(name, paramName, null);
        if (WantsConsole) LogConsole(name, paramName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (CheckInit()) app!.LogEvent(name, paramName, value);
    }

    public void LogEvent(string name)
    {
        CheckEventNameValid(name, "", null);
        LogConsole(name, "", "");
        if (CheckInit()) app!.LogEvent(name);
        else Log.Info("Analytics not ready");
    }

    /// <summary>An event with a list of parameters, sent in list order.</summary>
    public void LogEvent(string name, IReadOnlyList<Parameter> parameters)
    {
        CheckEventNameValid(name, "", null);
        if (!CheckInit())
        {
            Log.Info("Analytics not ready");
            return;
        }
        int n = parameters?.Count ?? 0;
        var buffer = ArrayPool<AnalyticsParameter>.Shared.Rent(Math.Max(1, n));
        int k = 0;
        for (int i = 0; i < n; i++)
            if (parameters![i] is { } p) buffer[k++] = p.ServiceValue;
        try { app!.LogEvent(name, buffer.AsSpan(0, k)); }
        finally { ArrayPool<AnalyticsParameter>.Shared.Return(buffer, clearArray: true); }
    }

    public void LogScreenView(string screenName, string screenClass)
    {
        if (!CheckInit())
        {
            Log.Info("Analytics not ready");
            return;
        }
        app!.LogEvent("screen_view", [new AnalyticsParameter("screen_name", screenName), new AnalyticsParameter("screen_class", screenClass)]);
        LogConsole("screen_view", "screen_name", screenName);
    }

    public void SetUserProperties(string name, string? property)
    {
        if (CheckInit()) app!.SetUserProperty(name, property);
    }

    public void SetCustomKey(string key, string value)
    {
        if (CheckInit()) Crashes?.SetCustomKey(key, value);
    }

    public void LogCrashReport(string message)
    {
        if (CheckInit()) Crashes?.Log(message);
    }

    public void LogException(Exception exception, bool logToConsole)
    {
        if (exception == null) return;
        if (CheckInit()) Crashes?.RecordException(exception);
        if (logToConsole) Log.Exception(exception);
    }

    /// <summary>
    /// Records an unhandled exception that is about to end the process, on disk before this returns, whether or
    /// not the service got ready (it is the last word of the run). Safe from any thread.
    /// </summary>
    public bool RecordFatalException(Exception exception)
    {
        if (exception == null) return false;
        var crashes = Crashes;
        if (crashes == null) return false;
        try { return crashes.RecordFatalException(exception); }
        catch (Exception ex)
        {
            Log.Exception("Recording the fatal exception", ex);
            return false;
        }
    }

    // ---- checks and echo ----

    bool WantsConsole => IsDebugBuild && Instance is { logConsolePlayerDebug: true };

    void LogConsole(string name, string paramName, string? value)
    {
        if (!WantsConsole) return;
        Log.Info(string.Format("<color=yellow>analytics service log:</color> {0}, {1}, {2}", name, paramName, value));
    }

    /// <summary>
    /// In development builds, checks an event against the naming rules and reports each broken rule as a
    /// non-fatal exception; the event is logged either way. Other builds accept everything.
    /// </summary>
    public bool CheckEventNameValid(string eventName, string? paramName, string? value)
    {
        if (!IsDebugBuild) return true;
        eventName ??= "";
        paramName ??= "";
        bool ok = true;
        if (eventName.Length > 40 || paramName.Length > 40)
        {
            ok = false;
            LogException(new ArgumentException("Event '" + eventName + "', '" + paramName + "' name exceeds 40 characters"), true);
        }
        if (!string.IsNullOrEmpty(value) && value.Length > 100)
        {
            ok = false;
            LogException(new ArgumentException("Event '" + eventName + "', '" + paramName + "', param value '" + value + "' exceeds 100 characters"), true);
        }
        if (!AnalyticsNames.IsValid(eventName) || (paramName.Length > 0 && !AnalyticsNames.IsValid(paramName)))
        {
            ok = false;
            LogException(new ArgumentException("Event '" + eventName + "' with param '" + paramName + "' contains invalid characters"), true);
        }
        return ok;
    }
}
