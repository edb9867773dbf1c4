using System.Numerics;
using Kiln;
using Kiln.Navigation;
using Kiln.Physics;

namespace Game.Tests.BotAI;

/// <summary>
/// Every decision a bot takes lets the game move on at least a step before the next one. An action that ended
/// at once (its target already within reach) used to decide again at once; at a personality edge the same
/// choice came back every time and the bot recursed until the stack overflowed, taking the process with it.
/// Each case puts a bot at such an edge on a map smaller than any of its strides.
/// </summary>
public class BotDecisionStepTests
{
    public enum Edge
    {
        NearestBrickJustOutOfReach,
        OwnEggAtHandWithNothingToFeed,
        ChaseTargetAlreadyTouching,
        RoamOnATinyMap,
        FightRoamInPlace,
        FightRunAwayOnATinyMap,
    }

    // Counts actions started since the game last moved on (a fixed step or a frame).
    sealed class StepWatch : Component
    {
        public int Since, Longest;
        public readonly List<string> Labels = new();
        protected override void PhysicsTick() => Since = 0;
        protected override void Tick() => Since = 0;

        public void OnAction(string label)
        {
            Labels.Add(label);
            Longest = Math.Max(Longest, ++Since);
            // The fault recursed until the stack gave out and took the test host along: unwind long before.
            if (Since > 64) throw new InvalidOperationException("a bot decided 64 times without waiting a step");
        }
    }

    const float MapHalf = 1.5f;

    [Theory]
    [InlineData(Edge.NearestBrickJustOutOfReach, 1f, 0.5f, CollectPhaseBehavior.COLLECT_BRICK_RANDOM + "False")]
    [InlineData(Edge.OwnEggAtHandWithNothingToFeed, 1f, 0.5f, CollectPhaseBehavior.PUT_BRICK_IN_EGG)]
    [InlineData(Edge.ChaseTargetAlreadyTouching, 1f, 1f, CollectPhaseBehavior.ATTACK_OTHER)]
    [InlineData(Edge.RoamOnATinyMap, 0f, 0.5f, CollectPhaseBehavior.ROAMING)]
    [InlineData(Edge.FightRoamInPlace, 0.5f, 0f, FightPhaseBehavior.ROAM)]
    [InlineData(Edge.FightRoamInPlace, 0.5f, 1f, FightPhaseBehavior.ROAM)]
    [InlineData(Edge.FightRunAwayOnATinyMap, 0.5f, 1f, FightPhaseBehavior.RUN_AWAY)]
    public void A_bot_at_a_personality_edge_waits_a_step_between_decisions(Edge edge, float smart, float aggressive, string firstAction)
    {
        using var w = new Arena(seed: 21, ground: 0f, level: true);
        var level = w.Level;
        // The draw is the level's value ±0.2, clamped: 0.2 past an edge always lands on it.
        level._levelData._botSmart = Past(smart);
        level._levelData._botAggressive = Past(aggressive);
        var map = new Entity("Ground", level.Transform) { Layer = GameConsts.GROUND_LAYER };
        map.Transform.Position = new Vector3(0f, -0.5f, 0f);
        map.Add<BoxCollider>(b => b.Size = new Vector3(MapHalf * 2f, 1f, MapHalf * 2f));
        Assert.True(level.Entity.Add<NavSurface>(s =>
        {
            s.WalkableLayers = Layers.Mask(GameConsts.GROUND_LAYER);
            s.ObstacleLayers = 0;
        }).Bake());

        var watch = new Entity("Watch").Add<StepWatch>();
        bool fight = edge is Edge.FightRoamInPlace or Edge.FightRunAwayOnATinyMap;
        BotController bot;
        switch (edge)
        {
            case Edge.NearestBrickJustOutOfReach:
                bot = Bot(level, new Vector3(-1.2f, 0f, 0f));
                level._brickHolders.Add(w.AddHolder(new Vector3(1.15f, 0f, 0f)));
                // More than ten on the map, so the bot goes for the nearest; the others lie far off.
                for (int i = 0; i < 11; i++) level._brickHolders.Add(w.AddHolder(new Vector3(40f, 0f, 3f * i)));
                break;
            case Edge.OwnEggAtHandWithNothingToFeed:
                bot = Bot(level, Vector3.Zero);
                PlaceBody(bot, bot.Container!.Transform.Position + new Vector3(1f, 0f, 0f));
                break;
            case Edge.ChaseTargetAlreadyTouching:
                bot = Bot(level, new Vector3(-0.7f, 0f, 0f));
                var other = Bot(level, new Vector3(0.7f, 0f, 0f));
                other.SetActive(true);
                // Carrying more than the player (none here) sends it chasing.
                bot.Character!.Inventory!.AddBrickManually(3);
                w.Frames(5);
                Assert.Equal(3, bot.Character.GetNumberOfBrickLeft());
                break;
            case Edge.RoamOnATinyMap:
                bot = Bot(level, Vector3.Zero);
                break;
            case Edge.FightRoamInPlace:
                bot = Bot(level, Vector3.Zero);
                break;
            default:
                // The player, the weakest (nearest to the player) and the bot, their dinosaurs on the map: the bot
                // runs from the player, and every place it may run to is already within reach.
                var player = Brain<PlayerController>(level, StickmanTemplates.PLAYER_BRAIN, new Vector3(0f, 0f, 0f));
                var weakest = Brain<BotController>(level, StickmanTemplates.BOT_BRAIN, new Vector3(0.8f, 0f, 0f));
                bot = Brain<BotController>(level, StickmanTemplates.BOT_BRAIN, new Vector3(-1f, 0f, 0f));
                int hatched = 0;
                foreach (var b in level._stickmansInLevel) b.UnBoxContainer(() => hatched++);
                Assert.True(w.RunUntil(() => hatched == 3, 15f), "the eggs never hatched");
                foreach (var b in level._stickmansInLevel) b.SetActive(true);
                Assert.NotNull(player.FightWeapon);
                Assert.NotNull(weakest.FightWeapon);
                break;
        }
        if (smart is 0f or 1f) Assert.Equal(smart, bot.Smart);
        if (aggressive is 0f or 1f) Assert.Equal(aggressive, bot.Agressive);

        if (fight) ((FightPhaseBehavior)bot._fightPhaseBehavior!).ActionStarted += watch.OnAction;
        else ((CollectPhaseBehavior)bot._collectPhaseBehavior!).ActionStarted += watch.OnAction;
        if (fight) bot.EnterNewBehavior(bot._fightPhaseBehavior);
        else bot.StartCollect();
        w.Seconds(4f);

        Assert.True(watch.Longest <= 1, $"{watch.Longest} decisions in one step: {string.Join(", ", watch.Labels.Take(6))} …");
        Assert.Equal(firstAction, watch.Labels[fight ? 1 : 0]);
        // And it keeps deciding: the actions end quickly here, so there are many of them.
        Assert.True(watch.Labels.Count > 5, $"only {watch.Labels.Count} actions in 4 s");
    }

    static float Past(float edge) => edge <= 0f ? -0.2f : edge >= 1f ? 1.2f : edge;

    /// <summary>A bot brain under the level whose body stands at <paramref name="body"/>.</summary>
    static BotController Bot(LevelController level, Vector3 body) =>
        Brain<BotController>(level, StickmanTemplates.BOT_BRAIN, body - AbstractStickmanLogicController.BODY_LOCAL_POSITION);

    /// <summary>A brain under the level at <paramref name="at"/> (where its egg stands).</summary>
    static T Brain<T>(LevelController level, string template, Vector3 at) where T : AbstractStickmanLogicController
    {
        var e = Entity.Instantiate(Assets.Load<Entity>(template)!, at, Quaternion.Identity, level.Transform);
        var brain = e.Get<T>()!;
        bool isPlayer = brain is PlayerController;
        if (isPlayer) level._playerBrainController = brain;
        brain.SetUpStickman(null, null, null, isPlayer);
        level._stickmansInLevel.Add(brain);
        return brain;
    }

    static void PlaceBody(AbstractStickmanLogicController brain, Vector3 at)
    {
        var body = brain.Character!;
        body.Transform.Position = at;
        if (body.CharacterRigid != null) body.CharacterRigid.Position = at;
    }
}
