using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// What widgets draw with, in window pixels. Angles are degrees, 0 pointing up and growing clockwise.
/// The window host provides the raylib implementation; headless runs never draw.
/// </summary>
public abstract class UiPainter
{
    /// <summary>Restricts drawing to a rectangle (or lifts the restriction).</summary>
    public abstract void SetClip(bool clipped, Rect clip);
    public abstract void FillRect(Rect r, Color c, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default);
    public abstract void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0f);
    public abstract void FillEllipse(Vector2 center, Vector2 radii, Color c);
    public abstract void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, Color c);
    /// <summary>Part of a sprite (<paramref name="src"/> in source pixels) into a rectangle, rotated about a pivot (0..1 of the rectangle).</summary>
    public abstract void Sprite(UiSprite sprite, Rect src, Rect dst, Color c, float rotation = 0f, Vector2 pivot = default);
    /// <summary>A convex fan over a rectangle: points in 0..1 of the rectangle (the first is the hub), textured when a sprite is given.</summary>
    public abstract void Fan(UiSprite? sprite, Rect dst, ReadOnlySpan<Vector2> points, Color c);
    /// <summary>One glyph; the built-in face draws by code point.</summary>
    public abstract void Glyph(UiFont font, Rect src, Rect dst, Color c, int codepoint);
}
