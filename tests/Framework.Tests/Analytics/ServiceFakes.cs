using Kiln;
using Kiln.Hosting;
using Kiln.Services;

namespace Framework.Tests.Analytics;

/// <summary>An analytics service whose dependency check the test answers (or never answers).</summary>
public sealed class FakeAnalytics : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public readonly List<(string Name, string? Value)> Properties = new();
    /// <summary>
    /// Callbacks are kept here unanswered until the test calls AnswerFromWorker; a test that never
    /// does leaves analytics waiting.
    /// </summary>
    public readonly List<Action<DependencyStatus>> Checks = new();

    public void CheckAndFixDependencies(Action<DependencyStatus> done) { lock (Checks) Checks.Add(done); }

    /// <summary>Answers the last check from a worker thread, as a real SDK would.</summary>
    public void AnswerFromWorker(DependencyStatus status)
    {
        Action<DependencyStatus> done;
        // Only the lookup is locked. Calling back under the lock would deadlock if the callback
        // asked for another check, because this thread would hold the lock while waiting for the
        // worker. With no check recorded the index throws.
        lock (Checks) done = Checks[^1];
        // Waiting means the callback has finished before the test goes on, and an exception in it
        // reaches the test.
        Task.Run(() => done(status)).Wait();
    }

    void Add(string name, params AnalyticsParameter[] p) { lock (Events) Events.Add((name, p)); }

    public void LogEvent(string name) => Add(name);
    public void LogEvent(string name, string parameterName, string value) => Add(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, long value) => Add(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, double value) => Add(name, new AnalyticsParameter(parameterName, value));
    /// <summary>
    /// A span cannot be kept in a list, so the parameters are copied to an array.
    /// </summary>
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Add(name, parameters.ToArray());
    public void SetUserProperty(string name, string? value) { lock (Properties) Properties.Add((name, value)); }

    /// <summary>
    /// Builds a new list under the lock, so the caller can walk it while events are still being
    /// added.
    /// </summary>
    public List<string> Names() { lock (Events) return Events.Select(e => e.Name).ToList(); }
}

/// <summary>
/// Keeps crash reports in memory, locking each collection while it is written so that reports from
/// several threads do not corrupt it.
/// </summary>
public sealed class FakeCrashes : ICrashReporting
{
    public readonly List<Exception> NonFatal = new();
    public readonly List<Exception> Fatal = new();
    public readonly List<string> Lines = new();
    public readonly Dictionary<string, string> Keys = new();

    public void SetCustomKey(string key, string value) { lock (Keys) Keys[key] = value; }
    public void Log(string message) { lock (Lines) Lines.Add(message); }
    public void RecordException(Exception exception) { lock (NonFatal) NonFatal.Add(exception); }
    public bool RecordFatalException(Exception exception) { lock (Fatal) Fatal.Add(exception); return true; }
}

/// <summary>A remote-config service whose fetches and activations the test answers (or never answers).</summary>
public sealed class FakeRemote : IRemoteConfigService
{
    public readonly Dictionary<string, string> Server = new();
    /// <summary>
    /// Values move in two steps, as in the real service: a successful Fetch copies Server to
    /// fetched, and a successful Activate makes fetched active. Reads see only active.
    /// </summary>
    Dictionary<string, string> fetched = new(), active = new();
    public readonly List<(TimeSpan Expiration, Action<RemoteConfigResult> Done)> Fetches = new();
    public readonly List<Action<RemoteConfigResult>> Activations = new();
    /// <summary>
    /// Null means the call is recorded and never answered. The same holds for ActivateAnswer.
    /// </summary>
    public RemoteConfigResult? FetchAnswer = RemoteConfigResult.Ok();
    public RemoteConfigResult? ActivateAnswer = RemoteConfigResult.Ok();

    /// <summary>
    /// Defaults are ignored, so TryGetValue finds only keys that were fetched and activated.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, string> defaults) { }

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigResult> done)
    {
        Fetches.Add((cacheExpiration, done));
        if (FetchAnswer is { } r)
        {
            // Takes a copy, so later edits to Server stay unseen until the next fetch.
            if (r.Success) fetched = new Dictionary<string, string>(Server);
            Task.Run(() => done(r)).Wait();
        }
    }

    public void Activate(Action<RemoteConfigResult> done)
    {
        Activations.Add(done);
        if (ActivateAnswer is { } r)
        {
            // Sharing the reference is enough, because Fetch assigns a new dictionary and does not
            // change the old one.
            if (r.Success) active = fetched;
            Task.Run(() => done(r)).Wait();
        }
    }

    public bool TryGetValue(string key, out RemoteConfigValue value)
    {
        if (active.TryGetValue(key, out var t)) { value = new RemoteConfigValue(t, RemoteConfigValueSource.Remote); return true; }
        value = default;
        return false;
    }

    public IReadOnlyDictionary<string, string> GetAll() => active;
}

/// <summary>A headless game with fake services registered.</summary>
public sealed class FakeGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FakeAnalytics Analytics = new();
    public readonly FakeCrashes Crashes = new();
    public readonly FakeRemote Remote = new();
    /// <summary>
    /// Taken when the object is built, so the game must be created on the same thread that later
    /// runs its frames.
    /// </summary>
    public readonly int MainThread = Environment.CurrentManagedThreadId;

    public FakeGame(bool devBuild = false, string? dataPath = null, bool withAnalytics = true, bool withRemote = true)
    {
        Host = new HeadlessHost(dataPath: dataPath, devBuild: devBuild);
        if (withAnalytics) Host.Engine.Services.Add<IAnalyticsService>(Analytics);
        Host.Engine.Services.Add<ICrashReporting>(Crashes);
        if (withRemote) Host.Engine.Services.Add<IRemoteConfigService>(Remote);
    }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// The entity is given no engine and joins the current game, so call this while this game is
    /// the current one.
    /// </summary>
    public AnalyticsManager StartAnalytics(float timeout = 10f) =>
        new Entity("AnalyticsManager").Add<AnalyticsManager>(m => m.readyTimeoutSeconds = timeout);

    public RemoteConfigHelper StartRemoteConfig(float timeout = 15f, CacheSetting cache = CacheSetting.Yes) =>
        new Entity("RemoteConfigHelper").Add<RemoteConfigHelper>(h => { h.fetchTimeoutSeconds = timeout; h._cacheConfig = cache; });

    /// <summary>Ready analytics: the check started and answered available.</summary>
    public void MakeReady()
    {
        // The order matters: starting analytics records the check that the next line answers, and
        // the frames let the main thread take the answer in. The assertion makes a broken setup
        // fail here and not later in the test.
        StartAnalytics();
        Analytics.AnswerFromWorker(DependencyStatus.Available);
        Host.Run(2);
        Assert.True(AnalyticsManager.AnalyticsReady);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the answers one waiter gets, and on which thread.</summary>
public sealed class Waiter
{
    public readonly List<bool> Answers = new();
    public readonly List<int> Threads = new();

    public void Callback(object? sender, bool value)
    {
        Answers.Add(value);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
