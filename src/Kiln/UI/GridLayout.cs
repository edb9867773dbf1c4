/*
 * Turns a column count into either a position for each item or a size for the whole block. Place
 * and Measure both get that count from ColumnsFor, so they agree on rows when given the same inner
 * width. Items take CellSize whatever their own size.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>Children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(300f, 300f);
    /// <summary>Gap between rows (columns use <see cref="LayoutGroup.Spacing"/>).</summary>
    public float RowSpacing = 20f;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    /// <summary>
    /// A row of n cells has n - 1 gaps, so one Spacing is added before dividing: width 940, cells
    /// 300 and gap 20 give 960 / 320 = 3.
    /// </summary>
    int ColumnsFor(float width) =>
        Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((width + Spacing) / MathF.Max(1f, CellSize.X + Spacing)));

    protected override void Place(Rect inner)
    {
        int cols = ColumnsFor(inner.Width);
        int used = Math.Min(cols, Items.Count);
        float rowWidth = used * CellSize.X + Math.Max(0, used - 1) * Spacing;
        int rows = (Items.Count + cols - 1) / cols;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * RowSpacing;
        float x0 = inner.X + (inner.Width - rowWidth) * Alignment.X;
        // A block taller than the area starts at its top edge, not above it.
        float y0 = inner.Y + MathF.Max(0f, inner.Height - blockH) * Alignment.Y;
        for (int i = 0; i < Items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Put(Items[i], x0 + c * (CellSize.X + Spacing), y0 + r * (CellSize.Y + RowSpacing), CellSize.X, CellSize.Y);
        }
    }

    protected override Vector2 Measure(Vector2 available)
    {
        int cols = ColumnsFor(available.X - Padding.X - Padding.Z);
        int rows = (Items.Count + cols - 1) / cols;
        return new Vector2(
            Padding.X + Padding.Z + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing,
            Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * RowSpacing);
    }
}
