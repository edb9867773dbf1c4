using Kiln;

namespace Farrowdale.DebugTools;

/// <summary>Shows its object only in development builds, or only with the debug switch on, and follows the switch if asked.</summary>
public sealed class DebugSwitchActive : Component
{
    public enum Modes
    {
        ShowOnlyInDebugMode = 0,
        ShowInDebugBuild = 2,
    }

    public Modes mode = Modes.ShowOnlyInDebugMode;
    public bool listenToDebugModeChange;

    [NonCloned] bool subscribed;

    protected override void OnCreate()
    {
        if (listenToDebugModeChange)
        {
            DebugManager.onDebugModeChange += OnSwitch;
            subscribed = true;
        }
        CheckCanShow();
    }

    /// <summary>Shows or hides the object for the build and the switch; returns whether it shows.</summary>
    public bool CheckCanShow()
    {
        bool show;
        switch (mode)
        {
            case Modes.ShowInDebugBuild: show = DebugManager.IsDevBuild; break;
            case Modes.ShowOnlyInDebugMode: show = DebugManager.IsDebugMode(); break;
            default:
                Log.Warning($"Field [mode] of {Name} has invalid value [{(int)mode}]");
                show = false;
                break;
        }
        Entity.SetActive(show);
        return show;
    }

    void OnSwitch(bool _)
    {
        if (!IsDestroyed) CheckCanShow();
    }

    protected override void OnDestroyed()
    {
        if (!subscribed) return;
        subscribed = false;
        if (Entity.Engine is { } e) DebugManager.RemoveSwitchListener(e, OnSwitch);
    }
}
