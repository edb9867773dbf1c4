using Kiln;
using Kiln.Hosting;

/// <summary>Wires the game into an engine: scenes, resources, the first screen.</summary>
public static class GameSetup
{
    // Per engine thread, so parallel test engines never see each other's choice.
    [ThreadStatic] static int? _firstLevel;

    /// <summary>Screen the game opens with: the level, as a player of this game expects.</summary>
    public static string? FirstScene => GameplayController.GAMEPLAY_SCENE_NAME;

    /// <summary>What the first screen is opened with: the level of <c>--level</c>, or null for the saved level.</summary>
    public static object? FirstSceneData => _firstLevel;

    public static void Configure(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        Layers.SetName(Layers.UI, "UI");
        GameConsts.RegisterLayerNames();
        GameCollisionMatrix.Apply();
        // The game's look (rigs, icons) under its resource names, before any template is built from it.
        GameContent.Register();
        BrickTemplates.Register();
        FightTemplates.Register();
        StickmanTemplates.Register();
        LevelTemplateBuilder.RegisterReader();
        FighterTemplates.Register();
        GameplayScene.Register(engine);
        GameplayController.Autoplay = options.Autoplay;

        _firstLevel = null;
        if (options.Level is int level && options.Command == null)
        {
            // Playing a chosen level: it becomes the saved level, so theme, events and the next level after a
            // win follow on from it; the screen also gets it as its debug level.
            UserProgressManager.Instance.SetlevelToDebug(level);
            _firstLevel = level;
            // Nobody drags a joystick in a headless run: start the level as soon as it stands.
            if (options.Headless && !options.Autoplay) AutoStartGame.StartLevelsOnLoad(engine);
        }
    }

    /// <summary>
    /// Opens the first screen through the screen stack: <paramref name="sceneName"/> when given (a registered
    /// scene, e.g. one of the app's samples), else "Gameplay" on the saved level or the one of <c>--level</c>.
    /// </summary>
    public static void OpenFirstScreen(Engine engine, string? sceneName = null)
    {
        engine.MakeCurrent();
        if (sceneName != null && sceneName != FirstScene) Farrowdale.ScenesManager.Manager.Load(sceneName);
        else Farrowdale.ScenesManager.Manager.Load(FirstScene!, FirstSceneData);
    }
}
