/*
 * Takes an interstitial from load to close around one record, interstitialAdData, and one request
 * at a time, marked by isShowingInter. ShowInterstitial queues ShowRequest on the main thread; an
 * accepted request runs WaitAndShow, which shows a ready ad or loads one and polls for it. The
 * network's reports then move the record on, and the ways a request can end meet in
 * TriggerOnAdClosedEvent, which lifts the overlay and runs the caller's action. After a close or a
 * failed display the record is replaced, since a used one would block the next load.
 */
using System.Collections;
using System.Globalization;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The interstitial: one record, loaded and retried with growing waits, shown behind the loading overlay no
/// sooner than the remote time between interstitials, its caller's action run exactly once per show request,
/// and reloaded after each show.
/// </summary>
public abstract class AbstractInterstitial : AbstractAdComponent
{
    public const string DefaultPlacement = "300";

    /// <summary>Real seconds since the last interstitial; the first of the app is never held back.</summary>
    public float interShownTimeCD = 999f;
    /// <summary>
    /// True from the moment a request is accepted, through the overlay and the loading wait, until
    /// it ends; meanwhile further requests are turned away.
    /// </summary>
    public bool isShowingInter;
    public InterstitialAdData interstitialAdData = NewRecord();
    /// <summary>How long a shown ad may go without the network saying it is on screen.</summary>
    public float autoTriggerOnAdClosedTimeOut = 3f;
    [NonCloned] Routine? autoTriggerOnAdClosedCoroutine;
    [NonCloned] Routine? retry;
    /// <summary>The running request's action, held apart from the record so replacing the record cannot lose it.</summary>
    [NonCloned] Action? requestClosed;

    static InterstitialAdData NewRecord()
    {
        var r = new InterstitialAdData();
        r.AdData.PlacementID = DefaultPlacement;
        return r;
    }

    protected void ResetRecord() => interstitialAdData = NewRecord();

    /// <summary>
    /// Unscaled time, so the gap between ads keeps growing while game time is slowed or stopped.
    /// </summary>
    protected override void Tick() => interShownTimeCD += Time.UnscaledDeltaTime;

    public void PreloadInterstitial()
    {
        // A request already waiting on the record keeps it; replacing it would lose the request's ad.
        if (!isShowingInter && interstitialAdData.Status == AdStatus.NotLoaded) ResetRecord();
        LoadInterstitial(null);
    }

    /// <summary>
    /// Under the waterfall the id depends on LoadRetryAttempts and the key is not used; otherwise
    /// the key is looked up. An id that IsIDValid rejects gives way to the general interstitial id,
    /// which may itself be missing.
    /// </summary>
    string? GetInterAdID(string? key)
    {
        string? id = AdsConfigWraper.IsUsingWaterfall()
            ? AdsConfigWraper.GetWaterfallID(AdFormat.Interstitial, interstitialAdData.LoadRetryAttempts)
            : NetworkFactory.GetNetWorkAdID(key);
        if (!AdsConfigWraper.IsIDValid(id)) id = NetworkFactory.GetInterstitialID();
        return id;
    }

    public void LoadInterstitial(string? placementID)
    {
        string placement = string.IsNullOrEmpty(placementID) ? DefaultPlacement : placementID;
        Log.Info("Request_Load_Interstitial_" + placement);
        var rec = interstitialAdData;
        rec.AdData.PlacementID = placement;
        var id = GetInterAdID(placement);
        // A different id makes whatever the record held useless for this request, so the status
        // drops to NotLoaded and the check below lets a new load through.
        if (!string.IsNullOrEmpty(id) && id != rec.AdData.AdID)
        {
            rec.AdData.AdID = id;
            rec.Status = AdStatus.NotLoaded;
        }
        // Loading, Loaded and Showed all stop here, which makes repeated calls harmless:
        // WaitAndShow can call this while a preload is running without asking the network twice.
        if (rec.Status != AdStatus.NotLoaded)
        {
            Log.Info("InterstitialAd_" + placement + "_Is_Already_In_Load_Process");
            return;
        }
        if (InternetReachable) LoadNetworkInterstitial();
        else
        {
            // Being offline is treated as a failed load, so listeners get the failure event and
            // the usual retry is scheduled.
            rec.AdData.ErrorReason = "Cant Connect To Internet";
            OnAdLoadedFail();
        }
    }

    /// <summary>Asks the network for the record's ad; also what a retry runs.</summary>
    protected virtual void LoadNetworkInterstitial()
    {
        var rec = interstitialAdData;
        rec.AdData.RequestTime = DateTime.Now;
        rec.Status = AdStatus.IsLoading;
        // Resolved again here because a retry enters at this method with a higher
        // LoadRetryAttempts, which under the waterfall can select another id.
        rec.AdData.AdID = GetInterAdID(rec.AdData.AdID);
        Log.Info("Start Load Inter with ID: " + rec.AdData.AdID);
    }

    protected virtual void ShowNetworkInterstitial()
    {
        var rec = interstitialAdData;
        // The gap is restarted when the ad is shown and again when the request ends, so the time
        // spent watching the ad does not count towards it.
        interShownTimeCD = 0f;
        rec.Status = AdStatus.Showed;
        // Restarted for each show, so a timer left from an earlier ad cannot end this request
        // early.
        StopRoutine(autoTriggerOnAdClosedCoroutine);
        autoTriggerOnAdClosedCoroutine = StartRoutine(Watchdog());
        rec.AdData.DisplayTime = DateTime.Now;
        Hub.Interstitial.RaiseInterstitialDisplayBeginEvent(rec.AdData);
    }

    public abstract bool IsInterstitialFromNetworkReady();

    public bool IsInterstitialReadyToShow(string? placementID)
    {
        var id = string.IsNullOrEmpty(placementID) ? NetworkFactory.GetInterstitialID() : NetworkFactory.GetNetWorkAdID(placementID);
        // The placement matters only for filling in a missing id; readiness itself is asked of the
        // network for the record as it stands.
        if (string.IsNullOrEmpty(interstitialAdData.AdData.AdID)) interstitialAdData.AdData.AdID = id;
        return IsInterstitialFromNetworkReady();
    }

    public bool HasEnoughTimePassedSinceLastInter()
    {
        int between = AdsRemoteConfigManager.TIME_BETWEEN_INTER_SEC;
        // The log rounds while the test does not: at 29.7 seconds with a limit of 30 it prints
        // 30/30, yet the answer is still false.
        Log.Info("Check Time Between Inter" + interShownTimeCD.ToString("0", CultureInfo.InvariantCulture) + "/" + between);
        return interShownTimeCD >= between;
    }

    public void ResetTimeBetweenInterCountDown()
    {
        Log.Info("Reset Time Between Inter");
        interShownTimeCD = 0f;
    }

    public bool IsShowingInter() => isShowingInter;

    /// <summary>
    /// Callable from any thread, and returns before anything is decided: the checks, and the action
    /// if the request is refused, run later on the main thread.
    /// </summary>
    public void ShowInterstitial(string? placementID, Action? onAdClosed, float minLoadingTime) =>
        OnMainThread(() => ShowRequest(placementID, onAdClosed, minLoadingTime));

    void ShowRequest(string? placementID, Action? onAdClosed, float minLoadingTime)
    {
        string placement = string.IsNullOrEmpty(placementID) ? DefaultPlacement : placementID;
        Log.Info("Request_Show_Interstitial_" + placement);
        if (isShowingInter || !HasEnoughTimePassedSinceLastInter())
        {
            Log.Info("Inter_Is_Canceled. Reason: IsShowingInter: " + isShowingInter + "/TimeBWInter: "
                + interShownTimeCD.ToString("0.##", CultureInfo.InvariantCulture) + "/" + AdsRemoteConfigManager.TIME_BETWEEN_INTER_SEC);
            // A refused request still gets its action, so game flow waiting on the ad carries on.
            // The requested event is not raised for it.
            Run(onAdClosed);
            return;
        }
        // Set before the routine starts, so a second request arriving during the loading wait is
        // refused and cannot overwrite requestClosed.
        isShowingInter = true;
        var rec = interstitialAdData;
        rec.AdData.PlacementID = placement;
        rec.OnAdClosedCallBack = onAdClosed;
        requestClosed = onAdClosed;
        // The record's ad has already been used, as when the watchdog ended an earlier request
        // without replacing the record. There is nothing to show, so the request ends at once.
        if (rec.Status == AdStatus.Showed)
        {
            TriggerOnAdClosedEvent(0f, null);
            return;
        }
        StartRoutine(WaitAndShow(placement, minLoadingTime));
        Hub.Interstitial.RaiseInterstitialRequested();
    }

    /// <summary>
    /// Runs in three stages: show at once if ready, otherwise load and poll, otherwise give up and
    /// release the caller. Each path ends in ShowNetworkInterstitial or TriggerOnAdClosedEvent;
    /// leaving without either would keep isShowingInter set and the overlay up.
    /// </summary>
    IEnumerator WaitAndShow(string placement, float minLoadingTime)
    {
        bool reachable = InternetReachable;
        // Offline with no ad in hand the request is about to end, so the overlay is not raised
        // just to be taken down again.
        if (reachable || IsInterstitialReadyToShow(null)) Manager?.ToggleLoading(true);
        if (IsInterstitialReadyToShow(null))
        {
            if (minLoadingTime > 0f) yield return Wait.RealSeconds(minLoadingTime);
            ShowNetworkInterstitial();
            yield break;
        }
        // Called even when offline, so that the failure is reported and a retry is lined up for a
        // later request.
        LoadInterstitial(placement);
        if (!reachable)
        {
            TriggerOnAdClosedEvent(0f, null);
            yield break;
        }
        // AD_LOAD_TIME_OUT applies only when the settings allow a long wait; otherwise the ad gets
        // half a second, about ten polls.
        float wait = Settings.interstitialSetting.WaitForLoadingAdIfNotReady ? AdsRemoteConfigManager.AD_LOAD_TIME_OUT : 0.5f;
        float minimum = minLoadingTime;
        Log.Info("Interstitial_is_not_Ready, Wait Loading For " + wait.ToString(CultureInfo.InvariantCulture) + "Seconds");
        // A failed load does not break the loop, because a retry may still fill the record in
        // time. Both counters drop by the nominal 0.05 per poll, not by measured time.
        while (wait >= 0f && !IsInterstitialReadyToShow(null))
        {
            yield return RealTwentieth;
            wait -= 0.05f;
            minimum -= 0.05f;
        }
        if (IsInterstitialReadyToShow(null))
        {
            // Polling time counts towards the minimum overlay time: with a minimum of 1 second and
            // an ad ready after six polls, 0.7 seconds remain.
            if (minimum > 0f) yield return Wait.RealSeconds(minimum);
            ShowNetworkInterstitial();
        }
        else
        {
            isShowingInter = false;
            TriggerOnAdClosedEvent(0f, null);
        }
    }

    // A shown ad that the network never confirms would hold the request forever. Once the network says the ad is on
    // screen the watchdog stands down: closing the request then waits for the ad's own close.
    IEnumerator Watchdog()
    {
        yield return Wait.RealSeconds(autoTriggerOnAdClosedTimeOut);
        // Cleared first because TriggerOnAdClosedEvent calls StopWatchdog, which would otherwise
        // try to stop the routine that is running this line.
        autoTriggerOnAdClosedCoroutine = null;
        Log.Warning("Interstitial: the network did not report the ad on screen within "
            + autoTriggerOnAdClosedTimeOut.ToString(CultureInfo.InvariantCulture) + " s; ending the show request");
        TriggerOnAdClosedEvent(0f, null);
    }

    void StopWatchdog()
    {
        StopRoutine(autoTriggerOnAdClosedCoroutine);
        autoTriggerOnAdClosedCoroutine = null;
    }

    /// <summary>Ends the show request: overlay off, the caller's action once, the time between interstitials restarts.</summary>
    public void TriggerOnAdClosedEvent(float waitTime, Action? onCompleted)
    {
        // The watchdog stops immediately while Body waits its turn in the queue, so a timeout
        // cannot add a second ending in between.
        StopWatchdog();
        void Body()
        {
            isShowingInter = false;
            Manager?.ToggleLoading(false);
            var rec = interstitialAdData;
            // Both places are emptied before the action runs, so another pass through Body, or the
            // action itself coming back here, finds nothing left to repeat.
            var cb = requestClosed ?? rec.OnAdClosedCallBack;
            requestClosed = null;
            rec.OnAdClosedCallBack = null;
            Run(cb);
            ResetTimeBetweenInterCountDown();
            onCompleted?.Invoke();
        }
        if (waitTime > 0f)
        {
            // Taken while still on the calling thread; the delayed continuation runs on a pool
            // thread and only uses it to queue Body back to the main thread.
            var dispatcher = Context.Dispatcher;
            _ = Task.Delay(TimeSpan.FromSeconds(waitTime)).ContinueWith(_ => dispatcher.Enqueue(Body), TaskScheduler.Default);
        }
        else OnMainThread(Body);
    }

    static void Run(Action? action)
    {
        if (action == null) return;
        // An exception from the caller's action is logged and swallowed, so Body still restarts
        // the gap and runs onCompleted, where the record is replaced.
        try { action(); }
        catch (Exception ex) { Log.Exception("Interstitial closed action", ex); }
    }

    // ---- the network's reports, on the main thread ----

    protected void OnAdLoadedSuccessed()
    {
        var rec = interstitialAdData;
        // Raised before the record is updated, so a listener sees the previous status and load
        // time.
        Hub.Interstitial.RaiseInterstitialLoadedEvent(rec.AdData);
        rec.Status = AdStatus.Loaded;
        rec.LoadRetryAttempts = 0;
        rec.AdData.ExpiredTime = DateTime.Now.AddHours(1);
        rec.AdData.LoadTime = (DateTime.Now - rec.AdData.RequestTime).TotalMilliseconds;
        Log.Info("Interstitial_Ad_Loaded_" + rec.AdData.PlacementID + "_Successed_Load_Time_" + rec.AdData.LoadTime.ToString("0", CultureInfo.InvariantCulture));
    }

    protected void OnAdLoadedFail()
    {
        var rec = interstitialAdData;
        Hub.Interstitial.RaiseInterstitialLoadedFailedEvent(rec.AdData);
        rec.Status = AdStatus.NotLoaded;
        // Without an id a retry could only fail the same way, so the chain stops here and the
        // count returns to zero.
        if (string.IsNullOrEmpty(rec.AdData.AdID))
        {
            Log.Error("Interstitial: no interstitial ad unit id is configured; not retrying");
            rec.LoadRetryAttempts = 0;
            return;
        }
        if (Settings.interstitialSetting.ReloadIfLoadedFail)
        {
            // Counted before the interval is looked up, so the first failure uses attempt 1. The
            // count also selects the waterfall id for the next load.
            rec.LoadRetryAttempts++;
            float delay = AdsConfigWraper.GetReloadTimeInterval(rec.LoadRetryAttempts, AdFormat.Interstitial);
            StopRoutine(retry);
            retry = StartRoutine(RetryAfter(delay, rec));
            if (Manager?.LogAdInfoDebug == true)
                Log.Warning("InterstitialAD_" + rec.AdData.PlacementID + "_Loaded_ Failed. Retry_after_" + delay.ToString("F1", CultureInfo.InvariantCulture) + "_Second");
        }
        else rec.LoadRetryAttempts = 0;
    }

    IEnumerator RetryAfter(float delay, InterstitialAdData rec)
    {
        // Game time, so retries wait while the game is paused.
        yield return Wait.Seconds(delay);
        retry = null;
        // Skipped if the record was replaced during the wait, or if another call has already
        // started a load on it.
        if (rec == interstitialAdData && rec.Status == AdStatus.NotLoaded) LoadNetworkInterstitial();
    }

    protected void OnAdOpenedSuccessed()
    {
        StopWatchdog();
        Hub.Interstitial.RaiseInterstitialDisplayedEvent(interstitialAdData.AdData);
        if (Settings.generalSetting.HideLoadingAtShowAd) Manager?.ManualToggleAdLoadingUI(false);
    }

    protected void OnAdOpenedFail()
    {
        StopWatchdog();
        Hub.Interstitial.RaiseInterstitialFailedToDisplayEvent(interstitialAdData.AdData);
        // The replacement happens in onCompleted, after the caller's action has been taken off and
        // run. The nested call queues a further ending that finds no action of this request left.
        // The new load starts whatever ReloadAfterShow says.
        TriggerOnAdClosedEvent(0f, () =>
        {
            TriggerOnAdClosedEvent(0f, null);
            ResetRecord();
            LoadInterstitial(interstitialAdData.AdData.PlacementID);
            isShowingInter = false;
        });
    }

    protected void OnAdClicked()
    {
        if (Manager?.LogAdInfoDebug == true) Log.Warning("On_Interstitial_Ad_Clicked" + interstitialAdData.AdData.PlacementID);
        Hub.Interstitial.RaiseInterstitialClickedEvent(interstitialAdData.AdData);
    }

    protected void OnAdPaid(AdData data) => Hub.Interstitial.RaiseInterstitialPaidEvent(data);

    protected void OnAdClosed()
    {
        StopWatchdog();
        Hub.Interstitial.RaiseInterstitialClosedEvent(interstitialAdData.AdData);
        ResetTimeBetweenInterCountDown();
        TriggerOnAdClosedEvent(0f, () =>
        {
            // The used record is still marked Showed, and LoadInterstitial would take that as
            // already in progress, so it must be replaced before reloading.
            ResetRecord();
            if (Settings.interstitialSetting.ReloadAfterShow) LoadInterstitial(null);
            isShowingInter = false;
        });
    }

    protected void OnAdImpressionRecorded() { }
}
