/*
 * Drives the animation state machines through a headless host and checks the current state, the
 * fades and the joint poses. Parameters are set between frames and take effect when the host
 * steps, so each test sets, steps and then reads. The game's own controllers serve for state
 * changes, while the small TwoPoses controller gives fades whose angles can be worked out by hand.
 * TestRigs.Run takes seconds and host.Run takes frames; tests that count frames in a fade use a
 * 0.02 s frame.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Each row becomes one run of the trigger test; the first column is a key for Make and also
    /// picks the rig.
    /// </summary>
    public static TheoryData<string, string, string, string> TriggerCases => new()
    {
        // controller, state to start in (after it settles), trigger, expected state
        { "Stickman", "Idle", AnimatorParameters.Sit, "Sit" },
        { "Stickman", "Idle", AnimatorParameters.PowerUp, "PowerUp" },
        { "Stickman", "Idle", AnimatorParameters.Victory, "Victory" },
        { "Stickman", "Idle", AnimatorParameters.Defeat, "Defeat" },
        { "Dinosaur", "Idle", AnimatorParameters.Bite, "Bite" },
        { "Dinosaur", "Idle", AnimatorParameters.Roar, "Roar" },
        { "Dinosaur", "Idle", AnimatorParameters.Die, "Die" },
        { "Dinosaur", "Idle", AnimatorParameters.Hatch, "Hatch" },
        { "Gun", "Idle", AnimatorParameters.Shoot, "Shoot" },
        { "Pop", "Rest", AnimatorParameters.Appear, "Appear" },
        { "Pop", "Rest", AnimatorParameters.Play, "Play" },
    };

    /// <summary>
    /// Every name without an arm of its own gets the Pop controller, so a new kind in the table
    /// needs a new arm here.
    /// </summary>
    static AnimatorController Make(string kind) => kind switch
    {
        "Stickman" => AnimatorControllers.Stickman(),
        "Dinosaur" => AnimatorControllers.Dinosaur(),
        "Gun" => AnimatorControllers.Gun(),
        _ => AnimatorControllers.Pop(),
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Trigger_switches_state_and_is_consumed(string kind, string settled, string trigger, string expected)
    {
        using var host = TestRigs.Host();
        // Gun and Pop run on the stickman as well, which is enough because this test reads state
        // names and times, not joints.
        var rig = kind == "Dinosaur" ? TestRigs.Dinosaur() : TestRigs.Stickman();
        var animator = rig.Add<Animator>(a => a.Controller = Make(kind));
        // The dinosaur starts in Hatch, so it needs this time to reach Idle before the trigger is
        // tried.
        TestRigs.Run(host, 2f);
        Assert.Equal(settled, animator.GetCurrentStateInfo().Name);

        animator.SetTrigger(trigger);
        // Setting a trigger only marks it; the step below takes the transition and clears the
        // mark.
        Assert.True(animator.IsTriggerSet(trigger));
        host.Step();

        var info = animator.GetCurrentStateInfo();
        Assert.Equal(expected, info.Name);
        Assert.False(animator.IsTriggerSet(trigger));
        // Consumed: the state runs on instead of restarting every frame.
        host.Run(5);
        Assert.Equal(expected, animator.GetCurrentStateInfo().Name);
        // A state restarted on each frame would stay near time zero, so a growing time shows that
        // it was entered once.
        Assert.True(animator.GetCurrentStateInfo().Time > info.Time);
    }

    [Fact]
    public void Stickman_follows_running_carrying_and_knock_over_flags()
    {
        using var host = TestRigs.Host();
        var rig = TestRigs.Stickman();
        var a = rig.Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
        host.Step();
        // Asks the animator again on each call, so every assert sees the state after the latest
        // frames.
        string State() => a.GetCurrentStateInfo().Name;

        a.SetBool(AnimatorParameters.IsRunning, true);
        a.SetFloat(AnimatorParameters.Speed, 1f);
        TestRigs.Run(host, 0.3f);
        Assert.Equal("Run", State());

        a.SetBool(AnimatorParameters.IsCarrying, true);
        TestRigs.Run(host, 0.3f);
        Assert.Equal("CarryRun", State());

        // Running and carrying are both still set, so this shows that being attacked wins over
        // them.
        a.SetBool(AnimatorParameters.IsAttacked, true);
        TestRigs.Run(host, 0.3f);
        Assert.Equal("Stunned", State());

        a.SetBool(AnimatorParameters.IsAttacked, false);
        // Carrying stays set while the other two flags are cleared, so the way back leads to
        // CarryIdle and not to Idle.
        a.SetBool(AnimatorParameters.IsRunning, false);
        TestRigs.Run(host, 0.5f);
        Assert.Equal("CarryIdle", State());

        a.SetBool(AnimatorParameters.IsCarrying, false);
        TestRigs.Run(host, 0.5f);
        Assert.Equal("Idle", State());

        a.SetTrigger(AnimatorParameters.PowerUp);
        TestRigs.Run(host, 0.5f);
        Assert.Equal("PowerUp", State());
        // No parameter changes here: PowerUp still plays at 0.5 s and has gone back to Idle by
        // itself at 2 s.
        TestRigs.Run(host, 1.5f);
        Assert.Equal("Idle", State());
    }

    [Fact]
    public void Speed_parameter_scales_the_run_cycle()
    {
        using var host = TestRigs.Host();
        var slow = TestRigs.Stickman("Slow").Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
        var fast = TestRigs.Stickman("Fast").Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
        // Both are put into Run directly and IsRunning is set before the first step, so they cover
        // the same 60 frames in the same state.
        slow.Play("Run");
        fast.Play("Run");
        slow.SetFloat(AnimatorParameters.Speed, 0.8f);
        fast.SetFloat(AnimatorParameters.Speed, 1.6f); // speed boost
        slow.SetBool(AnimatorParameters.IsRunning, true);
        fast.SetBool(AnimatorParameters.IsRunning, true);

        host.Run(60);

        // The speeds 1.6 and 0.8 give a ratio of 2 whatever the clip's base rate is; the last
        // argument is the number of decimals compared.
        Assert.Equal(2f, fast.GetCurrentStateInfo().Time / slow.GetCurrentStateInfo().Time, 2);
    }

    [Fact]
    public void Dead_dinosaur_ignores_bites_and_roars_until_revived()
    {
        using var host = TestRigs.Host();
        var a = TestRigs.Dinosaur().Add<Animator>(x => x.Controller = AnimatorControllers.Dinosaur());
        TestRigs.Run(host, 2f);
        a.SetTrigger(AnimatorParameters.Die);
        // The trigger starts the death and the flag holds it: the bite and roar asked for below
        // must not end it.
        a.SetBool(AnimatorParameters.Dead, true);
        TestRigs.Run(host, 1.5f);
        a.SetTrigger(AnimatorParameters.Bite);
        a.SetTrigger(AnimatorParameters.Roar);
        TestRigs.Run(host, 0.5f);
        Assert.Equal("Die", a.GetCurrentStateInfo().Name);

        a.SetBool(AnimatorParameters.Dead, false);
        // Triggers asked for during death may still be pending and could compete with Revive or
        // fire after it, so they are cleared first.
        a.ResetTrigger(AnimatorParameters.Bite);
        a.ResetTrigger(AnimatorParameters.Roar);
        a.SetTrigger(AnimatorParameters.Revive);
        host.Step();
        Assert.Equal("Revive", a.GetCurrentStateInfo().Name);
        TestRigs.Run(host, 1.5f);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Re_enabled_model_starts_again_from_its_default_state()
    {
        using var host = TestRigs.Host();
        var dino = TestRigs.Dinosaur();
        var a = dino.Add<Animator>(x => x.Controller = AnimatorControllers.Dinosaur());
        TestRigs.Run(host, 2f);
        // Shows that the start state was left, so the Hatch seen at the end must come from a
        // restart.
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        dino.SetActive(false);
        host.Step();
        dino.SetActive(true);
        host.Step();
        Assert.Equal("Hatch", a.GetCurrentStateInfo().Name);
    }

    // Two states holding the head at 0° and at 90° of yaw.
    static AnimatorController TwoPoses(float fade)
    {
        // Both clips write one constant angle to the head only, so any yaw between 0° and 90°
        // comes from the fade.
        var c = new AnimatorController("TwoPoses", RigJoints.Skeleton).Trigger("Go").Trigger("Back");
        c.AddState("A", new AnimationClip("A", 1f, true, static (p, _, _) => p.Rotate(RigJoint.Head, 0, 0, 0)));
        var b = c.AddState("B", new AnimationClip("B", 1f, true, static (p, _, _) => p.Rotate(RigJoint.Head, 0, 90f, 0)));
        // States are kept in the order they were added, so index 0 is A.
        c.States[0].AddTransition("B", fade, AnimatorCondition.If("Go"));
        b.AddTransition("A", fade, AnimatorCondition.If("Back"));
        return c;
    }

    /// <summary>
    /// Measures the whole rotation away from rest, without a sign, so it equals the yaw only while
    /// the head turns about the vertical axis alone.
    /// </summary>
    static float HeadYaw(Entity rig) => TestRigs.Angle(rig.Part(RigParts.Head).LocalRotation, Quaternion.Identity);

    [Fact]
    public void Cross_fade_blends_the_joints_and_reaches_the_target_pose()
    {
        // With 0.02 s per frame the 0.5 s fade lasts 25 frames.
        using var host = TestRigs.Host(0.02f);
        var rig = TestRigs.Stickman();
        var a = rig.Add<Animator>(x => x.Controller = TwoPoses(0.5f));
        host.Step();
        Assert.Equal(0f, HeadYaw(rig), 2);

        a.SetTrigger("Go");
        host.Run(13); // 0.26 s into a 0.5 s fade (the first frame takes the transition)
        Assert.True(a.IsInTransition);
        // An even fade gives 0.26 / 0.5 * 90 = 46.8°, or 43.2° if the first frame adds no fade
        // time; the range admits both.
        Assert.InRange(HeadYaw(rig), 40f, 50f);

        // Makes 28 frames or 0.56 s in all, just past the end of the fade.
        host.Run(15);
        Assert.False(a.IsInTransition);
        Assert.Equal(90f, HeadYaw(rig), 1);
        // The rotation is a slerp on one axis: the head never tilts off it.
        var fwd = Vector3.Transform(Vector3.UnitZ, rig.Part(RigParts.Head).LocalRotation);
        Assert.Equal(0f, fwd.Y, 3);
    }

    [Fact]
    public void Interrupted_cross_fade_goes_on_from_the_pose_shown()
    {
        using var host = TestRigs.Host(0.02f);
        var rig = TestRigs.Stickman();
        var a = rig.Add<Animator>(x => x.Controller = TwoPoses(0.5f));
        host.Step();
        a.SetTrigger("Go");
        host.Run(13);
        float mid = HeadYaw(rig);
        // B is still fading in, so this also needs its transitions to be followed before the fade
        // is over.
        a.SetTrigger("Back");
        // One frame is 4% of the new fade, so the head should move back by only about 2°; starting
        // from a full A or B pose would show near 0° or 90°.
        host.Step();
        // No jump back to either end.
        Assert.InRange(HeadYaw(rig), mid - 6f, mid + 1f);
        host.Run(30);
        Assert.Equal("A", a.GetCurrentStateInfo().Name);
        Assert.Equal(0f, HeadYaw(rig), 1);
    }

    [Fact]
    public void Joints_no_state_touches_keep_their_rest_pose_and_missing_parts_are_skipped()
    {
        using var host = TestRigs.Host();
        var rig = TestRigs.Stickman(withArms: false);
        var spine = rig.Part(RigParts.Spine);
        var hips = rig.Part(RigParts.Hips);
        // Read before the animator is added, since the run moves the hips and the checks need
        // their height at rest.
        var restHips = hips.LocalPosition;
        var a = rig.Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
        a.SetBool(AnimatorParameters.IsRunning, true);
        a.SetFloat(AnimatorParameters.Speed, 1f);
        TestRigs.Run(host, 0.5f);

        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        Assert.True(TestRigs.Angle(spine.LocalRotation, Quaternion.Identity) > 5f, "the run leans the spine");
        // The rig was built without arms, so the joint has no transform, and the run must still
        // pose the spine and hips.
        Assert.Null(a.GetJoint(RigJoint.UpperArmL));
        // Run bobs the hips about their rest height, never drifts them.
        Assert.InRange(hips.LocalPosition.Y, restHips.Y - 0.05f, restHips.Y + 0.05f);
        Assert.Equal(restHips.X, hips.LocalPosition.X, 4);
    }

    [Fact]
    public void Prop_pop_scales_the_object_itself_and_keeps_where_game_code_put_it()
    {
        using var host = TestRigs.Host();
        var text = new Entity("FloatingText");
        // A scale other than 1 shows that the clip multiplies the object's own scale instead of
        // replacing it.
        text.Transform.LocalScale = new Vector3(2f);
        var a = text.Add<Animator>(x => x.Controller = AnimatorControllers.Pop());
        host.Step();
        Assert.Equal(2f, text.Transform.LocalScale.X, 3);

        // Moved by game code (over a stickman), then played.
        text.Transform.Position = new Vector3(5, 3, -0.5f);
        // The object was moved after the animator's first frame, so the rise must start from its
        // present place: x stays 5 and y climbs from 3.
        a.SetTrigger(AnimatorParameters.Play);
        TestRigs.Run(host, 0.6f);
        Assert.Equal(5f, text.Transform.Position.X, 3);
        Assert.True(text.Transform.Position.Y > 3.5f, "the text rises");
        TestRigs.Run(host, 1f);
        Assert.Equal(0f, text.Transform.LocalScale.X, 3); // it ends hidden
    }
}
