namespace TovelGames.TovelAdsManager.API;

/// <summary>Rewarded retries and how many ads to keep loaded per ad unit.</summary>
public sealed class RewardedSettingData
{
    public bool ReloadIfLoadedFail = true;
    public float MaxWaitToReloadTime = 30f;
    public int rewardedCacheAds = 1;

    // Not a setting of its own: read case-blind, its name would collide with the field's.
    [System.Text.Json.Serialization.JsonIgnore]
    public int RewardedCacheAds => rewardedCacheAds < 2 ? 1 : rewardedCacheAds;
}
