using Kiln;
using Kiln.Input;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// Development builds: F9 opens the ad network's mediation debugger (its ad units, their states, a button per
/// format) at once, as the debug panel's button does.
/// </summary>
public sealed class AdsDebugKey : Component
{
    public const Key OpenKey = Key.F9;

    protected override void Tick()
    {
        if (!GameInput.DevKeyPressed(OpenKey)) return;
        if (!TovelAdsManager.HasInstance || !TovelAdsManager.Instance.IsInitialized)
        {
            Log.Warning("Mediation debugger: the ad library is not initialised yet");
            return;
        }
        Log.Info("Opening the mediation debugger");
        TovelAdsManager.Instance.OpenDebuggerMenu();
    }
}
