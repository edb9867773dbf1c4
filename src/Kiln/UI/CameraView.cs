using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// Shows what a <see cref="Rendering.Camera"/> sees inside a UI rectangle: the camera draws into a picture sized to
/// the rectangle's pixels (times <see cref="Supersample"/>, for smooth edges) and this image shows it. Transparent
/// where the camera sees nothing, so the panel below shows through. The picture follows the rectangle's size and is
/// freed with this component.
/// </summary>
public sealed class CameraView : Image
{
    public Rendering.Camera? Camera;
    /// <summary>Pixels drawn per window pixel on each axis (2 smooths edges the way multisampling would).</summary>
    public float Supersample = 2f;
    /// <summary>Largest side of the picture in pixels.</summary>
    public int MaxSize = 2048;

    [NonCloned] RenderTarget? target;

    public RenderTarget? Target => target;

    public CameraView() { RaycastTarget = false; }

    protected override void LateTick()
    {
        var cam = Camera;
        if (cam == null || cam.IsDestroyed) return;
        var r = Rect.ScreenRect;
        float k = MathF.Max(0.25f, Supersample);
        int w = Math.Clamp((int)MathF.Ceiling(r.Width * k), 1, MaxSize);
        int h = Math.Clamp((int)MathF.Ceiling(r.Height * k), 1, MaxSize);
        if (target == null || target.IsReleased) target = new RenderTarget(Entity.Name, w, h);
        else if (w != target.Width || h != target.Height) target.Resize(w, h);
        if (cam.Target != target) cam.Target = target;
        Sprite = target.Sprite;
    }

    // Nothing to show until a camera draws: no blank rectangle in its place.
    protected internal override void Draw(UiPainter painter)
    {
        if (Sprite != null) base.Draw(painter);
    }

    protected override void OnDestroyed()
    {
        if (target == null) return;
        if (Camera != null && !Camera.IsDestroyed && Camera.Target == target) Camera.Target = null;
        target.Release();
        target = null;
    }
}
