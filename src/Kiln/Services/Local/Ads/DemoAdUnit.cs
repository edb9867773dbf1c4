namespace Kiln.Services.Local;

/// <summary>One ad unit id of the demo network: its loads in flight, the ads it holds, what it last got wrong.</summary>
public sealed class DemoAdUnit
{
    internal DemoAdUnit(string id, AdUnitFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdUnitFormat Format { get; }
    internal int LoadsInFlight;
    internal readonly Queue<DemoServedAd> Ready = new();
    internal DemoServedAd? Showing;
    internal bool LastLoadFailed;

    public int Requests { get; internal set; }
    public int Fills { get; internal set; }
    public int Impressions { get; internal set; }
    public AdSdkError? LastError { get; internal set; }

    /// <summary>Read under the network's lock.</summary>
    public DemoAdUnitState State =>
        Showing != null ? DemoAdUnitState.Showing
        : Ready.Count > 0 ? DemoAdUnitState.Ready
        : LoadsInFlight > 0 ? DemoAdUnitState.Loading
        : LastLoadFailed ? DemoAdUnitState.Failed
        : DemoAdUnitState.Idle;
}
