using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Scrolls a content rectangle inside a clipping viewport by dragging and the mouse wheel, with inertia, an elastic
/// edge and optional snapping to steps. The content is anchored at the viewport's top-left; its anchored position is
/// the scroll offset (0 at the top, negative further down). <see cref="VerticalPosition"/> 1 is the top.
/// With <see cref="FitContent"/> a layout group on the content sizes it.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler, ILayoutSelfSizing
{
    public UiRect? Viewport;
    public UiRect? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Seconds the content takes to spring back inside; 0 clamps hard.</summary>
    public float Elasticity = 0.1f;
    public float WheelStep = 120f;
    /// <summary>Snap the offset to multiples of this many units once it slows down; 0 for none.</summary>
    public Vector2 SnapStep;
    public bool FitContent = true;

    [NonCloned] Vector2 velocity;
    [NonCloned] bool dragging;

    public Vector2 Velocity => velocity;
    public bool IsDragging => dragging;

    protected override void OnCreate()
    {
        Entity.GetOrAdd<UiRect>();
        if (Viewport != null && Viewport.Get<ClipRect>() == null) Viewport.Entity.Add<ClipRect>();
    }

    public void BeforeLayout()
    {
        if (!FitContent || Content == null || Content.IsDestroyed || Viewport == null) return;
        var group = Content.Get<LayoutGroup>();
        if (group == null || !group.Enabled) return;
        var avail = Viewport.Size;
        var size = group.ContentSize(avail);
        Content.AnchorMin = Content.AnchorMax = Vector2.Zero;
        Content.Pivot = Vector2.Zero;
        Content.SizeDelta = new Vector2(Horizontal ? MathF.Max(size.X, avail.X) : avail.X, Vertical ? MathF.Max(size.Y, avail.Y) : avail.Y);
    }

    /// <summary>How far the content can move on each axis (units, never negative).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null || Viewport == null) return Vector2.Zero;
            var c = Content.SizeDelta;
            var v = Viewport.Size;
            return new Vector2(MathF.Max(0f, c.X - v.X), MathF.Max(0f, c.Y - v.Y));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalPosition
    {
        get { var r = ScrollRange.Y; return r <= 0f ? 1f : 1f + Offset.Y / r; }
        set { var r = ScrollRange.Y; SetOffset(new Vector2(Offset.X, -(1f - Math.Clamp(value, 0f, 1f)) * r)); velocity.Y = 0f; }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalPosition
    {
        get { var r = ScrollRange.X; return r <= 0f ? 0f : -Offset.X / r; }
        set { var r = ScrollRange.X; SetOffset(new Vector2(-Math.Clamp(value, 0f, 1f) * r, Offset.Y)); velocity.X = 0f; }
    }

    Vector2 Offset => Content?.AnchoredPosition ?? Vector2.Zero;

    void SetOffset(Vector2 o)
    {
        if (Content == null) return;
        Content.AnchorMin = Content.AnchorMax = Vector2.Zero;
        Content.Pivot = Vector2.Zero;
        Content.AnchoredPosition = o;
    }

    Vector2 Clamp(Vector2 o)
    {
        var range = ScrollRange;
        return new Vector2(Horizontal ? Math.Clamp(o.X, -range.X, 0f) : 0f, Vertical ? Math.Clamp(o.Y, -range.Y, 0f) : 0f);
    }

    Vector2 UnitsPerPixel()
    {
        var s = Content?.PixelScale ?? Vector2.One;
        return new Vector2(s.X != 0 ? 1f / s.X : 1f, s.Y != 0 ? 1f / s.Y : 1f);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = e.Delta * UnitsPerPixel();
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        var o = Offset + d;
        var clamped = Clamp(o);
        // Past the edge the content follows the finger at half speed (or not at all when clamping).
        if (Elasticity > 0f) o = clamped + (o - clamped) * 0.5f;
        else o = clamped;
        SetOffset(o);
        float dt = MathF.Max(1e-3f, Time.UnscaledDeltaTime);
        var v = d / dt;
        velocity = Vector2.Lerp(velocity, v, 0.5f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        var o = Offset;
        if (Vertical) o.Y += e.Scroll * WheelStep;
        else if (Horizontal) o.X += e.Scroll * WheelStep;
        SetOffset(Clamp(o));
        velocity = Vector2.Zero;
    }

    protected override void LateTick()
    {
        if (dragging || Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var o = Offset;
        var clamped = Clamp(o);
        if (o != clamped)
        {
            if (Elasticity <= 0f) o = clamped;
            else
            {
                float k = 1f - MathF.Exp(-dt / (Elasticity * 0.35f));
                o = Vector2.Lerp(o, clamped, k);
                if (Vector2.DistanceSquared(o, clamped) < 0.25f) o = clamped;
            }
            velocity = Vector2.Zero;
        }
        else if (velocity != Vector2.Zero)
        {
            o += velocity * dt;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.LengthSquared() < 100f) velocity = Vector2.Zero;
        }
        else if (SnapStep != Vector2.Zero)
        {
            var target = Clamp(new Vector2(
                SnapStep.X > 0f ? MathF.Round(o.X / SnapStep.X) * SnapStep.X : o.X,
                SnapStep.Y > 0f ? MathF.Round(o.Y / SnapStep.Y) * SnapStep.Y : o.Y));
            o = Vector2.Lerp(o, target, 1f - MathF.Exp(-dt * 12f));
            if (Vector2.DistanceSquared(o, target) < 0.25f) o = target;
        }
        if (o != Offset) SetOffset(o);
    }
}
