/*
 * Checks that PauseService combines the time scales held under different reasons into the one
 * scale of an engine's clock. Tests get the service with PauseService.Of, call Hold and Release,
 * and read the outcome from Time.TimeScale, from the clock, or from game time gathered over a few
 * frames. Hold without a scale means a full stop, that is 0. With nothing held the scale is 1.
 */
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class PauseServiceTests
{
    // Two pauses overlap; whichever lets go first, the game stays still until the other does too.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_pauses_resume_only_when_both_are_released(bool settingsFirst)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var pause = PauseService.Of(host.Engine);
        pause.Hold(PauseReason.Settings);
        pause.Hold(PauseReason.AdOverlay);
        host.Run(3);
        Assert.Equal(0.0, host.Engine.Clock.Elapsed);

        Assert.True(pause.Release(settingsFirst ? PauseReason.Settings : PauseReason.AdOverlay));
        // One release is not enough: the remaining hold still contributes 0, so these frames add
        // no game time.
        host.Run(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.0, host.Engine.Clock.Elapsed);

        Assert.True(pause.Release(settingsFirst ? PauseReason.AdOverlay : PauseReason.Settings));
        host.Run(3);
        Assert.Equal(1f, Time.TimeScale);
        // Only the last three frames of 0.1 count, giving 0.3. The frames run under either hold
        // are not caught up afterwards.
        Assert.Equal(0.3, host.Engine.Clock.Elapsed, 5);
    }

    [Fact]
    public void The_game_runs_at_the_product_of_what_is_held_and_a_reason_replaces_its_own_scale()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var pause = PauseService.Of(host.Engine);
        // The scales multiply: 0.5 times 0.4 is 0.2. Holding SlowMotion again at 0.25 replaces its
        // 0.5, so the product becomes 0.1 and not 0.05.
        pause.Hold(PauseReason.SlowMotion, 0.5f);
        pause.Hold(PauseReason.DebugClock, 0.4f);
        Assert.Equal(0.2f, Time.TimeScale, 5);
        pause.Hold(PauseReason.SlowMotion, 0.25f);
        Assert.Equal(0.1f, Time.TimeScale, 5);
        Assert.Equal(0.25f, pause.ScaleOf(PauseReason.SlowMotion));
        host.Run(10);
        // Ten frames of 0.1 are one real second, which at scale 0.1 is 0.1 game seconds.
        Assert.Equal(0.1, host.Engine.Clock.Elapsed, 4);
        pause.Release(PauseReason.DebugClock);
        Assert.Equal(0.25f, Time.TimeScale);
    }

    [Fact]
    public void Releasing_a_reason_not_held_changes_nothing()
    {
        using var host = new HeadlessHost();
        var pause = PauseService.Of(host.Engine);
        pause.Hold(PauseReason.NoInternet);
        // Release returns whether the reason was held. A false result must leave the scale and the
        // other holds alone, and a second release of the same reason is false too, since holds are
        // not counted.
        Assert.False(pause.Release(PauseReason.Settings));
        Assert.False(pause.Release(new PauseReason("never held")));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.Release(PauseReason.NoInternet));
        Assert.False(pause.Release(PauseReason.NoInternet));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, pause.HeldCount);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as scale &lt; 0 are false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_scale_is_refused_with_a_log_line_and_the_old_one_stays(float scale)
    {
        using var host = new HeadlessHost();
        int thread = Environment.CurrentManagedThreadId;
        var warnings = new List<string>();
        // MessageLogged is static, so tests running in parallel can raise it too. The thread check
        // keeps their warnings out of this unsynchronised list, and the handler is removed in the
        // finally block so it doesn't outlive the test.
        Action<LogMessage> onLog = m => { if (Environment.CurrentManagedThreadId == thread && m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        Log.MessageLogged += onLog;
        try
        {
            var pause = PauseService.Of(host.Engine);
            pause.Hold(PauseReason.DebugClock, 0.5f);
            pause.Hold(PauseReason.DebugClock, scale);
            Assert.Equal(0.5f, Time.TimeScale);
            Assert.Contains($"Time scale {scale} for 'debug clock' refused; it must be 0 or more", warnings);
        }
        finally { Log.MessageLogged -= onLog; }
    }

    [Fact]
    public void Each_engine_has_its_own_and_the_registered_one_is_the_one_used()
    {
        using var a = new HeadlessHost();
        // The service is registered before the first Of call for this engine, and Of must then
        // return that same instance.
        var registered = a.Engine.Services.Add(new PauseService(a.Engine.Clock));
        using var b = new HeadlessHost();
        Assert.Same(registered, PauseService.Of(a.Engine));
        Assert.NotSame(registered, PauseService.Of(b.Engine));
        PauseService.Of(b.Engine).Hold(PauseReason.Settings);
        // With two hosts alive, each clock is read through its own engine and not through the
        // static Time.
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
        Assert.Equal(0f, b.Engine.Clock.TimeScale);
    }
}
