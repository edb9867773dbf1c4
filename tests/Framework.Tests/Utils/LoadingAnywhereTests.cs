/*
 * Checks the shared loading overlay through its static entry points: how long it stays up, when
 * hide callbacks run, and how its progress bar moves. Tests pause game time and step a headless
 * host to tell game time from real time.
 */
using Farrowdale.Utils;
using Kiln;
using Kiln.Hosting;

namespace Framework.Tests.Utils;

public class LoadingAnywhereTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Step();
        return host;
    }

    /// <summary>
    /// The overlay has 0.2 s of its 1 s minimum behind it when Hide is called. The paused 180
    /// frames add nothing, 40 more bring it to about 0.87 s, and the last 12 to about 1.07 s, past
    /// the limit.
    /// </summary>
    [Fact]
    public void The_minimum_display_time_counts_game_time_so_a_pause_holds_the_overlay()
    {
        using var host = Host();
        LoadingAnywhere.MinimumLoadTime = 1f;
        LoadingAnywhere.Show();
        var overlay = LoadingAnywhere.CurrentLoadingScreen!.GetGameObject();
        Assert.True(overlay.ActiveSelf);
        host.Run(12); // 0.2 s shown
        int hidden = 0;
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        LoadingAnywhere.Hide(onHide: () => hidden++);
        // Loading drops as soon as Hide is called, even though the overlay stays visible until the
        // minimum is served.
        Assert.False(LoadingAnywhere.Loading);
        host.Run(180); // 3 s of real time, no game time
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0, hidden);

        Time.Pause.Release(PauseReason.DebugClock);
        host.Run(40); // 0.67 s: not yet the remaining 0.8 s
        Assert.True(overlay.ActiveSelf);
        host.Run(12);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Without_a_minimum_hide_is_immediate_and_the_overlay_is_reused()
    {
        using var host = Host();
        LoadingAnywhere.Show();
        var first = LoadingAnywhere.CurrentLoadingScreen!;
        int hidden = 0;
        LoadingAnywhere.Hide(onHide: () => hidden++);
        // No frame has run since Hide, so the callback came from inside the call.
        Assert.Equal(1, hidden);
        Assert.False(first.GetGameObject().ActiveSelf);
        LoadingAnywhere.Show();
        Assert.Same(first, LoadingAnywhere.CurrentLoadingScreen);
        Assert.True(first.GetGameObject().Persistent);
    }

    [Fact]
    public void Hiding_what_is_not_showing_still_calls_back_once_and_logs()
    {
        using var host = Host();
        using var log = new LogCapture();
        int hidden = 0;
        // The unnamed and the named hide fail for different reasons and log different warnings,
        // yet each still runs its callback.
        LoadingAnywhere.Hide(onHide: () => hidden++);
        LoadingAnywhere.Hide("X", () => hidden++);
        Assert.Equal(2, hidden);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Hide failed. No loading screen is showing."));
        Assert.Equal(1, log.Count(LogLevel.Warning, "cachedLoadingScreens does not contain key 'X'. Check if the loading screen has been initialized."));
        Assert.False(LoadingAnywhere.Loading);
    }

    [Fact]
    public void The_bar_follows_the_progress_in_real_time()
    {
        using var host = Host();
        LoadingAnywhere.Show();
        var screen = (LoadingScreen)LoadingAnywhere.CurrentLoadingScreen!;
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        screen.SetProgress(0.8f);
        // Game time stands still here, so the bar can reach 0.8 only on real time.
        host.Run(60);
        Assert.Equal(0.8f, screen.loadingBar!.NormalizedValue, 3);
        Assert.Equal("80%", screen.progressLabel!.Value);
    }
}
