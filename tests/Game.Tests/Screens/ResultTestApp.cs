using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Platform;
using Kiln.Services;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Game.Tests.Screens;

/// <summary>An analytics service that keeps the names of the events it was given and is ready at once.</summary>
sealed class EventRecorder : IAnalyticsService
{
    readonly List<string> names = new();

    public void CheckAndFixDependencies(Action<DependencyStatus> done) => done(DependencyStatus.Available);
    void Add(string name) { lock (names) names.Add(name); }
    public void LogEvent(string name) => Add(name);
    public void LogEvent(string name, string parameterName, string value) => Add(name);
    public void LogEvent(string name, string parameterName, long value) => Add(name);
    public void LogEvent(string name, string parameterName, double value) => Add(name);
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Add(name);
    public void SetUserProperty(string name, string? value) { }

    public int Count(string name) { lock (names) return names.FindAll(n => n == name).Count; }
}

/// <summary>
/// The game started as the app starts it, headless, in a data folder of its own that outlives the engine (so the
/// saves can be read after a quit), optionally with the demo ad network behind the ad library.
/// </summary>
sealed class ResultTestApp : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Data;
    public readonly EventRecorder Analytics = new();
    public int InterstitialsShown, RewardedShown;
    bool disposed;

    /// <param name="rewardedFill">With a value, the ad library runs over the demo network, whose rewarded videos fill that often.</param>
    public ResultTestApp(int level, float? rewardedFill = null, int seed = 4, bool autoplay = false, LevelRange? levels = null)
    {
        Data = Directory.CreateTempSubdirectory("bh-result-").FullName;
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f, dataPath: Data);
        var engine = Host.Engine;
        engine.Services.Add<IAnalyticsService>(Analytics);
        if (rewardedFill is float fill) StartAds(fill);
        var launch = levels != null
            ? new GameLaunch { Levels = levels, Autoplay = autoplay }
            : new GameLaunch { Level = level, Autoplay = autoplay, StartLevelsOnLoad = !autoplay };
        GameBoot.Start(engine, launch);
    }

    public Engine Engine => Host.Engine;

    void StartAds(float rewardedFill)
    {
        var engine = Host.Engine;
        engine.MakeCurrent();
        engine.App.InternetReachableOverride = true;
        DemoAdNetwork.Install(engine, new DemoAdNetworkSettings
        {
            InitLatency = new DemoAdRange(0.1f, 0.2f),
            RewardedEarlyCloseChance = 0f,
            Interstitial = { FillRate = 1f, LoadLatency = new DemoAdRange(0.2f, 0.4f) },
            Rewarded = { FillRate = rewardedFill, LoadLatency = new DemoAdRange(0.2f, 0.4f) },
            AppOpen = { FillRate = 0f },
        });
        var settings = TovelAdsManagerSettings.Load();
        settings.splashOpenSetting.AutomaticallyShowSplashOpen = false;
        // The game's start-up initialises it, as it does in the app.
        TovelAdsManager.Create(settings);
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialDisplayedEvent += _ => InterstitialsShown++;
        TovelAdsManagerCallbacks.Rewarded.OnRewardedDisplayedEvent += _ => RewardedShown++;
    }

    public GameplayController WaitForLevel(GameplayController? previous = null, float seconds = 10f)
    {
        bool ready = Host.RunUntil(() => GameplayController.Instance is { } g && g != previous
            && g.GetLevelController()?.CurrentState != null && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, (int)(60 * seconds));
        Assert.True(ready, "the gameplay screen should stand with its level set up");
        return GameplayController.Instance!;
    }

    public ResultController WaitForResult()
    {
        bool shown = Host.RunUntil(() => Manager.TopController() is ResultController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 10);
        Assert.True(shown, "the result screen should be added over the level");
        return (ResultController)Manager.TopController()!;
    }

    /// <summary>The level ends at once (no fight): the result screen is added and has finished showing.</summary>
    public ResultController End(bool win)
    {
        var screen = WaitForLevel();
        screen.StartGame();
        if (win) screen.Win();
        else screen.Lose();
        return WaitForResult();
    }

    /// <summary>The level is played to its fight by the pilot, and the player's fighter is killed there: a loss it can come back from.</summary>
    public ResultController LoseTheFight()
    {
        var screen = WaitForLevel();
        screen.GetLevelController()!.PlayerBrain!.Entity.GetOrAdd<AutoplayPilot>();
        bool fighting = Host.RunUntil(() =>
        {
            var brains = screen.GetLevelController()?.StickmansInLevel;
            if (brains == null || brains.Count == 0) return false;
            foreach (var b in brains)
                if (b.FightWeapon == null || !b.FightWeapon.IsFightReady) return false;
            return true;
        }, 60 * 120);
        Assert.True(fighting, "the fight should start");
        screen.GetLevelController()!.PlayerBrain!.FightWeapon!.Die();
        return WaitForResult();
    }

    public static float Coins => UserInventorySaveManager.Instance.GetCurrencyValue(Assets.Load<SO_Currency>("Inventory/Currency/Coin")!);

    /// <summary>The records as the data folder holds them (not as the game holds them in memory).</summary>
    public (UserProgress Progress, UserInventoryData Inventory) Saved()
    {
        var store = new SaveFileStore(Path.Combine(Data, "saves"));
        var progress = store.Load<UserProgress>(UserProgressManager.KEY) ?? new UserProgress();
        var inventory = store.Load<UserInventoryData>(UserInventorySaveManager.KEY) ?? new UserInventoryData();
        return (progress, inventory);
    }

    public static float SavedCoins(UserInventoryData inventory) =>
        inventory.CurrencyValues != null && inventory.CurrencyValues.TryGetValue("Coin", out var c) ? c : 0f;

    /// <summary>Closes the game as the app does when it quits (the engine's quit notification, then its end).</summary>
    public void Quit()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
    }

    public void Dispose()
    {
        Quit();
        try { Directory.Delete(Data, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
