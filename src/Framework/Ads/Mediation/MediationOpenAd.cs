/*
 * Loads and shows app-open ads through the mediation network's `AppOpen` service, for the record
 * held in `openAdData`. Both paths subscribe to the network's events on first use, and a missing
 * service or id ends in the matching failure handler. Reports whose id matches are written into
 * the record straight away, while the state handling inherited from the base class is queued for
 * the main thread.
 */
using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>App-open ads on the ad-mediation network.</summary>
public sealed class MediationOpenAd : AbstractOpenAd
{
    [NonCloned] bool isInitialized;

    protected override void LoadNetworkOpenAd()
    {
        base.LoadNetworkOpenAd();
        var sdk = Sdk;
        var id = openAdData.AdData.AdID;
        if (sdk == null || string.IsNullOrEmpty(id))
        {
            openAdData.AdData.ErrorReason = sdk == null ? "No ad network" : "No app-open ad unit id";
            OnOpenAdLoadedFailed();
            return;
        }
        Register(sdk.AppOpen);
        sdk.AppOpen.Load(id);
    }

    /// <summary>
    /// The base method runs first, then the id is read and checked. If there is nothing to show
    /// with, `OnAdOpenedFail` is called directly, since no network report would follow.
    /// </summary>
    protected override void ShowNetworkOpenAd()
    {
        base.ShowNetworkOpenAd();
        var id = openAdData.AdData.AdID;
        if (Sdk == null || string.IsNullOrEmpty(id)) { OnAdOpenedFail(); return; }
        Register(Sdk.AppOpen);
        Sdk.AppOpen.Show(id);
    }

    public override bool IsOpenAdFromNetworkReady()
    {
        var id = openAdData.AdData.AdID;
        return Sdk != null && !string.IsNullOrEmpty(id) && Sdk.AppOpen.IsReady(id);
    }

    /// <summary>
    /// Called from both load and show; the flag makes the second call a no-op, so each report is
    /// handled once.
    /// </summary>
    void Register(IAdMediationFullscreen ads)
    {
        if (isInitialized) return;
        isInitialized = true;
        ads.Loaded += (id, info) => Report(id, r => CopyLoadReport(r.AdData, info), OnOpenAdLoaded);
        ads.LoadFailed += (id, error) => Report(id, r =>
        {
            r.AdData.ErrorReason = error.Message;
            Log.Info("OPEN LOAD FAIL");
        }, OnOpenAdLoadedFailed);
        ads.Displayed += (id, _) => Report(id, null, OnAdOpened);
        ads.DisplayFailed += (id, error, _) => Report(id, r => r.AdData.ErrorReason = error.Message, OnAdOpenedFail);
        ads.Clicked += (id, _) => Report(id, null, OnAdClicked);
        ads.Hidden += (id, _) => Report(id, null, OnAdClosed);
        ads.RevenuePaid += OnRevenue;
    }

    void Report(string id, Action<OpenAdData>? copy, Action handle)
    {
        var rec = openAdData;
        if (rec.AdData.AdID != id) return;
        copy?.Invoke(rec);
        OnMainThread(() =>
        {
            // Compares the record object rather than the id, because a replacement record can
            // carry the same ad unit id and must not receive the old one's result.
            if (rec == openAdData) handle();
        });
    }

    /// <summary>
    /// Raises the real-time event at once on the reporting thread, then queues `OnAdPaid` for the
    /// main thread. `data` is captured, so the payment stays with its record even if `openAdData`
    /// is replaced meanwhile.
    /// </summary>
    void OnRevenue(string id, AdSdkInfo info)
    {
        var rec = openAdData;
        if (rec.AdData.AdID != id) return;
        CopyRevenueReport(rec.AdData, info, alsoInitial: false);
        var data = rec.AdData;
        Hub.OpenAd.RaiseOpenAdPaidRealTimeEvent(data);
        OnMainThread(() => OnAdPaid(data));
    }
}
