namespace Kiln;

/// <summary>How an engine is set up by its host, including the identity of the game it runs.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, saves and logs; null uses the user's data folder (see <see cref="DataFolderName"/>).</summary>
    public string? DataPath { get; init; }
    /// <summary>Folder this engine reads its JSON assets from; null reads the process's (<see cref="Assets.Root"/>).</summary>
    public string? AssetsPath { get; init; }
    public int? Seed { get; init; }
    public bool IsDevBuild { get; init; }
    public bool Headless { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The game's name, shown as the window title.</summary>
    public string Title { get; init; } = "Kiln";
    /// <summary>The game's reverse-domain identifier, as stores and services know it.</summary>
    public string AppIdentifier { get; init; } = "app.kiln";
    /// <summary>Name of the game's folder in the user's data home; null uses <see cref="Title"/>.</summary>
    public string? DataFolderName { get; init; }
    public string Version { get; init; } = "1.0.0";
}
