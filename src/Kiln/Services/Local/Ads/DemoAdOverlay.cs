using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>
/// The demo network's part of the window: one canvas above every other, kept across screen changes, holding the
/// banner, the debugger, the full-screen ad and the consent dialog (later ones on top). Main thread only.
/// </summary>
public sealed class DemoAdOverlay
{
    internal DemoAdOverlay(DemoAdNetwork network)
    {
        Root = new Entity("DemoAdNetwork");
        Root.Persistent = true;
        Canvas = Root.Add<Canvas>(c => c.SortOrder = DemoAdNetwork.CanvasSortOrder);
        Banner = new DemoBannerView(network, Root.Transform);
        Debugger = new DemoMediationDebugger(network, Root.Transform);
        Fullscreen = new DemoFullscreenView(network, Root.Transform);
        Consent = new DemoConsentDialog(network, Root.Transform);
    }

    public Entity Root { get; }
    public Canvas Canvas { get; }
    public DemoBannerView Banner { get; }
    public DemoMediationDebugger Debugger { get; }
    public DemoFullscreenView Fullscreen { get; }
    public DemoConsentDialog Consent { get; }

    /// <summary>Something covers the game and takes every input.</summary>
    public bool IsModal => Fullscreen.IsOpen || Consent.IsOpen || Debugger.IsOpen;

    public void Back()
    {
        if (Consent.IsOpen) return;
        if (Fullscreen.IsOpen) Fullscreen.Back();
        else if (Debugger.IsOpen) Debugger.Back();
    }

    public void Tick(float dt)
    {
        Fullscreen.Tick(dt);
        Consent.Tick(dt);
        Debugger.Tick(dt);
    }

    public void KeepConsentOnTop() => Consent.KeepOnTop();

    public void KeepFullscreenOnTop()
    {
        if (Fullscreen.IsOpen) Fullscreen.Root.Transform.SetAsLastSibling();
        Consent.KeepOnTop();
    }
}
