namespace TovelGames.TovelAdsManager.API;

/// <summary>The remote ad unit ids and waterfalls of one running game.</summary>
internal sealed class AdsConfigState
{
    public AdsConfigData AdsConfig = new();
    public AdsWaterfallConfigData Waterfall = new();
}
