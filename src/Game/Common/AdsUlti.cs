using Kiln;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The game's gate in front of the ad library: the global ad switch and the level thresholds from remote
/// config, then the library's own gates. Every request is answered: at once when no ad is shown. The level is
/// the one the caller's screen plays (it is handed down, never read back from the save).
/// </summary>
public static partial class AdsUlti
{
    public const string SHOW_AD_STAGE_PLAYED_KEY = RemoteConfigKey.show_ad_stage_played;
    public const int SHOW_AD_STAGE_PLAYED_DEFAULT = 2;
    public const string SHOW_AD_MID_LEVEL_STAGE_KEY = "show_ad_mid_level_stage";
    public const int SHOW_AD_MID_LEVEL_STAGE_DEFAULT = 3;

    static bool CanShowAd => SO_GameGlobalParameters.Instance?.CanShowAd ?? true;

    // Only a manager the start-up made: asking for one here would make a second, unstarted one.
    static TovelAdsManager? Ads => TovelAdsManager.HasInstance ? TovelAdsManager.Instance : null;

    /// <summary>An end-of-level (or replay) interstitial, from level "show_ad_stage_played" on.</summary>
    public static void ShowInterstitial(int level, string placementID, Action? onCompleted, float minWaitingTime)
    {
        var ads = Ads;
        if (ads != null && CanShowAd && CanShowInter(level)) ads.ShowInterstitial(placementID, onCompleted, minWaitingTime);
        else Done(onCompleted);
    }

    /// <summary>The interstitial at the fight's start, from level "show_ad_mid_level_stage" on, when one is ready now.</summary>
    public static void ShowInterMidLevel(int level, string placementID, Action? onCompleted, float minWaitingTime)
    {
        // Every request is logged, shown or not, so a run shows where the game asks for one.
        Log.Info("Inter Mid Level requested at " + placementID + " (level " + level + ")");
        var ads = Ads;
        int from = RemoteConfigHelper.GetInt(SHOW_AD_MID_LEVEL_STAGE_KEY, SHOW_AD_MID_LEVEL_STAGE_DEFAULT);
        if (ads != null && level >= from && ads.CanShowInterstitialAd(null)) ads.ShowInterstitial(placementID, onCompleted, minWaitingTime);
        else Done(onCompleted);
    }

    /// <summary>A rewarded ad; with ads switched off in the game's configuration the reward is granted without one.</summary>
    public static void ShowRewarded(string placementID, Action<bool>? onCompleted, float minWaitingTime)
    {
        if (!CanShowAd)
        {
            Answer(onCompleted, true);
            return;
        }
        var ads = Ads;
        if (ads != null) ads.ShowReward(placementID, onCompleted, minWaitingTime);
        else
        {
            Log.Warning("Rewarded ad " + placementID + ": the ad library is not running; no reward");
            Answer(onCompleted, false);
        }
    }

    static bool CanShowInter(int level)
    {
        Log.Info("Check Show Inter At Level" + level);
        return level >= RemoteConfigHelper.GetInt(SHOW_AD_STAGE_PLAYED_KEY, SHOW_AD_STAGE_PLAYED_DEFAULT);
    }

    static void Done(Action? onCompleted)
    {
        try { onCompleted?.Invoke(); }
        catch (Exception ex) { Log.Exception("Ad completion", ex); }
    }

    static void Answer(Action<bool>? onCompleted, bool value)
    {
        try { onCompleted?.Invoke(value); }
        catch (Exception ex) { Log.Exception("Rewarded completion", ex); }
    }
}
