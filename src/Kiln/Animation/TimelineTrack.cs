namespace Kiln.Animation;

/// <summary>
/// A track of a timeline. It acts on what is bound to <see cref="Name"/> on the player, or else on the
/// entity found at <see cref="Target"/> (a path or a name below the player's entity).
/// </summary>
public sealed class TimelineTrack
{
    public string Name = "";
    public TimelineTrackKind Kind;
    public string? Target;
    public List<TimelineClip> Clips = new();
}
