/*
 * Checks what gates, magnets and speed boosts do to a stickman, what they show, how they are
 * counted and when they come back. The tests run on PickupField, whose clock moves only when a
 * test asks for frames or seconds, so the waits add up to exact timelines. Most tests set a pickup
 * off with TryTrigger, while the reset test walks the player through a gate. Effects are read from
 * the stickman and its inventory, and uses from the session counters.
 */
using System.Numerics;
using Kiln;
using Kiln.Services.Local;
using G = PowerGate.GateType;

namespace Game.Tests.Pickups;

public class PickupTests
{
    /// <summary>
    /// Well away from the origin, where the player starts, so a pickup here goes off only when the
    /// test triggers it. Its negative gives a second spot on the opposite side.
    /// </summary>
    static readonly Vector3 Aside = new(6f, 0f, 6f);

    /// <summary>
    /// Multiplying 7 by 3 leaves 21 and shows the gain, +14. Dividing 7 by 2 keeps the whole part,
    /// 3, and shows -4. Subtracting 5 from 2 stops at 0 yet still shows the full -5. A use counts
    /// as raising only if the stack grows, so x1, or x3 on an empty stack, counts as lowering.
    /// </summary>
    [Theory]
    //          gate, amount, carried, shown, left, counted as raising
    [InlineData(G.Mutiply, 3, 7, "+14", 21, true)]
    [InlineData(G.Divide, 2, 7, "-4", 3, false)]
    [InlineData(G.Subtract, 5, 2, "-5", 0, false)]
    [InlineData(G.Mutiply, 1, 7, "0", 7, false)]
    [InlineData(G.Mutiply, 3, 0, "0", 0, false)]
    [InlineData(G.Divide, 2, 0, "0", 0, false)]
    [InlineData(G.Subtract, 4, 0, "-4", 0, false)]
    [InlineData(G.Add, 6, 3, "+6", 9, true)]
    public void A_gate_changes_the_stack_shows_the_change_and_counts_its_use(G type, int amount, int carried, string shown, int left, bool raising)
    {
        using var f = new PickupField();
        f.GiveBricks(carried);
        var gate = f.Gate(type, amount, Aside);

        Assert.True(gate.TryTrigger(f.Body));
        f.Arena.Seconds(0.6f);

        Assert.Equal(left, f.Inventory.GetBrickLeft());
        var text = gate._textUpEffect!;
        Assert.True(text.IsPlaying);
        Assert.Equal(shown, text.Text);
        var color = text._label!.Color;
        if (shown.StartsWith('+')) Assert.True(color.G > 0.9f && color.R < 0.1f && color.B < 0.1f, $"a gain shows in green, not {color}");
        else Assert.True(color.R > 0.9f && color.G > 0.9f && color.B > 0.9f, $"no gain shows in white, not {color}");
        // The text is still playing after 0.6 s, so its height is held to a range, while its
        // offset of half a unit towards -z is compared to one decimal.
        var up = text.Transform.Position - f.Body.Transform.Position;
        Assert.InRange(up.Y, 3f, 4.8f);
        Assert.Equal(-0.5f, up.Z, 1);
        Assert.Equal(raising ? 1 : 0, f.Session.GateUpUsed);
        Assert.Equal(raising ? 0 : 1, f.Session.GateDownUsed);
    }

    [Fact]
    public void Running_through_a_gate_sets_it_off_once_and_it_comes_back_after_its_reset_time()
    {
        using var f = new PickupField();
        f.GiveBricks(5);
        // The gate stands on the player's path, 4 units ahead. The reset time is set before the
        // gate's first frame, because Add runs the configure step before it advances the arena.
        var gate = f.Gate(G.Mutiply, 2, new Vector3(0f, 0f, 4f), g => g._resetTime = 2f);
        var skin = gate._skin!.Transform;
        Assert.Equal("x2", gate._gateText!.Text);
        Assert.Equal(PowerGate.RaiseColor, gate._gateSprite!.Color);
        Assert.True(gate._collumGreen!.ActiveSelf);
        Assert.False(gate._collumRed!.ActiveSelf);

        // Straight through and out the far side: the stack doubles, once.
        f.Walk(new Vector2(0f, 1f), 1.3f);
        Assert.True(f.Body.Transform.Position.Z > 5f, $"the stickman stopped at {f.Body.Transform.Position}");
        // This wait ends the moment the stack reads 10 and would miss a later second doubling. The
        // check for 10 after the walk back covers that.
        Assert.True(f.Arena.RunUntil(() => f.Inventory.GetBrickLeft() == 10, 1f), $"{f.Inventory.GetBrickLeft()} bricks");
        Assert.False(gate.IsAvailable);
        Assert.True(skin.LocalScale.X < 0.01f, "the gate shrinks away when used");

        // Back through while it is gone: nothing.
        f.Walk(new Vector2(0f, -1f), 1f);
        f.Arena.Seconds(0.2f);
        Assert.Equal(10, f.Inventory.GetBrickLeft());

        // It grows back 2 s after use and may be taken again once grown.
        Assert.True(f.Arena.RunUntil(() => gate.IsAvailable, 2.5f));
        Assert.Equal(1f, skin.LocalScale.X, 3);
        // The walk back left the player on the near side, so walking forward crosses the gate
        // again and doubles 10 to 20.
        f.Walk(new Vector2(0f, 1f), 1f);
        Assert.True(f.Arena.RunUntil(() => f.Inventory.GetBrickLeft() == 20, 1f), $"{f.Inventory.GetBrickLeft()} bricks");
        Assert.Equal(2, f.Session.GateUpUsed);
    }

    /// <summary>
    /// With 1.5 the pickup must come back after that many seconds; with 0 it must never come back.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0f)]
    public void A_used_pickup_returns_only_after_its_reset_time_and_grows_back_before_it_counts(float resetTime)
    {
        using var f = new PickupField();
        var magnet = f.Add<PowerMagnet>(PickupKind.Magnet, Aside, m => { m._resetTime = resetTime; m._effectTime = 0.5f; });
        var skin = magnet._skin!.Transform;
        Assert.True(magnet.TryTrigger(f.Body));
        // The first use makes the pickup unavailable at once, so a second try in the same frame is
        // refused.
        Assert.False(magnet.TryTrigger(f.Body));

        f.Arena.Seconds(AbstractCollectableItem.HIDE_TIME + 0.05f);
        Assert.True(skin.LocalScale.X < 0.01f);
        if (resetTime <= 0f)
        {
            // Long past the 1.5 s of the other case, so a pickup that treated 0 as a short delay
            // would be caught.
            f.Arena.Seconds(5f);
            Assert.False(magnet.IsAvailable, "a pickup without a reset time is gone for good");
            Assert.True(skin.LocalScale.X < 0.01f);
            return;
        }
        // Still away just before its time; growing, but not yet available, just after.
        f.Arena.Seconds(resetTime - AbstractCollectableItem.HIDE_TIME - 0.15f);
        // The two waits add up to the reset time less 0.1 s, which is 1.4 s after the trigger for
        // a reset time of 1.5 s; HIDE_TIME cancels out.
        Assert.False(magnet.IsAvailable);
        Assert.True(skin.LocalScale.X < 0.01f);
        // Now 0.15 s past the reset time, 1.65 s in the example: the skin is growing but the
        // pickup cannot be taken until SHOW_TIME has run.
        f.Arena.Seconds(0.25f);
        Assert.False(magnet.IsAvailable);
        // The upper bound is above 1, which leaves room for a growth that overshoots full size.
        Assert.InRange(skin.LocalScale.X, 0.01f, 1.2f);
        f.Arena.Seconds(AbstractCollectableItem.SHOW_TIME);
        Assert.True(magnet.IsAvailable);
        Assert.Equal(1f, skin.LocalScale.X, 3);
    }

    /// <summary>
    /// Counted from the first trigger, the second magnet is taken at 2 s, the first effect ends at
    /// 4 s and the second at 6 s. The checks fall at 0.5, 2.5, 4.3 and 6.8 s.
    /// </summary>
    [Fact]
    public void A_magnet_taken_twice_runs_both_effects_and_the_first_to_end_sets_the_reach_back()
    {
        using var f = new PickupField();
        // Three times the reach, whatever the shipped magnet's tuning.
        var first = f.Add<PowerMagnet>(PickupKind.Magnet, Aside, m => { m._effectTime = 4f; m._collectSizeIncrease = 3f; });
        var second = f.Add<PowerMagnet>(PickupKind.Magnet, -Aside, m => { m._effectTime = 4f; m._collectSizeIncrease = 3f; });
        var sphere = f.Inventory._collider!;
        float reach = f.Inventory._pickUpRadius;
        // A brick beyond the normal reach but inside three times it.
        f.Arena.AddHolder(new Vector3(reach * 2f, 0.35f, 0f));
        // Half a second without a magnet proves that the brick, at twice the reach, is not
        // collected anyway.
        f.Arena.Seconds(0.5f);
        Assert.Equal(0, f.Inventory.GetBrickLeft());

        Assert.True(first.TryTrigger(f.Body));
        f.Arena.Seconds(0.5f);
        // The reach is tweened, so it is read only after half a second, when it has settled at
        // three times the normal radius.
        Assert.Equal(reach * 3f, sphere.Radius, 3);
        Assert.Equal(1, f.Inventory.GetBrickLeft());
        Assert.True(first._usingVfx!.ActiveSelf);
        var ringAt = first._usingVfx.Transform.Position - f.Body.Transform.Position;
        Assert.Equal(1f, ringAt.Y, 2);

        f.Arena.Seconds(1.5f);
        Assert.True(second.TryTrigger(f.Body));
        f.Arena.Seconds(0.5f);
        Assert.Equal(1, first.RunningEffects);
        Assert.Equal(1, second.RunningEffects);
        Assert.Equal(2, f.Session.MagnetUsed);

        // The first ends 4 s after it began: the reach goes back though the second still runs.
        f.Arena.Seconds(1.8f);
        Assert.Equal(0, first.RunningEffects);
        Assert.Equal(1, second.RunningEffects);
        // The reach is not counted per effect: whichever magnet ends first puts it back to the
        // normal radius.
        Assert.Equal(reach, sphere.Radius, 3);
        Assert.False(first._usingVfx.ActiveSelf);

        f.Arena.Seconds(2.5f);
        Assert.Equal(0, second.RunningEffects);
        // The second ending must leave the radius at normal and not shrink it again.
        Assert.Equal(reach, sphere.Radius, 3);
        Assert.False(second._usingVfx!.ActiveSelf);
    }

    [Fact]
    public void A_speed_boost_doubles_the_run_speed_for_its_time_and_its_trail_rides_on_the_stickman()
    {
        using var f = new PickupField();
        var boost = f.Add<PowerSpeed>(PickupKind.Speed, Aside, s => s._effectTime = 2f);
        // Read before the boost is taken, so later speeds are compared with the unboosted maximum.
        float max = f.Body._maxMoveSpeed;
        var trail = boost._speedTrailFx!;

        Assert.True(boost.TryTrigger(f.Body));
        f.Arena.Seconds(0.3f);
        Assert.Equal(2f * max, f.Body.TargetMoveSpeed, 3);
        Assert.True(trail.ActiveSelf);
        // The trail is moved under the stickman so that it follows the run, and is handed back to
        // the boost when it goes out.
        Assert.Same(f.Body.Transform, trail.Transform.Parent);
        Assert.Equal(1, f.Session.SpeedUsed);
        f.Walk(new Vector2(1f, 0f), 1f);
        // Walk lets go of the stick and runs two more frames before this reading, so the bound is
        // 1.5 times the normal maximum, which an unboosted run cannot reach, and not the full 2.
        Assert.True(f.Body.ActualMoveSpeed > max * 1.5f, $"running at {f.Body.ActualMoveSpeed} of {max}");

        // Brings the time since the trigger to just over 2.5 s, past the 2 s effect.
        f.Arena.Seconds(1.2f);
        Assert.Equal(max, f.Body.TargetMoveSpeed, 3);
        Assert.True(f.Arena.RunUntil(() => !trail.ActiveSelf, 1f));
        Assert.Same(boost.Transform, trail.Transform.Parent);
    }

    [Fact]
    public void A_bot_cannot_take_a_pickup_for_the_player_only_but_takes_one_authored_for_bots_and_counts_nothing()
    {
        using var f = new PickupField();
        var bot = f.AddBot(new Vector3(-8f, 0f, 0f));
        bot.Inventory!.AddBrickManually(4);
        // The four bricks must be on the stack before a gate multiplies them.
        f.Arena.Frames(8);
        var playerOnly = f.Gate(G.Mutiply, 2, Aside);
        var forBots = f.Gate(G.Mutiply, 2, -Aside, g => g._playerPickOnly = false);

        Assert.False(playerOnly.CanBeTriggeredBy(bot));
        Assert.False(playerOnly.TryTrigger(bot));
        f.Arena.Seconds(0.5f);
        // A refused try must not use the gate up: it stays available at full size for the player.
        Assert.True(playerOnly.IsAvailable);
        Assert.Equal(4, bot.GetNumberOfBrickLeft());
        Assert.Equal(1f, playerOnly._skin!.Transform.LocalScale.X, 3);

        Assert.True(forBots.TryTrigger(bot));
        f.Arena.Seconds(0.5f);
        Assert.Equal(8, bot.GetNumberOfBrickLeft());
        // The session counters are for the player, so the bot's use of a raising gate adds to
        // neither.
        Assert.Equal(0, f.Session.GateUpUsed + f.Session.GateDownUsed);
    }

    [Fact]
    public void The_fight_hides_every_pickup_and_ends_what_they_do()
    {
        using var f = new PickupField();
        // The item ID gives the gate a visible label, so that there is one for the fight to hide.
        var gate = f.Gate(G.Add, 5, Aside, g => g._itemID = "Fight hides me");
        var magnet = f.Add<PowerMagnet>(PickupKind.Magnet, -Aside);
        Assert.True(magnet.TryTrigger(f.Body));
        f.Arena.Seconds(0.5f);

        GameEvents.TriggerGameEvent(GameEvents.EventType.OnFightStarted);
        f.Arena.Frames(2);

        Assert.True(gate.IsHidden);
        Assert.False(gate._skin!.ActiveSelf);
        Assert.False(gate._tutorialObject!.ActiveSelf);
        Assert.False(gate.TryTrigger(f.Body));
        Assert.Equal(0, magnet.RunningEffects);
        // The effect ends at once but the reach tweens back, so the radius is checked only after
        // the tween time.
        f.Arena.Seconds(StickmanInventory.MagnetTweenTime + 0.05f);
        Assert.Equal(f.Inventory._pickUpRadius, f.Inventory._collider!.Radius, 3);
    }

    [Fact]
    public void A_label_shows_until_the_player_wins_a_level_with_it()
    {
        using var f = new PickupField();
        const string key = "Grab me!";
        var gate = f.Gate(G.Add, 5, Aside, g => g._itemID = key);
        Assert.True(gate._tutorialObject!.ActiveSelf);
        Assert.Equal(key, gate._tutorialText!.Text);

        f.Screen.Win();
        // Winning stores 1 in the preferences under the item ID itself. A gate made later with the
        // same ID finds it and keeps its label hidden.
        Assert.Equal(1, f.Arena.Host.Engine.Prefs.GetInt(key));
        var next = f.Gate(G.Add, 5, -Aside, g => g._itemID = key);
        Assert.False(next._tutorialObject!.ActiveSelf);
    }

    // Every frame a pickup stands, sparkles, sways and waits, and while a magnet ring and a boost trail run,
    // nothing is allocated.
    [Fact]
    public void Pickups_standing_and_at_work_allocate_nothing_frame_to_frame()
    {
        using var f = new PickupField();
        f.GiveBricks(4);
        var gate = f.Gate(G.Mutiply, 2, Aside, g => g._itemID = "Steady");
        // The 30 s effects outlast the warm-up and the measured second, so both are still running
        // while allocations are counted.
        var magnet = f.Add<PowerMagnet>(PickupKind.Magnet, -Aside, m => m._effectTime = 30f);
        var boost = f.Add<PowerSpeed>(PickupKind.Speed, new Vector3(-6f, 0f, 6f), s => s._effectTime = 30f);
        // Left untaken, so the measured frames also cover a pickup that waits on a reward ad.
        f.Add<PowerSpeed>(PickupKind.Speed, new Vector3(6f, 0f, -6f), s => s._adRequired = AbstractCollectableItem.AdRequired.Reward);
        Assert.True(gate.TryTrigger(f.Body));
        Assert.True(magnet.TryTrigger(f.Body));
        Assert.True(boost.TryTrigger(f.Body));
        // Past the effects' start, the gate's bricks and the pooling of their pick-up bursts.
        f.Arena.Seconds(1.3f);
        Assert.True(boost._speedTrailFx!.ActiveSelf);

        long before = ThreadAllocations.Begin();
        f.Arena.Frames(60);
        Assert.Equal(0, ThreadAllocations.Since(before));
        // Confirms that the magnet was still at work during the measured frames; otherwise the
        // zero would say nothing about it.
        Assert.Equal(1, magnet.RunningEffects);
    }
}
