/*
 * Keeps the records of the banners and leaves loading, layout and event timing to the network,
 * which is handed this channel and raises the events back through the Raise methods. Banner state
 * is read and written under the network's Gate, while loading and layout calls go out after the
 * lock is released. Create has to come first: the other calls look the banner up by id and do
 * nothing, or only warn, when it is absent. Units outlive their banners, so the counters of an id
 * carry on when its banner is destroyed and created again.
 */
namespace Kiln.Services.Local;

/// <summary>The demo network's banners by ad unit id; shown in the window by the network's overlay.</summary>
internal sealed class DemoBannerChannel : IAdMediationBanners
{
    readonly DemoAdNetwork network;
    /// <summary>
    /// Entries are added by Create and not taken out by Destroy; ids match by exact, case-sensitive
    /// characters.
    /// </summary>
    readonly Dictionary<string, DemoAdUnit> units = new(StringComparer.Ordinal);
    internal readonly List<DemoBanner> Banners = new();

    public DemoBannerChannel(DemoAdNetwork network) { this.network = network; }

    public event Action<string, AdSdkInfo>? Loaded;
    public event Action<string, AdSdkError>? LoadFailed;
    public event Action<string, AdSdkInfo>? Clicked;
    public event Action<string, AdSdkInfo>? RevenuePaid;
    public event Action<string, AdSdkInfo>? Expanded;
    public event Action<string, AdSdkInfo>? Collapsed;

    /// <summary>Call under the network's lock.</summary>
    internal DemoBanner? Find(string id)
    {
        for (int i = 0; i < Banners.Count; i++)
            if (Banners[i].Id == id) return Banners[i];
        return null;
    }

    internal void CollectUnits(List<DemoAdUnit> into)
    {
        foreach (var u in units.Values) into.Add(u);
    }

    public void Create(string adUnitId, AdBannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId)) { Log.Warning("Demo ad network: banner without an ad unit id not created"); return; }
        lock (network.Gate)
        {
            // A second Create for a known id makes no second banner: it moves the existing one to
            // the new position, then loads again like a first call.
            var b = Find(adUnitId);
            if (b == null)
            {
                // The id may have had a banner before; taking its old unit keeps the request, fill
                // and impression counts.
                if (!units.TryGetValue(adUnitId, out var unit))
                {
                    unit = new DemoAdUnit(adUnitId, AdUnitFormat.Banner);
                    units.Add(adUnitId, unit);
                }
                b = new DemoBanner(unit, position);
                Banners.Add(b);
                network.UnitsChanged();
            }
            else b.Position = position;
        }
        // A new banner starts loading at once, as real banners do.
        Load(adUnitId);
    }

    public void Destroy(string adUnitId)
    {
        lock (network.Gate)
        {
            var b = Find(adUnitId);
            if (b == null) return;
            // Bumped before removal so that whoever still holds this object can tell that its load
            // belongs to a banner that is gone.
            b.Generation++;
            Banners.Remove(b);
            network.UnitsChanged();
        }
    }

    public void SetExtraParameter(string adUnitId, string name, string value)
    {
        lock (network.Gate)
        {
            var b = Find(adUnitId);
            if (b == null) return;
            switch (name)
            {
                // Letter case is ignored here, so "True" turns it on and anything else turns it
                // off.
                case "adaptive_banner": b.Adaptive = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase); break;
                // Exact lower-case match: "top" and "bottom" both just allow expanding, and
                // another value, such as "Top", switches it off.
                case "collapsible": b.Collapsible = value is "top" or "bottom"; break;
            }
        }
    }

    public void Show(string adUnitId)
    {
        lock (network.Gate)
        {
            var b = Find(adUnitId);
            if (b == null) { Log.Warning($"Demo ad network: no banner '{adUnitId}' to show; create it first"); return; }
            // Only a change from hidden to visible opens the way for a new impression; calling
            // Show twice in a row leaves the flag alone.
            if (!b.Visible) b.ImpressionSent = false;
            b.Visible = true;
        }
    }

    public void Hide(string adUnitId)
    {
        lock (network.Gate)
        {
            var b = Find(adUnitId);
            if (b != null) b.Visible = false;
        }
    }

    public void Load(string adUnitId)
    {
        DemoBanner? b;
        // The lock covers only the lookup, so the network starts the load without this thread
        // still holding Gate from here.
        lock (network.Gate) b = Find(adUnitId);
        if (b == null) { Log.Warning($"Demo ad network: no banner '{adUnitId}' to load; create it first"); return; }
        network.LoadBanner(this, b);
    }

    public void StartAutoRefresh(string adUnitId) => SetAutoRefresh(adUnitId, true);
    public void StopAutoRefresh(string adUnitId) => SetAutoRefresh(adUnitId, false);

    void SetAutoRefresh(string id, bool on)
    {
        lock (network.Gate)
        {
            var b = Find(id);
            if (b == null) return;
            b.AutoRefresh = on;
            // Restarts the count on every call, even when the setting is unchanged, so time
            // gathered before a stop is not carried into the next start.
            b.RefreshTimer = 0f;
        }
    }

    public Rect GetLayout(string adUnitId)
    {
        AdBannerPosition pos;
        bool expanded;
        lock (network.Gate)
        {
            var b = Find(adUnitId);
            // An unknown id yields an empty rectangle, with zero position and size.
            if (b == null) return default;
            pos = b.Position;
            // Without a creative there is no card to open, so the plain strip is reported even if
            // the expanded flag is set.
            expanded = b.Expanded && b.Current != null;
        }
        return network.BannerLayout(pos, expanded);
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so the network goes through these
    /// wrappers; with no listener they do nothing.
    /// </summary>
    internal void RaiseLoaded(string id, AdSdkInfo info) => Loaded?.Invoke(id, info);
    internal void RaiseLoadFailed(string id, AdSdkError error) => LoadFailed?.Invoke(id, error);
    internal void RaiseClicked(string id, AdSdkInfo info) => Clicked?.Invoke(id, info);
    internal void RaiseRevenuePaid(string id, AdSdkInfo info) => RevenuePaid?.Invoke(id, info);
    internal void RaiseExpanded(string id, AdSdkInfo info) => Expanded?.Invoke(id, info);
    internal void RaiseCollapsed(string id, AdSdkInfo info) => Collapsed?.Invoke(id, info);
}
