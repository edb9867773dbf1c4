namespace Kiln.Services.Local;

/// <summary>The full-screen ad on screen now, with the plan it follows when it plays by itself.</summary>
internal sealed class DemoShowing
{
    public DemoShowing(DemoFullscreenChannel channel, DemoAdUnit unit, DemoServedAd ad, float autoLength, float earlyCloseAt)
    {
        Channel = channel;
        Unit = unit;
        Ad = ad;
        AutoLength = autoLength;
        EarlyCloseAt = earlyCloseAt;
    }

    public DemoFullscreenChannel Channel { get; }
    public AdUnitFormat Format => Channel.Format;
    public DemoAdUnit Unit { get; }
    public DemoServedAd Ad { get; }
    /// <summary>Seconds it stays up when it closes itself.</summary>
    public float AutoLength { get; }
    /// <summary>Rewarded: seconds into the video at which it closes itself early; below 0 for never.</summary>
    public float EarlyCloseAt { get; }
    public bool Earned;
    public bool RewardSent;
    public bool Closed;
}
