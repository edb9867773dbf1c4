/*
 * Drives one banner through the mediation network's `Banners` service, using the ad unit id and
 * options held in `bannerAdData`. A load checks the service and the id, subscribes to the
 * network's events once, then rebuilds the banner. Network reports come back through `Report`,
 * which filters them by ad unit id, stores details in the record at once and queues the handling
 * for the main thread. Showing, hiding, refreshing and measuring all work on the same id and skip
 * the network call when there is no service or no id.
 */
using System.Numerics;
using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>The banner on the ad-mediation network. Each load destroys and re-creates the network's banner.</summary>
public sealed class MediationBanner : AbstractBanner
{
    /// <summary>
    /// Set by the first load that gets as far as `Register` and not cleared here, so it both guards
    /// against double subscription and answers `CanShowBanner`.
    /// </summary>
    [NonCloned] bool isInitialized;

    protected override void LoadNetworkBanner()
    {
        base.LoadNetworkBanner();
        var sdk = Sdk;
        var d = bannerAdData;
        var id = d.AdData.AdID;
        // Without a service or an id no network answer can arrive, so the failure is recorded and
        // announced right here; the status goes back to `NotLoaded` before listeners run, so they
        // see the final state.
        if (sdk == null || string.IsNullOrEmpty(id))
        {
            d.AdData.ErrorReason = sdk == null ? "No ad network" : "No banner ad unit id";
            Log.Error("Banner: " + d.AdData.ErrorReason + "; no banner is shown");
            d.BannerStatus = AdStatus.NotLoaded;
            Hub.Banner.RaiseBannerLoadedFailedEvent(d.AdData);
            return;
        }
        // Subscribing comes before `Create`, so the first answer to this banner already has a
        // handler.
        Register(sdk.Banners);
        // The same id is reused on each load, so the earlier banner is removed before a new one is
        // created with the current position and options.
        sdk.Banners.Destroy(id);
        sdk.Banners.Create(id, Map(d.BannerPosition));
        sdk.Banners.SetExtraParameter(id, "adaptive_banner", d.BannerSize == BannerSize.Adaptive ? "True" : "False");
        sdk.Banners.SetExtraParameter(id, "mute_audio", "true");
        // The network only makes a banner collapsible when told so.
        if (d.IsCollapsible) sdk.Banners.SetExtraParameter(id, "collapsible", d.BannerPosition is BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight ? "top" : "bottom");
    }

    protected override void ShowNetworkBanner()
    {
        var sdk = Sdk;
        var id = bannerAdData.AdData.AdID;
        if (sdk != null && !string.IsNullOrEmpty(id))
        {
            // The layout is divided by the screen density before it is stored: 960x150 at density
            // 3 gives 320x50. A density of zero or less counts as 1, which keeps the division
            // defined. The size is stored before the base method runs.
            var layout = sdk.Banners.GetLayout(id);
            float density = sdk.ScreenDensity > 0f ? sdk.ScreenDensity : 1f;
            bannerAdData.BannerSizeInPixels = new Vector2(layout.Width / density, layout.Height / density);
            sdk.Banners.Show(id);
        }
        base.ShowNetworkBanner();
    }

    protected override void HideNetworkBanner()
    {
        base.HideNetworkBanner();
        var id = bannerAdData.AdData.AdID;
        if (Sdk != null && !string.IsNullOrEmpty(id)) Sdk.Banners.Hide(id);
    }

    public override void ToggleAutoRefreshBanner(bool on)
    {
        var id = bannerAdData.AdData.AdID;
        if (Sdk == null || string.IsNullOrEmpty(id)) return;
        if (on) Sdk.Banners.StartAutoRefresh(id);
        else Sdk.Banners.StopAutoRefresh(id);
    }

    public override void ManualRefreshBanner()
    {
        var id = bannerAdData.AdData.AdID;
        if (Sdk != null && !string.IsNullOrEmpty(id)) Sdk.Banners.Load(id);
    }

    /// <summary>
    /// Says that a load has reached the network, not that the banner has been filled;
    /// `GetBannerLayout` looks at `hasCreative` for that.
    /// </summary>
    public override bool CanShowBanner() => isInitialized;

    public override Rect GetBannerLayout()
    {
        var id = bannerAdData.AdData.AdID;
        // Nothing on screen until the network filled it: the game keeps the room free only for a banner it can see.
        return !hasCreative || Sdk == null || string.IsNullOrEmpty(id) ? default : Sdk.Banners.GetLayout(id);
    }

    static AdBannerPosition Map(BannerPosition p) => p switch
    {
        BannerPosition.Bottom => AdBannerPosition.BottomCenter,
        BannerPosition.Top => AdBannerPosition.TopCenter,
        BannerPosition.Center => AdBannerPosition.TopCenter,
        BannerPosition.BottomLeft => AdBannerPosition.BottomLeft,
        BannerPosition.BottomRight => AdBannerPosition.BottomRight,
        BannerPosition.TopLeft => AdBannerPosition.TopLeft,
        BannerPosition.TopRight => AdBannerPosition.TopRight,
        _ => AdBannerPosition.TopCenter,
    };

    /// <summary>
    /// Subscribes once for the life of this component. The handlers read `bannerAdData` when an
    /// event arrives, so later loads need no new subscription, and a second one would deliver each
    /// report twice.
    /// </summary>
    void Register(IAdMediationBanners banners)
    {
        if (isInitialized) return;
        isInitialized = true;
        banners.Loaded += (id, _) => Report(id, null, OnBannerAdLoaded);
        banners.LoadFailed += (id, error) => Report(id, d => d.ErrorReason = error.Message, OnBannerAdLoadedFail);
        banners.Clicked += (id, _) => Report(id, null, OnAdClicked);
        banners.Expanded += (id, _) => Report(id, null, OnAdOpened);
        banners.Collapsed += (id, _) => Report(id, null, OnAdClosed);
        // Revenue bypasses `Report` because the payment belongs to the record that was current
        // when it arrived: `d` is captured, and `OnAdPaid` gets it with no second id check on the
        // main thread.
        banners.RevenuePaid += (id, info) =>
        {
            var d = bannerAdData.AdData;
            if (d.AdID != id) return;
            CopyRevenueReport(d, info, alsoInitial: true);
            OnMainThread(() => OnAdPaid(d));
        };
    }

    /// <summary>Network thread: copy, then hand the rest to the main thread, where the facade and listeners live.</summary>
    void Report(string id, Action<AdData>? copy, Action handle)
    {
        var d = bannerAdData.AdData;
        if (d.AdID != id) return;
        copy?.Invoke(d);
        OnMainThread(() =>
        {
            // The id is checked again because the banner may have moved to another ad unit while
            // this action was queued; a stale report is then dropped.
            if (bannerAdData.AdData.AdID == id) handle();
        });
    }

    protected override void OnAdComponentCreate()
    {
        base.OnAdComponentCreate();
        if (Context.Engine.Options.IsDevBuild) devKeys = true;
    }

    /// <summary>
    /// Turned on at creation in dev builds, where pressing B logs the banner's current layout;
    /// otherwise `Tick` returns at its first test.
    /// </summary>
    [NonCloned] bool devKeys;

    protected override void Tick()
    {
        if (!devKeys || !GameInput.DevKeyPressed(Kiln.Input.Key.B)) return;
        var id = bannerAdData.AdData.AdID;
        if (Sdk == null || string.IsNullOrEmpty(id)) return;
        var r = Sdk.Banners.GetLayout(id);
        Log.Info("Get Banner Size " + r.Width + "x" + r.Height);
    }
}
