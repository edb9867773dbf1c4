using Farrowdale.ScenesManager;
using Kiln;
using Farrowdale.DebugTools;

/// <summary>
/// The one way into the game, for the app, the tests and the bench: <see cref="Setup"/> wires the game into a
/// composed engine (layers, collision matrix, templates, screens), <see cref="Start"/> also opens the first screen.
/// </summary>
public static class GameBoot
{
    static readonly EngineLocal<GameLaunch> Launches = new(static _ => GameLaunch.Default);

    /// <summary>Screen the game opens with: the level, as a player of this game expects.</summary>
    public const string FirstScene = GameplayController.GAMEPLAY_SCENE_NAME;

    /// <summary>What <paramref name="engine"/>'s game was started with.</summary>
    public static GameLaunch LaunchOf(Engine engine) => Launches.For(engine);

    /// <summary>Sets the game up in <paramref name="engine"/> without opening a screen (tools, hand-built test levels).</summary>
    public static void Setup(Engine engine, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        engine.MakeCurrent();
        Launches.Set(engine, launch);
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
        ShopScene.Register(engine);

        if (launch.Level is int level)
        {
            // Playing a chosen level: it becomes the saved level, so theme, events and the next level after a
            // win follow on from it; the screen also gets it as its debug level.
            UserProgressManager.Instance.SetlevelToDebug(level);
        }
        else if (launch.Levels is { } levels) UserProgressManager.Instance.SetlevelToDebug(levels.From);
        // Unattended: the result screen and any popup get an answer too.
        if (launch.Autoplay) AutoplayResponder.Install(engine);
        if (launch.StartLevelsOnLoad && !launch.Autoplay) AutoStartGame.StartLevelsOnLoad(engine);
    }

    /// <summary>
    /// Sets the game up and opens the first screen through the screen stack (see <see cref="Open"/>). True when
    /// the first screen is the level.
    /// </summary>
    public static bool Start(Engine engine, GameLaunch launch)
    {
        Setup(engine, launch);
        return Open(engine);
    }

    /// <summary>
    /// For a game already set up: runs the start-up with its services (<see cref="GameStartup"/>) and then opens
    /// the first screen: the launch's scene when it is registered, else "Gameplay" on the launch's level or the
    /// saved one. True when the first screen is the level.
    /// </summary>
    public static bool Open(Engine engine, Action<GameStartup>? watchStartup = null)
    {
        engine.MakeCurrent();
        var launch = LaunchOf(engine);
        string? scene = null;
        if (launch.Scene != null && launch.Scene != FirstScene)
        {
            if (engine.Scenes.IsRegistered(launch.Scene)) scene = launch.Scene;
            else Log.Error($"--scene: no scene named '{launch.Scene}'; starting the game");
        }
        if (engine.App.IsDevBuild)
        {
            if (engine.Scenes.FindAny<FPSCounter>(includeInactive: true) == null) FPSCounter.ShowInDevBuild();
            DebugManager.Ensure();
        }
        // Every first screen opens through the screen stack, so added screens and the back key work from the start.
        void OpenFirstScreen()
        {
            engine.MakeCurrent();
            if (scene != null) Manager.Load(scene);
            else Manager.Load(FirstScene, launch.Level);
        }
        if (launch.LevelBeforeStartup && scene == null && launch.Level != null)
        {
            // The window's first frame shows the loading overlay at once; the level's screen is built behind it
            // from the next frame on, without a fade (nothing is on screen yet to fade away from).
            Farrowdale.Utils.LoadingAnywhere.Show();
            var opener = new Entity("OpenLevel") { Persistent = true };
            opener.Add<NextFrame>(n => n.Action = () =>
            {
                float fade = Manager.SceneFadeDuration;
                Manager.SceneFadeDuration = 0f;
                OpenFirstScreen();
                Manager.SceneFadeDuration = fade;
            });
            GameStartup.Run(engine, null, watchStartup);
        }
        else GameStartup.Run(engine, OpenFirstScreen, watchStartup);
        return scene == null;
    }

    /// <summary>Runs its action in its first frame's tick, then goes.</summary>
    sealed class NextFrame : Component
    {
        public Action? Action;

        protected override void Tick()
        {
            var action = Action;
            Action = null;
            Entity.Destroy();
            action?.Invoke();
        }
    }
}
