namespace Kiln.Rendering;

public enum FeedbackKind
{
    /// <summary>Shakes the camera position (and a little roll), fading out.</summary>
    Shake,
    /// <summary>Changes the field of view and/or pushes the camera along its axis, easing in and back out.</summary>
    Zoom,
}
