using Kiln;
using Kiln.Hosting;

/// <summary>Wires the game into an engine: scenes, resources, the first screen.</summary>
public static class GameSetup
{
    /// <summary>Scene the game opens with, or null while no screen exists yet.</summary>
    public static string? FirstScene { get; private set; } = SampleScreens.Home;

    public static void Configure(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        Layers.SetName(Layers.UI, "UI");
        GameConsts.RegisterLayerNames();
        GameCollisionMatrix.Apply();
        SampleScreens.Register(engine);
        StickmanTemplates.Register();
        BrickTemplates.Register();
        LevelTemplateBuilder.RegisterReader();
        GameplayScene.Register(engine);
        GameplayController.Autoplay = options.Autoplay;
        if (options.Level.HasValue && options.Command == null)
        {
            // A chosen level becomes the saved one too, so its theme and stage events agree with it.
            UserProgressManager.Instance.SetlevelToDebug(options.Level.Value);
            GameplayScene.PendingDebugLevel = options.Level.Value;
            FirstScene = GameplayController.GAMEPLAY_SCENE_NAME;
            // Nobody drags a joystick in a headless run: start the level as soon as it stands.
            if (options.Headless && !options.Autoplay) AutoStartGame.StartLevelsOnLoad(engine);
        }
    }
}
