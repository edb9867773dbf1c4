using Kiln;

/// <summary>A bare "Gameplay" scene that builds the saved level and plays it, for runs that pick a level.</summary>
public static class LevelPlayScene
{
    public static void Register(Engine engine, bool autoStart)
    {
        if (engine.Scenes.IsRegistered(GameplayController.GAMEPLAY_SCENE_NAME)) return;
        engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, _ =>
        {
            var root = new Entity(GameplayController.GAMEPLAY_SCENE_NAME);
            var gameplay = root.Add<GameplayController>();
            gameplay.OnActive(null);
            if (autoStart) root.Add<AutoStartGame>();
        });
    }
}
