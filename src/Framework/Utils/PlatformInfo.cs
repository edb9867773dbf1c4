using Kiln;

namespace Farrowdale.Utils;

/// <summary>
/// Which platform the game runs on. The desktop build reports its operating system (never a phone), headless
/// runs report <see cref="RuntimePlatform.Headless"/>; tests may pretend to be another platform.
/// </summary>
public static class PlatformInfo
{
    sealed class State
    {
        public bool Headless;
        public RuntimePlatform? Override;
    }

    static readonly EngineLocal<State> States = new(static e => new State { Headless = e.Options.Headless });

    /// <summary>Pretend the running engine's game runs on this platform (null: the real one).</summary>
    public static RuntimePlatform? Override
    {
        get => States.CurrentIfRunning?.Override;
        set => States.Current.Override = value;
    }

    public static RuntimePlatform Current
    {
        get
        {
            var state = States.CurrentIfRunning;
            if (state?.Override is { } pretend) return pretend;
            if (state?.Headless == true) return RuntimePlatform.Headless;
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
