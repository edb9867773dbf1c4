using Kiln;

/// <summary>Chooses the level template for a level number (stand-in).</summary>
public static class LevelWraper
{
    public static Entity? GetLevelPrefabFromIndex(int index, bool isDebug) =>
        Assets.Load<Entity>($"LevelData/Level_{index}") ?? Assets.Load<Entity>("LevelData/Level_1");
}
