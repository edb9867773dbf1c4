/// <summary>What the "Main" screen is opened with: the level to play after the start-up, whether to ask for the policy first, and who watches the start-up.</summary>
public sealed record MainStart
{
    /// <summary>The level "Gameplay" opens on; null plays the saved one.</summary>
    public int? Level { get; init; }
    /// <summary>A player is there to read it: the policy screen comes first when it is due.</summary>
    public bool AskForPolicy { get; init; }
    /// <summary>Called with the start-up before it runs (tests and tools follow its steps).</summary>
    public Action<GameStartup>? WatchStartup { get; init; }
}
