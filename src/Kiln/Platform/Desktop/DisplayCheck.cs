using System.Runtime.InteropServices;

namespace Kiln.Platform.Desktop;

/// <summary>
/// Tells before the window is created whether one can be opened at all. raylib does not come back from a
/// failed start of its window layer (it crashes the process), so this has to be known first. Our native
/// window layer speaks X11 on Linux (Wayland desktops provide it through XWayland), so there it asks the
/// X server directly; other desktops always have a screen.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string Hint = "Run with --headless to play without a window, or under xvfb-run for a virtual display.";

    /// <summary>True when a window can be opened; otherwise a one-line reason with the hint.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrEmpty(wayland)
                ? $"No display to open the game window on (DISPLAY is not set). {Hint}"
                : $"No X display to open the game window on (DISPLAY is not set; Wayland needs XWayland). {Hint}";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = $"Cannot open the game window: the X11 client library (libX11.so.6) is not installed. {Hint}";
            return false;
        }
        // Kept loaded: the window layer loads the same library next.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return true; // an odd libX11; let the window layer try
        var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            reason = $"Cannot open the display '{display}' for the game window. {Hint}";
            return false;
        }
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
        return true;
    }
}
