using Kiln;

namespace Farrowdale.Utils;

/// <summary>Switches its object off at its first frame when the game runs on one of <see cref="deactivePlatforms"/>.</summary>
public sealed class PlatformCheckSwitchActive : Component
{
    public List<RuntimePlatform> deactivePlatforms = new();
    public bool active = true;

    protected override void OnFirstFrame()
    {
        if (!deactivePlatforms.Contains(PlatformInfo.Current)) return;
        active = false;
        Entity.SetActive(false);
    }
}
