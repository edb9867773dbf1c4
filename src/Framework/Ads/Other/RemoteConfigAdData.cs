using System.Globalization;

namespace TovelGames.TovelAdsManager.API;

/// <summary>One placement's entry in the remote placement table; only the switch is acted on.</summary>
public sealed class RemoteConfigAdData
{
    public int placementID;
    public bool show = true;
    public List<int> priority = new();
    public float timeBetweenShow;
    public List<AdNetwork>? adNetworkPriority;

    public List<AdNetwork> GetAdNetworkPriority()
    {
        adNetworkPriority ??= priority.Select(p => (AdNetwork)p).ToList();
        return adNetworkPriority;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: show:{1}, priority:{2}", placementID, show, string.Join(",", priority));
}
