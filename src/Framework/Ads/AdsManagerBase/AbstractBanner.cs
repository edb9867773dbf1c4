/*
 * Keeps a single banner going around one shared record, bannerAdData, which show requests, network
 * reports and retries all read and write. ShowBanner either re-shows what is there or calls
 * LoadNetworkBanner, and the network's answer comes back through OnBannerAdLoaded or
 * OnBannerAdLoadedFail. A load report looks at isBannerOpened to decide between showing and
 * hiding, so a banner dismissed while loading stays off screen. A failure starts a delayed routine
 * that leads back to LoadNetworkBanner, and Hub.Banner passes the outcomes on to listeners.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The one banner: a show request re-shows it or, when asked for something different, makes and loads a new
/// one; failed loads retry with growing waits. While the banner is on screen the facade draws a panel behind it.
/// Every report is handled on the main thread.
/// </summary>
public abstract class AbstractBanner : AbstractAdComponent
{
    public const string BannerPlacement = "101";
    public const string NoPlacementClick = "100";

    public BannerData bannerAdData = new();
    /// <summary>The game wants the banner on screen.</summary>
    public bool isBannerOpened;
    public bool isCollapsibleOpened;
    [NonCloned] Routine? retry;
    /// <summary>The network has filled the current banner at least once (a failed refresh keeps the last one up).</summary>
    [NonCloned] protected bool hasCreative;

    public abstract void ToggleAutoRefreshBanner(bool on);
    public abstract void ManualRefreshBanner();
    public abstract bool CanShowBanner();

    /// <summary>
    /// With the waterfall on, the id follows LoadRetryAttempts, so a failed load can move on to
    /// another id; otherwise it is looked up under BannerPlacement. Either result gives way to the
    /// general banner id when IsIDValid rejects it, and the answer may still be null.
    /// </summary>
    string? GetBannerID()
    {
        string? id = AdsConfigWraper.IsUsingWaterfall()
            ? AdsConfigWraper.GetWaterfallID(AdFormat.Banner, bannerAdData.LoadRetryAttempts)
            : NetworkFactory.GetNetWorkAdID(BannerPlacement);
        if (!AdsConfigWraper.IsIDValid(id)) id = NetworkFactory.GetBannerID();
        return id;
    }

    public void ShowBanner(string? placementID, bool isCollapsible, BannerSize size, BannerPosition position)
    {
        isBannerOpened = true;
        var d = bannerAdData;
        // No placement while an id is already held means "bring the banner back": the size,
        // position and collapsible arguments are ignored, and the requested event is not raised on
        // this path.
        if (string.IsNullOrEmpty(placementID) && !string.IsNullOrEmpty(d.AdData.AdID))
        {
            ShowNetworkBanner();
            return;
        }
        // The first mismatch found is kept, and its text serves only the log; whichever it is, a
        // new banner is loaded. The id is not compared under the waterfall, where it depends on
        // the retry count and not on the placement.
        string? failed = null;
        if (isCollapsible != d.IsCollapsible) failed = "Same Banner Collapsible : Failed";
        else if (size != d.BannerSize) failed = "Same Banner Size : Failed";
        else if (position != d.BannerPosition) failed = "Same Banner Position : Failed";
        else if (!AdsConfigWraper.IsUsingWaterfall() && d.AdData.AdID != NetworkFactory.GetNetWorkAdID(placementID)) failed = "Same Banner Check ID : Failed";
        else if (!CanShowBanner()) failed = "Same Banner CanShow : Failed";
        if (failed != null)
        {
            Log.Info(failed);
            // The new wishes go into the record before the load, so a later identical request
            // finds them matching. An empty placement keeps the previous one.
            d.AdData.PlacementID = string.IsNullOrEmpty(placementID) ? d.AdData.PlacementID : placementID;
            d.BannerSize = size;
            d.BannerPosition = position;
            d.IsCollapsible = isCollapsible;
            LoadNetworkBanner();
            Log.Info("Load new Banner");
        }
        else if (d.BannerStatus != AdStatus.Showed)
        {
            // Reached when the record matches but the banner is down, for example after
            // HideNetworkBanner left the status at Loaded.
            ShowNetworkBanner();
            Log.Info("Show Existing Banner");
        }
        Hub.Banner.RaiseBannerRequested();
    }

    public void HideBanner()
    {
        // Cleared even when there is no banner to hide yet, because a load still under way reads
        // this flag when it finishes.
        isBannerOpened = false;
        if (!string.IsNullOrEmpty(bannerAdData.AdData.AdID)) HideNetworkBanner();
    }

    public void DestroyBanner() { }

    public bool IsBannerOn() => isBannerOpened;

    /// <summary>The banner's place on screen in window pixels, as the network lays it out; empty when it has none.</summary>
    public virtual Rect GetBannerLayout() => default;

    /// <summary>Makes and loads a new banner; also what a retry runs.</summary>
    protected virtual void LoadNetworkBanner()
    {
        var d = bannerAdData;
        // Zero means "not measured yet"; OnBannerAdLoaded fills it in on the first report after
        // this request.
        d.AdData.LoadTime = 0;
        // Any status other than NotLoaded also makes a retry still waiting in RetryAfter give up,
        // so a fresh request and an old retry do not both load.
        d.BannerStatus = AdStatus.Showed;
        d.AdData.RequestTime = DateTime.Now;
        d.AdData.AdID = GetBannerID();
        hasCreative = false;
    }

    protected virtual void ShowNetworkBanner()
    {
        Log.Info("Show Network Banner");
        var d = bannerAdData;
        d.BannerStatus = AdStatus.Showed;
        Manager?.ToggleBannerBackGround(true, d.BannerSizeInPixels, d.BannerPosition);
        d.AdData.DisplayTime = DateTime.Now;
    }

    protected virtual void HideNetworkBanner()
    {
        bannerAdData.BannerStatus = AdStatus.Loaded;
        Manager?.ToggleBannerBackGround(false, Vector2.Zero, BannerPosition.Bottom);
    }

    protected virtual void DestroyNetworkBanner()
    {
        bannerAdData.BannerStatus = AdStatus.NotLoaded;
        Manager?.ToggleBannerBackGround(false, Vector2.Zero, BannerPosition.Bottom);
    }

    // ---- the network's reports, on the main thread ----

    protected void OnBannerAdLoaded()
    {
        var d = bannerAdData;
        // Holds only until the branch below, where the base show step sets Showed and the base
        // hide step sets Loaded.
        d.BannerStatus = AdStatus.IsLoading;
        d.LoadRetryAttempts = 0;
        hasCreative = true;
        if (isBannerOpened) ShowNetworkBanner();
        else HideNetworkBanner();
        // Only the first fill after a request is timed: one arriving 850 ms after RequestTime
        // stores 850, and a later refresh of the same banner leaves that figure alone.
        if (d.AdData.LoadTime == 0) d.AdData.LoadTime = (DateTime.Now - d.AdData.RequestTime).TotalMilliseconds;
        Log.Info("Banner_" + d.AdData.PlacementID + "_Loaded_Successed_In_" + d.AdData.LoadTime.ToString("0", CultureInfo.InvariantCulture));
        Hub.Banner.RaiseBannerLoadedEvent(d.AdData);
    }

    protected void OnBannerAdLoadedFail()
    {
        var d = bannerAdData;
        d.BannerStatus = AdStatus.NotLoaded;
        if (Settings.bannerSetting.ReloadIfLoadedFail && !string.IsNullOrEmpty(d.AdData.AdID))
        {
            // Counted before the delay is looked up, so the first failure asks for the interval of
            // attempt 1 and the second for that of attempt 2. The earlier wait is stopped so that
            // one retry at most is pending.
            d.LoadRetryAttempts++;
            float delay = AdsConfigWraper.GetReloadTimeInterval(d.LoadRetryAttempts, AdFormat.Banner);
            StopRoutine(retry);
            retry = StartRoutine(RetryAfter(delay));
            Log.Info("Banner Ad Loaded " + d.AdData.PlacementID + " Failed. Retry after" + delay.ToString("F1", CultureInfo.InvariantCulture) + "Second");
        }
        Hub.Banner.RaiseBannerLoadedFailedEvent(d.AdData);
    }

    IEnumerator RetryAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        retry = null;
        if (bannerAdData.BannerStatus == AdStatus.NotLoaded) LoadNetworkBanner();
    }

    protected void OnAdClicked()
    {
        var d = bannerAdData;
        // The substitute is written into the record, so later reports of this banner carry it too.
        if (string.IsNullOrEmpty(d.AdData.PlacementID)) d.AdData.PlacementID = NoPlacementClick;
        Hub.Banner.RaiseBannerClickedEvent(d.AdData);
    }

    protected void OnAdPaid(AdData data) => Hub.Banner.RaiseBannerPaidEvent(data);
    protected void OnAdOpened() => Hub.Banner.RaiseBannerDisplayedEvent(bannerAdData.AdData);
    protected void OnAdClosed() => Hub.Banner.RaiseBannerClosedEvent(bannerAdData.AdData);
    protected void OnAdFailedToOpen() => Hub.Banner.RaiseBannerFailedToDisplayEvent(bannerAdData.AdData);
    protected void OnAdImpressionRecorded() { }
}
