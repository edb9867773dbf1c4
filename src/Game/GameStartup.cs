using System.Collections;
using System.Globalization;
using Farrowdale.AttributionWrapperNS;
using Farrowdale.Quality;
using Kiln;
using Kiln.Services;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// What a start of the game does with its services before the first screen: counts the app session, starts
/// the analytics readiness check, the remote-config fetch and the ad library, waits for the two services (up to
/// <see cref="ServicesBudgetSeconds"/> of real time, in 0.1 s polls) and then for the ad library within the
/// library's own budget, starts the graphic quality, and hands over. Every service that is not registered
/// counts as answered at once, so a bare engine (tools, tests) is through in the same call. Runs once per
/// game; a loading screen follows it through <see cref="ProgressChanged"/> and <see cref="StepStarted"/>.
/// </summary>
public sealed class GameStartup : Component
{
    public const float ServicesBudgetSeconds = 3f;
    public const float PollSeconds = 0.1f;
    /// <summary>The loading bar's marks: services answered, ad library answered, quality started.</summary>
    public const float ServicesDone = 0.5f, AdsDone = 0.7f, AllDone = 1f;
    /// <summary>
    /// With <see cref="PaceLoadingBar"/>: seconds of game time the bar takes to reach each mark, and the wait
    /// after it before the start-up goes on (the last mark lingers a little, so a full bar is seen).
    /// </summary>
    public const float ServicesBarSeconds = 0.3f, AdsBarSeconds = 0.4f, AllDoneBarSeconds = 0.5f, AllDoneWaitSeconds = 0.7f;

    public enum Step { Session, Services, Ads, Quality, Done }

    static readonly WaitRealSeconds Poll = new(PollSeconds);
    static readonly EngineSlot<GameStartup> Live = new();

    [NonCloned] Action? _onDone;
    [NonCloned] float _servicesBudget = ServicesBudgetSeconds;
    [NonCloned] float? _adsBudget;
    [NonCloned] TovelAdsManager? _ads;

    /// <summary>The readiness check's answer; null until it came.</summary>
    public bool? AnalyticsInitSuccess { get; private set; }
    /// <summary>The fetch's answer; null until it came.</summary>
    public bool? RemoteConfigFetched { get; private set; }
    /// <summary>The ad library's answer to its initialisation; null until it came.</summary>
    public bool? AdsManagerInitialized { get; private set; }

    /// <summary>This start's app session number.</summary>
    public int SessionNumber { get; private set; }
    public Step CurrentStep { get; private set; } = Step.Session;
    public float Progress { get; private set; }
    public bool IsDone => CurrentStep == Step.Done;

    /// <summary>
    /// A loading bar follows this start-up: after each mark it waits (game time) while the bar moves on, so the
    /// steps can be seen. Set it before the start-up runs (in <see cref="Run"/>'s <c>before</c>).
    /// </summary>
    public bool PaceLoadingBar { get; set; }

    /// <summary>Seconds the bar takes to move to <paramref name="mark"/> (0 for a mark that is not one of the three).</summary>
    public static float BarSecondsTo(float mark) => mark switch
    {
        ServicesDone => ServicesBarSeconds,
        AdsDone => AdsBarSeconds,
        AllDone => AllDoneBarSeconds,
        _ => 0f,
    };

    /// <summary>Seconds the paced start-up waits once it has reported <paramref name="mark"/>.</summary>
    public static float WaitSecondsAfter(float mark) => mark == AllDone ? AllDoneWaitSeconds : BarSecondsTo(mark);

    /// <summary>The loading bar's target, 0 to 1 (see <see cref="ServicesDone"/> …).</summary>
    public event Action<float>? ProgressChanged;
    public event Action<Step>? StepStarted;

    /// <summary>The start-up of <paramref name="engine"/>'s game, if it has begun.</summary>
    public static GameStartup? Of(Engine engine) => Live.For(engine);

    /// <summary>
    /// Runs the start-up of <paramref name="engine"/>'s game and calls <paramref name="onDone"/> once, on the main
    /// thread, when it is through (at once when no service is registered). <paramref name="servicesBudget"/> and
    /// <paramref name="adsBudget"/> replace the waits' budgets (seconds of real time; the ad library's own by
    /// default). A second call for the same game starts nothing: it hands over when the first is through.
    /// </summary>
    public static GameStartup Run(Engine engine, Action? onDone, Action<GameStartup>? before = null,
        float servicesBudget = ServicesBudgetSeconds, float? adsBudget = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        if (Live.For(engine) is { } running)
        {
            Log.Warning("The game's start-up runs once per start; a second request waits for the first");
            running.WhenDone(onDone);
            return running;
        }
        var entity = new Entity("GameStartup");
        entity.Persistent = true;
        return entity.Add<GameStartup>(s =>
        {
            s._onDone = onDone;
            s._servicesBudget = servicesBudget;
            s._adsBudget = adsBudget;
            before?.Invoke(s);
        });
    }

    /// <summary>
    /// Runs <paramref name="action"/> once <paramref name="engine"/>'s start-up is through: at once when it is, or
    /// when none runs (what needs the services, such as the first analytics events, waits for them).
    /// </summary>
    public static void AfterStartup(Engine engine, Action action)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(action);
        if (Live.For(engine) is { IsDestroyed: false } running) running.WhenDone(action);
        else action();
    }

    void WhenDone(Action? action)
    {
        if (action == null) return;
        if (IsDone) Invoke(action, "Start-up action");
        else _onDone += action;
    }

    protected override void OnCreate()
    {
        if (Live.For(Entity.Engine!) is { } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        Live.Set(this);
        StartRoutine(Co_Startup());
    }

    protected override void OnDestroyed() => Live.Clear(this);

    IEnumerator Co_Startup()
    {
        var engine = Entity.Engine!;
        SessionNumber = AppSession.IncreaseSessionNumber(engine);
        // Screen time and the stage timer run for the whole game.
        _ = SceneChangeEventHandler.Instance;
        _ = DataTimeTracking.Instance;

        bool analytics = engine.Services.Has<IAnalyticsService>();
        bool ads = engine.Services.Has<IAdMediationSdk>();
        if (!analytics && !ads)
        {
            AnalyticsInitSuccess = RemoteConfigFetched = AdsManagerInitialized = false;
            Finish();
            yield break;
        }

        Begin(Step.Services);
        if (analytics) StartAnalytics(engine);
        else AnalyticsInitSuccess = RemoteConfigFetched = false;
        if (ads) StartAds(engine);
        else AdsManagerInitialized = false;

        float budget = _servicesBudget;
        while (!(AnalyticsInitSuccess.HasValue && RemoteConfigFetched.HasValue) && budget > 0f)
        {
            yield return Poll;
            budget -= PollSeconds;
        }
        if (!AnalyticsInitSuccess.HasValue || !RemoteConfigFetched.HasValue)
            Log.Warning("Start-up: " + (AnalyticsInitSuccess.HasValue ? "remote config" : "analytics") + " gave no answer within "
                + Seconds(_servicesBudget) + " s; going on with cached or default values");
        SetProgress(ServicesDone);
        if (PaceLoadingBar) yield return BarWait(ServicesDone);

        Begin(Step.Ads);
        if (_ads != null)
        {
            float adsBudget = _adsBudget ?? _ads.StartupBudgetSeconds;
            float left = adsBudget;
            while (!AdsManagerInitialized.HasValue && left > 0f)
            {
                yield return Poll;
                // A splash ad or the consent form on screen is the player's time, not the library's.
                if (_ads == null || _ads.IsDestroyed || !_ads.IsShowingFullScreenAd) left -= PollSeconds;
            }
            if (!AdsManagerInitialized.HasValue)
                Log.Warning("Start-up: the ad library has not initialised within " + Seconds(adsBudget) + " s; the game goes on without ads until it does");
            else if (AdsManagerInitialized == false)
                Log.Warning("Start-up: the ad network is not initialised; the game goes on without ads until it is");
        }
        SetProgress(AdsDone);
        if (PaceLoadingBar) yield return BarWait(AdsDone);

        Begin(Step.Quality);
        // The tracking first, or the base level chosen now would go unseen.
        if (AnalyticsInitSuccess == true) QualitySettingTracking.Initialize();
        GraphicQualityController.InitializeIfEnabled();
        SetProgress(AllDone);
        if (PaceLoadingBar) yield return BarWait(AllDone);
        Finish();
    }

    static WaitSeconds BarWait(float mark) => new(WaitSecondsAfter(mark));

    void StartAnalytics(Engine engine)
    {
        // The app's service objects, as the first screen holds them; each keeps itself across screen loads.
        _ = AnalyticsManager.instance;
        if (RemoteConfigHelper.Of(engine).Instance == null) new Entity("RemoteConfigHelper").Add<RemoteConfigHelper>();
        _ = AttributionWrapper.Instance;
        AnalyticsManager.Of(engine).CheckWaitForReady(OnAnalyticsReady);
        RemoteConfigHelper.Of(engine).CheckAndHandleFetchConfig(OnRemoteConfigFetched);
    }

    void OnAnalyticsReady(object? sender, bool ready)
    {
        if (AnalyticsInitSuccess.HasValue) return;
        if (ready)
        {
            var analytics = AnalyticsManager.Of(Entity.Engine!);
            analytics.LogEvent(TrackingName.Main_Show);
            analytics.LogScreenView("Main", "Main");
        }
        AnalyticsInitSuccess = ready;
    }

    void OnRemoteConfigFetched(object? sender, bool fetched)
    {
        if (!RemoteConfigFetched.HasValue) RemoteConfigFetched = fetched;
    }

    void StartAds(Engine engine)
    {
        _ads = TovelAdsManager.HasInstance ? TovelAdsManager.Instance : TovelAdsManager.Create();
        // The music dips under every full-screen ad.
        TovelAdsManagerCallbacks.Common.OnFullScreenAdShown += OnFullScreenAd;
        if (engine.App.IsDevBuild && engine.Scenes.FindAny<AdsDebugKey>(includeInactive: true) == null)
            _ads.Entity.Add<AdsDebugKey>();
        // The per-install id, the one every service reports this user under.
        string? userId = engine.Services.GetOrNull<IUserIdentity>()?.UserId;
        _ads.Initialize(OnAdsInitialized, false, userId);
    }

    static void OnFullScreenAd(bool shown) => SoundAndVibration.Instance.Duck(shown);

    void OnAdsInitialized(bool ok)
    {
        if (!AdsManagerInitialized.HasValue) AdsManagerInitialized = ok;
    }

    void Begin(Step step)
    {
        CurrentStep = step;
        var handlers = StepStarted;
        if (handlers != null) Invoke(() => handlers(step), "Start-up step listener");
    }

    void SetProgress(float value)
    {
        Progress = value;
        var handlers = ProgressChanged;
        if (handlers != null) Invoke(() => handlers(value), "Start-up progress listener");
    }

    void Finish()
    {
        Begin(Step.Done);
        Log.Info("Start-up done: analytics " + Answer(AnalyticsInitSuccess) + ", remote config " + Answer(RemoteConfigFetched)
            + ", ads " + Answer(AdsManagerInitialized) + ", session " + SessionNumber.ToString(CultureInfo.InvariantCulture));
        var done = _onDone;
        _onDone = null;
        if (done != null) Invoke(done, "Start-up action");
    }

    static string Answer(bool? b) => b switch { true => "ready", false => "not ready", null => "no answer" };

    static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture);

    static void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(what, ex); }
    }
}
