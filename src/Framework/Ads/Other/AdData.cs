using System.Globalization;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The record of one requested or loaded ad, shared by every format and carried by every ad event. The network
/// binding fills the report fields on the network's thread; everything else runs on the main thread.
/// </summary>
public sealed class AdData
{
    public string PlacementID = "not_set";
    public string? AdID;
    public AdFormat AdFormat;
    public string? PrecisionType;
    public double RevenueInitMicros;
    public double RevenueMicros;
    public string AdSourceID = "unknown";
    public string AdSourceName = "unknown";
    /// <summary>Milliseconds from the load request to its success.</summary>
    public double LoadTime;
    public string ErrorReason = "unknown";
    public string RevenueBoosterCheck = "false";
    public string RevenueSource = "unknown";
    public string SdkType = "default";
    public int LoadRetryAttempts;
    /// <summary>Rewarded only: the network granted the reward. Set on the network's thread.</summary>
    public volatile bool CanClaimReward;
    public DateTime RequestTime = DateTime.Now;
    public DateTime ExpiredTime = DateTime.Now;
    DateTime _displayTime = DateTime.Now;
    public object? AdObject;

    public AdData() { }
    public AdData(AdFormat format) { AdFormat = format; }

    public DateTime DisplayTime { get => _displayTime; set => _displayTime = value; }

    public TimeSpan GetDisplayDuration()
    {
        var now = DateTime.Now;
        var d = now - DisplayTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ad display duration: {0}. now: {1:HH:mm:ss.fff}", d.TotalSeconds, now));
        return d;
    }

    /// <summary>A copy to hand to listeners on another thread, so later changes to the record do not reach them.</summary>
    public AdData Snapshot()
    {
        var c = (AdData)MemberwiseClone();
        c.CanClaimReward = CanClaimReward;
        return c;
    }

    public override string ToString() => $"{AdFormat} {PlacementID} ({AdID})";
}
