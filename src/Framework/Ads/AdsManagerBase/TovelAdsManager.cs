/*
 * Runs the ad library for a game: start-up, the gates before a placement, the pause during ads,
 * the loading overlay and the panel behind the banner. Initialize starts InitializeRoutine, which
 * creates the network binding, waits for it, sets isInitialized, may show a splash ad and
 * preloads. Show and load calls then go through the gates to activeAdsManager; until isInitialized
 * is true they are refused. Hub events set the on-screen flags, and these together with
 * _isLoadingOn decide in UpdateAdPause whether the game is held.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kiln;
using Kiln.UI;
using TovelGames.TovelAdsManager.Settings;
using TovelGames.TovelAdsManager.Tracking;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The ad library's one entry point, kept across screens. At start it brings up the ad network, waits (each wait
/// with a budget) for the remote ad tuning and the network, may show a splash ad, and preloads. It then serves
/// the game's placements behind three gates: initialised, ads not removed, placement switched on remotely.
/// If the network is not up in time the game goes on without ads, and they start when the network comes up.
/// </summary>
public sealed class TovelAdsManager : AbstractAdComponent
{
    /// <summary>
    /// Raised by one in InitializeRoutine; Co_ShowSplashOpen compares it with the remote threshold.
    /// </summary>
    public const string SessionCountKey = "SESSION_COUNT";
    /// <summary>
    /// Stored as 1 when ads are removed; 0 or a missing value means they are on.
    /// </summary>
    public const string RemoveAdKey = "REMOVE_AD";
    public const string UserIdKey = "ADS_USER_ID";

    [NonCloned] TovelAdsManagerSettings settings = new();
    /// <summary>
    /// Null until InitializeRoutine reads the stored value or SetRemoveAd is called. The gates test
    /// for "not true", so an unknown value lets ads through.
    /// </summary>
    public bool? isAdRemoved;
    public Entity? loadingObject;
    /// <summary>
    /// Exists only when a fade duration above zero is set; without it the overlay switches on and
    /// off at once.
    /// </summary>
    public AlphaGroup? loadingObjectCanvasGroup;
    /// <summary>
    /// The fade in progress, kept so that a new toggle can stop it; Fade clears it at its end.
    /// </summary>
    [NonCloned] Routine? loadingAdFadeCourotine;
    /// <summary>
    /// _isBannerOpen remembers whether a banner was up when the overlay came on, so that it can be
    /// brought back. _isPreloadAdsInitialized is never cleared, which limits preloading to one run.
    /// </summary>
    [NonCloned] bool _isBannerOpen, _isLoadingOn, _isPreloadAdsInitialized;
    public AbstractNetworkAdsManager? activeAdsManager;
    /// <summary>
    /// Becomes true only once the network has said it is ready, either in InitializeRoutine or
    /// later in the handler of WireLateInitialisation.
    /// </summary>
    public bool isInitialized;
    public bool isInitializeProgressStarted;
    public AdsNetworkSetting? adsSetting;
    [NonCloned] Image? bannerBackGroundImage;
    /// <summary>
    /// Keeps the late handler from being attached to the binding twice.
    /// </summary>
    [NonCloned] bool lateInitWired;
    // Which full-screen formats are on screen: set when a show begins, cleared by its close or display failure.
    [NonCloned] bool _interOnScreen, _rewardedOnScreen, _openOnScreen, _fullScreenShown;

    /// <summary>The install's id for the ad network, from the installations service; a local one is made when unset.</summary>
    public string? UserId { get; set; }

    // ---- the one instance ----

    /// <summary>The running game's manager; made from the shipped settings (with an error line) when none was created.</summary>
    public static TovelAdsManager Instance
    {
        get
        {
            var ctx = AdsContext.Current;
            if (ctx.Manager != null && !ctx.Manager.IsDestroyed) return ctx.Manager;
            // The context may not hold a manager that exists in a scene, so the scenes are
            // searched, inactive entities included, before a new one is made.
            var found = ctx.Engine.Scenes.FindAny<TovelAdsManager>(includeInactive: true);
            if (found != null && !found.IsDestroyed) return found;
            Log.Error("Failed to find TovelAdsManager, new instance will be created. This might cause the instance to have wrong setting.");
            return Create();
        }
    }

    /// <summary>
    /// Unlike Instance, this only looks and never creates a manager, so it can be asked when no
    /// game is running.
    /// </summary>
    public static bool HasInstance => AdsContext.CurrentIfRunning?.Manager is { IsDestroyed: false };

    /// <summary>Makes the running game's manager with these settings (the shipped ones by default); there is one per game.</summary>
    public static TovelAdsManager Create(TovelAdsManagerSettings? settings = null)
    {
        var ctx = AdsContext.Current;
        // An existing live manager is returned as it is, and the settings passed in are then
        // ignored.
        if (ctx.Manager != null && !ctx.Manager.IsDestroyed)
        {
            Log.Warning("An ad manager already exists; the game has one");
            return ctx.Manager;
        }
        var s = (settings ?? TovelAdsManagerSettings.Load()).Fill();
        var e = new Entity("TovelAdsManager");
        e.Persistent = true;
        return e.Add<TovelAdsManager>(m =>
        {
            m.settings = s;
            m.adsSetting = s.adsSetting;
        });
    }

    /// <summary>The current manager's settings, or the defaults before there is one.</summary>
    internal static TovelAdsManagerSettings CurrentSettings =>
        AdsContext.CurrentIfRunning?.Manager is { IsDestroyed: false } m ? m.settings : TovelAdsManagerSettings.Defaults;

    /// <summary>
    /// Reading this can load the network settings, because the AdsSetting property fetches them on
    /// first use.
    /// </summary>
    internal static AdsNetworkSetting? CurrentAdsSetting =>
        AdsContext.CurrentIfRunning?.Manager is { IsDestroyed: false } m ? m.AdsSetting : null;

    protected override void OnAdComponentCreate()
    {
        // The first live manager keeps its place. A later one destroys its entity and returns
        // before it can register itself or subscribe to the hub.
        if (Context.Manager != null && !Context.Manager.IsDestroyed && Context.Manager != this)
        {
            Log.Warning("A second TovelAdsManager was destroyed; the game has one");
            Entity.Destroy();
            return;
        }
        Context.Manager = this;
        // Persistence is set here only for an entity without a parent.
        if (Entity.Transform.Parent == null) Entity.Persistent = true;
        // The templates must be registered before the next step, which loads the banner panel's
        // template by name.
        AdsTemplates.Register();
        // Creates the panel ahead of the first banner and hides it, in line with
        // IsBannerBackgroundOn starting as false.
        GetBannerBackGroundImage()?.Entity.SetActive(false);
        WatchFullScreenAds();
    }

    // ---- full-screen ads on screen ----

    void WatchFullScreenAds()
    {
        // Each format has one event that sets its flag and two that clear it. A new way for a show
        // to end must raise one of those two, or Tick has to notice it.
        var h = Hub;
        h.Interstitial.OnInterstitialDisplayBeginEvent += _ => SetOnScreen(ref _interOnScreen, true);
        h.Interstitial.OnInterstitialClosedEvent += _ => SetOnScreen(ref _interOnScreen, false);
        h.Interstitial.OnInterstitialFailedToDisplayEvent += _ => SetOnScreen(ref _interOnScreen, false);
        h.Rewarded.OnRewardedDisplayBeginEvent += _ => SetOnScreen(ref _rewardedOnScreen, true);
        h.Rewarded.OnRewardedClosedEvent += _ => SetOnScreen(ref _rewardedOnScreen, false);
        h.Rewarded.OnRewardedFailedToDisplayEvent += _ => SetOnScreen(ref _rewardedOnScreen, false);
        h.OpenAd.OnOpenAdDisplayBeginEvent += _ => SetOnScreen(ref _openOnScreen, true);
        h.OpenAd.OnOpenAdClosedEvent += _ => SetOnScreen(ref _openOnScreen, false);
        h.OpenAd.OnOpenAdFailedToDisplayEvent += _ => SetOnScreen(ref _openOnScreen, false);
    }

    /// <summary>
    /// The ref parameter lets one method write any of the three flags and then recompute the
    /// combined state, so no handler can forget that step.
    /// </summary>
    void SetOnScreen(ref bool flag, bool on)
    {
        flag = on;
        UpdateFullScreen();
    }

    /// <summary>A full-screen ad (interstitial, rewarded or app-open) is on screen now.</summary>
    public bool IsShowingFullScreenAd => _fullScreenShown;

    /// <summary>
    /// Only ever clears flags; a show is started by its display-begin event alone. A missing
    /// binding counts as showing nothing.
    /// </summary>
    protected override void Tick()
    {
        if (!_fullScreenShown) return;
        // A show request that ended without the network's close (a watchdog, a time-out) ends its ad too.
        var b = activeAdsManager;
        if (_interOnScreen && !(b?.IsShowingInterstitial() ?? false)) _interOnScreen = false;
        if (_rewardedOnScreen && !(b?.IsShowingRewarded() ?? false)) _rewardedOnScreen = false;
        if (_openOnScreen && !(b?.IsShowingOpenAd() ?? false)) _openOnScreen = false;
        UpdateFullScreen();
    }

    void UpdateFullScreen()
    {
        bool now = _interOnScreen || _rewardedOnScreen || _openOnScreen;
        // Goes on only when the combined state changes. If an interstitial closes while an
        // app-open ad is still flagged, the state stays true and neither the pause nor the event
        // is touched.
        if (now == _fullScreenShown) return;
        // Stored first, because UpdateAdPause reads it and event handlers may ask
        // IsShowingFullScreenAd.
        _fullScreenShown = now;
        UpdateAdPause();
        Hub.Common.RaiseFullScreenAdShown(now);
    }

    /// <summary>The game stands still while the loading overlay is on or a full-screen ad is up (when the settings say so).</summary>
    void UpdateAdPause()
    {
        // One hold serves both causes. The overlay takes it, an ad starting finds it held, the
        // overlay going off leaves it because the ad is still up, and the ad's close releases it.
        var pause = PauseService.Of(Context.Engine);
        if (generalSetting.PauseTimeWhenShowAd && (_isLoadingOn || _fullScreenShown))
        {
            // Checked first so that two causes never take two holds for the single Release below.
            if (!pause.IsHeld(PauseReason.AdOverlay)) pause.Hold(PauseReason.AdOverlay);
        }
        else pause.Release(PauseReason.AdOverlay);
    }

    /// <summary>
    /// Longest the start-up can take: the remote-config wait, the network's with its consent allowance, and the
    /// splash ad's load. A caller that waits for <see cref="Initialize"/> uses it as its budget.
    /// </summary>
    public float StartupBudgetSeconds
    {
        get
        {
            // With the default settings the sum is 5 + 9990 + 15 + 7 + 1 = 10018 seconds. A
            // negative setting counts as zero and does not shorten the other waits.
            var g = generalSetting;
            // The consent allowance counts whether or not it applies: asking the network here would log its answer again.
            float budget = MathF.Max(0f, g.AnalyticsTimeout) + MathF.Max(0f, g.AdInitializeTimeout) + MathF.Max(0f, g.ConsentFlowInitializeTimeout);
            // The splash time is counted only when the splash ad is shown automatically.
            if (splashOpenSetting.AutomaticallyShowSplashOpen) budget += MathF.Max(0f, splashOpenSetting.SplashOpenTimeout);
            return budget + 1f;
        }
    }

    /// <summary>Where the banner the game asked for sits, in window pixels; empty while none is wanted or filled.</summary>
    public Rect GetBannerScreenRect() =>
        isInitialized && activeAdsManager != null && activeAdsManager.IsBannerOn() ? activeAdsManager.GetBannerLayout() : default;

    // ---- settings ----

    internal new TovelAdsManagerSettings Settings => settings;
    public SettingData generalSetting => settings.generalSetting;
    public RemoteConfigSettingData remoteConfigSetting => settings.remoteConfigSetting;
    public SplashOpenSetting splashOpenSetting => settings.splashOpenSetting;
    public BannerSettingData bannerSetting => settings.bannerSetting;
    public OpenAdSettingData openAdSetting => settings.openAdSetting;
    public InterstitialSettingData interstitialSetting => settings.interstitialSetting;
    public RewardedSettingData rewardedSetting => settings.rewardedSetting;
    public bool logAdInfoDebug { get => settings.logAdInfoDebug; set => settings.logAdInfoDebug = value; }

    public SettingData GeneralSetting => generalSetting;
    public SettingData GeneraSetting => generalSetting;
    public RemoteConfigSettingData RemoteConfigSetting => remoteConfigSetting;
    public BannerSettingData BannerSetting => bannerSetting;
    public OpenAdSettingData OpenAdSetting => openAdSetting;
    public InterstitialSettingData InterstitialSetting => interstitialSetting;
    public RewardedSettingData RewardedSetting => rewardedSetting;
    public bool LogAdInfoDebug => logAdInfoDebug;
    public bool IsInitialized => isInitialized;
    /// <summary>
    /// While the loading overlay pauses the game: the scale the rest of the game holds, which it runs at again
    /// once the overlay lets go (slow motion stays slow motion).
    /// </summary>
    public float? currentTimeScale => _isLoadingOn && generalSetting.PauseTimeWhenShowAd ? PauseService.Of(Context.Engine).ScaleWithout(PauseReason.AdOverlay) : null;

    /// <summary>
    /// Loaded on first read when Create has not already set it.
    /// </summary>
    public AdsNetworkSetting? AdsSetting => adsSetting ??= AdsNetworkSetting.LoadInstance();

    // ---- start-up ----

    /// <summary>Starts the ad library with the install's id for the ad network (from the installations service).</summary>
    public void Initialize(Action<bool>? onCompleted, bool waitForRemoveAdValue, string? userId)
    {
        // An empty id leaves the earlier one, and with none set ResolveUserId falls back to the
        // local id. It is stored before the routine starts, since that initialises the binding in
        // its first steps.
        if (!string.IsNullOrEmpty(userId)) UserId = userId;
        Initialize(onCompleted, waitForRemoveAdValue);
    }

    public void Initialize(Action<bool>? onCompleted, bool waitForRemoveAdValue)
    {
        // Only the first call starts anything; a later one returns without running its own
        // onCompleted.
        if (isInitializeProgressStarted) return;
        isInitializeProgressStarted = true;
        StartRoutine(InitializeRoutine(onCompleted, waitForRemoveAdValue));
    }

    static string Seconds() => Time.Realtime.ToString("0.00", CultureInfo.InvariantCulture);

    IEnumerator InitializeRoutine(Action<bool>? onCompleted, bool waitForRemoveAdValue)
    {
        var g = generalSetting;
        MakeLoadingOverlay();
        var prefs = Context.Engine.Prefs;
        // Counted before the splash check, so the first launch is session 1. With a threshold of 2
        // the splash ad can first appear on the second launch.
        prefs.SetInt(SessionCountKey, prefs.GetInt(SessionCountKey, 0) + 1);
        isAdRemoved = prefs.GetInt(RemoveAdKey, 0) == 1;

        Log.Info("Init Ad Network" + Seconds());
        // The network starts before the wait for the remote config, so both proceed during the
        // same time.
        activeAdsManager = NetworkFactory.GetSelectedNetworkAdsManager();
        activeAdsManager?.Initialize();

        Log.Info("Fetch analytics service From AdsManager" + Seconds());
        // The answer arrives through IsRemoteConfigFetched, which the loop below polls. An
        // exception here is only logged, and the wait then runs out its budget.
        try { Context.Links.RequestRemoteConfigFetch(ok => AdsRemoteConfigManager.OnRemoteConfigFetched(this, ok)); }
        catch (Exception ex) { Log.Exception("Remote-config fetch request", ex); }
        float budget = g.AnalyticsTimeout;
        // Null means no answer yet. A failed fetch gives false, which ends the wait just as a
        // success does.
        while (budget > 0f && AdsRemoteConfigManager.IsRemoteConfigFetched == null)
        {
            yield return RealTenth;
            budget -= 0.1f;
        }
        if (AdsRemoteConfigManager.IsRemoteConfigFetched == null)
            Log.Warning("Ads: no remote-config result within " + g.AnalyticsTimeout.ToString(CultureInfo.InvariantCulture) + " s; going on with the built-in ad tuning");

        if (g.UseDefaultTracking) HandleTovelAdsManagerTrackingEvent.Initialize();

        budget = g.AdInitializeTimeout;
        if (budget < 20f)
            Log.Warning("[Ads Manager] Ad Initialize Timeout is too short, set this value to 999 to ensure user accept mediation policy before continuing the game.");
        // In a consent region the user needs time for the form, so the defaults give 9990 + 15 =
        // 10005 seconds.
        if (activeAdsManager != null && activeAdsManager.IsUserInGDPRGeography()) budget += g.ConsentFlowInitializeTimeout;
        Log.Info("Ad Init Timeout is +" + budget.ToString(CultureInfo.InvariantCulture));
        // Ends on any of four conditions: the budget is used up, there is no binding, the network
        // is ready, or it has failed.
        while (budget > 0f && activeAdsManager != null && !activeAdsManager.InitCompleted && !activeAdsManager.InitFailed)
        {
            yield return RealTenth;
            budget -= 0.1f;
        }

        Log.Info("Finish Init Adnetwork" + Seconds());
        // Only a network that said it is ready counts: a time-out is not a success.
        isInitialized = activeAdsManager?.InitCompleted == true;
        if (isInitialized)
        {
            // The fetched configuration is applied only after a successful fetch; otherwise the
            // built-in tuning stays in use.
            if (AdsRemoteConfigManager.IsRemoteConfigFetched == true) AdsConfigWraper.SetUpAdsConfig();
        }
        else
        {
            Log.Warning("Ads: the ad network is not initialised" + (activeAdsManager == null || activeAdsManager.InitFailed ? "" :
                " after " + g.AdInitializeTimeout.ToString(CultureInfo.InvariantCulture) + " s") + "; the game goes on without ads until it is");
            // After a time-out the network may still come up, and this handler then turns ads on.
            WireLateInitialisation();
        }

        if (waitForRemoveAdValue)
        {
            float wait = 5f;
            while (wait > 0f && !isAdRemoved.HasValue)
            {
                yield return RealTenth;
                wait -= 0.1f;
            }
            if (isAdRemoved.HasValue) Log.Info("Finish Wait For Remove Ad Value, IsAdRemoved Is: " + isAdRemoved.Value);
        }

        // Runs before onCompleted, so the caller's next step waits until the splash ad is over. It
        // needs an initialised network because its load and show calls pass the gates.
        if (splashOpenSetting.AutomaticallyShowSplashOpen && isInitialized)
        {
            Log.Info("Start Show Splash Open" + Seconds());
            yield return Co_ShowSplashOpen(null);
            Log.Info("Finish Show Splash Open" + Seconds());
        }

        // An exception in the caller's action is logged so that the event and the preload below
        // still happen.
        try { onCompleted?.Invoke(isInitialized); }
        catch (Exception ex) { Log.Exception("Ad manager initialised action", ex); }
        // Raised with false as well when the network is not up. WireLateInitialisation can raise
        // it again with true, so handlers must cope with more than one call.
        Hub.Common.RaiseManagerInitialized(isInitialized);
        if (g.AutoPreloadAd && isInitialized) PreloadAds();
    }

    void WireLateInitialisation()
    {
        // With no binding, or one that has already failed, there is no later report to wait for.
        if (lateInitWired || activeAdsManager == null || activeAdsManager.InitFailed) return;
        lateInitWired = true;
        // Takes over the last steps of InitializeRoutine, without the splash ad. It does not run
        // onCompleted, whose single call belongs to that routine.
        activeAdsManager.NetworkInitialized += () =>
        {
            // Makes a repeated report from the network do nothing.
            if (isInitialized) return;
            isInitialized = true;
            Log.Info("Ads: the ad network is up; ads are on");
            if (AdsRemoteConfigManager.IsRemoteConfigFetched == true) AdsConfigWraper.SetUpAdsConfig();
            Hub.Common.RaiseManagerInitialized(true);
            if (generalSetting.AutoPreloadAd) PreloadAds();
        };
    }

    void MakeLoadingOverlay()
    {
        var path = generalSetting.LoadingUIPrefab;
        // With no template path, or a template that fails to load, loadingObject stays null.
        // ToggleLoading then still pauses the game and raises its events, but draws nothing and
        // leaves the banner alone.
        if (string.IsNullOrEmpty(path) || loadingObject != null) return;
        var template = Assets.Load<Entity>(path);
        if (template == null) return;
        loadingObject = Entity.Instantiate(template, Entity.Transform);
        // The group is needed only for fading; one already on the template is reused.
        if (generalSetting.loadingUIFadeDuration > 0f)
            loadingObjectCanvasGroup = loadingObject.Get<AlphaGroup>() ?? loadingObject.Add<AlphaGroup>();
        loadingObject.SetActive(false);
    }

    public void PreloadAds()
    {
        // Start-up, the late handler and the game may all call this, and the first call wins.
        if (_isPreloadAdsInitialized) return;
        _isPreloadAdsInitialized = true;
        StartRoutine(PreloadRoutine());
    }

    IEnumerator PreloadRoutine()
    {
        Log.Info("Start PreLoad Ads");
        // Formats are requested in the order of the settings list, and one without a case below is
        // passed over.
        foreach (var format in generalSetting.PreloadAds)
        {
            var binding = activeAdsManager;
            if (binding == null) yield break;
            switch (format)
            {
                // With ads removed, app-open and interstitial ads are skipped, while the rewarded
                // case has no such condition.
                case AdFormat.OpenAd when CanShowAds():
                    Log.Info("Preload Open Ad");
                    binding.PreloadOpenAd();
                    // A short wait separates this request from the next format's.
                    yield return RealTenth;
                    break;
                case AdFormat.Interstitial when CanShowAds():
                    Log.Info("Preload Interstitial Ad");
                    binding.PreloadInterstitial();
                    yield return RealTenth;
                    break;
                case AdFormat.Rewarded:
                    Log.Info("Preload Reward Ad");
                    binding.PreloadRewardedAd();
                    break;
            }
        }
    }

    /// <summary>
    /// Makes the same checks as the splash at start-up. onCompleted also runs when no ad is shown.
    /// </summary>
    public void ShowSpashOpenManually(Action? onCompleted) => StartRoutine(Co_ShowSplashOpen(onCompleted));

    public int GetGameSession()
    {
        int session = Context.Engine.Prefs.GetInt(SessionCountKey, 0);
        Log.Info("Current Session Is " + session);
        return session;
    }

    IEnumerator Co_ShowSplashOpen(Action? onCompleted)
    {
        var sp = splashOpenSetting;
        bool hasInter = !string.IsNullOrEmpty(sp.SplashInterAdPlacementID), hasOpen = !string.IsNullOrEmpty(sp.AppOpenAdPlacementID);
        if (isAdRemoved != true && (hasInter || hasOpen))
        {
            int session = GetGameSession();
            Log.Info("Check Session Before Show Spash Open:" + session + "/" + AdsRemoteConfigManager.SESSION_BEFORE_FIRST_OPENAD);
            // A threshold of 2 is met by session 2 and later ones; session 1 goes straight to
            // onCompleted.
            if (session >= AdsRemoteConfigManager.SESSION_BEFORE_FIRST_OPENAD)
            {
                // At most one ad is shown. The interstitial comes first, but needs its placement
                // to be present in the remote config as well as allowed. Once it is chosen, the
                // app-open ad is not tried, even if the interstitial does not load in time.
                if (hasInter && AdsRemoteConfigManager.CheckCanGetPlacementIDDataFromRemoteConfig(sp.SplashInterAdPlacementID)
                    && AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(sp.SplashInterAdPlacementID))
                    yield return SplashInterstitial(sp);
                else if (hasOpen && AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(sp.AppOpenAdPlacementID))
                    yield return SplashOpenAd(sp);
            }
        }
        onCompleted?.Invoke();
    }

    IEnumerator SplashOpenAd(SplashOpenSetting sp)
    {
        var o = openAdSetting;
        // The reload settings are switched off for this one show, so neither a failed load nor the
        // close starts another request, and they are put back at the end.
        bool reloadAfterShow = o.ReloadAfterShow, reloadIfFailed = o.ReloadIfLoadedFail;
        o.ReloadAfterShow = false;
        o.ReloadIfLoadedFail = false;
        float timeout = sp.SplashOpenTimeout;
        // Goes through the full gate. If that refuses, nothing loads and the loop below runs until
        // its time is up.
        LoadOpenAd(sp.AppOpenAdPlacementID);
        // Looks every tenth of a second, so the default of 7 gives about seventy looks.
        while (!CanShowOpenAd(sp.AppOpenAdPlacementID) && timeout > 0f)
        {
            timeout -= 0.1f;
            yield return RealTenth;
        }
        bool ready = CanShowOpenAd(sp.AppOpenAdPlacementID);
        Log.Info("FINISH OPENAD LOAD TIMEOUT, RESULT IS " + ready);
        if (ready)
        {
            bool closed = false;
            // The callback also runs at once when the gate refuses the show. The loop below has no
            // limit of its own, so the routine depends on this callback being called.
            ShowOpenAd(sp.AppOpenAdPlacementID, () => closed = true);
            while (!closed) yield return RealFiftieth;
        }
        o.ReloadAfterShow = reloadAfterShow;
        o.ReloadIfLoadedFail = reloadIfFailed;
    }

    static readonly WaitSeconds GameFiftieth = new(0.02f);

    /// <summary>
    /// Follows the same steps as SplashOpenAd with the interstitial's settings: save and switch off
    /// the reloads, load, wait, show, restore.
    /// </summary>
    IEnumerator SplashInterstitial(SplashOpenSetting sp)
    {
        var s = interstitialSetting;
        bool reloadAfterShow = s.ReloadAfterShow, reloadIfFailed = s.ReloadIfLoadedFail;
        s.ReloadAfterShow = false;
        s.ReloadIfLoadedFail = false;
        float timeout = sp.SplashOpenTimeout;
        LoadInterstitial(sp.SplashInterAdPlacementID);
        while (!CanShowInterstitialAd(sp.SplashInterAdPlacementID) && timeout > 0f)
        {
            timeout -= 0.1f;
            yield return RealTenth;
        }
        bool ready = CanShowInterstitialAd(sp.SplashInterAdPlacementID);
        Log.Info("FINISH SLASH INTERSTITIAL LOAD TIMEOUT, RESULT IS " + ready);
        if (ready)
        {
            bool closed = false;
            // The 0.5 is the minimum loading time passed on with the show request.
            ShowInterstitial(sp.SplashInterAdPlacementID, () => closed = true, 0.5f);
            while (!closed) yield return GameFiftieth;
        }
        s.ReloadAfterShow = reloadAfterShow;
        s.ReloadIfLoadedFail = reloadIfFailed;
    }

    // ---- the user's id for the network ----

    internal string ResolveUserId() => !string.IsNullOrEmpty(UserId) ? UserId : LocalUserId(Context.Engine);

    /// <summary>A random id made once per install and kept, so no two installs report under the same id.</summary>
    internal static string LocalUserId(Engine engine)
    {
        var prefs = engine.Prefs;
        var id = prefs.GetString(UserIdKey, "");
        // A stored id shorter than 16 characters is replaced. The new one has 32 hexadecimal
        // digits, so it passes this test on later starts and stays the same.
        if (id.Length >= 16) return id;
        id = Guid.NewGuid().ToString("N");
        prefs.SetString(UserIdKey, id);
        return id;
    }

    // ---- gates ----

    bool FullGate(string? placementID) => isInitialized && CanShowAds() && AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(placementID);

    /// <summary>
    /// A value that is not known yet counts as "not removed".
    /// </summary>
    public bool CanShowAds() => isAdRemoved != true;

    /// <summary>
    /// Does not ask whether the network is initialised, so true alone does not mean that an ad can
    /// be shown now.
    /// </summary>
    public bool CanShowAdWithPlacementID(string? placementID) =>
        isAdRemoved != true && AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(placementID);

    public bool CanConnectToInternet() => Context.Engine.App.InternetReachable;

    public void SetRemoveAd(bool removed)
    {
        Log.Info("SET REMOVE AD:" + removed);
        // Set in memory for the gates and stored for the next start; both must change together.
        isAdRemoved = removed;
        Context.Engine.Prefs.SetInt(RemoveAdKey, removed ? 1 : 0);
        // Takes a visible banner down at once. Turning ads back on does not show one again; that
        // needs a ShowBanner call.
        if (removed) HideBanner();
    }

    public void ShowConsentForm(Action<bool>? onShown)
    {
        // Before initialisation nothing happens, and onShown does not run.
        if (!isInitialized || activeAdsManager == null) return;
        ToggleLoading(true);
        activeAdsManager.ShowConsentForm(ok =>
        {
            // The exception is caught so that the overlay, and the pause that comes with it, is
            // taken away even when the caller's action fails.
            try { onShown?.Invoke(ok); }
            catch (Exception ex) { Log.Exception("Consent form action", ex); }
            ToggleLoading(false);
        });
    }

    public bool IsUserInGDPRGeography() => isInitialized && activeAdsManager != null && activeAdsManager.IsUserInGDPRGeography();

    public void ResetConsentFormValue()
    {
        if (isInitialized) activeAdsManager?.ResetConsentFormValue();
    }

    public void ShowBanner(string? placementID, bool isCollapsible, BannerSize size, BannerPosition position)
    {
        if (!FullGate(placementID)) return;
        // A collapsible banner needs both the caller's wish and the remote switch; if either is
        // off, a plain one is requested.
        activeAdsManager?.ShowBanner(placementID, isCollapsible && AdsRemoteConfigManager.IS_USING_COLLAPSIBLE, size, position);
    }

    /// <summary>
    /// Needs only an initialised network and skips the remove-ads gate, so SetRemoveAd can still
    /// take the banner down after it has set the flag.
    /// </summary>
    public void HideBanner()
    {
        if (isInitialized) activeAdsManager?.HideBanner();
    }

    public void DestroyBanner()
    {
        if (isInitialized) activeAdsManager?.DestroyBanner();
    }

    public void ToggleAutoRefreshBanner(bool on) => activeAdsManager?.ToggleAutoRefreshBanner(on);
    public void ManualRefreshBanner() => activeAdsManager?.ManualRefreshBanner();
    public bool IsBannerOn() => activeAdsManager?.IsBannerOn() ?? false;

    public void LoadOpenAd(string? placementID)
    {
        if (FullGate(placementID)) activeAdsManager?.LoadOpenAd(placementID);
    }

    public void ShowOpenAd(string? placementID, Action? onClosed)
    {
        // A refused request runs onClosed at once, so game flow that continues in that action is
        // not held up by a closed gate.
        if (FullGate(placementID) && activeAdsManager != null) activeAdsManager.ShowOpenAd(placementID, onClosed);
        else onClosed?.Invoke();
    }

    /// <summary>
    /// Replaces the count and does not add to it: two calls with 1 leave 1.
    /// </summary>
    public void BlockResumeAdForNextResumes(int count) => openAdSetting.IgnoreShowAdResumeCount = count;
    public void SetShowAdOnResume(bool on) => openAdSetting.ShowAdResume = on;
    public bool IsShowingOpenAd(string? placementID = null) => isInitialized && (activeAdsManager?.IsShowingOpenAd() ?? false);
    /// <summary>
    /// Asks only whether an ad is available; the remove-ads and remote checks are made when it is
    /// shown.
    /// </summary>
    public bool CanShowOpenAd(string? placementID = null) => isInitialized && (activeAdsManager?.IsOpenAdAvailable(placementID) ?? false);

    public void LoadInterstitial(string? placementID)
    {
        if (FullGate(placementID)) activeAdsManager?.LoadInterstitial(placementID);
    }

    public void ShowInterstitial(string? placementID, Action? onClosed, float minLoadingTime)
    {
        // As with app-open ads, a refusal answers through onClosed at once.
        if (FullGate(placementID) && activeAdsManager != null) activeAdsManager.ShowInterstitial(placementID, onClosed, minLoadingTime);
        else onClosed?.Invoke();
    }

    public bool CanShowInterstitialAd(string? placementID) => isInitialized && (activeAdsManager?.CanShowInterstitial(placementID) ?? false);
    public bool HasEnoughTimePassedSinceLastInter() => isInitialized && (activeAdsManager?.HasEnoughTimePassedSinceLastInter() ?? false);
    public void ResetTimeBetweenInterCountDown() => activeAdsManager?.ResetTimeBetweenInterCountDown();
    public bool IsShowingInterstitial() => isInitialized && (activeAdsManager?.IsShowingInterstitial() ?? false);

    public void LoadReward(string? placementID)
    {
        // Like showing, loading a rewarded ad ignores remove-ads; the remote placement switch is
        // checked only in ShowReward.
        if (isInitialized) activeAdsManager?.LoadRewarded(placementID);
    }

    /// <summary>Remove-ads does not block rewarded ads: the player asks for those.</summary>
    public void ShowReward(string? placementID, Action<bool>? onReward, float minLoadingTime)
    {
        // A refusal answers false at once, so a caller waiting for the result can go on.
        if (isInitialized && AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(placementID) && activeAdsManager != null)
            activeAdsManager.ShowRewarded(placementID, onReward, minLoadingTime);
        else onReward?.Invoke(false);
    }

    public bool CanShowRewardedAd(string? placementID) => isInitialized && (activeAdsManager?.CanShowRewardedAd(placementID) ?? false);
    public bool IsShowingRewarded() => activeAdsManager?.IsShowingRewarded() ?? false;

    public void OpenDebuggerMenu()
    {
        if (isInitialized) activeAdsManager?.OpenDebuggerMenu();
    }

    // ---- the loading overlay ----

    /// <summary>The overlay shown while an ad is fetched; it pauses the game and hides the banner meanwhile.</summary>
    public void ToggleLoading(bool on)
    {
        bool pause = generalSetting.PauseTimeWhenShowAd;
        if (on)
        {
            // The state is a switch and not a counter: after two calls with true, one call with
            // false turns the overlay off.
            if (_isLoadingOn) return;
            _isLoadingOn = true;
            // Read before the banner is hidden below, as afterwards the answer would be lost.
            _isBannerOpen = IsBannerOn();
            if (loadingObject != null)
            {
                // The banner gives way only when there is an overlay to draw.
                ManualToggleAdLoadingUI(true);
                if (_isBannerOpen) HideBanner();
            }
            Hub.Common.RaiseToggleLoading(true);
            if (pause) UpdateAdPause();
            Log.Info("Toggle Ad Loading On");
        }
        else
        {
            if (!_isLoadingOn) return;
            _isLoadingOn = false;
            if (loadingObject != null)
            {
                ManualToggleAdLoadingUI(false);
                // Goes through the gates of ShowBanner, so the banner stays away if ads were
                // removed while the overlay was up.
                if (_isBannerOpen) ShowBanner(null, false, BannerSize.Adaptive, BannerPosition.Bottom);
            }
            Hub.Common.RaiseToggleLoading(false);
            // Called whatever the pause setting says, so a hold taken before the setting was
            // switched off is released. While a full-screen ad is up, the hold can stay.
            UpdateAdPause();
            Log.Info("Toggle Ad Loading Off");
        }
    }

    public bool IsLoadingOn => _isLoadingOn;

    /// <summary>
    /// Changes only what is drawn. The loading state and the pause are left alone, which lets a
    /// binding hide the overlay once its ad is visible while the game stays stopped.
    /// </summary>
    public void ManualToggleAdLoadingUI(bool on)
    {
        if (loadingObject == null) return;
        float duration = generalSetting.loadingUIFadeDuration;
        if (duration <= 0f || loadingObjectCanvasGroup == null)
        {
            loadingObject.SetActive(on);
            return;
        }
        // Two fades at once would both write Alpha, so the earlier one is stopped first.
        StopRoutine(loadingAdFadeCourotine);
        loadingAdFadeCourotine = StartRoutine(Fade(on, duration));
    }

    IEnumerator Fade(bool on, float duration)
    {
        var group = loadingObjectCanvasGroup!;
        if (on)
        {
            loadingObject!.SetActive(true);
            group.Alpha = 0f;
            // Unscaled time is used because the overlay may have paused the game, and scaled time
            // would then not advance the fade.
            for (float t = 0f; t < duration; t += Time.UnscaledDeltaTime)
            {
                group.Alpha = t / duration;
                yield return null;
            }
            // The loop leaves before t reaches the duration, so the end value is set here.
            group.Alpha = 1f;
        }
        else
        {
            // Starts from the present value, so an interrupted fade-in does not jump: from 0.4,
            // half the duration later Alpha is 0.2.
            float from = group.Alpha;
            for (float t = 0f; t < duration; t += Time.UnscaledDeltaTime)
            {
                group.Alpha = from * (1f - t / duration);
                yield return null;
            }
            group.Alpha = 0f;
            // Switched off only after the fade, since an inactive overlay would not be seen
            // fading.
            loadingObject!.SetActive(false);
        }
        loadingAdFadeCourotine = null;
    }

    // ---- the panel behind the banner ----

    public Image? GetBannerBackGroundImage()
    {
        // The panel is made once and reused; it is built again only if it has been destroyed.
        if (bannerBackGroundImage != null && !bannerBackGroundImage.IsDestroyed) return bannerBackGroundImage;
        var template = Assets.Load<Entity>(AdsTemplates.BannerBackGroundCanvas);
        if (template == null) return null;
        var canvas = Entity.Instantiate(template, Entity.Transform);
        bannerBackGroundImage = canvas.GetInChildren<Image>(includeInactive: true);
        if (bannerBackGroundImage == null) Log.Error("The banner background template has no image; no panel is drawn behind the banner");
        return bannerBackGroundImage;
    }

    /// <summary>Shows or hides the panel behind the banner, sized to it plus a border. Safe from any thread.</summary>
    public void ToggleBannerBackGround(bool on, Vector2 size, BannerPosition position) =>
        OnMainThread(() => ApplyBannerBackground(on, size, position));

    void ApplyBannerBackground(bool on, Vector2 size, BannerPosition position)
    {
        var bs = bannerSetting;
        // With the panel disabled in the settings, calls to show it and calls to hide it both end
        // here.
        if (!bs.ShowBannerBackGround) return;
        var image = GetBannerBackGroundImage();
        if (image == null) return;
        if (!on)
        {
            // The flag mirrors the panel's active state, so repeated calls do not switch the
            // entity again.
            if (bs.IsBannerBackgroundOn)
            {
                bs.IsBannerBackgroundOn = false;
                image.Entity.SetActive(false);
            }
            return;
        }
        if (!bs.IsBannerBackgroundOn)
        {
            bs.IsBannerBackgroundOn = true;
            image.Entity.SetActive(true);
        }
        var screen = Context.Engine.Screen;
        float w = screen.Width, h = screen.Height;
        var canvas = image.Entity.GetInParent<Canvas>(includeInactive: true);
        // A canvas that is missing or has no width yet counts as being as wide as the window,
        // which gives a ratio of 1 and avoids a division by zero.
        float canvasWidth = canvas != null && canvas.PixelRect.Width > 0f ? canvas.PixelRect.Width : w;
        float ratio = w / canvasWidth;
        float ratioY = h / (canvas != null && canvas.PixelRect.Height > 0f ? canvas.PixelRect.Height : h);
        Log.Info("Banner background ratio " + ratio.ToString("0.###", CultureInfo.InvariantCulture) + " / " + ratioY.ToString("0.###", CultureInfo.InvariantCulture));
        Log.Info("Banner background screen " + w + "x" + h);
        // Without an SDK, or with one that reports no density, one banner unit counts as one
        // pixel.
        float density = Sdk is { ScreenDensity: > 0f } sdk ? sdk.ScreenDensity : 1f;
        var border = bs.BannerBorderSize;
        // The size arrives in density-independent pixels. A 320 x 50 banner at density 3 with a
        // border of 15 and a ratio of 1 gives 975 x 165.
        var adjusted = (size * density + border) / ratio;
        var safe = screen.SafeArea;
        // The safe area is measured from the top: in a window 2400 high with a safe area from 100
        // to 2340, the insets are 100 above and 60 below.
        float insetTop = safe.Y, insetBottom = h - safe.YMax;
        bool top = position is BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight;
        float pivotY, posY;
        if (bs.IsBackGroundCoverSafeArea)
        {
            // The panel is fixed to the window's edge and grows over the inset. At the bottom, a
            // height of 165 with an inset of 60 and a border of 15 becomes 165 + 60 - 7.5 = 217.5.
            pivotY = top ? 1f : 0f;
            posY = top ? h : 0f;
            adjusted.Y += top ? insetTop + 0.5f * border.Y : insetBottom - 0.5f * border.Y;
        }
        else
        {
            // The panel keeps its height and moves past the inset, less half the border. At the
            // bottom it starts at 60 - 7.5 = 52.5, so a 150 high banner from 60 to 210 has 7.5 on
            // both sides.
            pivotY = top ? 1f : 0f;
            posY = top ? h - insetTop + 0.5f * border.Y : insetBottom - 0.5f * border.Y;
        }
        // The horizontal centre of the panel. In the corner positions it lies half the panel's
        // width from the window's side, so the panel touches that side.
        float x;
        switch (position)
        {
            case BannerPosition.Bottom:
            case BannerPosition.Top: x = (int)w / 2; break;
            case BannerPosition.BottomLeft:
            case BannerPosition.TopLeft: x = adjusted.X * 0.5f; break;
            case BannerPosition.BottomRight:
            case BannerPosition.TopRight: x = w - adjusted.X * 0.5f; break;
            // Any other position hides the panel; the zeros only give the layout code below
            // defined values.
            default:
                image.Entity.SetActive(false);
                x = 0f;
                pivotY = 0f;
                posY = 0f;
                break;
        }
        // The rule above measures up from the bottom edge; the canvas measures down from the top.
        float topEdge = pivotY >= 1f ? h - posY : h - posY - adjusted.Y;
        // The lower limit keeps the divisions below from dividing by zero.
        float scale = canvas != null ? MathF.Max(1e-4f, canvas.Scale) : 1f;
        var r = image.Rect;
        // With anchors and pivot at zero, the position is that of the panel's own corner, measured
        // from the canvas's corner.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        // Taking half the width from the centre gives the left edge: 540 - 487.5 = 52.5 in a
        // window 1080 wide. Dividing by the scale turns window pixels into canvas units, so at a
        // scale of 1.5 this becomes 35.
        r.AnchoredPosition = new Vector2(x - adjusted.X * 0.5f, topEdge) / scale;
        r.SizeDelta = adjusted / scale;
        image.Color = bs.BackGroundColor;
        Log.Info("SET BANNER BACKGROUND Position " + position);
        Log.Info("SET BANNER BACKGROUND " + adjusted.X.ToString("0", CultureInfo.InvariantCulture) + "x" + adjusted.Y.ToString("0", CultureInfo.InvariantCulture));
    }
}
