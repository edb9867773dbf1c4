using Kiln;
using TovelGames.TovelAdsManager.API;

public static partial class AdsUlti
{
    /// <summary>
    /// Ads are on when the game configuration allows them and this game runs the ad library; with ads off,
    /// rewarded actions are granted without an ad.
    /// </summary>
    public static bool AdsSwitchedOn =>
        (SO_GameGlobalParameters.Instance?.CanShowAd ?? true) && TovelAdsManager.HasInstance;

    /// <summary>Whether a rewarded ad for <paramref name="placementID"/> is loaded and may be shown now.</summary>
    public static bool CanShowRewarded(string placementID) =>
        AdsSwitchedOn && TovelAdsManager.Instance.CanShowRewardedAd(placementID);

    /// <summary>A rewarded ad through the ad library; with ads off the reward is granted at once.</summary>
    public static void ShowRewarded(string placementID, Action<bool>? onCompleted, float minWaitingTime)
    {
        if (AdsSwitchedOn) TovelAdsManager.Instance.ShowReward(placementID, onCompleted, minWaitingTime);
        else
        {
            Log.Info("Rewarded " + placementID + " granted without an ad: ads are off");
            onCompleted?.Invoke(true);
        }
    }
}
