namespace Kiln.Rendering;

/// <summary>
/// An authored sequence of camera shakes and zooms, played on the main camera's brain. Runs in game time
/// unless <see cref="UseRealTime"/> (so a hit shake can keep its speed during slow motion).
/// </summary>
public sealed class CameraFeedback : Component
{
    public FeedbackStep[] Steps = Array.Empty<FeedbackStep>();
    public bool UseRealTime;

    /// <summary>Plays every step on the main camera's brain; logs and does nothing without one.</summary>
    public void Play()
    {
        var brain = CameraBrain.Main;
        if (brain == null)
        {
            Log.Warning($"Camera feedback '{Name}' not played: no main camera with a CameraBrain");
            return;
        }
        foreach (var s in Steps) brain.AddEffect(s, UseRealTime, this);
    }

    public void Stop() => CameraBrain.Main?.StopEffects(this);
}
