using Kiln;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>Dragging across the stage turns the stickman on it, so the player can look at a skin from every side.</summary>
public sealed class PreviewSpin : Component, IDragHandler
{
    /// <summary>Degrees of turn per window pixel dragged.</summary>
    public float DegreesPerPixel = 0.6f;
    public Transform? _pivot;

    [NonCloned] float _yaw;

    public void OnBeginDrag(PointerEvent e)
    {
        if (_pivot == null) return;
        // The stickman's entrance gives way to the player's hand; it keeps its full size.
        Tweens.Kill(_pivot);
        _pivot.LocalScale = System.Numerics.Vector3.One;
        _yaw = _pivot.LocalEulerAngles.Y;
    }

    public void OnDrag(PointerEvent e)
    {
        if (_pivot == null) return;
        _yaw -= e.Delta.X * DegreesPerPixel;
        _pivot.LocalRotation = KMath.Euler(0f, _yaw, 0f);
    }
}
