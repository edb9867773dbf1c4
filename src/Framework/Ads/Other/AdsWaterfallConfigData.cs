namespace TovelGames.TovelAdsManager.API;

/// <summary>Ad unit ids tried in turn, one more for each failed load, per format.</summary>
public sealed class AdsWaterfallConfigData
{
    public bool Is_Using_Waterfall;
    public List<string> BannerIDs = new();
    public List<string> OpenAdIDs = new();
    public List<string> InterstitialIDs = new();
    public List<string> RewardIds = new();
}
