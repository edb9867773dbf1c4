/*
 * Ties one ad format to the network: Load and Show pass this channel along with the id, and the
 * network reports back through the Raise methods, which fire the public events. The channel itself
 * owns only the units, created on demand through Unit and guarded by the network's Gate. Unlike
 * banners, nothing has to be created beforehand.
 */
namespace Kiln.Services.Local;

/// <summary>One full-screen format of the demo network; the network does the work, this keeps its units and listeners.</summary>
internal sealed class DemoFullscreenChannel : IAdMediationFullscreen
{
    readonly DemoAdNetwork network;
    /// <summary>
    /// Grows by one entry for each new id and is never trimmed, so a unit keeps its counters and
    /// queued ads between shows.
    /// </summary>
    readonly Dictionary<string, DemoAdUnit> units = new(StringComparer.Ordinal);

    public DemoFullscreenChannel(DemoAdNetwork network, AdUnitFormat format)
    {
        this.network = network;
        Format = format;
    }

    public AdUnitFormat Format { get; }

    public event Action<string, AdSdkInfo>? Loaded;
    public event Action<string, AdSdkError>? LoadFailed;
    public event Action<string, AdSdkInfo>? Displayed;
    public event Action<string, AdSdkError, AdSdkInfo>? DisplayFailed;
    public event Action<string, AdSdkInfo>? Clicked;
    public event Action<string, AdSdkInfo>? Hidden;
    public event Action<string, AdSdkInfo>? RevenuePaid;
    public event Action<string, AdSdkReward, AdSdkInfo>? RewardReceived;

    /// <summary>The unit of an id, made on first use. Call under the network's lock.</summary>
    internal DemoAdUnit Unit(string id)
    {
        if (!units.TryGetValue(id, out var u))
        {
            u = new DemoAdUnit(id, Format);
            units.Add(id, u);
            // Told only when an entry is added, so repeated lookups of a known id cause no
            // refresh.
            network.UnitsChanged();
        }
        return u;
    }

    /// <summary>Adds this format's units to a list. Call under the network's lock.</summary>
    internal void CollectUnits(List<DemoAdUnit> into)
    {
        foreach (var u in units.Values) into.Add(u);
    }

    public void Load(string adUnitId) => network.Load(this, adUnitId);

    public bool IsReady(string adUnitId)
    {
        // Guards the lookup below, as a dictionary throws on a null key.
        if (string.IsNullOrEmpty(adUnitId)) return false;
        // Looks without creating, so asking about an id never loaded answers false and adds no
        // unit. An ad on screen does not count; only those waiting in the queue do.
        lock (network.Gate) return units.TryGetValue(adUnitId, out var u) && u.Ready.Count > 0;
    }

    public void Show(string adUnitId) => network.ShowFullscreen(this, adUnitId);

    /// <summary>
    /// An event can be invoked only from its own class, hence these wrappers for the network; each
    /// is a no-op without listeners.
    /// </summary>
    internal void RaiseLoaded(string id, AdSdkInfo info) => Loaded?.Invoke(id, info);
    internal void RaiseLoadFailed(string id, AdSdkError error) => LoadFailed?.Invoke(id, error);
    internal void RaiseDisplayed(string id, AdSdkInfo info) => Displayed?.Invoke(id, info);
    internal void RaiseDisplayFailed(string id, AdSdkError error, AdSdkInfo info) => DisplayFailed?.Invoke(id, error, info);
    internal void RaiseClicked(string id, AdSdkInfo info) => Clicked?.Invoke(id, info);
    internal void RaiseHidden(string id, AdSdkInfo info) => Hidden?.Invoke(id, info);
    internal void RaiseRevenuePaid(string id, AdSdkInfo info) => RevenuePaid?.Invoke(id, info);
    internal void RaiseReward(string id, AdSdkReward reward, AdSdkInfo info) => RewardReceived?.Invoke(id, reward, info);
}
