namespace Kiln.Services.Local;

/// <summary>How the demo network fills one ad format.</summary>
public sealed class DemoAdFormatSettings
{
    /// <summary>Share of loads that get an ad (0 to 1).</summary>
    public float FillRate = 0.9f;
    /// <summary>Seconds from a load request to its answer.</summary>
    public DemoAdRange LoadLatency = new(0.3f, 1.2f);
    public int NoFillErrorCode = 204;
    public string NoFillMessage = "No fill: no ad is available for this ad unit right now";
    /// <summary>Revenue of one impression, in <see cref="Currency"/>.</summary>
    public double RevenueMin = 0.002;
    public double RevenueMax = 0.01;
    public string Currency = "USD";
    /// <summary>Decimal places the revenue is reported with.</summary>
    public int RevenueDecimals = 6;
    /// <summary>Precision label reported with the revenue ("exact", "estimated" or "undefined").</summary>
    public string Precision = "estimated";
    /// <summary>Names of the networks in the mediation stack that may serve the ad.</summary>
    public List<string> Networks = new() { "Demo Exchange" };

    public DemoAdFormatSettings Clone()
    {
        var c = (DemoAdFormatSettings)MemberwiseClone();
        c.LoadLatency = LoadLatency.Clone();
        c.Networks = new List<string>(Networks);
        return c;
    }
}
