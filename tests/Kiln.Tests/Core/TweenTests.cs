/*
 * Checks that tweens reach their end values, loop, stop, ignore a pause when asked, and combine
 * into sequences. A test starts tweens on a transform or on a captured variable, runs the host for
 * more frames than they need, then looks at the final value and at flags or logs set by callbacks.
 * Spare frames also show that nothing moves on after the end.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Tweening;

namespace Kiln.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InExpo)]
    public void Tweens_land_exactly_on_their_end_value(Ease ease)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var t = new Entity("T").Transform;
        bool completed = false;
        t.MoveTo(new Vector3(3, 4, 5), 0.5f).SetEase(ease).OnComplete(() => completed = true);
        host.Run(40);
        Assert.True(completed);
        // The comparison is exact, so the last update must set the end value itself and not a
        // rounded result of the easing curve. 40 frames are about 0.67 seconds, past the 0.5
        // needed.
        Assert.Equal(new Vector3(3, 4, 5), t.Position);
    }

    /// <summary>
    /// Each loop covers 10. Restart ends its last pass at 10, Yoyo goes to 10 and back to 0, and
    /// Incremental starts each pass where the last ended, reaching 30 after three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        float v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Run(30);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Killing_by_target_stops_without_completing_and_destroying_the_target_stops_quietly()
    {
        using var host = new HeadlessHost();
        var a = new Entity("A").Transform;
        var b = new Entity("B").Transform;
        bool aCompleted = false, bCompleted = false;
        a.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => aCompleted = true);
        b.ScaleTo(3f, 1f).OnComplete(() => bCompleted = true);
        host.Run(10);
        // Kill returns how many tweens it stopped: the one on A, not the one on B.
        Assert.Equal(1, Tweens.Kill(a));
        b.Entity.Destroy();
        host.Run(100);
        Assert.False(aCompleted);
        Assert.False(bCompleted);
        // A stays partway, showing that it had started and was neither finished nor reset by the
        // kill.
        Assert.InRange(a.Position.X, 0.1f, 9.9f);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var t = new Entity("A").Transform;
        t.LocalMoveTo(new Vector3(0, 2, 0), 1f);
        host.Step();
        Tweens.Kill(t, complete: true);
        // No frame runs after the kill, so the jump to the end happens inside the call.
        Assert.Equal(new Vector3(0, 2, 0), t.LocalPosition);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float game = 0f, real = 0f;
        Tweens.To(() => game, x => game = x, 1f, 0.5f);
        Tweens.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(realTime: true);
        host.Engine.Clock.TimeScale = 0f;
        // Ten frames give one real second but no game time, so only the real-time tween can
        // finish.
        host.Run(10);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Sequence_runs_appended_joined_and_callbacks_in_order()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var t = new Entity("S").Transform;
        var log = new List<string>();
        // Join starts the scaling together with the move before it. Scaling ends at 0.1 seconds,
        // the move at 0.2, the interval at 0.3, and the sequence completes after its last
        // callback. If joined tweens ran one after another, "moved" would precede "scaled".
        Tweens.Sequence()
            .AppendCallback(() => log.Add("begin"))
            .Append(t.MoveTo(new Vector3(1, 0, 0), 0.2f).OnComplete(() => log.Add("moved")))
            .Join(t.ScaleTo(2f, 0.1f).OnComplete(() => log.Add("scaled")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("done"));
        host.Run(20);
        Assert.Equal(new[] { "begin", "scaled", "moved", "end", "done" }, log);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    [Fact]
    public void Jump_and_punch_come_back_to_rest()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var t = new Entity("J").Transform;
        float peak = 0f;
        t.JumpTo(new Vector3(2, 0, 0), 1.5f, 2, 1f).OnUpdate(() => peak = MathF.Max(peak, t.Position.Y));
        host.Run(60);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        // The height is sampled once a frame, so the top of 1.5 can fall between two samples.
        Assert.InRange(peak, 1.4f, 1.5f);

        t.PunchScale(new Vector3(0.5f), 0.4f);
        t.ShakePosition(0.4f, 1f);
        // 30 frames of 0.02 outlast both 0.4 second effects, which must then leave the exact scale
        // and position they started from.
        host.Run(30);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
    }
}
