using Kiln;

/// <summary>Starts the level once it stands, as the player's first drag would (headless runs).</summary>
public sealed class AutoStartGame : Component
{
    /// <summary>Adds one to every gameplay screen the engine loads from now on.</summary>
    public static void StartLevelsOnLoad(Engine engine)
    {
        engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameplayController.GAMEPLAY_SCENE_NAME) new Entity("AutoStart").Add<AutoStartGame>();
        };
    }

    protected override void Tick()
    {
        var gameplay = GameplayController.Instance;
        if (gameplay == null || gameplay.IsBuildingLevel || gameplay.GetLevelController()?.CurrentState == null) return;
        Log.Info("Auto start");
        gameplay.StartGame();
        Enabled = false;
    }
}
