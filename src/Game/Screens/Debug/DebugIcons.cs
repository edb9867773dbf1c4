using System.Numerics;
using Kiln;
using Kiln.Rendering;
using P = Kiln.Rendering.IconPainter;

/// <summary>The white glyph of the debug panel's button: a beetle, painted from shapes on first use.</summary>
public static class DebugIcons
{
    static readonly Lazy<Sprite> bug = new(() => Icons.Paint("DebugBug", PaintBug));

    public static Sprite Bug => bug.Value;

    static readonly Color W = Color.White;

    static void PaintBug(P p)
    {
        var body = new Vector2(64, 74);
        // Shell split down the middle, a head above it.
        p.Fill(q => P.Subtract(P.RoundedBox(q, body, new Vector2(27, 35), 26), P.RoundedBox(q, body + new Vector2(0, 4), new Vector2(2.5f, 36), 1)), W);
        p.Fill(q => P.Circle(q, new Vector2(64, 34), 15), W);
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            p.Fill(q => P.Segment(q, new Vector2(64 + s * 8, 24), new Vector2(64 + s * 22, 8), 3.5f), W);
            p.Fill(q => P.Segment(q, new Vector2(64 + s * 24, 56), new Vector2(64 + s * 46, 44), 4f), W);
            p.Fill(q => P.Segment(q, new Vector2(64 + s * 26, 76), new Vector2(64 + s * 50, 78), 4f), W);
            p.Fill(q => P.Segment(q, new Vector2(64 + s * 24, 96), new Vector2(64 + s * 44, 114), 4f), W);
        }
    }
}
