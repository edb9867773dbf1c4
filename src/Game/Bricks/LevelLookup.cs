using Kiln;

/// <summary>Finds the running level of an engine for the brick parts, remembering it while it lives.</summary>
internal static class LevelLookup
{
    static readonly EngineSlot<LevelController> Cached = new();

    public static LevelController? Find(Engine? engine)
    {
        if (engine == null) return null;
        var level = Cached.For(engine);
        if (level != null) return level;
        level = engine.Scenes.FindAny<LevelController>(includeInactive: true);
        if (level != null) Cached.Set(level);
        return level;
    }
}
