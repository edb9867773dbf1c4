using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Places the active children of its rectangle (anchored top-left); runs during layout, before the children are
/// laid out. <see cref="Alignment"/> positions the block in the free space: (0,0) top-left, (0.5,0.5) centre.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Left, top, right, bottom, in units.</summary>
    public Vector4 Padding;
    public float Spacing = 20f;
    public Vector2 Alignment = new(0.5f, 0.5f);
    /// <summary>Stretch children across the other axis (row height for horizontal, column width for vertical).</summary>
    public bool StretchCross;

    [NonCloned] protected readonly List<UiRect> Items = new();

    internal void Arrange(UiRect parent)
    {
        Gather();
        var size = parent.Size;
        var inner = new Rect(Padding.X, Padding.Y, MathF.Max(0f, size.X - Padding.X - Padding.Z), MathF.Max(0f, size.Y - Padding.Y - Padding.W));
        Place(inner);
    }

    /// <summary>Collects the active children with rectangles that take part.</summary>
    protected void Gather()
    {
        Items.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Entity;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var r = child.Get<UiRect>();
            if (r != null && child.Get<LayoutIgnore>() == null) Items.Add(r);
        }
    }

    protected abstract void Place(Rect inner);

    protected static void Put(UiRect r, float x, float y, float w, float h)
    {
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
    }

    /// <summary>Total size the children need along the group's axis (for content sizing of scroll views).</summary>
    public Vector2 ContentSize(Vector2 available)
    {
        Gather();
        return Measure(available);
    }

    protected abstract Vector2 Measure(Vector2 available);
}
