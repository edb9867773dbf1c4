using Farrowdale.ScenesManager;
using Game.Tests.App;
using Kiln;
using Kiln.Hosting;
using Kiln.Services;

namespace Game.Tests.Front;

/// <summary>
/// The game started as the app starts it, headless, with service stand-ins that answer as told, in a data folder
/// the test owns (kept for a second start when given). The loading screen, the policy and the level follow.
/// </summary>
sealed class FrontApp : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly StartupAnalytics Analytics;
    public readonly List<(int Frame, string Scene)> Loads = new();
    public GameStartup? Startup;
    readonly string? ownData;
    readonly SceneChangeStartDelegate onLoad;

    public FrontApp(Answer analytics = Answer.AtOnce, Answer remote = Answer.AtOnce, bool askForPolicy = false,
        string? dataPath = null, int? level = null, int seed = 5, Action<Engine>? before = null, bool devBuild = false)
    {
        Log.ConsoleLevel = LogLevel.Error;
        if (dataPath == null) ownData = dataPath = Directory.CreateTempSubdirectory("bh-front-").FullName;
        Host = new HeadlessHost(seed: seed, dataPath: dataPath, devBuild: devBuild);
        var e = Host.Engine;
        e.Services.Add<IAnalyticsService>(Analytics = new StartupAnalytics(e, analytics));
        e.Services.Add<IRemoteConfigService>(new StartupRemote(e, remote));
        before?.Invoke(e);
        e.MakeCurrent();
        onLoad = scene => Loads.Add((e.Clock.FrameCount, scene));
        Manager.onSceneLoadStart += onLoad;
        GameBoot.Setup(e, new GameLaunch { Level = level, AskForPolicy = askForPolicy });
        GameBoot.Open(e, s => Startup = s);
    }

    public Engine Engine => Host.Engine;
    public int Frame => Host.Engine.Clock.FrameCount;

    /// <summary>The frame "Gameplay" was asked for, or -1.</summary>
    public int GameplayAskedAt => Loads.FindLast(l => l.Scene == GameplayController.GAMEPLAY_SCENE_NAME) is { Scene: not null } l ? l.Frame : -1;

    public T? Top<T>() where T : Controller
    {
        Engine.MakeCurrent();
        return Manager.TopController() as T;
    }

    /// <summary>Runs until an added screen of the type stands (shown, the stack at rest).</summary>
    public T WaitFor<T>(int frames = 300) where T : Controller
    {
        Assert.True(Host.RunUntil(() => Manager.TopController() is T && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, frames),
            $"{typeof(T).Name} should come up");
        return (T)Manager.TopController()!;
    }

    public GameplayController WaitForLevel(int frames = 60 * 10)
    {
        Assert.True(Host.RunUntil(() => GameplayController.Instance is { } g && g.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, frames), "the level should stand");
        return GameplayController.Instance!;
    }

    public void Dispose()
    {
        Engine.MakeCurrent();
        Manager.onSceneLoadStart -= onLoad;
        Host.Dispose();
        if (ownData != null)
            try { Directory.Delete(ownData, true); } catch (IOException) { }
    }
}
