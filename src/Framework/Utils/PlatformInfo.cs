using Kiln;

namespace Farrowdale.Utils;

/// <summary>
/// Which platform the game runs on. The desktop build reports its operating system (never a phone), headless
/// runs report <see cref="RuntimePlatform.Headless"/>; tests may pretend to be another platform.
/// </summary>
public static class PlatformInfo
{
    [ThreadStatic] static RuntimePlatform? overridePlatform;

    /// <summary>Pretend to run on this platform (null: the real one). Per thread, like the engine.</summary>
    public static RuntimePlatform? Override { get => overridePlatform; set => overridePlatform = value; }

    public static RuntimePlatform Current
    {
        get
        {
            if (overridePlatform.HasValue) return overridePlatform.Value;
            if (Engine.CurrentOrNull?.Options.Headless == true) return RuntimePlatform.Headless;
            if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
            if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
            return RuntimePlatform.LinuxPlayer;
        }
    }

    /// <summary>A phone or tablet (notches, orientation changes, a back button).</summary>
    public static bool IsMobile => Current is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Orientation of the drawing surface: portrait when taller than wide.</summary>
    public static ScreenOrientation Orientation(ScreenInfo screen) =>
        screen.Height >= screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
