using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Root of a screen-space widget tree. Canvases draw in ascending <see cref="SortOrder"/> (ties: the one
/// enabled first draws first) and the top-most one gets the pointer first. Units are those of
/// <see cref="ReferenceResolution"/>, scaled by the smaller of width and height ratios so a portrait layout
/// always fits the window; the canvas itself still covers the whole window, so full-screen backdrops do too.
/// A canvas nested under another canvas's tree is its own root and is skipped by the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    /// <summary>Widest width/height ratio of the safe area; wider windows get a centred column this wide.</summary>
    public float MaxSafeAspect = 0.75f;

    [NonCloned] internal readonly List<Widget> DrawList = new();
    [NonCloned] internal readonly List<Widget> RaycastList = new();
    [NonCloned] internal int LayoutStamp;
    [NonCloned] internal long Serial;
    [NonCloned] UiRect? root;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window rectangle in pixels.</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>The safe part of the window in pixels (the screen's safe area, narrowed on wide windows).</summary>
    public Rect SafeRect { get; private set; }

    /// <summary>Canvas size in units (at least the reference resolution on one axis).</summary>
    public Vector2 SizeUnits => new(PixelRect.Width / Scale, PixelRect.Height / Scale);

    public UiRect Rect => root ??= Entity.GetOrAdd<UiRect>();

    protected override void OnCreate() => root = Entity.GetOrAdd<UiRect>();

    protected override void OnEnabled() => UiModule.For(Entity.Engine)?.Register(this);

    protected override void OnDisabled() => UiModule.For(Entity.Engine)?.Unregister(this);

    /// <summary>The scale a canvas uses for a window of this size.</summary>
    public static float ScaleFor(Vector2 reference, float width, float height) =>
        MathF.Max(1e-4f, MathF.Min(width / reference.X, height / reference.Y));

    /// <summary>The safe rectangle for a window and its screen safe area: narrowed to a centred column when too wide.</summary>
    public static Rect SafeRectFor(float width, float height, Rect screenSafe, float maxAspect)
    {
        float x0 = 0f, x1 = width;
        if (maxAspect > 0f && width > height * maxAspect)
        {
            float w = height * maxAspect;
            x0 = (width - w) * 0.5f;
            x1 = x0 + w;
        }
        float l = MathF.Max(x0, screenSafe.X), r = MathF.Min(x1, screenSafe.XMax);
        float t = MathF.Max(0f, screenSafe.Y), b = MathF.Min(height, screenSafe.YMax);
        return new Rect(l, t, MathF.Max(0f, r - l), MathF.Max(0f, b - t));
    }

    /// <summary>Lays the tree out for the current window and rebuilds the draw and hit lists.</summary>
    public void Layout()
    {
        // A template canvas lays out against the running game's screen.
        var screen = Entity.Engine?.Screen ?? Kiln.Screen.Info;
        LayoutStamp++;
        Scale = ScaleFor(ReferenceResolution, screen.Width, screen.Height);
        PixelRect = new Rect(0, 0, screen.Width, screen.Height);
        SafeRect = SafeRectFor(screen.Width, screen.Height, screen.SafeArea, MaxSafeAspect);
        DrawList.Clear();
        RaycastList.Clear();
        var r = Rect;
        var scale = new Vector2(Scale, Scale);
        r.SetRoot(PixelRect, scale, this);
        r.InteractableInHierarchy = true;
        var state = new WalkState(1f, true, true, default, false);
        Visit(Entity, r.ScreenRect, scale, ref state, isRoot: true);
    }

    struct WalkState
    {
        public float Alpha;
        public bool Interactable, Blocks, Clipped;
        public Rect Clip;
        public WalkState(float alpha, bool interactable, bool blocks, Rect clip, bool clipped)
        { Alpha = alpha; Interactable = interactable; Blocks = blocks; Clip = clip; Clipped = clipped; }
    }

    void Visit(Entity e, Rect parentRect, Vector2 parentScale, ref WalkState parentState, bool isRoot)
    {
        var state = parentState;
        var rect = e.Get<UiRect>();
        var comps = e.Components;
        // Groups and self-sizing first, so the rectangle and the widgets see this frame's values.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is AlphaGroup g)
            {
                if (g.IgnoreParentGroups) { state.Alpha = 1f; state.Interactable = true; state.Blocks = true; }
                state.Alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                state.Interactable &= g.Interactable;
                state.Blocks &= g.BlocksRaycasts;
            }
            else if (c is ILayoutSelfSizing s) s.BeforeLayout();
        }
        Rect own = parentRect;
        Vector2 ownScale = parentScale;
        if (rect != null)
        {
            if (!isRoot) rect.Compute(parentRect, parentScale, this);
            rect.InteractableInHierarchy = state.Interactable;
            own = rect.ScreenRect;
            ownScale = rect.PixelScale;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Widget w)
            {
                w.DrawAlpha = state.Alpha;
                w.Clipped = state.Clipped;
                w.ClipRect = state.Clip;
                w.GroupInteractable = state.Interactable;
                DrawList.Add(w);
                if (w.RaycastTarget && state.Blocks) RaycastList.Add(w);
            }
            else if (c is ClipRect && rect != null)
            {
                var r = rect.ScreenRect;
                state.Clip = state.Clipped ? Intersect(state.Clip, r) : r;
                state.Clipped = true;
            }
        }
        var layout = e.Get<LayoutGroup>();
        if (layout != null && layout.Enabled && rect != null) layout.Arrange(rect);
        var kids = e.Transform;
        for (int i = 0; i < kids.ChildCount; i++)
        {
            var child = kids.GetChild(i).Entity;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.Get<Canvas>() != null) continue;
            Visit(child, own, ownScale, ref state, isRoot: false);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float l = MathF.Max(a.X, b.X), t = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.XMax, b.XMax), bt = MathF.Min(a.YMax, b.YMax);
        return new Rect(l, t, MathF.Max(0f, r - l), MathF.Max(0f, bt - t));
    }

    /// <summary>The top-most hit-testable widget under a window point, or null.</summary>
    public Widget? Raycast(Vector2 screen)
    {
        for (int i = RaycastList.Count - 1; i >= 0; i--)
        {
            var w = RaycastList[i];
            if (w.IsDestroyed || !w.IsActiveAndEnabled) continue;
            if (w.Clipped && !w.ClipRect.Contains(screen)) continue;
            if (w.HitTest(screen)) return w;
        }
        return null;
    }
}
