using Kiln;

namespace Farrowdale.ScenesManager;

/// <summary>On a screen's own camera: the manager's background camera stays off while this camera lives.</summary>
public sealed class ActivateManagerCameraOnDestroy : Component
{
    protected override void OnFirstFrame() => Manager.Object.ToggleBackgroundCamera(false);

    protected override void OnDestroyed() => Manager.ExistingObject?.ToggleBackgroundCamera(true);
}
