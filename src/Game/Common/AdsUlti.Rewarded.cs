using TovelGames.TovelAdsManager.API;

public static partial class AdsUlti
{
    /// <summary>
    /// Ads are on when the game configuration allows them and this game runs the ad library; with them off an
    /// ad-gated pickup is simply free.
    /// </summary>
    public static bool AdsSwitchedOn => CanShowAd && Ads != null;

    /// <summary>Whether a rewarded ad for <paramref name="placementID"/> is loaded and may be shown now.</summary>
    public static bool CanShowRewarded(string placementID) => AdsSwitchedOn && Ads!.CanShowRewardedAd(placementID);
}
