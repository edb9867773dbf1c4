using Kiln;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The game's gate in front of the ad library: the configuration's ad switch and the level thresholds from
/// remote config decide before the library is asked. Every request is answered: when no ad is asked for, the
/// completion runs at once. Without a running ad library an interstitial is skipped and a rewarded ad fails.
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
        if (CanShowAd() && CanShowInter(level) && Library() is { } ads) ads.ShowInterstitial(placementID, onCompleted, minWaitingTime);
        else onCompleted?.Invoke();
    }

    /// <summary>A rewarded ad; with ads switched off in the configuration the reward is granted without one.</summary>
    public static void ShowRewarded(string placementID, Action<bool>? onCompleted, float minWaitingTime)
    {
        if (!CanShowAd())
        {
            onCompleted?.Invoke(true);
            return;
        }
        if (Library() is { } ads) ads.ShowReward(placementID, onCompleted, minWaitingTime);
        else
        {
            Log.Warning($"Rewarded ad at {placementID}: no ad library is running; nothing is granted");
            onCompleted?.Invoke(false);
        }
    }

    static bool CanShowAd() => SO_GameGlobalParameters.Instance?.CanShowAd ?? true;

    static bool CanShowInter(int level)
    {
        Log.Warning("Check Show Inter At Level " + level);
        return level >= RemoteConfigHelper.GetInt("show_ad_stage_played", 2);
    }

    // Only a library the game started: asking for the instance would make an unconfigured one.
    static TovelAdsManager? Library()
    {
        if (TovelAdsManager.HasInstance) return TovelAdsManager.Instance;
        Log.Info("No ad library is running; no ad is shown");
        return null;
    }
}
