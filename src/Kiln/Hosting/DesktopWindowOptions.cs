namespace Kiln.Hosting;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The window title; null takes the game's title from the engine options.</summary>
    public string? Title { get; init; }

    /// <summary>
    /// Start with the size, place and fullscreen state of the last run and keep them in the preferences when the
    /// window closes (the game does; tests and benches open a fresh window).
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Paints the window icon: RGBA pixels of a square of the given side, or null for none.</summary>
    public Func<int, byte[]>? Icon { get; init; }
}
