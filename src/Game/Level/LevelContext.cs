/// <summary>
/// What a level is played with, handed down by the gameplay screen that was opened with its index: the level,
/// its theme and the configuration its fighters and bots are drawn from. Nothing below the screen reads the
/// level back from the save files.
/// </summary>
public sealed class LevelContext
{
    public LevelContext(int levelIndex, SO_GameGlobalParameters? config)
    {
        LevelIndex = Math.Max(1, levelIndex);
        Config = config;
        if (config != null && config._themes.Count > 0) Theme = config.GetCurrentTheme(LevelIndex);
    }

    /// <summary>A level played on its own, without a gameplay screen (a test rig): level 1 of the shipped configuration.</summary>
    public static LevelContext Standalone() => new(1, SO_GameGlobalParameters.Instance);

    public int LevelIndex { get; }

    /// <summary>The level's theme, chosen once, so map, bricks and sky always agree; null when none is configured.</summary>
    public GameThemeData? Theme { get; }

    public SO_GameGlobalParameters? Config { get; }

    /// <summary>The dinosaur an egg hatches: the level's forced one when given, else one drawn for this level.</summary>
    public SO_DinoData? ChooseDino(SO_DinoData? forced) => forced ?? Config?.GetDinoDataBasedOnLevel(LevelIndex);
}
