namespace Kiln.Animation;

public enum TimelineTrackKind
{
    /// <summary>The bound entity is active while the playhead is inside one of the track's clips.</summary>
    Activation,
    /// <summary>At each clip's start the bound animator gets the clip's trigger or plays its state.</summary>
    Animation,
    /// <summary>At each clip's start the player raises the clip's named callback.</summary>
    Callback,
}
