/*
 * Plays scale, slide, fade and sequence animations on a headless host and checks their timing, end
 * state and callbacks. A typical test builds a widget under its own canvas, sets triggerAnim to
 * NotSet so that it starts Show and Hide itself, then steps frames until the callback sets a flag.
 * Elapsed time is counted in steps taken, not read from a clock.
 */
using System.Numerics;
using Farrowdale.SimpleAnimation;
using Kiln;
using Kiln.Hosting;
using Kiln.UI;

namespace Framework.Tests.UiAnimation;

public class SimpleAnimTests
{
    /// <summary>
    /// The host is built without a frame time, so this must equal its default step or the measured
    /// seconds drift.
    /// </summary>
    const float Frame = 1f / 60f;

    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Step();
        return host;
    }

    static Entity UiObject(string name = "Widget")
    {
        var canvas = new Entity("Canvas");
        canvas.Add<Canvas>();
        var e = new Entity(name, canvas.Transform);
        e.Add<UiRect>();
        return e;
    }

    /// <summary>Seconds until <paramref name="done"/> is set, in whole frames.</summary>
    static float TimeUntil(HeadlessHost host, Func<bool> done)
    {
        // The flag is tested before stepping, so a callback that fired inside Show or Hide
        // measures as exactly 0 s. After 600 frames (10 s) the wait gives up without throwing, and
        // the caller's asserts must notice.
        int frames = 0;
        while (!done() && frames < 600) { host.Step(); frames++; }
        return frames * Frame;
    }

    /// <summary>
    /// A zero show duration falls back to 0.1 s, but a hide field of -1 copies the duration as set,
    /// so the first row hides in 0 s. A hide field of zero or more wins: 0.3 with 0.6 hides in 0.6
    /// s.
    /// </summary>
    [Theory]
    // show duration, hide duration field, expected show and hide seconds
    [InlineData(0f, -1f, 0.1f, 0f)]
    [InlineData(0.5f, -1f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0f, 0.3f, 0f)]
    [InlineData(0.3f, 0.6f, 0.3f, 0.6f)]
    public void Scale_durations_follow_the_duration_rules(float duration, float hideDuration, float show, float hide)
    {
        using var host = Host();
        var scale = UiObject().Add<SimpleAnimScale>(a => { a.timeDuration = duration; a.hideAnimDuration = hideDuration; a.triggerAnim = TimeTriggerAnim.NotSet; });
        Assert.Equal(Vector3.Zero, scale.Transform.LocalScale);
        bool shown = false, hidden = false;
        scale.Show(() => shown = true, false);
        // The margin is just over one frame (about 0.0167 s), since callbacks land on whole
        // frames.
        Assert.InRange(TimeUntil(host, () => shown), show - 0.02f, show + 0.02f);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
        scale.Hide(() => hidden = true, false);
        // 0 s means at once, inside the call.
        Assert.InRange(TimeUntil(host, () => hidden), hide - 0.02f, hide + 0.02f);
        Assert.Equal(Vector3.Zero, scale.Transform.LocalScale);
    }

    /// <summary>
    /// From the start (20, 30), Relative adds posEnd (0, 100) and ends at (20, 130); LocalPosition
    /// takes posEnd as the destination itself and ends at (0, 100).
    /// </summary>
    [Theory]
    [InlineData(SimpleAnimSlideRelative.MoveType.Relative, 20f, 130f)]
    [InlineData(SimpleAnimSlideRelative.MoveType.LocalPosition, 0f, 100f)]
    public void A_relative_slide_counts_from_where_it_starts(SimpleAnimSlideRelative.MoveType type, float x, float y)
    {
        using var host = Host();
        var e = UiObject();
        e.Get<UiRect>()!.AnchoredPosition = new Vector2(20f, 30f);
        var slide = e.Add<SimpleAnimSlideRelative>(a => { a.posEnd = new Vector2(0f, 100f); a.moveType = type; a.hideOnAwake = false; a.triggerAnim = TimeTriggerAnim.NotSet; });
        bool done = false;
        slide.Show(() => done = true, false);
        TimeUntil(host, () => done);
        Assert.Equal(new Vector2(x, y), e.Get<UiRect>()!.AnchoredPosition);
    }

    /// <summary>
    /// Showing takes 0.5 s of delay plus 0.2 s of fade, hiding just the 0.2 s. Game time is held at
    /// scale 0 throughout, so the callbacks depend on ignoreTimeScale.
    /// </summary>
    [Fact]
    public void A_fade_delays_its_show_but_not_its_hide_and_real_time_ignores_the_pause()
    {
        using var host = Host();
        var fade = UiObject().Add<SimpleAnimFade>(a => { a.timeDelay = 0.5f; a.timeDuration = 0.2f; a.ignoreTimeScale = true; a.triggerAnim = TimeTriggerAnim.NotSet; });
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        bool shown = false, hidden = false;
        fade.Show(() => shown = true, false);
        Assert.InRange(TimeUntil(host, () => shown), 0.68f, 0.74f);
        Assert.Equal(1f, fade.canvasGroup!.Alpha);
        fade.Hide(() => hidden = true, false);
        Assert.InRange(TimeUntil(host, () => hidden), 0.18f, 0.22f);
        Assert.Equal(0f, fade.canvasGroup.Alpha);
    }

    [Fact]
    public void A_game_time_animation_freezes_while_paused()
    {
        using var host = Host();
        var scale = UiObject().Add<SimpleAnimScale>(a => { a.timeDuration = 0.2f; a.triggerAnim = TimeTriggerAnim.NotSet; });
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        bool shown = false;
        scale.Show(() => shown = true, false);
        // One second of frames is five times the animation's length, so it would have finished if
        // it ran on real time.
        host.Run(60);
        Assert.False(shown);
        Time.Pause.Release(PauseReason.DebugClock);
        host.Run(15);
        Assert.True(shown);
    }

    /// <summary>
    /// Shown immediately, the sequence skips its 1 s wait and completes inside the call, so both
    /// times are 0. Otherwise the second target starts at 1 s and its 0.2 s scale ends the sequence
    /// near 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_sequence_shows_the_first_target_at_once_the_second_after_the_wait(bool immediately, float secondStart)
    {
        using var host = Host();
        SimpleAnimObject Target(string n)
        {
            var e = UiObject(n);
            e.Add<SimpleAnimScale>(a => { a.timeDuration = 0.2f; a.triggerAnim = TimeTriggerAnim.NotSet; });
            return e.Add<SimpleAnimObject>();
        }
        var first = Target("First");
        var second = Target("Second");
        var runner = UiObject("Runner").Add<SimpleAnimSequenceRunner>(r =>
        {
            r.triggerAnim = TimeTriggerAnim.NotSet;
            r.hideOnAwake = false;
            r.showSequences.Add(new SimpleAnimSequence(SimpleAnimSequence.Type.Show, first));
            r.showSequences.Add(new SimpleAnimSequence(SimpleAnimSequence.Type.Wait, null, 1f));
            r.showSequences.Add(new SimpleAnimSequence(SimpleAnimSequence.Type.Show, second));
        });
        bool done = false;
        runner.Show(() => done = true, immediately);
        // No frame has run yet, so in the timed case HasShown marks the start of a show, not its
        // end.
        Assert.True(first.HasShown);
        Assert.Equal(immediately, second.HasShown);
        float t = TimeUntil(host, () => second.HasShown);
        Assert.InRange(t, secondStart - 0.02f, secondStart + 0.02f);
        float end = immediately ? t : t + TimeUntil(host, () => done);
        Assert.True(done);
        Assert.InRange(end, immediately ? 0f : 1.18f, immediately ? 0f : 1.24f);
    }

    [Fact]
    public void An_object_without_animation_components_logs_and_still_calls_back()
    {
        using var host = Host();
        using var log = new LogCapture();
        var obj = UiObject("Bare").Add<SimpleAnimObject>();
        int calls = 0;
        // No frame is stepped in this test, so both callbacks must run inside the calls
        // themselves.
        obj.Show(() => calls++, false);
        obj.Hide(() => calls++, false);
        Assert.Equal(2, calls);
        Assert.Equal(1, log.Count(LogLevel.Error, "Bare Show failed, there is no Simple Anim component"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Bare Hide failed, there is no Simple Anim component"));
    }

    /// <summary>
    /// Target is a child of the template and is copied with it, so the runner's reference must move
    /// to the copied child. The sequence entry must be a new object too, or editing the copy's
    /// steps would change the template's.
    /// </summary>
    [Fact]
    public void A_template_copy_of_a_sequence_points_at_its_own_targets()
    {
        using var host = Host();
        var template = Entity.NewTemplate("Seq");
        var target = new Entity("Target", template.Transform);
        target.Add<UiRect>();
        target.Add<SimpleAnimScale>(a => a.triggerAnim = TimeTriggerAnim.NotSet);
        var targetObj = target.Add<SimpleAnimObject>();
        template.Add<UiRect>();
        template.Add<SimpleAnimSequenceRunner>(r => r.showSequences.Add(new SimpleAnimSequence(SimpleAnimSequence.Type.Show, targetObj)));

        var copy = Entity.Instantiate(template);
        var runner = copy.Get<SimpleAnimSequenceRunner>()!;
        var copiedTarget = copy.Transform.Find("Target")!.Entity.Get<SimpleAnimObject>();
        Assert.Same(copiedTarget, runner.showSequences[0].targetObject);
        Assert.NotSame(template.Get<SimpleAnimSequenceRunner>()!.showSequences[0], runner.showSequences[0]);
    }
}
