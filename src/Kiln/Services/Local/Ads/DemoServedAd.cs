namespace Kiln.Services.Local;

/// <summary>An ad the demo network filled: the report it sends about it and the creative it shows.</summary>
public sealed class DemoServedAd
{
    internal DemoServedAd(AdSdkInfo info, DemoAdCreative creative)
    {
        Info = info;
        Creative = creative;
    }

    public AdSdkInfo Info { get; }
    public DemoAdCreative Creative { get; }
}
