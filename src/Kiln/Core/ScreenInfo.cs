namespace Kiln;

/// <summary>Size of the drawing surface in pixels (the window, or a virtual one when headless).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; SafeArea = new(0, 0, width, height); }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;
    public bool Fullscreen { get; set; }

    /// <summary>Pixel rectangle free of notches and rounded corners; the whole window on the desktop unless set.</summary>
    public Rect SafeArea { get; set; }

    bool safeAreaOverridden;

    public void SetSafeAreaOverride(Rect? area)
    {
        safeAreaOverridden = area != null;
        SafeArea = area ?? new Rect(0, 0, Width, Height);
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (!safeAreaOverridden) SafeArea = new Rect(0, 0, Width, Height);
    }

    public float Aspect => (float)Width / Height;
}

/// <summary>An axis-aligned rectangle; Y grows downwards in screen space.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>The running engine's screen.</summary>
public static class Screen
{
    public static ScreenInfo Info => Engine.Current.Screen;
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
    public static Rect SafeArea => Engine.Current.Screen.SafeArea;
    public static float Dpi => Engine.Current.Screen.Dpi;
}
