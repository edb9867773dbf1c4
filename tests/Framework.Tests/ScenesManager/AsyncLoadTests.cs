/*
 * Checks Manager.LoadAsync: its progress reports, the minimum waiting time, and what happens when
 * another load starts before it ends. Booted prepares a running stack with slowed async loads; the
 * tests then step frames until the switch and read the journal, the callbacks and the main
 * controller.
 */
using Farrowdale.ScenesManager;
using Kiln;

namespace Framework.Tests.ScenesManager;

public class AsyncLoadTests
{
    static ScreenFixture Booted()
    {
        var f = new ScreenFixture();
        f.Register("Main");
        f.Register("Slow");
        f.Register("Other");
        f.Boot("Main");
        // Spreads an async load over 12 frames, so a test can step in while it is still running.
        // It is set after Boot and so leaves the first screen alone.
        f.Engine.Scenes.AsyncLoadFrames = 12;
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void An_async_load_reports_progress_below_ready_then_waits_the_minimum_and_switches(int minimumMs)
    {
        using var f = Booted();
        var progress = new List<float>();
        float readyAt = -1f, loadedAt = -1f;
        // readyAt takes the time of the first progress above 0.8, and loadedAt the time of the
        // callback; their difference is the wait that is compared with the minimum.
        Manager.LoadAsync("Slow", "payload", onSceneLoaded: () => loadedAt = Time.Realtime,
            onProgressUpdate: p => { progress.Add(p); if (p > 0.8f && readyAt < 0f) readyAt = Time.Realtime; },
            minimumLoadTimeMilisec: minimumMs);
        Assert.True(Manager.IsLoadingSceneAsync);
        f.Host.RunUntil(() => Manager.MainController?.SceneName() == "Slow", 300);
        f.Settle();

        Assert.Equal("Slow", Manager.MainController!.SceneName());
        Assert.Equal("payload", ((ProbeController)Manager.MainController).ReceivedData);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.True(p < 0.9f));
        // Comparing the list with its sorted copy proves that progress never goes back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // The wait starts once ready and is not shortened by the time already spent loading.
        Assert.InRange(loadedAt - readyAt, minimumMs / 1000f, minimumMs / 1000f + 0.1f);
        Assert.Equal(new[] { "event.LoadStart:Slow" }, f.Journal.Where(l => l.StartsWith("event.LoadStart", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_during_an_async_load_wins_and_the_async_scene_never_activates()
    {
        using var f = Booted();
        bool asyncCallback = false;
        Manager.LoadAsync("Slow", onSceneLoaded: () => asyncCallback = true, minimumLoadTimeMilisec: 100);
        // 3 of the 12 load frames have run, so the async load is still under way.
        f.Host.Run(3);
        Manager.Load("Other", 42);
        Assert.False(Manager.IsLoadingSceneAsync);
        f.Settle();
        // Runs far beyond the 12 load frames, so an async scene that was not really cancelled
        // would have time to activate.
        f.Host.Run(120);

        Assert.Equal("Other", Manager.MainController!.SceneName());
        Assert.Equal(42, ((ProbeController)Manager.MainController).ReceivedData);
        Assert.False(asyncCallback);
        Assert.Null(f.Engine.Scenes.GetLoaded("Slow"));
        Assert.Equal(0, f.Journal.Count(l => l == "Slow.OnActive"));
        Assert.Equal(1, f.Journal.Count(l => l == "Other.OnActive"));
    }

    [Fact]
    public void A_second_async_load_is_reported_and_takes_over()
    {
        using var f = Booted();
        using var log = new LogCapture();
        bool firstCallback = false, secondCallback = false;
        Manager.LoadAsync("Slow", onSceneLoaded: () => firstCallback = true);
        f.Host.Run(2);
        Manager.LoadAsync("Other", onSceneLoaded: () => secondCallback = true);
        // The overlap is logged at Exception level but not thrown, and the second load carries on.
        Assert.Equal(1, log.Count(LogLevel.Exception, "Loading multiple scenes async at the same time is not supported."));
        f.Host.RunUntil(() => Manager.MainController?.SceneName() == "Other", 300);
        f.Settle();
        f.Host.Run(60);

        Assert.Equal("Other", Manager.MainController!.SceneName());
        Assert.False(firstCallback);
        Assert.True(secondCallback);
        Assert.Equal(0, f.Journal.Count(l => l == "Slow.OnActive"));
        Assert.Equal(1, f.Journal.Count(l => l == "Other.OnActive"));
    }
}
