/*
 * Provides analytics, remote-config and ad services for start-up tests, so that a test can decide
 * how each one responds. The first two take an Answer: they call back inside the request, after a
 * set number of frames on the engine's ServiceClock, with a failure, or not at all. The ad service
 * has no such choice and stays uninitialised. What a test can read back is the event names, the
 * number of dependency checks and the ad user id.
 */
using Kiln;
using Kiln.Services;

namespace Game.Tests.App;

/// <summary>How a service stand-in answers the start-up: at once, some frames later, never, or with a failure.</summary>
public enum Answer { AtOnce, Late, Never, Failing }

/// <summary>An analytics service whose dependency check answers as told; it keeps the names of the events it got.</summary>
sealed class StartupAnalytics : IAnalyticsService
{
    /// <summary>
    /// Shared with StartupRemote, so late answers of both services take the same number of frames
    /// from their own request.
    /// </summary>
    public const int LateFrames = 60;
    readonly Engine engine;
    readonly Answer answer;
    /// <summary>
    /// Add and Count lock this list, because a late answer goes through Task.Run and its callback
    /// may log events off the engine's thread. Code that reads the list directly does not get that
    /// lock.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Counts requests, not answers, so it also rises when the answer is Never.
    /// </summary>
    public int Checks;

    public StartupAnalytics(Engine engine, Answer answer)
    {
        this.engine = engine;
        this.answer = answer;
    }

    /// <summary>
    /// AtOnce and Failing call done before this method returns, so the caller must be ready for the
    /// answer by then. Never has no case and simply falls through. For Late, Wait holds the clock's
    /// callback until done has returned; a done that waited for the engine's thread would hang.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        Checks++;
        switch (answer)
        {
            case Answer.AtOnce: done(DependencyStatus.Available); break;
            case Answer.Failing: done(DependencyStatus.Unavailable); break;
            // From a worker thread, as a real service would.
            case Answer.Late: ServiceClock.Of(engine).After(LateFrames, () => Task.Run(() => done(DependencyStatus.Available)).Wait()); break;
        }
    }

    void Add(string name) { lock (Events) Events.Add(name); }
    /// <summary>
    /// All overloads keep only the name; parameters and values are dropped, so tests cannot check
    /// them here.
    /// </summary>
    public void LogEvent(string name) => Add(name);
    public void LogEvent(string name, string parameterName, string value) => Add(name);
    public void LogEvent(string name, string parameterName, long value) => Add(name);
    public void LogEvent(string name, string parameterName, double value) => Add(name);
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Add(name);
    public void SetUserProperty(string name, string? value) { }

    /// <summary>
    /// Holds the lock for the whole count, since an Add during the enumeration would make it throw.
    /// Names must match exactly, including case.
    /// </summary>
    public int Count(string name) { lock (Events) return Events.Count(e => e == name); }
}

/// <summary>A remote-config service whose fetch answers as told; activation always works.</summary>
sealed class StartupRemote : IRemoteConfigService
{
    readonly Engine engine;
    readonly Answer answer;

    public StartupRemote(Engine engine, Answer answer)
    {
        this.engine = engine;
        this.answer = answer;
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults) { }

    /// <summary>
    /// The cache time is ignored, so each call is answered afresh. Never has no case and leaves
    /// done uncalled. Unlike the analytics check, a late answer comes directly from the clock's
    /// callback, without Task.Run.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigResult> done)
    {
        switch (answer)
        {
            case Answer.AtOnce: done(RemoteConfigResult.Ok()); break;
            case Answer.Failing: done(RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, "offline")); break;
            case Answer.Late: ServiceClock.Of(engine).After(StartupAnalytics.LateFrames, () => done(RemoteConfigResult.Ok())); break;
        }
    }

    /// <summary>
    /// Succeeds inside the call whatever the Answer is, so only the fetch can hold up or fail the
    /// start-up.
    /// </summary>
    public void Activate(Action<RemoteConfigResult> done) => done(RemoteConfigResult.Ok());
    /// <summary>
    /// No key is ever found, even after a successful fetch and activation, and values given to
    /// SetDefaults are not kept either. Callers therefore have to manage with their own fallbacks.
    /// </summary>
    public bool TryGetValue(string key, out RemoteConfigValue value) { value = default; return false; }
    public IReadOnlyDictionary<string, string> GetAll() => new Dictionary<string, string>();
}

/// <summary>An ad network that never says it is initialised and serves nothing.</summary>
sealed class SilentAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Serves all three full-screen formats, which differ only in Format. Load and Show do nothing
    /// and raise no event, neither success nor failure, so a caller waiting for one keeps waiting.
    /// </summary>
    sealed class NoFullscreen : IAdMediationFullscreen
    {
        public NoFullscreen(AdUnitFormat format) { Format = format; }
        public AdUnitFormat Format { get; }
        public void Load(string adUnitId) { }
        public bool IsReady(string adUnitId) => false;
        public void Show(string adUnitId) { }
        /// <summary>
        /// The empty accessors satisfy the interface but store no handler, so subscribing has no
        /// effect and there is nothing to raise.
        /// </summary>
        public event Action<string, AdSdkInfo>? Loaded { add { } remove { } }
        public event Action<string, AdSdkError>? LoadFailed { add { } remove { } }
        public event Action<string, AdSdkInfo>? Displayed { add { } remove { } }
        public event Action<string, AdSdkError, AdSdkInfo>? DisplayFailed { add { } remove { } }
        public event Action<string, AdSdkInfo>? Clicked { add { } remove { } }
        public event Action<string, AdSdkInfo>? Hidden { add { } remove { } }
        public event Action<string, AdSdkInfo>? RevenuePaid { add { } remove { } }
        public event Action<string, AdSdkReward, AdSdkInfo>? RewardReceived { add { } remove { } }
    }

    sealed class NoBanners : IAdMediationBanners
    {
        public void Create(string adUnitId, AdBannerPosition position) { }
        public void Destroy(string adUnitId) { }
        public void SetExtraParameter(string adUnitId, string name, string value) { }
        public void Show(string adUnitId) { }
        public void Hide(string adUnitId) { }
        public void Load(string adUnitId) { }
        public void StartAutoRefresh(string adUnitId) { }
        public void StopAutoRefresh(string adUnitId) { }
        /// <summary>
        /// Gives the default rectangle for every ad unit, whether or not Create was called.
        /// </summary>
        public Rect GetLayout(string adUnitId) => default;
        public event Action<string, AdSdkInfo>? Loaded { add { } remove { } }
        public event Action<string, AdSdkError>? LoadFailed { add { } remove { } }
        public event Action<string, AdSdkInfo>? Clicked { add { } remove { } }
        public event Action<string, AdSdkInfo>? RevenuePaid { add { } remove { } }
        public event Action<string, AdSdkInfo>? Expanded { add { } remove { } }
        public event Action<string, AdSdkInfo>? Collapsed { add { } remove { } }
    }

    /// <summary>
    /// Holds the id from the latest SetUserId call; null until then.
    /// </summary>
    public string? UserId;
    /// <summary>
    /// Handlers are dropped and IsInitialized stays false, so neither listening nor polling sees
    /// the network become ready, even after Initialize.
    /// </summary>
    public event Action? Initialized { add { } remove { } }
    public bool IsInitialized => false;
    public void SetUserId(string userId) => UserId = userId;
    public void Initialize() { }
    public AdConsentGeography ConsentGeography => AdConsentGeography.Unknown;
    /// <summary>
    /// Never calls onCompleted, so a start-up step that waits for the consent form gets no answer.
    /// </summary>
    public void ShowConsentForm(Action<AdSdkError?> onCompleted) { }
    public void ShowMediationDebugger() { }
    public float ScreenDensity => 1f;
    /// <summary>
    /// The initialisers run once per SDK object, so repeated reads give the same instance.
    /// </summary>
    public IAdMediationFullscreen Interstitials { get; } = new NoFullscreen(AdUnitFormat.Interstitial);
    public IAdMediationFullscreen Rewarded { get; } = new NoFullscreen(AdUnitFormat.Rewarded);
    public IAdMediationFullscreen AppOpen { get; } = new NoFullscreen(AdUnitFormat.AppOpen);
    public IAdMediationBanners Banners { get; } = new NoBanners();
}
