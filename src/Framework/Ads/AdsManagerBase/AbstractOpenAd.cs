/*
 * Loads and shows app-open ads around one record, openAdData, which holds the status and the
 * actions waiting for the ad to close. Requests come from ShowOpenAd or from the resume path,
 * where pause and focus messages lead through Returned to HandleResume. Network reports move the
 * record from loading to loaded to shown; a close or a failed display goes through Finish, which
 * runs the waiting actions, replaces the record and may load the next ad. Failed loads come back
 * through RetryAfter as long as the record is still the same one.
 */
using System.Collections;
using System.Globalization;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// App-open ads: one record, loaded with retries, shown with actions run once when it closes, and the resume
/// rule: returning to the app shows one when nothing else is on screen and the interval since the last one has
/// passed.
/// </summary>
public abstract class AbstractOpenAd : AbstractAdComponent
{
    public const string DefaultPlacement = "400";

    public OpenAdData openAdData = NewRecord();
    /// <summary>Game seconds since the last app-open ad (since start before the first).</summary>
    public float openAdCountTime;
    [NonCloned] Routine? retry;
    /// <summary>
    /// Set by a pause or a loss of focus and cleared by the first return, so a pair of messages for
    /// one absence counts once.
    /// </summary>
    [NonCloned] bool away;

    static OpenAdData NewRecord()
    {
        var r = new OpenAdData();
        r.AdData.PlacementID = DefaultPlacement;
        return r;
    }

    protected void ResetRecord() => openAdData = NewRecord();

    protected override void Tick() => openAdCountTime += Time.DeltaTime;

    public void PreloadOpenAd()
    {
        // Put in place before LoadOpenAd compares ids: if it resolves to the same one, a record
        // already loading or loaded keeps its status and is not requested again.
        openAdData.AdData.AdID = NetworkFactory.GetOpenAdID();
        openAdData.AdData.PlacementID = Settings.openAdSetting.PlacementIdSplashResume;
        LoadOpenAd(null);
    }

    /// <summary>
    /// Under the waterfall the id depends on LoadRetryAttempts and the key is ignored; otherwise
    /// the key is looked up. An id that IsIDValid rejects gives way to the general app-open id.
    /// </summary>
    string? GetOpenAdID(string? key)
    {
        string? id = AdsConfigWraper.IsUsingWaterfall()
            ? AdsConfigWraper.GetWaterfallID(AdFormat.OpenAd, openAdData.LoadRetryAttempts)
            : NetworkFactory.GetNetWorkAdID(key);
        if (!AdsConfigWraper.IsIDValid(id)) id = NetworkFactory.GetOpenAdID();
        return id;
    }

    public void LoadOpenAd(string? placementID)
    {
        string placement = string.IsNullOrEmpty(placementID) ? DefaultPlacement : placementID;
        Log.Info("Request Load OpenAd " + placement);
        var rec = openAdData;
        rec.AdData.PlacementID = placement;
        var id = GetOpenAdID(placement);
        // A changed id invalidates what the record holds, so the status falls back to NotLoaded
        // and a new load is allowed. With the same id, a record in any other state returns below.
        if (!string.IsNullOrEmpty(id) && id != rec.AdData.AdID)
        {
            rec.AdData.AdID = id;
            rec.Status = AdStatus.NotLoaded;
        }
        if (rec.Status != AdStatus.NotLoaded)
        {
            Log.Info("OpenAd_" + placement + "_Is_Already_In_Load_Process");
            return;
        }
        if (!InternetReachable)
        {
            // Handled as a failed load, so the failure event and the retry apply to being offline
            // as well.
            rec.AdData.ErrorReason = "Cant Connect To Internet";
            OnOpenAdLoadedFailed();
            return;
        }
        LoadNetworkOpenAd();
    }

    protected virtual void LoadNetworkOpenAd()
    {
        var rec = openAdData;
        rec.Status = AdStatus.IsLoading;
        rec.AdData.RequestTime = DateTime.Now;
        // Provisional, counted from the request; OnOpenAdLoaded sets it again from the moment the
        // ad arrives.
        rec.AdData.ExpiredTime = DateTime.Now.AddHours(4);
        Log.Info("Start Load Open Ad " + rec.AdData.PlacementID);
        // Looked up again because a retry enters here directly, with a higher attempt count that
        // can select another waterfall id.
        rec.AdData.AdID = GetOpenAdID("401");
    }

    protected virtual void ShowNetworkOpenAd()
    {
        var rec = openAdData;
        rec.Status = AdStatus.Showed;
        // The interval runs from the last ad shown, so coming back twice in a row does not show two.
        openAdCountTime = 0f;
        Log.Info("Start Show Open Ad " + rec.AdData.PlacementID);
        rec.AdData.DisplayTime = DateTime.Now;
        Hub.OpenAd.RaiseOpenAdDisplayBeginEvent(rec.AdData);
    }

    public abstract bool IsOpenAdFromNetworkReady();

    public bool IsOpenAdReadyToShow()
    {
        // Fills in a missing id as a side effect, so that the network check has one to work with.
        if (string.IsNullOrEmpty(openAdData.AdData.AdID)) openAdData.AdData.AdID = NetworkFactory.GetOpenAdID();
        return IsOpenAdFromNetworkReady();
    }

    public bool IsShowingOpenAd() => openAdData.Status == AdStatus.Showed;

    /// <summary>
    /// The action runs whether or not an ad appears: after the close or a failed display if one is
    /// shown, at once if none is ready.
    /// </summary>
    public void ShowOpenAd(string? placementID, Action? onAdClosed)
    {
        var rec = openAdData;
        Log.Info("Request Show OpenAd " + placementID);
        rec.AdData.PlacementID = placementID ?? "";
        // Added, not assigned, so with an ad already on screen the new action joins those waiting
        // for its close and the method returns without a second show.
        rec.OnAdClosedCallback += onAdClosed;
        if (rec.Status == AdStatus.Showed) return;
        if (IsOpenAdReadyToShow())
        {
            var manager = Manager;
            if (manager != null && manager.IsBannerOn())
            {
                manager.HideBanner();
                // Appended after the caller's action, so the banner comes back last. A null
                // placement reaching AbstractBanner.ShowBanner re-shows the existing banner
                // without comparing size or position.
                rec.OnAdClosedCallback += () => manager.ShowBanner(null, false, BannerSize.Adaptive, BannerPosition.Bottom);
            }
            ShowNetworkOpenAd();
        }
        else RunClosedActions(rec);
        Hub.OpenAd.RaiseOpenAdRequested();
    }

    /// <summary>Runs the record's waiting actions once: they are taken off before they run.</summary>
    static void RunClosedActions(OpenAdData rec)
    {
        var actions = rec.OnAdClosedCallback;
        rec.OnAdClosedCallback = null;
        if (actions == null) return;
        // Called one by one, because invoking the combined delegate would stop at the first
        // exception and skip the rest, such as the step that brings the banner back.
        foreach (var d in actions.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception("App-open closed action", ex); }
        }
    }

    // ---- returning to the app ----

    protected override void OnAppPause(bool paused)
    {
        if (paused) away = true;
        else Returned();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) away = true;
        else Returned();
    }

    void Returned()
    {
        // Leaving may send both a pause and a focus loss, and returning sends both opposites: the
        // first return message runs the rule, the second finds the flag cleared. A focus message
        // without a prior absence does nothing.
        if (!away) return;
        away = false;
        HandleResume();
    }

    /// <summary>The resume rule, run when the player comes back to the app.</summary>
    public void HandleResume()
    {
        Log.Info("OnApplication Paused " + false);
        var m = Manager;
        var s = Settings.openAdSetting;
        // Full-screen ads can themselves take the player out of the app, so coming back from an
        // interstitial or rewarded ad must not stack an app-open ad on top.
        if (m == null || !m.IsInitialized || m.IsShowingInterstitial() || m.IsShowingRewarded() || !m.CanShowAds()
            || !AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(s.PlacementIdSplashResume) || !s.ShowAdResume)
            return;
        // Each return that gets past the checks above uses up one skip, even if the interval would
        // have blocked the ad anyway: a count of 2 silences two such returns, and the third goes
        // on.
        if (s.IgnoreShowAdResumeCount >= 1)
        {
            s.IgnoreShowAdResumeCount--;
            Log.Info("Ignore_Open_Ad/ Block Left: " + s.IgnoreShowAdResumeCount);
            return;
        }
        Log.Info("Prepare To Show Ad Resume");
        if (openAdCountTime < s.TimeIntervalBetweenAds) return;
        string? placement = s.PlacementIdSplashResume;
        if (string.IsNullOrEmpty(placement) && NetworkFactory.GetNetWorkAdID(null) == null)
        {
            openAdData.AdData.AdID = NetworkFactory.GetOpenAdID();
            placement = "NotSet";
        }
        Action? onClosed = null;
        // The overlay goes up only when an ad is ready, and its removal travels as the closed
        // action, so a failed display takes it down as well.
        if (IsOpenAdReadyToShow())
        {
            m.ToggleLoading(true);
            onClosed = () => m.ToggleLoading(false);
        }
        ShowOpenAd(placement, onClosed);
    }

    // ---- the network's reports, on the main thread ----

    protected void OnOpenAdLoaded()
    {
        var rec = openAdData;
        // Raised before the record changes, so a listener sees the old status and load time.
        Hub.OpenAd.RaiseOpenAdLoadedEvent(rec.AdData);
        rec.Status = AdStatus.Loaded;
        rec.LoadRetryAttempts = 0;
        rec.AdData.LoadTime = (DateTime.Now - rec.AdData.RequestTime).TotalMilliseconds;
        rec.AdData.ExpiredTime = DateTime.Now.AddHours(4);
        Log.Info("Open Ad Loaded " + rec.AdData.PlacementID + " Successed_Load_Time_" + rec.AdData.LoadTime.ToString("0", CultureInfo.InvariantCulture));
    }

    protected void OnOpenAdLoadedFailed()
    {
        var rec = openAdData;
        Hub.OpenAd.RaiseOpenAdLoadedFailedEvent(rec.AdData);
        rec.Status = AdStatus.NotLoaded;
        // With no id to ask for, another attempt could not succeed, so the retry chain ends here.
        if (string.IsNullOrEmpty(rec.AdData.AdID))
        {
            Log.Error("App-open: no app-open ad unit id is configured; not retrying");
            return;
        }
        var s = Settings.openAdSetting;
        if (s.ReloadIfLoadedFail)
        {
            // Raised before the interval is looked up, so the first failure uses attempt 1;
            // stopping the old wait leaves one pending retry at most.
            rec.LoadRetryAttempts++;
            float delay = AdsConfigWraper.GetReloadTimeInterval(rec.LoadRetryAttempts, AdFormat.OpenAd);
            StopRoutine(retry);
            retry = StartRoutine(RetryAfter(delay, rec));
            Log.Info("Open Ad Loaded " + rec.AdData.PlacementID + " Failed. Retry after" + delay.ToString("F1", CultureInfo.InvariantCulture) + "Second");
        }
        else
        {
            rec.LoadRetryAttempts = 0;
            Log.Info("Open Ad Loaded " + rec.AdData.PlacementID + " Failed. Top Loading Ads");
        }
    }

    IEnumerator RetryAfter(float delay, OpenAdData rec)
    {
        yield return Wait.Seconds(delay);
        retry = null;
        // A record replaced during the wait, or one already loading again, makes this retry
        // obsolete.
        if (rec == openAdData && rec.Status == AdStatus.NotLoaded) LoadNetworkOpenAd();
    }

    protected void OnAdOpened()
    {
        Hub.OpenAd.RaiseOpenAdDisplayedEvent(openAdData.AdData);
        if (Settings.generalSetting.HideLoadingAtShowAd) Manager?.ManualToggleAdLoadingUI(false);
    }

    protected void OnAdOpenedFail()
    {
        Hub.OpenAd.RaiseOpenAdFailedToDisplayEvent(openAdData.AdData);
        // A display failure ends the same way as a close, so waiting actions are not left hanging.
        Finish();
    }

    protected void OnAdClosed()
    {
        Hub.OpenAd.RaiseOpenAdClosedEvent(openAdData.AdData);
        Finish();
    }

    void Finish()
    {
        // The actions live on the record, so they must run before it is replaced. The replacement
        // in turn must come before the reload, because LoadOpenAd treats a record marked Showed as
        // already in progress.
        RunClosedActions(openAdData);
        ResetRecord();
        if (Settings.openAdSetting.ReloadAfterShow) LoadOpenAd(DefaultPlacement);
    }

    protected void OnAdClicked() => Hub.OpenAd.RaiseOpenAdClickedEvent(openAdData.AdData);

    protected void OnAdPaid(AdData data) => Hub.OpenAd.RaiseOpenAdPaidEvent(data);

    protected void OnAdImpressionRecorded() { }
}
