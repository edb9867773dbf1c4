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

    /// <summary>The screen the start-up hands over to: the level, as a player of this game expects.</summary>
    public const string FirstScene = GameplayController.GAMEPLAY_SCENE_NAME;
    /// <summary>The screen the game opens with: the loading screen that runs the start-up.</summary>
    public const string StartScene = MainController.MAIN_SCENE_NAME;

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
        PickupTemplates.Register();
        GameplayScene.Register(engine);
        ShopScene.Register(engine);
        FrontScreens.Register(engine);
        DebugController.Register(engine);

        if (launch.Level is int level) ChooseLevel(level);
        else if (launch.Levels is { } levels) UserProgressManager.Instance.SetlevelToDebug(levels.From);
        // Unattended: the result screen and any popup get an answer too.
        if (launch.Autoplay) AutoplayResponder.Install(engine);
        if (launch.StartLevelsOnLoad && !launch.Autoplay) AutoStartGame.StartLevelsOnLoad(engine);
    }

    /// <summary>
    /// Playing a chosen level (the launch's, or the debug panel's jump): it becomes the saved level, kept within the
    /// levels the game counts, so theme, events and the next level after a win follow on from it. Returns what to
    /// hand "Gameplay": the level itself as its debug level when it has a map of its own, else null, and the screen
    /// plays the saved level, which the chooser maps as it maps every level.
    /// </summary>
    public static int? ChooseLevel(int level)
    {
        int kept = UserProgressManager.ClampLevel(level);
        if (kept != level) Log.Warning($"Level {level}: the game counts levels from 1 to {UserProgressManager.MAX_LEVEL_INDEX}; playing level {kept}");
        UserProgressManager.Instance.SetlevelToDebug(kept);
        int last = LevelWraper.MAX_LEVEL;
        if (kept <= last) return kept;
        Log.Warning($"Level {kept} is past the last level ({last}): levels repeat after it, so it plays the map of level " +
                    RepeatedMap(kept));
        return null;
    }

    /// <summary>The map a level past the last one plays.</summary>
    public static int RepeatedMap(int level) => LevelWraper.MapLevelId(level, false, LevelWraper.MAX_LEVEL, LevelWraper.RESET_LEVEL);

    /// <summary>The level handed to the first screen as its own: the launch's, when it has a map of its own.</summary>
    public static int? ChosenLevel(GameLaunch launch) =>
        launch.Level is int level && level >= 1 && level <= LevelWraper.MAX_LEVEL ? level : null;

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
    /// For a game already set up: opens "Main", the loading screen that runs the start-up with its services
    /// (<see cref="GameStartup"/>) and then opens "Gameplay" on the launch's level or the saved one. A launch's
    /// other scene skips the loading screen: the start-up runs without it and that scene opens; so does a game with
    /// no service to start (a tool, a hand-built test) unless the policy is due. True when the level is what comes.
    /// </summary>
    public static bool Open(Engine engine, Action<GameStartup>? watchStartup = null)
    {
        engine.MakeCurrent();
        var launch = LaunchOf(engine);
        string? scene = null;
        if (launch.Scene != null && launch.Scene != FirstScene && launch.Scene != StartScene)
        {
            if (engine.Scenes.IsRegistered(launch.Scene)) scene = launch.Scene;
            else Log.Error($"--scene: no scene named '{launch.Scene}'; starting the game");
        }
        if (engine.App.IsDevBuild)
        {
            if (engine.Scenes.FindAny<FPSCounter>(includeInactive: true) == null) FPSCounter.ShowInDevBuild();
            DebugManager.Ensure();
            DebugPanelOpener.Ensure(engine);
        }
        // A player at the window gets the pause when the window goes to the background; an unattended run plays on.
        if (!launch.Autoplay) DesktopPause.Ensure(engine);
        // Every first screen opens through the screen stack, so added screens and the back key work from the start.
        bool policyDue = launch.AskForPolicy && PolicyAgreementController.ShouldShowOnStart(engine);
        if (scene == null && launch.LevelBeforeStartup && ChosenLevel(launch) is int chosen && !policyDue)
        {
            OpenLevelFirst(engine, chosen, watchStartup);
            return true;
        }
        if (scene == null && (HasServices(engine) || (launch.AskForPolicy && PolicyAgreementController.ShouldShowOnStart(engine))))
        {
            Manager.Load(StartScene, new MainStart { Level = ChosenLevel(launch), AskForPolicy = launch.AskForPolicy, WatchStartup = watchStartup });
            return true;
        }
        // Another scene, or a bare game (tools, hand-built tests) with nothing to load: no loading screen.
        GameStartup.Run(engine, () =>
        {
            engine.MakeCurrent();
            InternetChecker.Ensure(engine);
            if (scene != null) Manager.Load(scene);
            // Past the last level the screen plays the saved level, which the chooser maps as it maps every level.
            else Manager.Load(FirstScene, ChosenLevel(launch));
        }, watchStartup);
        return scene == null;
    }

    /// <summary>
    /// A developer's start straight into a level (the policy answered before): the window's first frame shows the
    /// loading overlay at once, the level's screen is built behind it from the next frame on without a fade
    /// (nothing is on screen yet to fade away from), and the start-up with its services runs beside it.
    /// </summary>
    static void OpenLevelFirst(Engine engine, int level, Action<GameStartup>? watchStartup)
    {
        Farrowdale.Utils.LoadingAnywhere.Show();
        var opener = new Entity("OpenLevel") { Persistent = true };
        opener.Add<NextFrame>(n => n.Action = () =>
        {
            engine.MakeCurrent();
            float fade = Manager.SceneFadeDuration;
            Manager.SceneFadeDuration = 0f;
            Manager.Load(FirstScene, level);
            Manager.SceneFadeDuration = fade;
        });
        GameStartup.Run(engine, null, watchStartup);
        InternetChecker.Ensure(engine);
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

    static bool HasServices(Engine engine) =>
        engine.Services.Has<Kiln.Services.IAnalyticsService>() || engine.Services.Has<Kiln.Services.IAdMediationSdk>();
}
