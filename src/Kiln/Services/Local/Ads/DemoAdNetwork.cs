using System.Globalization;

namespace Kiln.Services.Local;

/// <summary>
/// The stand-in ad-mediation network. It fills loads after a seeded latency at the fill rates of its settings,
/// raises every notification through the service clock (on a worker thread in the window, at its frame headless),
/// and shows real ads in the window on a canvas above everything else, which takes all input while a full-screen
/// ad, the consent dialog or the debugger is up. Ads that play by themselves (headless, or when told to) play
/// their seeded length and close, so a run never waits for a tap that cannot come.
/// </summary>
public sealed class DemoAdNetwork : EngineModule, IAdMediationSdk
{
    /// <summary>Above every canvas of the game and its framework.</summary>
    public const int CanvasSortOrder = 32767;
    public const string ConsentAnsweredKey = "DemoAds.ConsentAnswered";
    public const string ConsentGivenKey = "DemoAds.ConsentGiven";
    /// <summary>Ad units the debugger loads for its own buttons; apps never use these ids.</summary>
    public const string DebuggerUnitPrefix = "debugger-";

    internal readonly object Gate = new();
    readonly DemoFullscreenChannel interstitials, rewarded, appOpen;
    readonly DemoBannerChannel banners;
    readonly List<DemoAdUnit> unitScratch = new();
    ServiceClock? clock;
    DemoAdOverlay? overlay;
    DemoShowing? showing;
    int initStarted, initDone, creativeSerial, lastCreative = -1, unitsVersion;
    string userId = "";
    volatile bool offline;
    volatile DemoAdBehaviour behaviour;

    public DemoAdNetwork(DemoAdNetworkSettings? settings = null)
    {
        Settings = (settings ?? new DemoAdNetworkSettings()).Checked();
        offline = Settings.Offline;
        behaviour = Settings.Behaviour;
        interstitials = new DemoFullscreenChannel(this, AdUnitFormat.Interstitial);
        rewarded = new DemoFullscreenChannel(this, AdUnitFormat.Rewarded);
        appOpen = new DemoFullscreenChannel(this, AdUnitFormat.AppOpen);
        banners = new DemoBannerChannel(this);
    }

    /// <summary>Adds the network to an engine and registers it as the engine's ad-mediation service.</summary>
    public static DemoAdNetwork Install(Engine engine, DemoAdNetworkSettings? settings = null)
    {
        var network = new DemoAdNetwork(settings ?? DemoAdNetworkSettings.Load());
        engine.AddModule(network);
        engine.Services.Add<IAdMediationSdk>(network);
        return network;
    }

    public DemoAdNetworkSettings Settings { get; }

    /// <summary>After the service clock, before the UI routes the pointer, so a modal ad sees the keys first.</summary>
    public override int Order => 150;

    protected internal override void OnAttached() => clock = ServiceClock.Of(Engine);

    internal ServiceClock Clock => clock ?? throw new InvalidOperationException("The demo ad network is not installed in an engine");

    public event Action? Initialized;

    public bool IsInitialized => Volatile.Read(ref initDone) == 1;

    /// <summary>Loads and the consent form fail with a network error while set.</summary>
    public bool Offline { get => offline; set => offline = value; }

    public DemoAdBehaviour Behaviour { get => behaviour; set => behaviour = value; }

    /// <summary>Ads close themselves after their seeded length (headless unless the settings say otherwise).</summary>
    public bool AutoClose => Settings.AutoClose ?? Engine.Options.Headless;

    public string UserId { get { lock (Gate) return userId; } }

    public IAdMediationFullscreen Interstitials => interstitials;
    public IAdMediationFullscreen Rewarded => rewarded;
    public IAdMediationFullscreen AppOpen => appOpen;
    public IAdMediationBanners Banners => banners;

    public AdConsentGeography ConsentGeography => IsInitialized ? Settings.Geography : AdConsentGeography.Unknown;

    /// <summary>The window's density relative to a standard desktop screen.</summary>
    public float ScreenDensity => Engine == null ? 0f : MathF.Max(0f, Engine.Screen.Dpi / 96f);

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public DemoServedAd? ShownAd { get { lock (Gate) return showing?.Ad; } }

    public AdUnitFormat? ShownFormat { get { lock (Gate) return showing?.Format; } }

    /// <summary>The window part the network draws in, with the controls a player would use; null until something was shown.</summary>
    public DemoAdOverlay? Overlay => overlay;

    internal bool OnMainThread => Engine != null && Engine.IsCurrent;

    public void SetUserId(string userId)
    {
        lock (Gate) this.userId = userId ?? "";
    }

    // ---- start-up and consent ----

    public void Initialize()
    {
        if (!OnMainThread) { Engine.Post(Initialize); return; }
        if (Interlocked.Exchange(ref initStarted, 1) == 1) return;
        bool askConsent = Settings.Geography == AdConsentGeography.Gdpr && Engine.Prefs.GetInt(ConsentAnsweredKey) != 1;
        string who;
        lock (Gate) who = userId.Length == 0 ? "no user id" : "user " + Shorten(userId);
        Log.Info($"Demo ad network: initialising ({who}, {Behaviour}{(Offline ? ", offline" : "")}, geography {Settings.Geography})");
        Clock.After(LatencyFrames(Settings.InitLatency), () =>
        {
            if (!askConsent) { FinishInit(); return; }
            RunOnMain(() => Ui().Consent.Open(firstLaunch: true, answer =>
            {
                StoreConsent(answer);
                Clock.After(Clock.Frames(0.15f, 0.35f), FinishInit);
            }));
        });
    }

    void FinishInit()
    {
        if (Interlocked.Exchange(ref initDone, 1) == 1) return;
        Log.Info("Demo ad network: initialised");
        Initialized?.Invoke();
    }

    void StoreConsent(bool given)
    {
        Engine.Prefs.SetInt(ConsentAnsweredKey, 1);
        Engine.Prefs.SetInt(ConsentGivenKey, given ? 1 : 0);
        Log.Info("Demo ad network: consent " + (given ? "given" : "refused"));
    }

    /// <summary>The user's last answer to the consent form, or null before one.</summary>
    public bool? ConsentGiven => Engine.Prefs.GetInt(ConsentAnsweredKey) == 1 ? Engine.Prefs.GetInt(ConsentGivenKey) == 1 : null;

    public void ShowConsentForm(Action<AdSdkError?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (Offline)
        {
            var error = new AdSdkError(Settings.NetworkErrorCode, "The consent form could not load. " + Settings.NetworkErrorMessage);
            Clock.After(LatencyFrames(new DemoAdRange(0.2f, 0.5f)), () => onCompleted(error));
            return;
        }
        Clock.After(LatencyFrames(new DemoAdRange(0.15f, 0.4f)), () => RunOnMain(() => Ui().Consent.Open(firstLaunch: false, answer =>
        {
            StoreConsent(answer);
            Clock.After(1, () => onCompleted(null));
        })));
    }

    public void ShowMediationDebugger() => RunOnMain(() => Ui().Debugger.Open());

    // ---- loads ----

    internal int LatencyFrames(DemoAdRange range)
    {
        float k = Behaviour == DemoAdBehaviour.Slow ? Settings.SlowFactor : 1f;
        return Clock.Frames(range.Min * k, range.Max * k);
    }

    internal void Load(DemoFullscreenChannel channel, string id)
    {
        if (string.IsNullOrEmpty(id)) { Log.Warning($"Demo ad network: {channel.Format} load without an ad unit id ignored"); return; }
        DemoAdUnit unit;
        lock (Gate)
        {
            unit = channel.Unit(id);
            unit.LoadsInFlight++;
            unit.Requests++;
            UnitsChanged();
        }
        var (ad, error, frames) = Fill(channel.Format, id);
        Clock.After(frames, () =>
        {
            lock (Gate)
            {
                unit.LoadsInFlight--;
                if (ad != null) { unit.Ready.Enqueue(ad); unit.Fills++; unit.LastLoadFailed = false; }
                else { unit.LastError = error; unit.LastLoadFailed = true; }
                UnitsChanged();
            }
            if (ad != null) channel.RaiseLoaded(id, ad.Info);
            else channel.RaiseLoadFailed(id, error!);
        });
    }

    internal void LoadBanner(DemoBannerChannel channel, DemoBanner banner)
    {
        int generation;
        lock (Gate)
        {
            generation = banner.Generation;
            banner.Unit.LoadsInFlight++;
            banner.Unit.Requests++;
            UnitsChanged();
        }
        var (ad, error, frames) = Fill(AdUnitFormat.Banner, banner.Id);
        Clock.After(frames, () =>
        {
            lock (Gate)
            {
                banner.Unit.LoadsInFlight--;
                UnitsChanged();
                if (banner.Generation != generation) return;
                if (ad != null)
                {
                    banner.Unit.Fills++;
                    banner.Unit.LastLoadFailed = false;
                    banner.Current = ad;
                    banner.ImpressionSent = false;
                    banner.RefreshTimer = 0f;
                    banner.Expanded = banner.Collapsible;
                    banner.ExpandedNotified = false;
                    banner.ExpandedTime = 0f;
                }
                else
                {
                    banner.Unit.LastError = error;
                    banner.Unit.LastLoadFailed = banner.Current == null;
                }
            }
            if (ad != null) channel.RaiseLoaded(banner.Id, ad.Info);
            else channel.RaiseLoadFailed(banner.Id, error!);
        });
    }

    /// <summary>Decides a load now (so the draws follow the order of requests) and says when it is answered.</summary>
    (DemoServedAd? Ad, AdSdkError? Error, int Frames) Fill(AdUnitFormat format, string id)
    {
        var fs = Settings.For(format);
        int frames = LatencyFrames(fs.LoadLatency);
        if (Offline)
            return (null, new AdSdkError(Settings.NetworkErrorCode, Settings.NetworkErrorMessage), Math.Max(1, frames / 3));
        float fill = Behaviour == DemoAdBehaviour.NoFill ? 0f : fs.FillRate;
        if (Clock.Draw() >= fill) return (null, new AdSdkError(fs.NoFillErrorCode, fs.NoFillMessage), frames);
        return (MakeAd(format, id, fs), null, frames);
    }

    DemoServedAd MakeAd(AdUnitFormat format, string id, DemoAdFormatSettings fs)
    {
        int net = Math.Min(fs.Networks.Count - 1, (int)(Clock.Draw() * fs.Networks.Count));
        double revenue = fs.RevenueMin + (fs.RevenueMax - fs.RevenueMin) * Clock.Draw();
        revenue = Math.Round(revenue, fs.RevenueDecimals, MidpointRounding.AwayFromZero);
        if (Clock.Draw() < Settings.RevenueErrorRate) revenue = -1;
        var all = DemoAdCreatives.All;
        int pick;
        int serial;
        lock (Gate)
        {
            // Never the same game twice in a row: a player notices that at once.
            pick = Math.Min(all.Count - 1, (int)(Clock.Draw() * (all.Count - 1)));
            if (lastCreative >= 0 && pick >= lastCreative) pick++;
            lastCreative = pick;
            serial = ++creativeSerial;
        }
        var creative = all[pick];
        var info = new AdSdkInfo(id, format, fs.Networks[net], revenue, fs.Precision, fs.Currency,
            creative.Id + "-" + serial.ToString(CultureInfo.InvariantCulture));
        return new DemoServedAd(info, creative);
    }

    // ---- full-screen shows ----

    internal void ShowFullscreen(DemoFullscreenChannel channel, string id)
    {
        AdSdkError? error = null;
        AdSdkInfo? info = null;
        DemoShowing? s = null;
        lock (Gate)
        {
            var unit = channel.Unit(id);
            if (showing != null) error = new AdSdkError(4001, "Another full-screen ad is already showing");
            else if (unit.Ready.Count == 0) error = new AdSdkError(4002, "No ad is ready to show for this ad unit");
            else if (Clock.Draw() < Settings.DisplayFailRate)
            {
                error = new AdSdkError(4003, "The ad failed to display");
                info = unit.Ready.Dequeue().Info;
            }
            if (error != null)
            {
                unit.LastError = error;
                info ??= unit.Ready.Count > 0 ? unit.Ready.Peek().Info : new AdSdkInfo(id, channel.Format, "", 0, "undefined", "USD", "");
            }
            else
            {
                var ad = unit.Ready.Dequeue();
                unit.Showing = ad;
                unit.Impressions++;
                s = new DemoShowing(channel, unit, ad, PlanLength(channel.Format), PlanEarlyClose(channel.Format));
                showing = s;
            }
            UnitsChanged();
        }
        if (error != null)
        {
            Log.Warning($"Demo ad network: {channel.Format} {id} not shown: {error.Message}");
            var i = info!;
            Clock.After(1, () => channel.RaiseDisplayFailed(id, error, i));
            return;
        }
        var shown = s!;
        RunOnMain(() => Ui().Fullscreen.Open(shown));
        Clock.After(1, () => channel.RaiseDisplayed(id, shown.Ad.Info));
        Clock.After(2, () => channel.RaiseRevenuePaid(id, shown.Ad.Info));
    }

    float PlanLength(AdUnitFormat format)
    {
        var r = format == AdUnitFormat.AppOpen ? Settings.AppOpenAutoLength : Settings.InterstitialAutoLength;
        float length = r.Min + (r.Max - r.Min) * Clock.Draw();
        // An interstitial that closes itself still waits for its own close button.
        return format == AdUnitFormat.Interstitial ? MathF.Max(length, Settings.InterstitialCloseDelay + 0.2f) : length;
    }

    float PlanEarlyClose(AdUnitFormat format)
    {
        if (format != AdUnitFormat.Rewarded) return -1f;
        if (Clock.Draw() >= Settings.RewardedEarlyCloseChance) return -1f;
        return Settings.RewardedLength * (0.2f + 0.6f * Clock.Draw());
    }

    /// <summary>The video of a shown rewarded ad reached its end. Main thread.</summary>
    internal void RewardEarned(DemoShowing s)
    {
        if (s.Earned) return;
        s.Earned = true;
        // Half the time the reward is reported at once, half the time just after the close, as real networks do.
        if (Clock.Draw() < 0.5f) SendReward(s, 1);
    }

    void SendReward(DemoShowing s, int frames)
    {
        if (s.RewardSent) return;
        s.RewardSent = true;
        var reward = new AdSdkReward(Settings.RewardLabel, Settings.RewardAmount);
        string id = s.Unit.Id;
        Clock.After(frames, () => s.Channel.RaiseReward(id, reward, s.Ad.Info));
    }

    internal void Clicked(DemoShowing s)
    {
        string id = s.Unit.Id;
        Clock.After(1, () => s.Channel.RaiseClicked(id, s.Ad.Info));
    }

    /// <summary>The shown ad was closed (by the player or by itself). Main thread.</summary>
    internal void CloseFullscreen(DemoShowing s)
    {
        if (s.Closed) return;
        s.Closed = true;
        lock (Gate)
        {
            if (showing == s) showing = null;
            if (s.Unit.Showing == s.Ad) s.Unit.Showing = null;
            UnitsChanged();
        }
        string id = s.Unit.Id;
        Clock.After(1, () => s.Channel.RaiseHidden(id, s.Ad.Info));
        if (s.Earned) SendReward(s, 1 + Clock.Frames(Settings.RewardLateBy.Min, Settings.RewardLateBy.Max));
        if (id.StartsWith(DebuggerUnitPrefix, StringComparison.Ordinal)) overlay?.Debugger.OnDebugAdClosed(s);
    }

    // ---- banners ----

    /// <summary>Where a banner sits in window pixels: the window's width, an adaptive height for its density.</summary>
    internal Rect BannerLayout(AdBannerPosition position, bool expanded)
    {
        var screen = Engine.Screen;
        float density = ScreenDensity > 0f ? ScreenDensity : 1f;
        float widthDp = screen.Width / density;
        float heightDp = AdaptiveHeight(widthDp);
        float w = screen.Width, h = heightDp * density;
        if (expanded) h = MathF.Min(screen.Height * 0.5f, MathF.Max(h * 3.4f, w * 0.62f));
        var safe = screen.SafeArea;
        bool top = position is AdBannerPosition.TopLeft or AdBannerPosition.TopCenter or AdBannerPosition.TopRight;
        float y = top ? safe.Y : safe.YMax - h;
        return new Rect(0f, y, w, h);
    }

    /// <summary>Height in density-independent pixels of an anchored adaptive banner as wide as the window.</summary>
    public static float AdaptiveHeight(float widthDp) => MathF.Round(Math.Clamp(widthDp * 0.15f, 50f, 90f));

    internal void BannerClicked(DemoBanner b)
    {
        AdSdkInfo? info;
        lock (Gate) info = b.Current?.Info;
        if (info == null) return;
        Clock.After(1, () => banners.RaiseClicked(b.Id, info));
    }

    internal void SetBannerExpanded(DemoBanner b, bool expanded)
    {
        AdSdkInfo? info;
        lock (Gate)
        {
            if (b.Expanded == expanded || b.Current == null) return;
            b.Expanded = expanded;
            b.ExpandedTime = 0f;
            info = b.Current.Info;
        }
        var i = info;
        if (expanded) Clock.After(1, () => banners.RaiseExpanded(b.Id, i));
        else Clock.After(1, () => banners.RaiseCollapsed(b.Id, i));
    }

    void UpdateBanners(float dt)
    {
        DemoBanner? shown = null;
        AdSdkInfo? impression = null, expandedNow = null;
        bool collapseNow = false;
        lock (Gate)
        {
            var list = banners.Banners;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.Visible || b.Current == null) continue;
                shown = b;
                if (b.AutoRefresh && b.Unit.LoadsInFlight == 0)
                {
                    b.RefreshTimer += dt;
                    if (b.RefreshTimer >= Settings.BannerRefreshSeconds)
                    {
                        b.RefreshTimer = 0f;
                        refreshQueue.Add(b);
                    }
                }
            }
            if (shown != null)
            {
                if (!shown.ImpressionSent)
                {
                    shown.ImpressionSent = true;
                    shown.Unit.Impressions++;
                    impression = shown.Current!.Info;
                    UnitsChanged();
                }
                if (shown.Expanded && !shown.ExpandedNotified)
                {
                    shown.ExpandedNotified = true;
                    expandedNow = shown.Current!.Info;
                }
                if (shown.Expanded && AutoClose)
                {
                    shown.ExpandedTime += dt;
                    collapseNow = shown.ExpandedTime >= Settings.CollapsibleAutoCollapse;
                }
            }
        }
        for (int i = 0; i < refreshQueue.Count; i++) LoadBanner(banners, refreshQueue[i]);
        refreshQueue.Clear();
        if (shown != null)
        {
            if (impression != null) RaiseBannerPaid(shown.Id, impression);
            if (expandedNow != null) RaiseBannerExpanded(shown.Id, expandedNow);
            if (collapseNow) SetBannerExpanded(shown, false);
            Ui().Banner.Present(shown);
        }
        else overlay?.Banner.Hide();
    }

    // Apart from the frame's own code, so a frame with nothing to report builds no closure.
    void RaiseBannerPaid(string id, AdSdkInfo info) => Clock.After(1, () => banners.RaiseRevenuePaid(id, info));
    void RaiseBannerExpanded(string id, AdSdkInfo info) => Clock.After(1, () => banners.RaiseExpanded(id, info));

    readonly List<DemoBanner> refreshQueue = new();

    // ---- the frame ----

    protected internal override void FrameStart()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        if (overlay != null)
        {
            var input = Engine.Input;
            if (overlay.IsModal)
            {
                if (input.BackPressed) overlay.Back();
                // A modal ad owns the keyboard and the pad; the game sees nothing until it closes.
                input.ConsumeKeys();
            }
            overlay.Tick(dt);
        }
        UpdateBanners(dt);
    }

    internal void RunOnMain(Action action)
    {
        if (OnMainThread) action();
        else Engine.Post(action);
    }

    /// <summary>The overlay, built on first use. Main thread.</summary>
    internal DemoAdOverlay Ui() => overlay ??= new DemoAdOverlay(this);

    // ---- the debugger's view of the units ----

    internal void UnitsChanged() => Interlocked.Increment(ref unitsVersion);

    internal int UnitsVersion => Volatile.Read(ref unitsVersion);

    /// <summary>Copies every ad unit the network knows into <paramref name="into"/> with its state; main thread.</summary>
    internal void CollectUnits(List<(DemoAdUnit Unit, DemoAdUnitState State, AdSdkError? Error)> into)
    {
        into.Clear();
        lock (Gate)
        {
            unitScratch.Clear();
            interstitials.CollectUnits(unitScratch);
            rewarded.CollectUnits(unitScratch);
            appOpen.CollectUnits(unitScratch);
            banners.CollectUnits(unitScratch);
            foreach (var u in unitScratch) into.Add((u, u.State, u.LastError));
        }
    }

    internal DemoFullscreenChannel ChannelFor(AdUnitFormat format) => format switch
    {
        AdUnitFormat.Interstitial => interstitials,
        AdUnitFormat.Rewarded => rewarded,
        _ => appOpen,
    };

    internal DemoBannerChannel BannerChannel => banners;

    static string Shorten(string id) => id.Length <= 8 ? id : id[..8] + "…";
}
