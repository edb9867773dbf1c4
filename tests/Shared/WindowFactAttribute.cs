/// <summary>
/// A fact that needs a real window (run the tests under xvfb-run). Skipped, saying why, when there is no
/// display; <see cref="WindowHarness.Open"/> skips it too when a display is there but no window opens.
/// </summary>
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display to open a window on (DISPLAY is not set); run the tests under xvfb-run";
    }
}
