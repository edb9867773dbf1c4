namespace Kiln;

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, saves and logs; null uses the user's data folder.</summary>
    public string? DataPath { get; init; }
    public int? Seed { get; init; }
    public bool IsDevBuild { get; init; }
    public bool Headless { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
