/*
 * Boots real levels without a window and lets the autoplay pilot stand in for the player until a
 * result comes. Boot prepares the host, pilot and prompt answers, and Play runs it to the end and
 * disposes it. Some tests leave the fight to itself; others pass a per-frame action that kills one
 * side, to tie the outcome to who died.
 */
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Fight;

/// <summary>
/// Classes that name this collection run one after another, and not beside other collections.
/// </summary>
[CollectionDefinition(FightLevelTests.COLLECTION, DisableParallelization = true)]
public sealed class AutoplayCollection { }

/// <summary>Whole levels, played headless by the autoplay pilot against the level's bots.</summary>
[Collection(COLLECTION)]
public class FightLevelTests
{
    public const string COLLECTION = "Autoplay levels";
    /// <summary>
    /// Frame limit for a played level: 36,000 frames, ten minutes at 60 a second.
    /// </summary>
    const int MaxFrames = 60 * 600;

    static HeadlessHost Boot(int level, int seed)
    {
        var host = new HeadlessHost(seed: seed, frameTime: AutoplayRun.FRAME_TIME);
        // The pilot is added by hand below, once the player stands.
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = level, StartLevelsOnLoad = true }), "the first screen should be the level");
        // The level is set up over several frames, so each link from the controller to the brain
        // may still be null.
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 10), "the level set no player up");
        GameplayController.Instance!.GetLevelController()!.PlayerBrain!.Entity.GetOrAdd<AutoplayPilot>();
        // As an unattended run does: a rating prompt after a win gets its answer, so the result follows.
        AutoplayResponder.Install(host.Engine);
        return host;
    }

    static AutoplayRun.Result Play(int level, int seed, Action<Engine>? eachFrame = null)
    {
        using var host = Boot(level, seed);
        return AutoplayRun.Play(host.Engine, MaxFrames, eachFrame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(25)]
    public void Autoplay_finishes_the_level_with_a_result(int level)
    {
        // A fixed seed for each level, such as 105 for level 5.
        var r = Play(level, seed: 100 + level);
        Assert.True(r.Outcome is "win" or "lose", $"level {level}: {r.ToJson()}");
        Assert.Equal(level, r.Level);
        Assert.True(r.BricksPicked > 0, r.ToJson());
        // At least the player and one opponent.
        Assert.True(r.Stickmen >= 2, r.ToJson());
        Assert.StartsWith("{\"level\":" + level + ",\"result\":\"", r.ToJson());
    }

    /// <summary>Once the fight is on, kills the fighters <paramref name="pick"/> chooses, once.</summary>
    static Action<Engine> KillWhenFighting(Func<AbstractStickmanLogicController, bool> pick)
    {
        bool done = false;
        return engine =>
        {
            // The flag belongs to the returned action, so each call of this method gives a fresh
            // one that fires once.
            if (done) return;
            var level = GameplayController.Instance?.GetLevelController();
            var brains = level?.StickmansInLevel;
            if (brains == null || brains.Count == 0) return;
            // Waits until every fighter is ready, and only then does the second loop kill, so
            // nobody dies while others are still hatching.
            for (int i = 0; i < brains.Count; i++)
                if (brains[i].FightWeapon == null || !brains[i].FightWeapon!.IsFightReady) return;
            for (int i = 0; i < brains.Count; i++)
                if (pick(brains[i])) brains[i].FightWeapon!.Die();
            done = true;
        };
    }

    [Fact]
    public void Every_bot_fighter_dead_wins_the_level()
    {
        var r = Play(3, seed: 7, KillWhenFighting(b => !b.IsPlayer));
        Assert.Equal("win", r.Outcome);
    }

    [Fact]
    public void The_player_fighter_dead_loses_the_level()
    {
        // Same level and seed as the winning test; only the side killed differs.
        var r = Play(3, seed: 7, KillWhenFighting(b => b.IsPlayer));
        Assert.Equal("lose", r.Outcome);
    }
}
