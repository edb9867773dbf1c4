namespace TovelGames.TovelAdsManager.API;

/// <summary>Ad unit ids the remote config may put in place of the configured ones, one per format.</summary>
public sealed class AdsConfigData
{
    public bool Is_Using_Custom_ID;
    public string Banner = "not_set";
    public string CollasibleBanner = "not_set";
    public string OpenAd = "not_set";
    public string InterstitialSplash = "not_set";
    public string Interstitial = "not_set";
    public string Rewarded = "not_set";
    public string InterstitialReward = "not_set";
    public string Native = "not_set";
}
