namespace TovelGames.TovelAdsManager.API;

/// <summary>The interstitial record: the ad, its status and the action to run when the show request ends.</summary>
public sealed class InterstitialAdData
{
    public AdData AdData = new(AdFormat.Interstitial);
    public AdStatus Status = AdStatus.NotLoaded;
    public Action? OnAdClosedCallBack;

    public int LoadRetryAttempts { get => AdData.LoadRetryAttempts; set => AdData.LoadRetryAttempts = value; }
}
