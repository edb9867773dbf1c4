using Kiln;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The game's gate in front of the ad library: the game's own rules come first (the ad switch of the global
/// configuration, the level thresholds from remote config), then the library is asked. A request is always
/// answered: when no ad is asked for, the completion runs at once.
/// </summary>
public static class AdsUlti
{
    public static void ShowInterMidLevel(string placementID, Action? onCompleted, float minWaitingTime)
    {
        Log.Info("Inter Mid Level requested at " + placementID);
        onCompleted?.Invoke();
    }

    /// <summary>An end-of-level interstitial after <paramref name="level"/> (the caller's), from the level set by "show_ad_stage_played" on.</summary>
    public static void ShowInterstitial(int level, string placementID, Action? onCompleted, float minWaitingTime)
    {
        if (SO_GameGlobalParameters.Instance is not { CanShowAd: false } && CanShowInter(level) && TovelAdsManager.HasInstance)
            TovelAdsManager.Instance.ShowInterstitial(placementID, onCompleted, minWaitingTime);
        else onCompleted?.Invoke();
    }

    /// <summary>
    /// A rewarded ad; <paramref name="onCompleted"/> hears whether it paid out. With ads switched off in the game's
    /// configuration the reward is granted at once; without an ad library the request fails.
    /// </summary>
    public static void ShowRewarded(string placementID, Action<bool>? onCompleted, float minWaitingTime)
    {
        if (SO_GameGlobalParameters.Instance is { CanShowAd: false })
        {
            onCompleted?.Invoke(true);
            return;
        }
        if (!TovelAdsManager.HasInstance)
        {
            Log.Warning($"Rewarded ad at {placementID}: the ad library is not running; no reward");
            onCompleted?.Invoke(false);
            return;
        }
        TovelAdsManager.Instance.ShowReward(placementID, onCompleted, minWaitingTime);
    }

    static bool CanShowInter(int level)
    {
        Log.Warning("Check Show Inter At Level " + level);
        return level >= RemoteConfigHelper.GetInt("show_ad_stage_played", 2);
    }
}
