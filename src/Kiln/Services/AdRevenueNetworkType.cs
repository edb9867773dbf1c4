namespace Kiln.Services;

/// <summary>Which kind of network reported an ad's revenue to the attribution service.</summary>
public enum AdRevenueNetworkType
{
    /// <summary>The ad-mediation SDK.</summary>
    Mediation,
    /// <summary>A network the app talks to directly.</summary>
    Direct,
}
