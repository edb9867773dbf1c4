/*
 * Checks how frames of a chosen length turn into fixed steps, game time and routine resumptions. A
 * test creates a HeadlessHost first, adds entities under it, advances frames with Run or Step,
 * then compares counters and logs with exact values. StepCounter counts fixed steps and also
 * serves as the component that routines are started on. Routine bodies are local iterators that
 * write to captured variables, so the order and frame of each resumption can be read back
 * afterwards.
 */
using System.Collections;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class LoopTests
{
    sealed class StepCounter : Component
    {
        public int Steps;
        protected override void PhysicsTick() => Steps++;
    }

    /// <summary>
    /// The expected counts follow from a fixed step of 0.02 seconds: 10 frames of 0.01 make 0.1
    /// seconds, so 5 steps. A 0.2 second frame is worth 10 steps but gets 5, so three frames give
    /// 15 and not 30.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 10, 5)]   // fast frames: a step every other frame
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]   // slow frames: 2.5 steps a frame on average
    [InlineData(0.2f, 3, 15)]    // a stall: capped at 5 steps a frame, the rest dropped
    public void Fixed_steps_per_frame(float frameTime, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var counter = new Entity("C").Add<StepCounter>();
        host.Run(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_steps_and_game_waits_but_not_real_waits()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var counter = new Entity("C").Add<StepCounter>();
        var log = new List<string>();
        IEnumerator Game() { yield return Wait.Seconds(0.25f); log.Add("game"); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.25f); log.Add("real"); }
        counter.StartRoutine(Game());
        counter.StartRoutine(Real());
        host.Engine.Clock.TimeScale = 0f;
        // Five frames of 0.1 are 0.5 real seconds, enough for the real wait of 0.25, while game
        // time stays at exactly zero.
        host.Run(5);
        Assert.Equal(new[] { "real" }, log);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0.0, host.Engine.Clock.Elapsed);

        host.Engine.Clock.TimeScale = 1f;
        // The game wait is kept through the freeze and needs its full 0.25 seconds now, which the
        // third frame reaches at 0.3.
        host.Run(3);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    /// <summary>
    /// Repeated float additions can land just under or over the target, as with three frames of 0.1
    /// against 0.3. The wait must not slip a frame early or late because of that.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    public void Game_second_waits_end_on_the_frame_their_time_is_reached(float frameTime, float seconds, int expectedFrame)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var c = new Entity("C").Add<StepCounter>();
        int resumedAt = -1;
        IEnumerator Body() { yield return Wait.Seconds(seconds); resumedAt = Time.FrameCount; }
        c.StartRoutine(Body());
        // The three spare frames let a late resumption record its wrong frame number instead of
        // leaving -1.
        host.Run(expectedFrame + 3);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Routine_waits_resume_at_their_points()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var c = new Entity("C").Add<StepCounter>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add($"inner@{Time.FrameCount}"); yield return null; log.Add($"inner-done@{Time.FrameCount}"); }
        IEnumerator Body()
        {
            log.Add($"start@{Time.FrameCount}");
            yield return null;
            log.Add($"frame@{Time.FrameCount}");
            yield return Inner();
            yield return Wait.FixedStep;
            log.Add($"fixed@{Time.FrameCount}:{Time.InFixedStep}");
            yield return Wait.Until(() => Time.FrameCount >= 6);
            log.Add($"until@{Time.FrameCount}");
        }
        host.Step(); // frame 1
        // StartRoutine runs the body up to its first yield at once, which is why the log has
        // start@1 and not start@2.
        c.StartRoutine(Body());
        host.Run(6);
        Assert.Equal(new[] { "start@1", "frame@2", "inner@2", "inner-done@3", "fixed@4:False", "until@6" }, log);
    }

    [Fact]
    public void Routines_stop_when_their_entity_is_deactivated()
    {
        using var host = new HeadlessHost();
        var c = new Entity("C").Add<StepCounter>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = c.StartRoutine(Forever());
        host.Run(3);
        c.Entity.SetActive(false);
        // The count is taken after deactivation and compared with itself later, so the test
        // doesn't depend on how many times the body ran before.
        int atStop = ticks;
        host.Run(3);
        Assert.True(r.IsDone);
        Assert.Equal(atStop, ticks);
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // The throwing component is added first and throws on each tick, so the good one gets its
        // two ticks only if the exception is contained per component.
        new Entity("Bad").Add<Probe>(p => { p.Label = "bad"; p.OnTickAction = _ => throw new InvalidOperationException("boom"); });
        new Entity("Good").Add<Probe>(p => { p.Journal = journal; p.Label = "good"; });
        host.Run(2);
        Assert.Equal(2, journal.Count(x => x == "good.tick"));
    }
}
