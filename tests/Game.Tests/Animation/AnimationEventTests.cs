using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class AnimationEventTests
{
    static AnimatorController OneClip(float length, bool loop, float eventTime)
    {
        var clip = new AnimationClip("Probe", length, loop, static (p, t, len) => p.Rotate(RigJoint.Head, 0, 90f * t / len, 0),
            new AnimationEventMarker(eventTime, "Hit"));
        var c = new AnimatorController("Probe");
        c.AddState("Only", clip);
        return c;
    }

    // Frames are numbered from 1; frame i covers game time ((i-1)·dt·scale, i·dt·scale]. None of the rows puts an
    // event exactly on a frame boundary.
    [Theory]
    [InlineData(1f, true, 0.537f, 1f / 60f, 150, 1f, new[] { 33, 93 })]          // small frames, two loops
    [InlineData(1f, true, 0.537f, 0.3f, 10, 1f, new[] { 2, 6, 9 })]              // frames step over the event
    [InlineData(0.2f, true, 0.13f, 0.25f, 4, 1f, new[] { 1, 2, 3, 3, 4 })]       // a whole loop inside one frame
    [InlineData(1f, true, 0f, 0.07f, 36, 1f, new[] { 1, 15, 29 })]               // at the start: fires on entry and each wrap
    [InlineData(1f, true, 1f, 0.07f, 36, 1f, new[] { 15, 29 })]                  // at the very end of each loop
    [InlineData(1f, false, 0.537f, 0.07f, 60, 1f, new[] { 8 })]                  // a clip that does not loop fires once
    [InlineData(1f, true, 0.537f, 0.05f, 40, 0.5f, new[] { 22 })]                // slow motion stretches the time
    [InlineData(1f, true, 0.537f, 0.05f, 40, 0f, new int[0])]                    // time scale 0 freezes it
    public void Event_fires_once_per_loop_in_the_frame_that_reaches_it(float length, bool loop, float eventTime,
        float frameTime, int frames, float timeScale, int[] expectedFrames)
    {
        using var host = TestRigs.Host(frameTime);
        Time.Pause.Hold(PauseReason.DebugClock, timeScale);
        var rig = TestRigs.Stickman();
        var recorder = rig.Add<EventRecorder>();
        rig.Add<Animator>(a => a.Controller = OneClip(length, loop, eventTime));
        int first = Time.FrameCount;

        host.Run(frames);

        var got = recorder.Heard.Select(h => h.Frame - first).ToArray();
        Assert.Equal(expectedFrames, got);
        Assert.All(recorder.Heard, h => Assert.Equal("Hit", h.Name));
    }

    [Fact]
    public void Unscaled_animator_keeps_playing_and_raising_events_while_the_game_is_paused()
    {
        using var host = TestRigs.Host(0.1f);
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        var rig = TestRigs.Stickman();
        var recorder = rig.Add<EventRecorder>();
        var animator = rig.Add<Animator>(a => { a.Controller = OneClip(1f, true, 0.55f); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        host.Run(25);

        Assert.Equal(2, recorder.Count("Hit"));
        Assert.InRange(animator.GetCurrentStateInfo().NormalizedTime, 2.4f, 2.6f);
    }

    [Fact]
    public void Receivers_below_the_animator_hear_events_but_a_nested_rig_keeps_its_own()
    {
        using var host = TestRigs.Host(0.1f);
        var dino = TestRigs.Dinosaur();
        var onRoot = dino.Add<EventRecorder>();
        var onHead = dino.Part(RigParts.Head).Entity.Add<EventRecorder>();
        dino.Add<Animator>(a => a.Controller = OneClip(1f, true, 0.55f));
        // A rider sitting in the saddle has its own animator; the mount's events are not its business.
        var rider = TestRigs.Stickman("Rider", dino.Part(RigParts.Saddle));
        var onRider = rider.Add<EventRecorder>();
        rider.Add<Animator>(a => a.Controller = OneClip(1f, true, 0.95f));

        host.Run(10);

        Assert.Equal(1, onRoot.Count("Hit"));
        Assert.Equal(1, onHead.Count("Hit"));
        Assert.Equal(1, onRider.Count("Hit"));
        Assert.Equal(onRoot.Heard[0].Frame, onHead.Heard[0].Frame);
        Assert.NotEqual(onRoot.Heard[0].Frame, onRider.Heard[0].Frame);
    }

    [Fact]
    public void Each_bite_raises_its_hit_event_exactly_once_even_when_hit_meanwhile()
    {
        using var host = TestRigs.Host();
        var dino = TestRigs.Dinosaur();
        var recorder = dino.Add<EventRecorder>();
        var animator = dino.Add<Animator>(a => a.Controller = AnimatorControllers.Dinosaur());
        TestRigs.Run(host, 2f); // hatch, then idle

        animator.SetTrigger(AnimatorParameters.Bite);
        animator.SetInteger(AnimatorParameters.RandomAttack, 1);
        TestRigs.Run(host, 0.1f);
        Assert.Equal("BiteSide", animator.GetCurrentStateInfo().Name);
        animator.SetTrigger(AnimatorParameters.GetHit); // a flinch on top must not cancel the bite
        TestRigs.Run(host, 1.9f);
        Assert.Equal(1, recorder.Count(AnimationEventNames.Shoot));
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        animator.SetTrigger(AnimatorParameters.Bite);
        animator.SetInteger(AnimatorParameters.RandomAttack, 0);
        TestRigs.Run(host, 0.2f);
        Assert.Equal("Bite", animator.GetCurrentStateInfo().Name);
        // Bitten again before this one landed: the bite restarts, and the restarted bite lands once.
        animator.SetTrigger(AnimatorParameters.Bite);
        TestRigs.Run(host, 1.8f);
        Assert.Equal(2, recorder.Count(AnimationEventNames.Shoot));
    }
}
