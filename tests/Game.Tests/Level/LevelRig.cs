/*
 * Builds a playable level by hand, without template assets, and records what happens in it. The
 * constructor creates the host, the controller with its three states and the position markers;
 * Setup must follow before the brains have a journal to write to. Engine events and one kind of
 * log message go into the same Journal list, so a test can check their order against the brains'
 * entries. Tests then advance time with Seconds, count entries and dispose the rig.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

/// <summary>
/// A headless game with a small level built in code: a level controller with its states, a player slot
/// and bot slots, journal brains instead of real stickmen.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Journal = new();
    public readonly LevelController Level;
    readonly Action<GameEvents> _onEvent;
    readonly Action<LogMessage> _onLog;
    /// <summary>
    /// The log event is shared by the process, so messages from tests on other threads are dropped
    /// by comparing with the thread that built the rig.
    /// </summary>
    readonly int _thread = Environment.CurrentManagedThreadId;

    public LevelRig(float collectTime = 30f, int bots = 2, float prepareTime = 0.5f, int inactiveBots = 0)
    {
        Host = new HeadlessHost(seed: 5, frameTime: 1f / 60f);
        GameBoot.Setup(Host.Engine, GameLaunch.Default);

        var brain = Entity.NewTemplate("JournalBrain");
        brain.Add<JournalBrain>();

        var root = new Entity("Level_Test");
        Level = root.Add<LevelController>();
        Level._prepareTime = prepareTime;
        Level._collectTime = collectTime;
        Level._prepareState = root.Add<PrepareState>();
        Level._collectState = root.Add<CollectState>();
        Level._fightState = root.Add<FightState>();
        Level._playerBrain = brain;
        Level._botBrain = brain;
        Level._playerData = new LevelController.StickmanData { _stickmanPos = Marker(root, "Player_Pos", new Vector3(0, 0, -8), true) };
        // Inactive slots come last: bots 2 and inactiveBots 1 give markers at x -6, 0 and 6, with
        // only the one at 6 switched off.
        for (int i = 0; i < bots + inactiveBots; i++)
            Level._enemyList.Add(new LevelController.StickmanData
            {
                _stickmanPos = Marker(root, "Bot_Pos_" + (i + 1), new Vector3(-6 + 6 * i, 0, 8), i < bots),
            });

        _onEvent = e => Journal.Add("event:" + e.eventType);
        Host.Engine.Events.Subscribe(_onEvent);
        _onLog = m =>
        {
            if (Environment.CurrentManagedThreadId == _thread && m.Text.StartsWith("Inter Mid Level requested", StringComparison.Ordinal))
                Journal.Add("ad");
        };
        Log.MessageLogged += _onLog;
    }

    static Transform Marker(Entity root, string name, Vector3 position, bool active)
    {
        var m = new Entity(name, root.Transform);
        m.Transform.Position = position;
        m.SetActive(active);
        return m.Transform;
    }

    /// <summary>Sets the level up and points every brain at the journal.</summary>
    public void Setup()
    {
        Level.SetupLevel();
        // The cast holds because player and bots share the JournalBrain template; another brain
        // type would throw here.
        foreach (var b in Level.StickmansInLevel) ((JournalBrain)b).Journal = Journal;
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 s at 1/60 s per frame runs 30 frames even if the float
    /// division lands just under 30.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Round(s / Host.FrameTime));

    public int Count(string entry) => Journal.FindAll(x => x == entry).Count;

    public void Dispose()
    {
        // Without this the static event would keep the rig reachable and later tests would still
        // write to its journal.
        Log.MessageLogged -= _onLog;
        Host.Dispose();
    }
}
