using Kiln;

/// <summary>Pauses or runs the game by its time scale.</summary>
public sealed class TimeController : Component
{
    /// <summary>0 pauses, 1 runs.</summary>
    public void StopStartTime(int value) => Time.TimeScale = Math.Max(0, value);
}
