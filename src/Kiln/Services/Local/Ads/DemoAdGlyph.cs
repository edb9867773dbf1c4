/*
 * Draws one small flat symbol, picked by a kind, centred in the widget's screen rectangle. Draw
 * first works out shared measures (the smaller side, the centre, a stroke width) and then branches
 * by kind. Stroked symbols are built from rotated bars placed in screen units, while the star,
 * play mark and shield are filled fans whose points are fractions of a centred square. Y grows
 * downwards throughout, so an angle of -90 degrees points up.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>One vector symbol drawn in its rectangle in <see cref="Widget.Color"/>.</summary>
public sealed class DemoAdGlyph : Widget
{
    /// <summary>
    /// Left unset, this is the enum's first value, Close.
    /// </summary>
    public DemoAdGlyphKind Kind;
    /// <summary>Stroke width as a share of the rectangle's size.</summary>
    public float Weight = 0.14f;

    public DemoAdGlyph() { RaycastTarget = false; }

    /// <summary>
    /// A kind without a case draws nothing.
    /// </summary>
    protected internal override void Draw(UiPainter painter)
    {
        var c = FinalColor;
        if (c.A <= 0f) return;
        var r = Rect.ScreenRect;
        // The smaller side sets the scale, so a wide or tall rectangle doesn't stretch the symbol.
        float s = MathF.Min(r.Width, r.Height);
        if (s < 1f) return;
        var center = r.Center;
        // The floor keeps small symbols visible: at the default weight a size of 20 gives 2.8, but
        // 8 would give 1.12 and gets 1.5.
        float w = MathF.Max(1.5f, s * Weight);
        // Shared scratch for the fans; the shield needs the most, 8 points.
        Span<Vector2> pts = stackalloc Vector2[11];
        switch (Kind)
        {
            case DemoAdGlyphKind.Close:
            {
                float len = s * 0.9f;
                var bar = new Rect(center.X - len * 0.5f, center.Y - w * 0.5f, len, w);
                painter.FillRect(bar, c, 0f, 45f, new Vector2(0.5f, 0.5f));
                painter.FillRect(bar, c, 0f, -45f, new Vector2(0.5f, 0.5f));
                break;
            }
            case DemoAdGlyphKind.Star:
            {
                // A star is not convex: a pentagon in the middle and a triangle on each of its sides.
                float outer = 0.5f, inner = 0.2f;
                Span<Vector2> o = stackalloc Vector2[5];
                Span<Vector2> i5 = stackalloc Vector2[5];
                for (int k = 0; k < 5; k++)
                {
                    // Inner corners sit 36 degrees after their outer tips, halfway to the next
                    // one.
                    float ao = (-90f + k * 72f) * MathF.PI / 180f, ai = (-54f + k * 72f) * MathF.PI / 180f;
                    o[k] = new Vector2(0.5f + MathF.Cos(ao) * outer, 0.52f + MathF.Sin(ao) * outer);
                    i5[k] = new Vector2(0.5f + MathF.Cos(ai) * inner, 0.52f + MathF.Sin(ai) * inner);
                }
                var sq = new Rect(center.X - s * 0.5f, center.Y - s * 0.5f, s, s);
                pts[0] = new Vector2(0.5f, 0.52f);
                for (int k = 0; k < 5; k++) pts[1 + k] = i5[k];
                // Repeating the first corner closes the pentagon around its centre point.
                pts[6] = i5[0];
                painter.Fan(null, sq, pts[..7], c);
                for (int k = 0; k < 5; k++)
                {
                    pts[0] = o[k];
                    pts[1] = i5[k];
                    // The inner corner before tip k, wrapping round: tip 0 uses corners 0 and 4.
                    pts[2] = i5[(k + 4) % 5];
                    painter.Fan(null, sq, pts[..3], c);
                }
                break;
            }
            case DemoAdGlyphKind.ChevronDown:
            case DemoAdGlyphKind.ChevronUp:
            case DemoAdGlyphKind.ChevronRight:
            {
                float len = s * 0.5f;
                // The chevron is defined pointing down and turned: 180 gives up, -90 gives right.
                float rot = Kind == DemoAdGlyphKind.ChevronDown ? 0f : Kind == DemoAdGlyphKind.ChevronUp ? 180f : -90f;
                var dir = Rot(new Vector2(0f, 1f), rot);
                var side = Rot(new Vector2(1f, 0f), rot);
                var tip = center + dir * s * 0.18f;
                for (int k = -1; k <= 1; k += 2)
                {
                    // 0.35 is about half of cos 45, so each slanted bar, rotated about its middle,
                    // ends at the tip.
                    var mid = tip - side * k * len * 0.35f - dir * len * 0.35f;
                    float ang = rot + k * 45f;
                    painter.FillRect(new Rect(mid.X - len * 0.5f, mid.Y - w * 0.5f, len, w), c, 0f, ang, new Vector2(0.5f, 0.5f));
                }
                break;
            }
            case DemoAdGlyphKind.Play:
            {
                var sq = new Rect(center.X - s * 0.5f, center.Y - s * 0.5f, s, s);
                pts[0] = new Vector2(0.3f, 0.18f);
                pts[1] = new Vector2(0.85f, 0.5f);
                pts[2] = new Vector2(0.3f, 0.82f);
                painter.Fan(null, sq, pts[..3], c);
                break;
            }
            case DemoAdGlyphKind.Info:
            {
                painter.Ring(center, s * 0.5f - w * 0.7f, s * 0.5f, 0f, 360f, c);
                painter.FillEllipse(center + new Vector2(0f, -s * 0.2f), new Vector2(w * 0.6f, w * 0.6f), c);
                painter.FillRect(new Rect(center.X - w * 0.45f, center.Y - s * 0.06f, w * 0.9f, s * 0.3f), c);
                break;
            }
            case DemoAdGlyphKind.Check:
            {
                float len = s * 0.62f;
                // Both bars turn about their left end. The short one falls to about (-0.12, 0.22)
                // of the size from the centre, close to where the long one starts to rise.
                painter.FillRect(new Rect(center.X - s * 0.32f, center.Y + s * 0.02f, len * 0.45f, w), c, 0f, 45f, new Vector2(0f, 0.5f));
                painter.FillRect(new Rect(center.X - s * 0.1f, center.Y + s * 0.24f, len, w), c, 0f, -52f, new Vector2(0f, 0.5f));
                break;
            }
            case DemoAdGlyphKind.Shield:
            {
                var sq = new Rect(center.X - s * 0.5f, center.Y - s * 0.5f, s, s);
                pts[0] = new Vector2(0.5f, 0.5f);
                pts[1] = new Vector2(0.5f, 0.04f);
                pts[2] = new Vector2(0.9f, 0.18f);
                pts[3] = new Vector2(0.86f, 0.55f);
                pts[4] = new Vector2(0.5f, 0.96f);
                pts[5] = new Vector2(0.14f, 0.55f);
                pts[6] = new Vector2(0.1f, 0.18f);
                // The top point again, to close the outline around the centre.
                pts[7] = new Vector2(0.5f, 0.04f);
                painter.Fan(null, sq, pts[..8], c);
                break;
            }
        }
    }

    /// <summary>
    /// Positive angles turn clockwise on screen: (0, 1) by -90 becomes (1, 0).
    /// </summary>
    static Vector2 Rot(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }
}
