namespace TovelGames.TovelAdsManager.Tracking;

/// <summary>One paid impression as it is reported to attribution.</summary>
public sealed class AttributionAdData
{
    public string RevenueSource = "";
    public string AdUnitID = "";
    public string PrecisionType = "";
    public string PlacementID = "";
    public double RevenueMicros;
    public string AdFormat = "not_set";
}
