/*
 * Boots the game in a headless host at 60 frames a second and gives the HUD tests short ways to
 * the live screen, level and leaderboard. The constructor returns once a level stands ready; tests
 * then call StartCollect and pass time with Seconds or RunUntil. Screen, Level, Hud and Board are
 * looked up anew on each access, so they follow a scene reload.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Hud;

/// <summary>The game as the app runs it, headless: a level on the gameplay screen with its HUD.</summary>
sealed class HudApp : IDisposable
{
    public readonly HeadlessHost Host;
    // Sized up front, so recording never allocates inside a measured window.
    public readonly List<GameEvents.EventType> Events = new(4096);

    public HudApp(int? level = null, bool leaderboard = false, string? dataPath = null, int seed = 4)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f, dataPath: dataPath);
        if (leaderboard) RemoteConfigHelper.SetLocalValue(GameplayLeaderboardController.REMOTE_SWITCH, "true");
        Host.Engine.Events.Subscribe<GameEvents>(e => Events.Add(e.eventType));
        GameBoot.Start(Host.Engine, GameLaunch.Default with { Level = level });
        WaitForLevel(null);
    }

    public GameplayController Screen
    {
        get
        {
            // Instance is static, so this host's engine is made current before it is read.
            Host.Engine.MakeCurrent();
            return GameplayController.Instance!;
        }
    }
    public LevelController Level => Screen.GetLevelController()!;
    public UIManager Hud => Screen.Entity.GetInChildren<UIManager>()!;
    public GameplayLeaderboardController? Board => Screen.Entity.GetInChildren<GameplayLeaderboardController>(true);
    public float FrameTime => Host.FrameTime;
    public int Frame => Host.Engine.Clock.FrameCount;

    /// <summary>
    /// After a reload the caller passes the old screen, so the wait can't end on it; null accepts
    /// the first one. It gives up after 600 frames, 10 s.
    /// </summary>
    public GameplayController WaitForLevel(GameplayController? previous)
    {
        bool ready = Host.RunUntil(() => GameplayController.Instance is { } g && g != previous
            && g.GetLevelController()?.CurrentState != null && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 10);
        Assert.True(ready, "the gameplay screen should stand with its level set up");
        Host.Run(2);
        return GameplayController.Instance!;
    }

    /// <summary>Starts the level and runs until its collect phase runs.</summary>
    public void StartCollect()
    {
        Screen.StartGame();
        Assert.True(Host.RunUntil(() => Level.CurrentState == Level._collectState, 120), "the collect phase should begin");
    }

    /// <summary>
    /// Rounds up to whole frames; the small subtraction keeps float error from adding one, so 0.15
    /// s is 9 frames.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Host.FrameTime - 1e-4f));

    public bool RunUntil(Func<bool> done, float maxSeconds) => Host.RunUntil(done, (int)(maxSeconds / Host.FrameTime));

    public void Dispose() => Host.Dispose();
}
