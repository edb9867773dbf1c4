using Kiln.Platform;

namespace Kiln.Platform.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen, as kept in the preferences between runs.
/// Values read back are checked against the monitors there are now: a size below the minimum or above the
/// monitor is clamped, and a place that no longer shows the title bar on any monitor is dropped (the window
/// is centred again), each with a log line.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, bool HasPosition)
{
    public const string KeyX = "window.x", KeyY = "window.y", KeyWidth = "window.width", KeyHeight = "window.height",
        KeyFullscreen = "window.fullscreen";

    /// <summary>The placement kept in <paramref name="prefs"/>, or the defaults (no position) where nothing is kept.</summary>
    public static WindowPlacement Load(PrefsStore prefs, int defaultWidth, int defaultHeight)
    {
        bool hasSize = prefs.Has(KeyWidth) && prefs.Has(KeyHeight);
        bool hasPos = prefs.Has(KeyX) && prefs.Has(KeyY);
        return new WindowPlacement(
            hasPos ? prefs.GetInt(KeyX) : 0, hasPos ? prefs.GetInt(KeyY) : 0,
            hasSize ? prefs.GetInt(KeyWidth, defaultWidth) : defaultWidth,
            hasSize ? prefs.GetInt(KeyHeight, defaultHeight) : defaultHeight,
            prefs.GetInt(KeyFullscreen) == 1, hasPos);
    }

    public void Save(PrefsStore prefs)
    {
        prefs.SetInt(KeyWidth, Width);
        prefs.SetInt(KeyHeight, Height);
        if (HasPosition)
        {
            prefs.SetInt(KeyX, X);
            prefs.SetInt(KeyY, Y);
        }
        prefs.SetInt(KeyFullscreen, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement made to fit the given monitor rectangles (desktop coordinates): a size between the minimum
    /// and the largest monitor, and a position whose top strip lies on one of them.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<Rect> monitors, int minWidth, int minHeight)
    {
        int maxW = int.MaxValue, maxH = int.MaxValue;
        if (monitors.Count > 0)
        {
            maxW = maxH = 0;
            foreach (var m in monitors)
            {
                maxW = Math.Max(maxW, (int)m.Width);
                maxH = Math.Max(maxH, (int)m.Height);
            }
            maxW = Math.Max(maxW, minWidth);
            maxH = Math.Max(maxH, minHeight);
        }
        int w = Math.Clamp(Width, minWidth, maxW), h = Math.Clamp(Height, minHeight, maxH);
        if (w != Width || h != Height) Log.Warning($"Saved window size {Width}x{Height} does not fit the screen; using {w}x{h}");
        var fitted = this with { Width = w, Height = h };
        if (HasPosition && !TitleBarVisible(monitors, X, Y, w))
        {
            Log.Warning($"Saved window position {X},{Y} is off every screen; centring the window");
            fitted = fitted with { X = 0, Y = 0, HasPosition = false };
        }
        return fitted;
    }

    static bool TitleBarVisible(IReadOnlyList<Rect> monitors, int x, int y, int width)
    {
        if (monitors.Count == 0) return true;
        // Enough of the window's top strip to grab it with the mouse.
        const int Grab = 48;
        foreach (var m in monitors)
        {
            float left = Math.Max(m.X, x), right = Math.Min(m.XMax, x + width);
            if (right - left >= Grab && y >= m.Y && y <= m.YMax - Grab) return true;
        }
        return false;
    }
}
