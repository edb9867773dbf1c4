/*
 * Sums the items' widths and the gaps between them, then either walks a cursor from left to right
 * to place them or reports that sum, plus padding, as the wanted size.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    protected override void Place(Rect inner)
    {
        float total = 0f;
        for (int i = 0; i < Items.Count; i++) total += Items[i].SizeDelta.X + (i > 0 ? Spacing : 0f);
        // The leftover width is shared out by Alignment.X: 100 spare at 0.5 starts the row 50 in.
        float x = inner.X + (inner.Width - total) * Alignment.X;
        for (int i = 0; i < Items.Count; i++)
        {
            var r = Items[i];
            var s = r.SizeDelta;
            float h = StretchCross ? inner.Height : s.Y;
            float y = inner.Y + (inner.Height - h) * Alignment.Y;
            Put(r, x, y, s.X, h);
            x += s.X + Spacing;
        }
    }

    protected override Vector2 Measure(Vector2 available)
    {
        float w = Padding.X + Padding.Z, h = 0f;
        for (int i = 0; i < Items.Count; i++) { w += Items[i].SizeDelta.X + (i > 0 ? Spacing : 0f); h = MathF.Max(h, Items[i].SizeDelta.Y); }
        return new Vector2(w, h + Padding.Y + Padding.W);
    }
}
