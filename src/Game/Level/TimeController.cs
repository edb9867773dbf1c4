using Kiln;

/// <summary>Pauses or runs the game through the pause service, under a reason of its own (the settings screen's by default).</summary>
public sealed class TimeController : Component
{
    public PauseReason Reason = PauseReason.Settings;

    /// <summary>0 pauses, 1 runs; other scales are held as given.</summary>
    public void StopStartTime(int value)
    {
        if (Entity.Engine is not { } engine) return;
        var pause = PauseService.Of(engine);
        if (value == 1) pause.Release(Reason);
        else pause.Hold(Reason, Math.Max(0, value));
    }
}
