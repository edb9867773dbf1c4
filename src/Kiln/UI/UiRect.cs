using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// An anchored rectangle in canvas units (the reference resolution). Y grows downwards: anchor (0,0) is the
/// parent's top-left corner and (1,1) its bottom-right. <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchors' reference point; with stretched anchors <see cref="SizeDelta"/> is how much bigger than the
/// anchored area the rectangle is. The entity's local scale (x, y) scales the rectangle and its children about the
/// pivot. The screen rectangle is computed by the canvas before pointer routing and again before drawing.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Degrees clockwise about the pivot. Affects drawing of images, not hit testing or children.</summary>
    public float Rotation;
    /// <summary>Ignore anchors and cover the canvas's safe area (notches, and a centred column on wide windows).</summary>
    public bool FillSafeArea;

    [NonCloned] Rect screenRect;
    [NonCloned] Vector2 pixelScale = Vector2.One;
    [NonCloned] Vector2 size;
    [NonCloned] internal Canvas? OwnerCanvas;
    [NonCloned] internal bool InteractableInHierarchy = true;
    [NonCloned] internal int LayoutFrame = -1;

    /// <summary>Left/top edge relative to the anchor-min point, in units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Right/bottom edge relative to the anchor-max point, in units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The laid-out rectangle in window pixels, scale included.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>Pixels per unit on each axis (canvas scale times every local scale above).</summary>
    public Vector2 PixelScale => pixelScale;

    /// <summary>Laid-out size in units, before this entity's own scale.</summary>
    public Vector2 Size => size;

    /// <summary>The rectangle in its own units relative to the pivot (x, y is the top-left corner).</summary>
    public Rect LocalRect => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    public Vector2 PivotScreen => new(screenRect.X + Pivot.X * screenRect.Width, screenRect.Y + Pivot.Y * screenRect.Height);

    /// <summary>The canvas this rectangle was last laid out by (null before the first layout).</summary>
    public Canvas? Canvas => OwnerCanvas;

    /// <summary>A window point in this rectangle's units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var s = pixelScale;
        return new Vector2(s.X != 0 ? (screen.X - PivotScreen.X) / s.X : 0f, s.Y != 0 ? (screen.Y - PivotScreen.Y) / s.Y : 0f);
    }

    /// <summary>A point in this rectangle's units (relative to the pivot) in window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => PivotScreen + local * pixelScale;

    public bool Contains(Vector2 screen) => screenRect.Contains(screen);

    // ---- set-up helpers ----

    public UiRect SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; return this; }

    /// <summary>Anchors and pivot at one point (0..1 of the parent), at <paramref name="position"/> from it, with a fixed size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 sizeUnits, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = sizeUnits;
        return this;
    }

    /// <summary>Stretches over the parent with insets in units (left, top, right, bottom).</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Lays this rectangle out inside a parent screen rectangle; called by the canvas walk.</summary>
    internal void Compute(in Rect parent, Vector2 parentScale, Canvas canvas)
    {
        OwnerCanvas = canvas;
        LayoutFrame = canvas.LayoutStamp;
        Vector2 min, max;
        if (FillSafeArea)
        {
            var safe = canvas.SafeRect;
            min = new Vector2(safe.X, safe.Y);
            max = new Vector2(safe.XMax, safe.YMax);
        }
        else
        {
            var amin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
            var amax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
            min = amin + OffsetMin * parentScale;
            max = amax + OffsetMax * parentScale;
        }
        var px = max - min;
        size = new Vector2(parentScale.X != 0 ? px.X / parentScale.X : 0f, parentScale.Y != 0 ? px.Y / parentScale.Y : 0f);
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        var pivotPt = min + px * Pivot;
        var scaledMin = pivotPt + (min - pivotPt) * s;
        screenRect = new Rect(scaledMin.X, scaledMin.Y, px.X * s.X, px.Y * s.Y);
        pixelScale = parentScale * s;
    }

    /// <summary>For the canvas's own rectangle: the whole window.</summary>
    internal void SetRoot(in Rect window, Vector2 scale, Canvas canvas)
    {
        OwnerCanvas = canvas;
        LayoutFrame = canvas.LayoutStamp;
        screenRect = window;
        pixelScale = scale;
        size = new Vector2(window.Width / scale.X, window.Height / scale.Y);
    }
}
