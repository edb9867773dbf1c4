using Kiln;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>
/// The persistent UI event system: makes sure the running game routes the pointer to its canvases (top sort
/// order first, the input shield included), installing the UI module when a host left it out.
/// </summary>
public sealed class PersistentEventSystem : Component
{
    protected override void OnCreate()
    {
        var engine = Entity.Engine!;
        if (UiModule.For(engine) != null) return;
        engine.AddModule(new UiModule());
        Log.Info("PersistentEventSystem: UI module installed");
    }
}
