/*
 * Plays the part of an ad mediation network in tests, with outcomes and delays taken from public
 * fields. ScriptedAdSdk owns one fullscreen object per format and one banner object, and they
 * queue their answers on the engine's ServiceClock, so a result arrives only after the test has
 * run frames. Requests are recorded at the moment of the call, which lets a test check them apart
 * from their answers. A fullscreen ad has to be filled before it can be shown: a fill adds one
 * ready ad for its unit and a show uses one up.
 */
using Kiln;
using Kiln.Services;

namespace Framework.Tests.Ads;

/// <summary>
/// An ad network whose every answer a test decides: loads fill or fail, shows display or not, the reward comes
/// before or after the close. Answers are raised through the engine's service clock, so a test can put them on
/// worker threads as the window does.
/// </summary>
sealed class ScriptedAdSdk : IAdMediationSdk
{
    public readonly Engine Engine;
    public readonly ServiceClock Clock;
    public readonly ScriptedFullscreen Inter, Reward, Open;
    public readonly ScriptedBanners Banner;
    /// <summary>
    /// Read when Initialize is called, so a change made afterwards does not move an answer that is
    /// already queued.
    /// </summary>
    public int InitFrames = 2;
    /// <summary>Never answers initialise.</summary>
    public bool NeverInitialises;
    /// <summary>
    /// Visible through ConsentGeography only once initialised; until then that property answers
    /// Unknown whatever is set here.
    /// </summary>
    public AdConsentGeography Geography = AdConsentGeography.Other;
    public string? UserIdSet;
    public int ConsentForms;
    public AdSdkError? ConsentError;
    bool initialized;

    public ScriptedAdSdk(Engine engine)
    {
        Engine = engine;
        Clock = ServiceClock.Of(engine);
        Inter = new ScriptedFullscreen(this, AdUnitFormat.Interstitial);
        Reward = new ScriptedFullscreen(this, AdUnitFormat.Rewarded);
        Open = new ScriptedFullscreen(this, AdUnitFormat.AppOpen);
        Banner = new ScriptedBanners(this);
    }

    /// <summary>
    /// Keeps no state here: the flag lives on the clock, so whatever else is scheduled through that
    /// clock follows the same setting.
    /// </summary>
    public bool WorkerThreads { get => Clock.CallbacksOnWorkerThreads; set => Clock.CallbacksOnWorkerThreads = value; }

    public event Action? Initialized;
    public bool IsInitialized => initialized;
    public void SetUserId(string userId) => UserIdSet = userId;

    public void Initialize()
    {
        // Nothing is queued in this case, so IsInitialized stays false until a test calls
        // InitializeNow, which does not look at the flag.
        if (NeverInitialises) return;
        // The field is set before the event is raised, so a handler that reads IsInitialized or
        // ConsentGeography already sees the initialised state.
        Clock.After(InitFrames, () => { initialized = true; Initialized?.Invoke(); });
    }

    /// <summary>Initialises now, however late (a network that came up after the manager gave up waiting).</summary>
    public void InitializeNow() => Clock.After(1, () => { initialized = true; Initialized?.Invoke(); });

    public AdConsentGeography ConsentGeography => initialized ? Geography : AdConsentGeography.Unknown;

    public void ShowConsentForm(Action<AdSdkError?> onCompleted)
    {
        ConsentForms++;
        // Taken before the delay: changing ConsentError while a form is pending affects the next
        // form, not this one.
        var e = ConsentError;
        Clock.After(2, () => onCompleted(e));
    }

    public void ShowMediationDebugger() { }
    public float ScreenDensity => 1f;
    public IAdMediationFullscreen Interstitials => Inter;
    public IAdMediationFullscreen Rewarded => Reward;
    public IAdMediationFullscreen AppOpen => Open;
    public IAdMediationBanners Banners => Banner;

    public int Frame => Engine.Clock.FrameCount;
}

sealed class ScriptedFullscreen : IAdMediationFullscreen
{
    readonly ScriptedAdSdk sdk;
    /// <summary>
    /// Filled but not yet shown ads, counted per ad unit. Access takes a lock on the dictionary
    /// because a fill may land on a worker thread while the test thread calls IsReady or Show.
    /// </summary>
    readonly Dictionary<string, int> ready = new();
    public readonly List<(string Id, int Frame)> Loads = new();
    public readonly List<(string Id, int Frame)> Shows = new();
    /// <summary>Decides each load: true fills it.</summary>
    public Func<string, bool> Fill = _ => true;
    public int LoadFrames = 3;
    public double Revenue = 0.0125;
    public string NetworkName = "Scripted Network";
    /// <summary>
    /// False holds back only Displayed; the revenue and the close of the same show are still
    /// raised.
    /// </summary>
    public bool ReportDisplayed = true;
    /// <summary>Frames from the show to the close; null leaves the ad up until <see cref="Hide"/>.</summary>
    public int? HideAfterFrames = 30;
    public bool GrantReward = true;
    /// <summary>Frames from the close to the reward; below 0 sends it before the close.</summary>
    public int RewardAfterHideFrames = -1;
    /// <summary>
    /// Unit of the latest show that found a ready ad; Hide falls back to it when called without an
    /// id.
    /// </summary>
    string? showing;

    public ScriptedFullscreen(ScriptedAdSdk sdk, AdUnitFormat format)
    {
        this.sdk = sdk;
        Format = format;
    }

    public AdUnitFormat Format { get; }

    public event Action<string, AdSdkInfo>? Loaded;
    public event Action<string, AdSdkError>? LoadFailed;
    public event Action<string, AdSdkInfo>? Displayed;
    public event Action<string, AdSdkError, AdSdkInfo>? DisplayFailed;
    public event Action<string, AdSdkInfo>? Clicked;
    public event Action<string, AdSdkInfo>? Hidden;
    public event Action<string, AdSdkInfo>? RevenuePaid;
    public event Action<string, AdSdkReward, AdSdkInfo>? RewardReceived;

    /// <summary>
    /// Built from the current NetworkName and Revenue. Load calls it when the answer is raised,
    /// while Show and Hide take it at the call, so a later change to Revenue does not reach a show
    /// in progress.
    /// </summary>
    AdSdkInfo Info(string id) => new(id, Format, NetworkName, Revenue, "exact", "USD", "creative-1");

    public void Load(string adUnitId)
    {
        lock (Loads) Loads.Add((adUnitId, sdk.Frame));
        // The outcome is fixed at the request, not at the answer: replacing Fill during the
        // LoadFrames wait changes later loads only.
        bool fill = Fill(adUnitId);
        sdk.Clock.After(LoadFrames, () =>
        {
            if (fill)
            {
                // Counted before Loaded is raised, so a handler that calls IsReady or Show at once
                // finds the ad. Two fills of one unit give a count of 2 and allow two shows.
                lock (ready) ready[adUnitId] = ready.GetValueOrDefault(adUnitId) + 1;
                Loaded?.Invoke(adUnitId, Info(adUnitId));
            }
            else LoadFailed?.Invoke(adUnitId, new AdSdkError(204, "No fill"));
        });
    }

    public bool IsReady(string adUnitId)
    {
        lock (ready) return ready.GetValueOrDefault(adUnitId) > 0;
    }

    public int LoadCount { get { lock (Loads) return Loads.Count; } }

    public void Show(string adUnitId)
    {
        lock (Shows) Shows.Add((adUnitId, sdk.Frame));
        var info = Info(adUnitId);
        // The test for a ready ad and the decrement share one lock, so a fill arriving from a
        // worker thread cannot be lost between them. At a count of 0 the show stays in Shows,
        // DisplayFailed follows one frame later, and the return skips the display, revenue and
        // close.
        lock (ready)
        {
            if (ready.GetValueOrDefault(adUnitId) == 0)
            {
                sdk.Clock.After(1, () => DisplayFailed?.Invoke(adUnitId, new AdSdkError(4002, "Not ready"), info));
                return;
            }
            ready[adUnitId]--;
        }
        showing = adUnitId;
        if (ReportDisplayed) sdk.Clock.After(1, () => Displayed?.Invoke(adUnitId, info));
        // With the default settings a show gives Displayed after 1 frame, RevenuePaid after 2 and
        // Hidden after 30.
        sdk.Clock.After(2, () => RevenuePaid?.Invoke(adUnitId, info));
        if (HideAfterFrames is int h) Hide(adUnitId, h);
    }

    /// <summary>Closes the shown ad after some frames, with the reward (rewarded) where the settings put it.</summary>
    public void Hide(string? adUnitId = null, int frames = 1)
    {
        var id = adUnitId ?? showing ?? "";
        var info = Info(id);
        if (Format == AdUnitFormat.Rewarded && GrantReward)
        {
            // Counted from the call to Hide. For a close after 30 frames, -1 gives max(1, 29) =
            // 29, just before the close, and 5 gives 35. Other negative values act like -1. A
            // close after 1 frame gives max(1, 0) = 1, the same delay as Hidden, with the reward
            // queued first.
            int at = RewardAfterHideFrames < 0 ? Math.Max(1, frames - 1) : frames + RewardAfterHideFrames;
            sdk.Clock.After(at, () => RewardReceived?.Invoke(id, new AdSdkReward("coin", 1), info));
        }
        sdk.Clock.After(frames, () => Hidden?.Invoke(id, info));
    }

    public void Click(string id) => sdk.Clock.After(1, () => Clicked?.Invoke(id, Info(id)));
}

sealed class ScriptedBanners : IAdMediationBanners
{
    readonly ScriptedAdSdk sdk;
    /// <summary>
    /// One text line per call, in call order. Create adds two, a "create" line and then the "load"
    /// line of the load it starts.
    /// </summary>
    public readonly List<string> Calls = new();
    public Func<string, bool> Fill = _ => true;
    public int LoadFrames = 3;
    public double Revenue = 0.0004;

    public ScriptedBanners(ScriptedAdSdk sdk) { this.sdk = sdk; }

    public event Action<string, AdSdkInfo>? Loaded;
    public event Action<string, AdSdkError>? LoadFailed;
    public event Action<string, AdSdkInfo>? Clicked;
    public event Action<string, AdSdkInfo>? RevenuePaid;
    public event Action<string, AdSdkInfo>? Expanded;
    public event Action<string, AdSdkInfo>? Collapsed;

    AdSdkInfo Info(string id) => new(id, AdUnitFormat.Banner, "Scripted Network", Revenue, "estimated", "USD", "banner-1");

    void Call(string c) { lock (Calls) Calls.Add(c); }

    /// <summary>
    /// Matches the start of the line, so "load" counts loads of any unit, and "load " plus an id
    /// also counts longer ids that begin with it.
    /// </summary>
    public int Count(string prefix) { lock (Calls) return Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal)); }

    public void Create(string adUnitId, AdBannerPosition position) { Call("create " + adUnitId + " " + position); Load(adUnitId); }
    public void Destroy(string adUnitId) => Call("destroy " + adUnitId);
    public void SetExtraParameter(string adUnitId, string name, string value) => Call("param " + name + "=" + value);
    public void Show(string adUnitId)
    {
        Call("show " + adUnitId);
        // Follows each show by two frames and does not depend on a load having filled.
        sdk.Clock.After(2, () => RevenuePaid?.Invoke(adUnitId, Info(adUnitId)));
    }
    public void Hide(string adUnitId) => Call("hide " + adUnitId);

    public void Load(string adUnitId)
    {
        Call("load " + adUnitId);
        bool fill = Fill(adUnitId);
        sdk.Clock.After(LoadFrames, () =>
        {
            if (fill) Loaded?.Invoke(adUnitId, Info(adUnitId));
            else LoadFailed?.Invoke(adUnitId, new AdSdkError(204, "No fill"));
        });
    }

    public void StartAutoRefresh(string adUnitId) => Call("refresh on");
    public void StopAutoRefresh(string adUnitId) => Call("refresh off");
    /// <summary>
    /// The same rectangle for any unit, shown or hidden. The second value works out at 879, and 879
    /// + 81 gives 960.
    /// </summary>
    public Rect GetLayout(string adUnitId) => new(0, 960 - 81, 540, 81);

    public void Click(string id) => sdk.Clock.After(1, () => Clicked?.Invoke(id, Info(id)));
    public void Expand(string id) => sdk.Clock.After(1, () => Expanded?.Invoke(id, Info(id)));
    public void Collapse(string id) => sdk.Clock.After(1, () => Collapsed?.Invoke(id, Info(id)));
}
