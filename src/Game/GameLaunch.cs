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
    /// <summary>
    /// The chosen level opens at once and the start-up with its services runs beside it, instead of before it
    /// (a developer's start straight into a level).
    /// </summary>
    public bool LevelBeforeStartup { get; init; }
    /// <summary>
    /// The gameplay screen builds its level over several frames behind the loading overlay, so the window keeps
    /// drawing; off, the level is built in the frame the screen opens (headless runs count frames exactly).
    /// </summary>
    public bool BuildLevelOverFrames { get; init; }
    /// <summary>Where the gameplay screen takes the template of a level index from (benches and tests that play made-up levels); null: the shipped levels.</summary>
    public Func<int, Kiln.Entity?>? LevelTemplates { get; init; }
    /// <summary>A player sits in front of the window: the policy screen comes first when it is due (not in unattended runs).</summary>
    public bool AskForPolicy { get; init; }
}
