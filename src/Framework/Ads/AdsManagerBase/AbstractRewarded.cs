/*
 * Takes cached rewarded records through load, show and reward with routines, while a deriving
 * network binding supplies the readiness test and reports what the network did. PreloadRewardedAds
 * builds the cache once and starts LoadAll; the protected OnAd methods then move a record's Status
 * and raise hub events. ShowRewarded leads to ShowRoutine, and the record's finished callback is
 * answered by RewardRoutine after a close or by OnAdOpenedFail after a display failure. Two flags
 * guard this: isLoadingAds admits one loading routine and isShowingRewarded one show request, so a
 * path that ends either must clear its flag.
 */
using System.Collections;
using System.Globalization;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Rewarded ads: a cache of records per ad unit id, all loaded together; a show request takes the first ready
/// one (waiting behind the loading overlay for one to load), calls its action once with whether the reward was
/// earned, and reloads. A request while another rewarded ad shows is answered "no reward" at once.
/// </summary>
public abstract class AbstractRewarded : AbstractAdComponent
{
    /// <summary>
    /// The same record objects as in the dictionary, kept flat so that LoadAll can scan them
    /// without the ad unit ids.
    /// </summary>
    public List<RewardedAdData> rewardedAds = new();
    public Dictionary<string, List<RewardedAdData>> rewardedAdsDictionary = new(StringComparer.Ordinal);
    public bool isSetuped;
    public bool isShowingRewarded;
    public bool isLoadingAds;
    /// <summary>
    /// Records whose failed load is waiting out its delay in RetryAfter. Their Status is NotLoaded,
    /// so without this set LoadAll would request them at once or stop as if nothing were pending.
    /// </summary>
    [NonCloned] readonly HashSet<RewardedAdData> retryPending = new();

    public abstract void SetUpNetworkRewardAds();

    public void PreloadRewardedAds()
    {
        // A call during a running load pass is dropped, so two LoadAll routines never work on the
        // same records.
        if (isLoadingAds) return;
        BuildCache();
        SetUpNetworkRewardAds();
        StartRoutine(LoadAll());
    }

    /// <summary>
    /// The id only goes into the log and does not narrow the load: a call covers the records of all
    /// ad units that need one.
    /// </summary>
    public void LoadReward(string? placementID)
    {
        Log.Info("Is Currenty Loading Reward ad_" + placementID + ":" + isLoadingAds);
        if (isLoadingAds)
        {
            // The running routine picks these up on its next look, so a reload asked for meanwhile is not lost.
            foreach (var rec in rewardedAds)
                if (rec.Status == AdStatus.NotLoaded) rec.wantsLoad = true;
            return;
        }
        // Before the first set-up there are no records to load, so the call goes through
        // PreloadRewardedAds, which builds them first.
        if (isSetuped) StartRoutine(LoadAll());
        else PreloadRewardedAds();
    }

    void BuildCache()
    {
        if (isSetuped) return;
        // Set before the ids are read, so an empty configuration logs its error once and is not
        // tried again.
        isSetuped = true;
        var ids = NetworkFactory.GetRewardedAdIDs();
        if (ids.Count == 0)
        {
            Log.Error("Rewarded: no rewarded ad unit id is configured; rewarded requests will answer no reward");
            return;
        }
        int n = Settings.rewardedSetting.RewardedCacheAds;
        foreach (var id in ids)
        {
            // An id listed twice keeps its first list; a second one would replace it in the
            // dictionary while the old records stayed in rewardedAds.
            if (rewardedAdsDictionary.ContainsKey(id)) continue;
            var list = new List<RewardedAdData>(n);
            for (int i = 0; i < n; i++)
            {
                var rec = new RewardedAdData();
                // Until its first show a record is named by its index within the unit: a cache of
                // 2 gives "0" and "1" for each id. ShowRoutine later writes the real placement
                // here.
                rec.AdData.PlacementID = i.ToString(CultureInfo.InvariantCulture);
                rec.AdData.AdID = id;
                list.Add(rec);
                rewardedAds.Add(rec);
            }
            rewardedAdsDictionary[id] = list;
        }
        OnCacheBuilt();
    }

    /// <summary>The cache is complete; bindings that route reports by record take their snapshot here.</summary>
    protected virtual void OnCacheBuilt() { }

    IEnumerator LoadAll()
    {
        isLoadingAds = true;
        // && binds tighter than ||, so the retry check applies to unloaded records only; a Loaded
        // record that the binding no longer finds ready is requested again.
        foreach (var list in rewardedAdsDictionary.Values)
            foreach (var rec in list)
                if (rec.Status == AdStatus.NotLoaded && !retryPending.Contains(rec)
                    || rec.Status == AdStatus.Loaded && !IsRewardedReadyToShow(rec))
                    LoadNetworkAd(rec);
        while (true)
        {
            // Real time: the loading overlay stops the game while a request waits for this very load.
            yield return RealTenth;
            // A marked record that is still in its retry delay keeps the mark; RetryAfter's own
            // LoadNetworkAd call clears it.
            foreach (var rec in rewardedAds)
                if (rec.wantsLoad && rec.Status == AdStatus.NotLoaded && !retryPending.Contains(rec))
                {
                    rec.wantsLoad = false;
                    LoadNetworkAd(rec);
                }
            // allLoaded starts true, so an empty cache ends the routine on its first look. With
            // one record loaded and another failed without a retry, both values are false and it
            // ends too.
            bool allLoaded = true, anyInFlight = false;
            foreach (var rec in rewardedAds)
            {
                if (rec.Status != AdStatus.Loaded) allLoaded = false;
                if (rec.Status == AdStatus.IsLoading || retryPending.Contains(rec)) anyInFlight = true;
            }
            // Also stop when a failed load will not be retried: otherwise the routine would hold every later load off.
            if (allLoaded || !anyInFlight)
            {
                // Must be cleared before leaving, because LoadReward only marks records and starts
                // no routine while it is set.
                isLoadingAds = false;
                yield break;
            }
        }
    }

    /// <summary>
    /// This base part sends nothing to the network. It marks the record as in flight, which keeps
    /// LoadAll waiting, and stamps the time from which OnAdLoadedSuccessed works out the load time.
    /// </summary>
    protected virtual void LoadNetworkAd(RewardedAdData rec)
    {
        rec.wantsLoad = false;
        Log.Info("Request_Load_RewardedAd_" + rec.AdData.PlacementID);
        rec.Status = AdStatus.IsLoading;
        rec.AdData.RequestTime = DateTime.Now;
        if (AdsConfigWraper.IsUsingWaterfall())
        {
            // The failure count picks the id: 0 for a first try, 1 after one failure. An invalid
            // id leaves the last one in place, and the record stays in its original dictionary
            // list whatever AdID becomes.
            var id = AdsConfigWraper.GetWaterfallID(AdFormat.Rewarded, rec.LoadRetryAttempts);
            if (AdsConfigWraper.IsIDValid(id)) rec.AdData.AdID = id;
        }
    }

    /// <summary>
    /// Raises the display-begin event, on which TovelAdsManager marks a rewarded ad as on screen
    /// and may pause the game.
    /// </summary>
    protected virtual void ShowNetworkAd(RewardedAdData rec)
    {
        Log.Info("Show_RewardedAd_" + rec.AdData.PlacementID);
        rec.AdData.DisplayTime = DateTime.Now;
        Hub.Rewarded.RaiseRewardedDisplayBeginEvent(rec.AdData);
    }

    public virtual bool IsRewardedReadyToShow(string? placementID) => GetReadyRewardedAdData(placementID) != null;

    protected abstract bool IsRewardedReadyToShow(RewardedAdData rec);

    public bool IsShowingRewarded() => isShowingRewarded;

    /// <summary>
    /// An empty placement, or one without a valid ad unit id, falls back to the first configured
    /// id. The result is null when no id is configured, the cache is not built, or no record of
    /// that unit is ready.
    /// </summary>
    RewardedAdData? GetReadyRewardedAdData(string? placementID)
    {
        var ids = NetworkFactory.GetRewardedAdIDs();
        string? first = ids.Count > 0 ? ids[0] : null;
        string? id = !string.IsNullOrEmpty(placementID) ? NetworkFactory.GetNetWorkAdID(placementID) : first;
        if (!AdsConfigWraper.IsIDValid(id)) id = first;
        if (id == null || !rewardedAdsDictionary.TryGetValue(id, out var list)) return null;
        foreach (var rec in list)
            if (IsRewardedReadyToShow(rec)) return rec;
        return null;
    }

    public void ShowRewarded(string? placementID, Action<bool>? rewardCallback, float minLoadingTime) =>
        OnMainThread(() => ShowRequest(placementID ?? "", rewardCallback, minLoadingTime));

    void ShowRequest(string placement, Action<bool>? callback, float minLoadingTime)
    {
        Log.Info("Request_Show_Reward_" + placement);
        if (isShowingRewarded)
        {
            // Callers wait for this answer (a pickup switched itself off): never leave them hanging.
            Log.Warning("Show rewarded ad " + placement + " refused: another rewarded ad is showing; answered with no reward");
            Answer(callback, false);
            return;
        }
        // Set before the routine starts, so a second request is refused even while this one still
        // waits for a load.
        isShowingRewarded = true;
        StartRoutine(ShowRoutine(placement, callback, minLoadingTime));
        Hub.Rewarded.RaiseRewardedAdRequested();
    }

    IEnumerator ShowRoutine(string placement, Action<bool>? callback, float minLoadingTime)
    {
        var rec = GetReadyRewardedAdData(placement);
        // Time spent waiting for a load counts towards the minimum: with 0.5 asked for and an ad
        // found after 0.3, only about 0.2 is waited before the show.
        float minimum = minLoadingTime;
        bool overlayShown = false;
        if (rec == null)
        {
            Log.Info("No Reward Ad Found, Try Load new reward ad");
            if (InternetReachable)
            {
                Manager?.ToggleLoading(true);
                callback = WithOverlayOff(callback);
                overlayShown = true;
                LoadReward(placement);
                float budget = AdsRemoteConfigManager.AD_LOAD_TIME_OUT;
                // Counted in looks of 0.1 and not measured by a clock; a time-out of 7 gives about
                // seventy looks.
                while (budget > 0f && rec == null)
                {
                    yield return RealTenth;
                    budget -= 0.1f;
                    minimum -= 0.1f;
                    rec = GetReadyRewardedAdData(placement);
                }
            }
        }
        // Reached after a time-out, and at once when there is no internet connection.
        if (rec == null)
        {
            LoadReward(placement);
            Answer(callback, false);
            isShowingRewarded = false;
            Manager?.ToggleLoading(false);
            Log.Warning("Show rewarded ad " + placement + " fails after timeout. No ad loaded yet.");
            yield break;
        }
        Log.Info("Loaded Reward Ad Found, Show Reward Ad");
        // With an ad ready at the start, the overlay and the callback wrapper are still missing;
        // the flag keeps the callback from being wrapped twice.
        if (!overlayShown)
        {
            Manager?.ToggleLoading(true);
            callback = WithOverlayOff(callback);
        }
        // A callback still held by the record is chained and not overwritten, so both callers get
        // the result.
        var earlier = rec.OnRewardedAdFinishedCallback;
        rec.OnRewardedAdFinishedCallback = earlier == null ? callback : b => { Answer(earlier, b); Answer(callback, b); };
        // From here the events and the reload after the show carry the caller's placement and not
        // the cache index.
        rec.AdData.PlacementID = placement;
        if (minimum > 0f) yield return Wait.RealSeconds(minimum);
        ShowNetworkAd(rec);
    }

    /// <summary>
    /// The overlay goes after the callback has run, and goes even if the callback throws, because
    /// Answer catches that.
    /// </summary>
    Action<bool> WithOverlayOff(Action<bool>? callback) => b =>
    {
        Answer(callback, b);
        Manager?.ToggleLoading(false);
    };

    /// <summary>
    /// An exception from game code is logged and ends here, so the calling routine can still reset
    /// the record and load again.
    /// </summary>
    static void Answer(Action<bool>? callback, bool value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception ex) { Log.Exception("Rewarded result action", ex); }
    }

    /// <summary>
    /// Drops the finished callback without running it, so callers take and answer it first.
    /// Clearing CanClaimReward keeps the next show from inheriting this reward.
    /// </summary>
    protected void ResetRecord(RewardedAdData rec)
    {
        rec.CanClaimReward = false;
        rec.Status = AdStatus.NotLoaded;
        rec.LoadRetryAttempts = 0;
        rec.OnRewardedAdFinishedCallback = null;
        OnRecordReset(rec);
    }

    /// <summary>The record is back to not loaded; later reports of its last show no longer reach it.</summary>
    protected virtual void OnRecordReset(RewardedAdData rec) { }

    // ---- the network's reports, on the main thread ----

    protected void OnAdLoadedSuccessed(RewardedAdData rec)
    {
        Hub.Rewarded.RaiseRewardedLoadedEvent(rec.AdData);
        rec.Status = AdStatus.Loaded;
        rec.LoadRetryAttempts = 0;
        rec.AdData.LoadTime = (DateTime.Now - rec.AdData.RequestTime).TotalMilliseconds;
        rec.AdData.ExpiredTime = DateTime.Now.AddHours(1);
        Log.Info("Rewarded_Ad_Loaded_" + rec.AdData.PlacementID + "_Successed_In: " + rec.AdData.LoadTime.ToString("0", CultureInfo.InvariantCulture));
    }

    protected void OnAdLoadedFail(RewardedAdData rec)
    {
        Hub.Rewarded.RaiseRewardedLoadedFailedEvent(rec.AdData);
        rec.Status = AdStatus.NotLoaded;
        if (Settings.rewardedSetting.ReloadIfLoadedFail)
        {
            // The count feeds both the delay and, with a waterfall, the next id; a successful load
            // sets it back to zero.
            rec.LoadRetryAttempts++;
            float delay = AdsConfigWraper.GetReloadTimeInterval(rec.LoadRetryAttempts, AdFormat.Rewarded);
            retryPending.Add(rec);
            StartRoutine(RetryAfter(rec, delay));
            if (Manager?.LogAdInfoDebug == true)
                Log.Warning("RewardAd" + rec.AdData.PlacementID + "_Loaded_ Failed. Retry_after_" + delay.ToString("F1", CultureInfo.InvariantCulture) + "_Second");
        }
        else
        {
            rec.LoadRetryAttempts = 0;
            if (Manager?.LogAdInfoDebug == true) Log.Warning("RewardAd" + rec.AdData.PlacementID + "_Loaded_ Failed. Stop retrying.");
        }
    }

    IEnumerator RetryAfter(RewardedAdData rec, float delay)
    {
        yield return Wait.RealSeconds(delay);
        retryPending.Remove(rec);
        // Loads only if the record is still unloaded after the delay; one that has moved on is
        // left alone.
        if (rec.Status == AdStatus.NotLoaded) LoadNetworkAd(rec);
    }

    protected void OnAdOpenedSuccessed(RewardedAdData rec)
    {
        Hub.Rewarded.RaiseRewardedDisplayedEvent(rec.AdData);
        // Hides only the picture: the loading state and its pause last until the wrapped callback
        // calls ToggleLoading.
        if (Settings.generalSetting.HideLoadingAtShowAd) Manager?.ManualToggleAdLoadingUI(false);
    }

    protected void OnAdOpenedFail(RewardedAdData rec)
    {
        Hub.Rewarded.RaiseRewardedFailedToDisplayEvent(rec.AdData);
        isShowingRewarded = false;
        var cb = rec.OnRewardedAdFinishedCallback;
        // Taken off the record before it runs, so a later report cannot answer it a second time.
        rec.OnRewardedAdFinishedCallback = null;
        Answer(cb, rec.CanClaimReward);
        string placement = rec.AdData.PlacementID;
        ResetRecord(rec);
        LoadReward(placement);
    }

    protected void OnAdClicked(RewardedAdData rec) => Hub.Rewarded.RaiseRewardedClickedEvent(rec.AdData);

    protected void OnAdPaid(AdData data) => Hub.Rewarded.RaiseRewardedPaidEvent(data);

    protected void OnAdClosed(RewardedAdData rec)
    {
        Hub.Rewarded.RaiseRewardedClosedEvent(rec.AdData);
        StartRoutine(RewardRoutine(rec));
    }

    IEnumerator RewardRoutine(RewardedAdData rec)
    {
        // The network may report the reward a moment after the close.
        float waited = 0f;
        // Looks about ten times, 0.05 apart, and leaves as soon as the reward is marked; after
        // that the show counts as not earned.
        while (!rec.CanClaimReward && waited < 0.5f)
        {
            yield return RealTwentieth;
            waited += 0.05f;
        }
        isShowingRewarded = false;
        bool earned = rec.CanClaimReward;
        var cb = rec.OnRewardedAdFinishedCallback;
        rec.OnRewardedAdFinishedCallback = null;
        Answer(cb, earned);
        if (earned)
        {
            Hub.Rewarded.RaiseRewardedCompleteEvent(rec.AdData);
            // Only an earned reward resets the countdown between interstitials.
            Context.Mediation?.ResetTimeBetweenInterCountDown();
        }
        string placement = rec.AdData.PlacementID;
        ResetRecord(rec);
        LoadReward(placement);
    }

    protected void OnAdImpressionRecorded(RewardedAdData rec) { }
}
