/// <summary>What the game is asked to start with: the game's share of the command line (the engine's share goes to its options).</summary>
public sealed record GameLaunch
{
    /// <summary>Nothing asked for: the saved level, played by the player.</summary>
    public static readonly GameLaunch Default = new();

    /// <summary>Play this level first (it becomes the saved level); null plays the saved level.</summary>
    public int? Level { get; init; }
    /// <summary>Play these levels one after the other from the first (it becomes the saved level); null plays on as usual.</summary>
    public LevelRange? Levels { get; init; }
    /// <summary>A bot brain steers the player's stickman.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A registered screen or scene to open first instead of the level.</summary>
    public string? Scene { get; init; }
    /// <summary>Start every level as soon as it stands, as the first drag would (nobody drags in a headless run).</summary>
    public bool StartLevelsOnLoad { get; init; }
    /// <summary>Where the gameplay screen takes the template of a level index from (benches and tests that play made-up levels); null: the shipped levels.</summary>
    public Func<int, Kiln.Entity?>? LevelTemplates { get; init; }
}
