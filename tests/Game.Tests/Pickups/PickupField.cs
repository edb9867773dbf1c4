using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Game.Tests.Pickups;

/// <summary>
/// A gameplay screen over flat ground with the player's stickman collecting, for pickups: the screen keeps the
/// session counters and the camera, <see cref="Add{T}"/> puts pickups down, <see cref="Walk"/> steers the player
/// as a joystick would. With <c>ads</c>, the game runs the ad library over the demo ad network.
/// </summary>
sealed class PickupField : IDisposable
{
    public readonly Arena Arena;
    public readonly GameplayController Screen;
    public readonly LevelController Level;
    public readonly PlayerController Player;
    public readonly List<GameEvents.EventType> Events = new();
    readonly Transform _view;
    Vector2 _stick;

    public PickupField(DemoAdNetworkSettings? ads = null, int seed = 3)
    {
        Arena = new Arena(seed: seed, frameTime: 1f / 60f, ground: 30f, level: false);
        var engine = Arena.Host.Engine;
        Arena.Ground!.Persistent = true;
        if (ads != null) StartAds(engine, ads);
        GameplayScene.Register(engine);
        engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, _ =>
            GameplayScene.BuildScreen(root => new Entity("Level", root).Add<LevelController>()));
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);
        Assert.True(Arena.Host.RunUntil(() => GameplayController.Instance != null, 60));
        Screen = GameplayController.Instance!;
        Level = Screen.GetLevelController()!;
        // Long enough that no fight starts while a test plays.
        Level._collectTime = 1000f;
        var brain = new Entity("Player_Brain", Level.Transform);
        // The body stands beside its brain; put the body at the origin.
        brain.Transform.Position = -AbstractStickmanLogicController.BODY_LOCAL_POSITION;
        Player = brain.Add<PlayerController>();
        Player.SetUpStickman(null, null, null, true);
        Level._playerBrainController = Player;
        // The stick reads against a view looking along +z: up on the stick runs along +z, right along +x.
        _view = new Entity("TestView").Transform;
        Player._viewCamera = _view;
        Player.SetAutopilot(() => _stick);
        engine.Events.Subscribe<GameEvents>(e => Events.Add(e.eventType));
        Arena.Host.Step();
        Player.StartCollect();
        Arena.Frames(2);
    }

    static void StartAds(Engine engine, DemoAdNetworkSettings ads)
    {
        engine.App.InternetReachableOverride = true;
        DemoAdNetwork.Install(engine, ads);
        var settings = new TovelAdsManagerSettings();
        settings.splashOpenSetting.AutomaticallyShowSplashOpen = false;
        settings.generalSetting.AnalyticsTimeout = 0.2f;
        settings.generalSetting.AdInitializeTimeout = 3f;
        bool? started = null;
        var manager = TovelAdsManager.Create(settings);
        manager.Initialize(ok => started = ok, false);
        engine.MakeCurrent();
        Assert.True(RunUntil(engine, () => started != null, 10f), "the ad manager never finished starting");
    }

    static bool RunUntil(Engine engine, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            engine.MakeCurrent();
            if (done()) return true;
            engine.RunFrame(1f / 60f);
        }
        engine.MakeCurrent();
        return done();
    }

    public StickmanController Body => Player.Character!;
    public StickmanInventory Inventory => Body.Inventory!;
    public GameplayController.SessionData Session => Screen.DataSession;

    public int Count(GameEvents.EventType t) => Events.FindAll(x => x == t).Count;

    public T Add<T>(PickupKind kind, Vector3 at, Action<T>? configure = null) where T : AbstractCollectableItem
    {
        var template = PickupTemplates.Load(kind)!;
        var holder = new Entity("Pickup", Level.Transform);
        holder.Transform.Position = at;
        var item = Entity.Instantiate(template, holder.Transform).Get<T>()!;
        configure?.Invoke(item);
        Arena.Frames(1);
        return item;
    }

    public PowerGate Gate(PowerGate.GateType type, int amount, Vector3 at, Action<PowerGate>? configure = null) =>
        Add<PowerGate>(PickupKind.Gate, at, g =>
        {
            g._gateType = type;
            g._amount = amount;
            configure?.Invoke(g);
        });

    /// <summary>A brick holder the level knows of, as the level's own are.</summary>
    public BrickHolder AddBrick(Vector3 at)
    {
        var holder = Entity.Instantiate(Assets.Load<Entity>(BrickTemplates.HOLDER)!, at, Quaternion.Identity, Level.Transform).Get<BrickHolder>()!;
        Level._brickHolders.Add(holder);
        return holder;
    }

    /// <summary>A bot's stickman (its own brain, no behaviours) standing at <paramref name="at"/>.</summary>
    public StickmanController AddBot(Vector3 at)
    {
        var brain = new Entity("Bot_Brain", Level.Transform);
        brain.Transform.Position = at - AbstractStickmanLogicController.BODY_LOCAL_POSITION;
        var bot = brain.Add<BotController>();
        bot.SetUpStickman(null, null, null, false);
        Arena.Frames(1);
        return bot.Character!;
    }

    /// <summary>Adds bricks to the player's stack by hand and waits until they are all on it.</summary>
    public void GiveBricks(int n)
    {
        if (n <= 0) return;
        int before = Inventory.GetBrickLeft();
        Inventory.AddBrickManually(n);
        Assert.True(Arena.RunUntil(() => Inventory.GetBrickLeft() == before + n, 5f), "the bricks never reached the stack");
    }

    /// <summary>Steers the player along <paramref name="direction"/> (on the ground) for a while, then lets go.</summary>
    public void Walk(Vector2 direction, float seconds)
    {
        _stick = direction;
        Arena.Seconds(seconds);
        _stick = Vector2.Zero;
        Arena.Frames(2);
    }

    public void Dispose() => Arena.Dispose();
}
