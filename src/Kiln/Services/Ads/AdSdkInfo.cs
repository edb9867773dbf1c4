namespace Kiln.Services;

/// <summary>
/// The network's report on one served ad. Revenue is in currency units per impression and negative when the
/// network could not work it out; listeners check it before passing it on.
/// </summary>
public sealed class AdSdkInfo
{
    public AdSdkInfo(string adUnitId, AdUnitFormat format, string networkName, double revenue, string revenuePrecision,
        string currency, string creativeId)
    {
        AdUnitId = adUnitId;
        Format = format;
        NetworkName = networkName;
        Revenue = revenue;
        RevenuePrecision = revenuePrecision;
        Currency = currency;
        CreativeId = creativeId;
    }

    public string AdUnitId { get; }
    public AdUnitFormat Format { get; }
    /// <summary>The network of the mediation stack that served the ad.</summary>
    public string NetworkName { get; }
    public double Revenue { get; }
    /// <summary>How sure the revenue figure is: "exact", "estimated" or "undefined".</summary>
    public string RevenuePrecision { get; }
    public string Currency { get; }
    public string CreativeId { get; }

    public override string ToString() => $"{Format} {AdUnitId} from {NetworkName} ({Revenue} {Currency}, {RevenuePrecision})";
}
