using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;
using JournalBrain = Game.Tests.Level.JournalBrain;

namespace Game.Tests;

/// <summary>
/// A small world for gameplay tests: a headless engine with a seed and a fixed frame time, a square of
/// ground, the game's templates, and builders for what stands on it (brick holders, walkers, eggs,
/// stickmen, fighters). Bricks find their level through a bare level object unless <c>level</c> is off;
/// <see cref="ScriptedLevel"/> turns that object into a whole level in code.
/// </summary>
public sealed class Arena : IDisposable
{
    readonly HeadlessHost? host;
    readonly LevelController? level;
    readonly List<Action> onDispose = new();
    public readonly List<BrickHolder> Holders = new();

    /// <param name="ground">Half the side of the ground square; 0 for none.</param>
    /// <param name="level">A bare level object the bricks find (as in a level) and the builders put their pieces under.</param>
    public Arena(int seed = 7, float frameTime = 0.02f, float ground = 30f, bool level = true)
        : this(new HeadlessHost(seed: seed, frameTime: frameTime), ground, level, game: false) { }

    // With game, the whole game is wired in (screens, level reader, collision matrix) as the app does it.
    Arena(HeadlessHost? host, float ground, bool level, bool game)
    {
        this.host = host;
        if (game) GameBoot.Setup(Host.Engine, GameLaunch.Default);
        BrickTemplates.Register();
        FightTemplates.Register();
        FighterTemplates.Register();
        StickmanTemplates.Register();
        HalfSize = ground;
        if (ground > 0f)
        {
            Ground = new Entity("Ground") { Layer = GameConsts.GROUND_LAYER };
            Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            Ground.Add<BoxCollider>(b => b.Size = new Vector3(ground * 2f, 1f, ground * 2f));
        }
        if (level) this.level = new Entity("Level").Add<LevelController>();
    }

    /// <summary>An arena built in a window's engine; its frames run through the window, not through <see cref="Host"/>.</summary>
    public static Arena InWindow(WindowHarness window, float ground = 30f, bool level = true)
    {
        window.Engine.MakeCurrent();
        return new Arena(null, ground, level, game: false);
    }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("This arena lives in a window: step it through the window");
    public float HalfSize { get; }
    public Entity? Ground { get; }
    public LevelController Level => level ?? throw new InvalidOperationException("This arena was made without a level");

    Transform? LevelTransform => level?.Transform;

    // ---- time ----

    public void Frames(int n) => Host.Run(n);

    /// <summary>Whole frames covering <paramref name="s"/> seconds.</summary>
    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Host.FrameTime - 1e-4f));

    public bool RunUntil(Func<bool> done, float maxSeconds) => Host.RunUntil(done, (int)(maxSeconds / Host.FrameTime));

    // ---- bricks ----

    public BrickHolder AddHolder(Vector3 position)
    {
        var template = Assets.Load<Entity>(BrickTemplates.HOLDER)!;
        var holder = Entity.Instantiate(template, position, Quaternion.Identity, LevelTransform).Get<BrickHolder>()!;
        Holders.Add(holder);
        return holder;
    }

    /// <summary>
    /// A walker: a root the test moves by hand (on a kinematic body unless <paramref name="body"/> is off) with
    /// a real inventory 0.8 up, owned by itself and collecting from the start.
    /// </summary>
    public Walker AddWalker(string name, Vector3 position, bool isPlayer = false, bool body = true)
    {
        var root = new Entity(name);
        root.Transform.Position = position;
        if (body) root.Add<Rigidbody>(rb => rb.IsKinematic = true);
        var inv = new Entity("Inventory", root.Transform);
        inv.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var inventory = inv.Add<StickmanInventory>();
        inventory.SetOwner(root.Add<WalkerTag>(), isPlayer, null);
        inventory._canCollectItem = true;
        return new Walker(root, inventory);
    }

    public ContainerController AddContainer(Walker owner, Vector3 position, bool isPlayer = false)
    {
        var template = Assets.Load<Entity>(FightTemplates.CONTAINER)!;
        var c = Entity.Instantiate(template, position, Quaternion.Identity, LevelTransform).Get<ContainerController>()!;
        c.SetUpContainer(owner.Owner, isPlayer, null, null, null);
        return c;
    }

    /// <summary>Where each holder's brick is now, as one of the places a brick can be.</summary>
    public (int resting, int loose, int carried, int other) Census(IEnumerable<Walker> walkers)
    {
        var carried = new HashSet<BrickController>();
        foreach (var w in walkers)
        {
            var stack = w.Stack;
            for (int i = 0; i < stack.GetNumberOfBricksLeft(); i++)
                Assert.True(carried.Add((BrickController)stack.GetBrickComponentAtIndex(i)), "a brick sits on two stacks");
        }
        int resting = 0, loose = 0, onStack = 0, other = 0;
        foreach (var h in Holders)
        {
            var b = h.Brick!;
            if (carried.Contains(b)) onStack++;
            else if (b.Transform.Parent == h.Transform) resting++;
            else if (b.Transform.Parent == null) loose++;
            else other++;
        }
        Assert.Equal(carried.Count, onStack);
        return (resting, loose, onStack, other);
    }

    // ---- stickmen and fighters ----

    /// <summary>A stickman from the real templates, set up with no skin or colour; a <see cref="PlayerController"/> is the player.</summary>
    public T AddBrain<T>(string name, Vector3 position) where T : AbstractStickmanLogicController, new()
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        var brain = e.Add<T>();
        brain.SetUpStickman(null, null, null, typeof(T) == typeof(PlayerController));
        return brain;
    }

    /// <summary>A hatched, fight-ready fighter of the template at a place, facing <paramref name="facing"/>.</summary>
    public T AddFighter<T>(string template, Vector3 position, int hp, bool isPlayer, Vector3? facing = null, float scale = 1f) where T : AbstractWeaponController
    {
        var t = Assets.Load<Entity>(template)!;
        var e = Entity.Instantiate(t, position, KMath.LookRotation(facing ?? Vector3.UnitZ));
        e.Transform.LocalScale = new Vector3(scale);
        var w = e.Get<T>()!;
        w.SetUpWeapon(isPlayer, hp, null);
        w.SetWeaponReadyToFight();
        return w;
    }

    public Dinosaur AddDino(Vector3 position, int hp, bool isPlayer, Vector3? facing = null) =>
        AddFighter<Dinosaur>(FightTemplates.Dino(DinoKind.Rex), position, hp, isPlayer, facing);

    /// <summary>Two dinosaurs 2.5 apart, facing each other.</summary>
    public (Dinosaur a, Dinosaur b) AddDuel(int hpA, bool aIsPlayer, int hpB)
    {
        var a = AddDino(new Vector3(-1.25f, 0f, 0f), hpA, aIsPlayer, Vector3.UnitX);
        var b = AddDino(new Vector3(1.25f, 0f, 0f), hpB, false, -Vector3.UnitX);
        return (a, b);
    }

    // ---- a level in code ----

    /// <summary>What the scripted level asked of its brains ("Prepare:player" …), its game events ("event:…") and mid-level ads ("ad").</summary>
    public readonly List<string> Journal = new();

    /// <summary>
    /// The whole game with a small level built in code: its states, a player slot and bot slots (the inactive
    /// ones after the active ones), and brains that only write down in <see cref="Journal"/> what the level asks of them.
    /// </summary>
    public static Arena ScriptedLevel(float collectTime = 30f, int bots = 2, float prepareTime = 0.5f, int inactiveBots = 0)
    {
        var arena = new Arena(new HeadlessHost(seed: 5, frameTime: 1f / 60f), ground: 0f, level: true, game: true);
        var level = arena.Level;
        var root = level.Entity;
        var brain = Entity.NewTemplate("JournalBrain");
        brain.Add<JournalBrain>();
        level._prepareTime = prepareTime;
        level._collectTime = collectTime;
        level._prepareState = root.Add<PrepareState>();
        level._collectState = root.Add<CollectState>();
        level._fightState = root.Add<FightState>();
        level._playerBrain = brain;
        level._botBrain = brain;
        level._playerData = new LevelController.StickmanData { _stickmanPos = Marker(root, "Player_Pos", new Vector3(0, 0, -8), true) };
        for (int i = 0; i < bots + inactiveBots; i++)
            level._enemyList.Add(new LevelController.StickmanData
            {
                _stickmanPos = Marker(root, "Bot_Pos_" + (i + 1), new Vector3(-6 + 6 * i, 0, 8), i < bots),
            });

        arena.Host.Engine.Events.Subscribe<GameEvents>(e => arena.Journal.Add("event:" + e.eventType));
        int thread = Environment.CurrentManagedThreadId;
        Action<LogMessage> onLog = m =>
        {
            if (Environment.CurrentManagedThreadId == thread && m.Text.StartsWith("Inter Mid Level requested", StringComparison.Ordinal))
                arena.Journal.Add("ad");
        };
        Log.MessageLogged += onLog;
        arena.OnDispose(() => Log.MessageLogged -= onLog);
        return arena;
    }

    static Transform Marker(Entity root, string name, Vector3 position, bool active)
    {
        var m = new Entity(name, root.Transform);
        m.Transform.Position = position;
        m.SetActive(active);
        return m.Transform;
    }

    /// <summary>Sets the scripted level up and points every brain at the journal.</summary>
    public void SetupLevel()
    {
        Level.SetupLevel();
        foreach (var b in Level.StickmansInLevel) ((JournalBrain)b).Journal = Journal;
    }

    public int Count(string entry) => Journal.FindAll(x => x == entry).Count;

    /// <summary>Undoes something the test hooked up beyond this arena (a listener on a shared service) when it ends.</summary>
    public void OnDispose(Action undo) => onDispose.Add(undo);

    public void Dispose()
    {
        foreach (var undo in onDispose) undo();
        host?.Dispose();
    }
}

/// <summary>Owner identity of a walker (stands in for a stickman brain).</summary>
public sealed class WalkerTag : Component { }

public sealed record Walker(Entity Root, StickmanInventory Inventory)
{
    public Component Owner => Root.Get<WalkerTag>()!;
    public BricksHolderController Stack => Inventory._brickHolderController!;
    public void MoveTo(Vector3 p) => Root.Transform.Position = p;
}
