/*
 * Sums the children's heights and gaps, both to position the stack and to report its size.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    protected override void Place(Rect inner)
    {
        float total = 0f;
        for (int i = 0; i < Items.Count; i++) total += Items[i].SizeDelta.Y + (i > 0 ? Spacing : 0f);
        // Alignment.Y shares out the spare height: 300 available, 200 used and 0.5 start the stack
        // 50 down. An overfull stack gives a negative offset.
        float y = inner.Y + (inner.Height - total) * Alignment.Y;
        for (int i = 0; i < Items.Count; i++)
        {
            var r = Items[i];
            var s = r.SizeDelta;
            float w = StretchCross ? inner.Width : s.X;
            float x = inner.X + (inner.Width - w) * Alignment.X;
            Put(r, x, y, w, s.Y);
            y += s.Y + Spacing;
        }
    }

    protected override Vector2 Measure(Vector2 available)
    {
        float h = Padding.Y + Padding.W, w = 0f;
        // Spacing goes only between children, so three add two gaps.
        for (int i = 0; i < Items.Count; i++) { h += Items[i].SizeDelta.Y + (i > 0 ? Spacing : 0f); w = MathF.Max(w, Items[i].SizeDelta.X); }
        return new Vector2(w + Padding.X + Padding.Z, h);
    }
}
