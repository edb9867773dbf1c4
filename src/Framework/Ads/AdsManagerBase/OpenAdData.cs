namespace TovelGames.TovelAdsManager.API;

/// <summary>The app-open record: the ad, its status and the actions waiting for it to close.</summary>
public sealed class OpenAdData
{
    public AdData AdData = new(AdFormat.OpenAd);
    public AdStatus Status = AdStatus.NotLoaded;
    public Action? OnAdClosedCallback;

    public int LoadRetryAttempts { get => AdData.LoadRetryAttempts; set => AdData.LoadRetryAttempts = value; }
    public int LoadedRetryAttempts { get => AdData.LoadRetryAttempts; set => AdData.LoadRetryAttempts = value; }
}
