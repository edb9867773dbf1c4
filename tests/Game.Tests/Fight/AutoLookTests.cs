/*
 * Exercises the look controller and the head it steers in two settings: a hand-built arena where
 * enemies are placed, switched off and moved one at a time, and a level 3 fight played by the
 * autoplay pilot. The arena test is one sequence, each stage starting from the target the last one
 * left. Simulated time must pass after each change before the target is read.
 */
using System.Numerics;
using Kiln;

namespace Game.Tests.Fight;

/// <summary>A hatched dinosaur turns its head to the nearest enemy in its look trigger.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class AutoLookTests
{
    static void Place(AbstractWeaponController w, Vector3 p)
    {
        // Kinematic, so that physics does not push the fighter off the spot it is put on.
        w.Rigid!.IsKinematic = true;
        w.Transform.Position = p;
    }

    [Fact]
    public void The_head_follows_the_nearest_enemy_drops_gone_ones_and_ignores_one_that_came_in_too_close()
    {
        using var w = new Arena();
        var me = w.AddDino(Vector3.Zero, 10, isPlayer: true);
        var far = w.AddDino(new Vector3(7f, 0f, 0f), 10, isPlayer: false);
        var near = w.AddDino(new Vector3(0f, 0f, 4.5f), 10, isPlayer: false);
        near.Transform.LocalScale = new Vector3(2f);
        var look = me.GetInChildren<AutoLookController>(true)!;
        var head = me.GetInChildren<Kiln.Animation.HeadLook>(true)!;
        Place(me, Vector3.Zero);
        w.Seconds(0.3f);

        Assert.Same(near.Transform, look.CurrentTarget);
        Assert.Same(near.Transform, head.Target);
        // The offset grows with the target: near, set to scale 2, gives 3, while far, left at its
        // own scale, gives 1.5 below.
        Assert.Equal(new Vector3(0f, 3f, 0f), head.FollowOffset);

        // Switched off (a dead bot's dinosaur goes away): within half a second the head turns to the next one.
        near.Entity.SetActive(false);
        w.Seconds(0.6f);
        Assert.Same(far.Transform, look.CurrentTarget);
        Assert.Equal(1.5f, head.FollowOffset.Y, 3);

        // One that turns up right beside it is not looked at until it has gone out and come back.
        var close = w.AddDino(new Vector3(1.5f, 0f, 0f), 10, isPlayer: false);
        Place(close, new Vector3(1.5f, 0f, 0f));
        w.Seconds(0.3f);
        Assert.Same(far.Transform, look.CurrentTarget);
        // Out to 40 to leave the trigger, then back in at 4, which is nearer than far at 7.
        Place(close, new Vector3(40f, 0f, 0f));
        w.Seconds(0.3f);
        Place(close, new Vector3(-4f, 0f, 0f));
        w.Seconds(0.3f);
        Assert.Same(close.Transform, look.CurrentTarget);
    }

    [Fact]
    public void Once_the_fight_is_on_every_dinosaur_looks_at_an_enemy()
    {
        using var host = new Kiln.Hosting.HeadlessHost(seed: 9, frameTime: AutoplayRun.FRAME_TIME);
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = 3, StartLevelsOnLoad = true }));
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 10));
        var level = GameplayController.Instance!.GetLevelController()!;
        level.PlayerBrain!.Entity.GetOrAdd<AutoplayPilot>();
        bool fighting = false;
        // The event passes within a frame, so it is latched here for the polling below to find.
        host.Engine.Events.Subscribe<GameEvents>(e => fighting |= e.eventType == GameEvents.EventType.OnFightCombatStarted);
        Assert.True(host.RunUntil(() => fighting, 60 * 120), "the fight never began");
        host.Run(60);

        var fighters = level.StickmansInLevel.Select(b => b.FightWeapon).OfType<Dinosaur>().Where(d => !d.IsDead).ToList();
        int looking = 0;
        foreach (var d in fighters)
        {
            var head = d.GetInChildren<Kiln.Animation.HeadLook>(true)!;
            Assert.Equal(1f, head.Weight);
            // Enemies well inside the look trigger: the head is on one of them.
            float reach = FighterTemplates.LOOK_RADIUS * d.Transform.LossyScale.X * 0.9f;
            var others = fighters.Where(o => o != d).ToList();
            // The reach is cut to nine tenths, so an enemy at the very rim of the trigger demands
            // nothing.
            if (!others.Any(o => Vector3.Distance(o.Transform.Position, d.Transform.Position) < reach)) continue;
            Assert.Contains(head.Target, others.Select(o => o.Transform));
            looking++;
        }
        // Without this the test would pass with every fighter skipped above.
        Assert.True(looking >= 1, "no dinosaur had an enemy near enough to look at");
    }
}
