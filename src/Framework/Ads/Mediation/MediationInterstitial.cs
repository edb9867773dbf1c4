using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>The interstitial on the ad-mediation network. Reports are copied into the record on the network's thread, then handled on the main thread.</summary>
public sealed class MediationInterstitial : AbstractInterstitial
{
    [NonCloned] bool isInitialized;

    protected override void LoadNetworkInterstitial()
    {
        base.LoadNetworkInterstitial();
        var sdk = Sdk;
        var id = interstitialAdData.AdData.AdID;
        if (sdk == null || string.IsNullOrEmpty(id))
        {
            interstitialAdData.AdData.ErrorReason = sdk == null ? "No ad network" : "No interstitial ad unit id";
            OnAdLoadedFail();
            return;
        }
        Register(sdk.Interstitials);
        sdk.Interstitials.Load(id);
    }

    protected override void ShowNetworkInterstitial()
    {
        base.ShowNetworkInterstitial();
        var id = interstitialAdData.AdData.AdID;
        if (Sdk == null || string.IsNullOrEmpty(id)) { OnAdOpenedFail(); return; }
        Register(Sdk.Interstitials);
        Sdk.Interstitials.Show(id);
    }

    public override bool IsInterstitialFromNetworkReady()
    {
        var id = interstitialAdData.AdData.AdID;
        return Sdk != null && !string.IsNullOrEmpty(id) && Sdk.Interstitials.IsReady(id);
    }

    void Register(IAdMediationFullscreen ads)
    {
        if (isInitialized) return;
        isInitialized = true;
        ads.Loaded += (id, info) => Report(id, r => CopyLoadReport(r.AdData, info), OnAdLoadedSuccessed);
        ads.LoadFailed += (id, error) => Report(id, r => r.AdData.ErrorReason = error.Message, OnAdLoadedFail);
        ads.Displayed += (id, _) => Report(id, null, OnAdOpenedSuccessed);
        ads.DisplayFailed += (id, error, _) => Report(id, r => r.AdData.ErrorReason = error.Message, OnAdOpenedFail);
        ads.Clicked += (id, _) => Report(id, null, OnAdClicked);
        ads.Hidden += (id, _) => Report(id, null, OnAdClosed);
        ads.RevenuePaid += OnRevenue;
    }

    /// <summary>Network thread: the report goes into the record it is about; the rest waits for the main thread.</summary>
    void Report(string id, Action<InterstitialAdData>? copy, Action handle)
    {
        var rec = interstitialAdData;
        if (rec.AdData.AdID != id) return;
        copy?.Invoke(rec);
        OnMainThread(() =>
        {
            // A record replaced meanwhile (display failure, a new request) is not the one this report is about.
            if (rec == interstitialAdData) handle();
        });
    }

    void OnRevenue(string id, AdSdkInfo info)
    {
        var rec = interstitialAdData;
        if (rec.AdData.AdID != id) return;
        CopyRevenueReport(rec.AdData, info, alsoInitial: false);
        var data = rec.AdData;
        Hub.Interstitial.RaiseInterstitialPaidRealTimeEvent(data);
        OnMainThread(() => OnAdPaid(data));
    }
}
