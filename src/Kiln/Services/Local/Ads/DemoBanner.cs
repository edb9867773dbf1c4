namespace Kiln.Services.Local;

/// <summary>One banner the demo network keeps for an ad unit: where it sits, whether it is wanted on screen, its creative.</summary>
internal sealed class DemoBanner
{
    public DemoBanner(DemoAdUnit unit, AdBannerPosition position)
    {
        Unit = unit;
        Position = position;
    }

    public DemoAdUnit Unit { get; }
    public string Id => Unit.Id;
    public AdBannerPosition Position;
    public bool Visible;
    public bool AutoRefresh = true;
    public bool Adaptive = true;
    public bool Collapsible;
    public DemoServedAd? Current;
    public bool ImpressionSent;
    public float RefreshTimer;
    public bool Expanded;
    public bool ExpandedNotified;
    public float ExpandedTime;
    /// <summary>Counts loads, so an answer for a destroyed-and-recreated banner is dropped.</summary>
    public int Generation;
}
