using System.Numerics;

/// <summary>
/// Where the edge arrow of a dinosaur goes: nowhere while it is on the screen or close to it, else on a circle
/// round the screen's centre, clamped inside the margins, turned to point at it.
/// </summary>
public static class EdgeArrow
{
    /// <summary>
    /// For a window point and its depth in front of the camera, the arrow's window position and its rotation
    /// (degrees clockwise from pointing up). False when the point needs no arrow. <paramref name="bottomReserve"/>
    /// pixels at the bottom (the banner) are kept clear.
    /// </summary>
    public static bool Place(Vector2 point, float depth, float width, float height, float bottomReserve, out Vector2 at, out float degrees,
        float margin = UIManager.ARROW_MARGIN, float tolerance = UIManager.ARROW_VISIBLE_TOLERANCE)
    {
        at = default;
        degrees = 0f;
        float x = point.X, y = point.Y;
        bool behind = depth <= 0f;
        if (behind)
        {
            // Behind the camera the projection comes out mirrored through the centre: mirror it back. Never on screen.
            x = width - x;
            y = height - y;
        }
        bool visible = !behind && x >= -tolerance && x <= width + tolerance && y >= -tolerance && y <= height + tolerance;
        if (visible) return false;

        var center = new Vector2(width * 0.5f, height * 0.5f);
        var v = new Vector2(x, y) - center;
        float len = v.Length();
        // Straight behind the camera: behind the player, so down.
        var d = len > 1e-5f ? v / len : new Vector2(0f, 1f);
        var p = center + height * 0.5f * d;
        float top = MathF.Max(margin, height - margin - bottomReserve);
        at = new Vector2(Math.Clamp(p.X, margin, MathF.Max(margin, width - margin)), Math.Clamp(p.Y, margin, top));
        degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 90f;
        return true;
    }
}
