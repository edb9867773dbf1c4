using Kiln;
using Kiln.Hosting;

/// <summary>Wires the game into an engine: scenes, resources, the first screen.</summary>
public static class GameSetup
{
    // Per engine thread, so parallel test engines never see each other's choice.
    [ThreadStatic] static string? _firstScene;

    /// <summary>Scene the game opens with.</summary>
    public static string? FirstScene => _firstScene ?? SampleScreens.Home;

    public static void Configure(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        Layers.SetName(Layers.UI, "UI");
        GameConsts.RegisterLayerNames();
        GameCollisionMatrix.Apply();
        SampleScreens.Register(engine);
        BrickTemplates.Register();
        FightTemplates.Register();
        StickmanTemplates.Register();
        LevelTemplateBuilder.RegisterReader();
        FighterTemplates.Register();
        GameplayScene.Register(engine);
        GameplayController.Autoplay = options.Autoplay;

        _firstScene = null;
        if (options.Level is int level && options.Command == null)
        {
            // Playing a chosen level: it becomes the saved level, so theme and events agree with it.
            UserProgressManager.Instance.SetlevelToDebug(level);
            GameplayScene.PendingDebugLevel = level;
            _firstScene = GameplayController.GAMEPLAY_SCENE_NAME;
            // Nobody drags a joystick in a headless run: start the level as soon as it stands.
            if (options.Headless && !options.Autoplay) AutoStartGame.StartLevelsOnLoad(engine);
        }
    }
}
