using Kiln;

/// <summary>Finds the running level for the brick parts, remembering it while it lives.</summary>
internal static class LevelLookup
{
    [ThreadStatic] static LevelController? cached;

    public static LevelController? Find()
    {
        if (cached != null && !cached.IsDestroyed && cached.Entity.Engine == Engine.CurrentOrNull) return cached;
        var engine = Engine.CurrentOrNull;
        cached = engine?.Scenes.FindAny<LevelController>(includeInactive: true);
        return cached;
    }
}
