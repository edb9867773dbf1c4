using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.Utils;

/// <summary>
/// On a canvas: fits the child panel <see cref="safeAreaTransform"/> into the screen's safe area (the part free of
/// notches and rounded corners) and re-fits it when the safe area, the resolution or the orientation changes.
/// On the desktop the safe area is the whole window unless a test sets one, so the panel fills the canvas.
/// </summary>
public sealed class CanvasSafeAreaResizer : Component
{
    sealed class Shared
    {
        public readonly List<CanvasSafeAreaResizer> Helpers = new();
        public Action? ResolutionOrOrientationChanged;
        public bool ScreenChangeVarsInitialized;
        public ScreenOrientation LastOrientation = ScreenOrientation.LandscapeLeft;
        public Vector2 LastResolution;
        public Rect LastSafeArea;
    }

    static readonly EngineLocal<Shared> States = new(static _ => new Shared());

    /// <summary>The panel fitted to the safe area (by default the first child's rectangle).</summary>
    public UiRect? safeAreaTransform;
    [NonCloned] Canvas? canvas;
    [NonCloned] UiRect? rectTransform;

    /// <summary>Raised when the resolution or (on phones) the orientation changes.</summary>
    public static event Action? OnResolutionOrOrientationChanged
    {
        add => States.Current.ResolutionOrOrientationChanged += value;
        remove => States.Current.ResolutionOrOrientationChanged -= value;
    }

    /// <summary>Live resizers of the running game, in creation order.</summary>
    public static IReadOnlyList<CanvasSafeAreaResizer> Helpers => States.Current.Helpers;

    public Canvas? Canvas => canvas;

    protected override void OnCreate()
    {
        var s = States.For(Entity.Engine!);
        if (!s.Helpers.Contains(this)) s.Helpers.Add(this);
        canvas = Get<Canvas>();
        rectTransform = Get<UiRect>();
        if (safeAreaTransform == null && Transform.ChildCount > 0) safeAreaTransform = Transform.GetChild(0).Entity.Get<UiRect>();
        if (!s.ScreenChangeVarsInitialized)
        {
            var screen = Entity.Engine!.Screen;
            s.LastOrientation = PlatformInfo.Orientation(screen);
            s.LastResolution = new Vector2(screen.Width, screen.Height);
            s.LastSafeArea = screen.SafeArea;
            s.ScreenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void OnDestroyed()
    {
        if (Entity.Engine != null && States.TryGet(Entity.Engine, out var s)) s.Helpers.Remove(this);
    }

    /// <summary>Anchors the panel to the safe area as fractions of the canvas's pixel rectangle.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null || safeAreaTransform.IsDestroyed) return;
        var screen = Entity.Engine!.Screen;
        var pixels = canvas != null && canvas.PixelRect.Width > 0f ? canvas.PixelRect : new Rect(0, 0, screen.Width, screen.Height);
        var (min, max) = AnchorsFor(pixels.Width, pixels.Height, screen.SafeArea);
        safeAreaTransform.AnchorMin = min;
        safeAreaTransform.AnchorMax = max;
    }

    /// <summary>Anchors (y down) that fit a panel to <paramref name="safeArea"/> inside a canvas of the given pixel size.</summary>
    public static (Vector2 Min, Vector2 Max) AnchorsFor(float width, float height, Rect safeArea)
    {
        if (width <= 0f || height <= 0f) return (Vector2.Zero, Vector2.One);
        var min = new Vector2(safeArea.X / width, safeArea.Y / height);
        var max = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        return (min, max);
    }

    protected override void Tick()
    {
        var engine = Entity.Engine!;
        var s = States.For(engine);
        if (s.Helpers.Count == 0 || s.Helpers[0] != this) return;
        var screen = engine.Screen;
        var resolution = new Vector2(screen.Width, screen.Height);
        if (PlatformInfo.IsMobile)
        {
            var orientation = PlatformInfo.Orientation(screen);
            if (orientation != s.LastOrientation)
            {
                s.LastOrientation = orientation;
                s.LastResolution = resolution;
                Raise(s);
            }
        }
        var safe = screen.SafeArea;
        if (safe != s.LastSafeArea)
        {
            s.LastSafeArea = safe;
            for (int i = 0; i < s.Helpers.Count; i++) s.Helpers[i].ApplySafeArea();
        }
        if (resolution != s.LastResolution)
        {
            s.LastResolution = resolution;
            Raise(s);
        }
    }

    static void Raise(Shared s)
    {
        try { s.ResolutionOrOrientationChanged?.Invoke(); }
        catch (Exception ex) { Log.Exception("Resolution change listener", ex); }
    }
}
