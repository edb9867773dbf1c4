/*
 * Drives FPSCounter with headless frames of a fixed length and checks that its label settles on
 * the simulated rate, that refreshing it allocates nothing once the texts exist, and that
 * switching it off leaves the label empty.
 */
using Farrowdale.DebugTools;
using Kiln;
using Kiln.Hosting;

namespace Framework.Tests.DebugTools;

public class FpsCounterTests
{
    [Fact]
    public void The_label_shows_the_rate_over_half_a_second_and_rebuilding_it_allocates_nothing()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new HeadlessHost(devBuild: true);
        var counter = FPSCounter.ShowInDevBuild()!;
        void Run(float fps, int frames)
        {
            for (int i = 0; i < frames; i++) host.Step(1f / fps);
        }
        // 60 frames of 1/30 s last 2 s, as do 120 frames of 1/60 s, so the label has time to
        // settle after a change of rate.
        Run(30f, 60);
        Assert.Equal("FPS: 30", counter.fps!.Value);
        Run(60f, 120);
        Assert.Equal("FPS: 60", counter.fps.Value);

        // Each value's text is made the first time it shows; the windows that straddle a switch show values in between.
        for (int v = 0; v <= 120; v++) FPSCounter.TextFor(v);
        long before = ThreadAllocations.Begin();
        for (int k = 0; k < 3; k++)
        {
            Run(30f, 60);
            Run(60f, 120);
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.Equal("FPS: 60", counter.fps.Value);

        counter.ToggleFPS(false);
        Run(60f, 60);
        Assert.Equal("", counter.fps.Value);
    }
}
