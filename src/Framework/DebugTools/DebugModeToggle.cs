/*
 * Connects a button or toggle on the same object to DebugManager's debug switch. On the first
 * frame it finds the control named by uiType and adds a listener; Manual matches no case, so only
 * code calls flip the switch. OnDestroyed takes the listener off again.
 */
using Kiln;
using Kiln.UI;

namespace Farrowdale.DebugTools;

/// <summary>Flips the debug switch from the button or toggle on its object (or by code with <see cref="InteractType.Manual"/>).</summary>
public sealed class DebugModeToggle : Component
{
    public enum InteractType
    {
        Manual = 0,
        Button = 1,
        Toggle = 2,
    }

    public InteractType uiType = InteractType.Button;

    [NonCloned] Toggle? toggle;
    [NonCloned] Button? button;

    protected override void OnFirstFrame()
    {
        switch (uiType)
        {
            case InteractType.Toggle:
                toggle = Get<Toggle>();
                if (toggle == null) { Log.Warning($"DebugModeToggle on '{Name}' has no toggle"); return; }
                // Shows the current state without raising the change event, which would write the
                // switch back and notify its listeners.
                toggle.SetIsOnWithoutNotify(DebugManager.DebugModeActive);
                toggle.OnValueChanged.AddListener(ToggleDebugMode);
                break;
            case InteractType.Button:
                button = Get<Button>();
                if (button == null) { Log.Warning($"DebugModeToggle on '{Name}' has no button"); return; }
                button.OnClick.AddListener(ToggleDebugMode);
                break;
        }
    }

    public void ToggleDebugMode() => DebugManager.DebugModeActive = !DebugManager.DebugModeActive;

    public void ToggleDebugMode(bool on) => DebugManager.DebugModeActive = on;

    protected override void OnDestroyed()
    {
        // Only the control that was found is non-null, so the other line does nothing.
        toggle?.OnValueChanged.RemoveListener(ToggleDebugMode);
        button?.OnClick.RemoveListener(ToggleDebugMode);
    }
}
