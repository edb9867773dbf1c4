namespace Kiln.Animation;

/// <summary>
/// A clip on a timeline track: a start and a duration (seconds), and what it does, by kind of track:
/// nothing more for activation, <see cref="Trigger"/> or <see cref="State"/> for animation,
/// <see cref="Callback"/> for callback tracks. Public fields so it reads straight from JSON.
/// </summary>
public sealed class TimelineClip
{
    public float Start;
    public float Duration;
    public string? Trigger;
    public string? State;
    public string? Callback;

    public float End => Start + Duration;
}
