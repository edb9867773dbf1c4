using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Rewarded ads on the ad-mediation network. Several cached records may share one ad unit id, so each report
/// goes to the record it is about: a load answer to the record of that unit that asked first and is still
/// waiting, a show report to the record on screen. The reward itself is set on the network's thread.
/// </summary>
public sealed class MediationRewarded : AbstractRewarded
{
    [NonCloned] bool isInitialized;
    [NonCloned] RewardedAdData[] records = Array.Empty<RewardedAdData>();
    [NonCloned] volatile RewardedAdData? showing;
    [NonCloned] long loadCounter;

    public override void SetUpNetworkRewardAds() { }

    protected override void OnCacheBuilt() => records = rewardedAds.ToArray();

    protected override void LoadNetworkAd(RewardedAdData rec)
    {
        base.LoadNetworkAd(rec);
        var sdk = Sdk;
        var id = rec.AdData.AdID;
        if (sdk == null || string.IsNullOrEmpty(id))
        {
            rec.AdData.ErrorReason = sdk == null ? "No ad network" : "No rewarded ad unit id";
            OnAdLoadedFail(rec);
            return;
        }
        Register(sdk.Rewarded);
        rec.loadOrder = ++loadCounter;
        Volatile.Write(ref rec.awaitingLoad, 1);
        sdk.Rewarded.Load(id);
    }

    protected override void ShowNetworkAd(RewardedAdData rec)
    {
        base.ShowNetworkAd(rec);
        var id = rec.AdData.AdID;
        showing = rec;
        if (Sdk == null || string.IsNullOrEmpty(id)) { OnAdOpenedFail(rec); return; }
        Register(Sdk.Rewarded);
        Sdk.Rewarded.Show(id);
    }

    protected override bool IsRewardedReadyToShow(RewardedAdData rec)
    {
        var id = rec.AdData.AdID;
        return rec.Status == AdStatus.Loaded && Sdk != null && !string.IsNullOrEmpty(id) && Sdk.Rewarded.IsReady(id);
    }

    protected override void OnRecordReset(RewardedAdData rec)
    {
        if (showing == rec) showing = null;
    }

    void Register(IAdMediationFullscreen ads)
    {
        if (isInitialized) return;
        isInitialized = true;
        ads.Loaded += (id, info) => LoadAnswer(id, r => CopyLoadReport(r.AdData, info), OnAdLoadedSuccessed);
        ads.LoadFailed += (id, error) => LoadAnswer(id, r => r.AdData.ErrorReason = error.Message, OnAdLoadedFail);
        ads.Displayed += (id, _) => ShowReport(id, null, OnAdOpenedSuccessed);
        ads.DisplayFailed += (id, error, _) => ShowReport(id, r => r.AdData.ErrorReason = error.Message, OnAdOpenedFail);
        ads.Clicked += (id, _) => ShowReport(id, null, OnAdClicked);
        ads.Hidden += (id, _) => ShowReport(id, null, OnAdClosed);
        ads.RewardReceived += (id, _, _) =>
        {
            var rec = showing;
            if (rec != null && rec.AdData.AdID == id) rec.CanClaimReward = true;
        };
        ads.RevenuePaid += OnRevenue;
    }

    /// <summary>Network thread: the oldest record of the unit still waiting for an answer takes it.</summary>
    void LoadAnswer(string id, Action<RewardedAdData> copy, Action<RewardedAdData> handle)
    {
        var all = records;
        while (true)
        {
            RewardedAdData? oldest = null;
            foreach (var r in all)
                if (Volatile.Read(ref r.awaitingLoad) == 1 && r.AdData.AdID == id && (oldest == null || r.loadOrder < oldest.loadOrder))
                    oldest = r;
            if (oldest == null)
            {
                Log.Warning("Rewarded: a load answer for " + id + " matches no waiting record; ignored");
                return;
            }
            // Two answers on two threads never take the same record.
            if (Interlocked.CompareExchange(ref oldest.awaitingLoad, 0, 1) != 1) continue;
            copy(oldest);
            var rec = oldest;
            OnMainThread(() => handle(rec));
            return;
        }
    }

    void ShowReport(string id, Action<RewardedAdData>? copy, Action<RewardedAdData> handle)
    {
        var rec = showing;
        if (rec == null || rec.AdData.AdID != id) return;
        copy?.Invoke(rec);
        OnMainThread(() => handle(rec));
    }

    void OnRevenue(string id, AdSdkInfo info)
    {
        var rec = showing;
        if (rec == null || rec.AdData.AdID != id) return;
        CopyRevenueReport(rec.AdData, info, alsoInitial: false);
        var data = rec.AdData;
        Hub.Rewarded.RaiseRewardedPaidRealTimeEvent(data);
        OnMainThread(() => OnAdPaid(data));
    }
}
