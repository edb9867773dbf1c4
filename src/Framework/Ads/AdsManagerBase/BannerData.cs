using System.Numerics;

namespace TovelGames.TovelAdsManager.API;

/// <summary>The banner record: the ad, the request it was made for and its status.</summary>
public sealed class BannerData
{
    public AdData AdData = new(AdFormat.Banner);
    public BannerSize BannerSize = BannerSize.Adaptive;
    /// <summary>The shown banner's size in density-independent pixels.</summary>
    public Vector2 BannerSizeInPixels;
    public BannerPosition BannerPosition = BannerPosition.Bottom;
    public AdStatus BannerStatus = AdStatus.NotLoaded;
    public bool IsCollapsible;

    public int LoadRetryAttempts { get => AdData.LoadRetryAttempts; set => AdData.LoadRetryAttempts = value; }
}
