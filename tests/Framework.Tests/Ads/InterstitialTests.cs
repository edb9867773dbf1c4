/*
 * Checks when an interstitial may show, when the caller's action runs, how failed loads are
 * retried and what happens to the time scale meanwhile. Most tests take a rig from Ready, which
 * has an ad loaded already; those about loading build their own so that they can see the load
 * itself. Requests go in through rig.Manager, frames are stepped by hand at 60 to the second, and
 * the scripted network's Shows and Loads lists give the evidence.
 */
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// Starts a rig and waits for a loaded interstitial, so a test that uses it measures show rules
    /// and not load time. The caller owns the rig and must dispose it.
    /// </summary>
    static AdRig Ready(Action<ScriptedAdSdk>? network = null, Dictionary<string, string>? remote = null, Action<TovelAdsManagerSettings>? tune = null)
    {
        var rig = new AdRig(tune, network, remote: remote).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 3f));
        return rig;
    }

    [Theory]
    //        remote seconds between, seconds after the last closed, shown
    [InlineData(null, 10f, false)]
    [InlineData(null, 21f, true)]
    [InlineData("5", 3f, false)]
    [InlineData("5", 6f, true)]
    [InlineData("0", 0.2f, true)]
    [InlineData("45", 40f, false)]
    [InlineData("45", 46f, true)]
    public void The_time_between_interstitials_comes_from_remote_config(string? between, float after, bool shown)
    {
        var remote = new Dictionary<string, string>();
        // A null row leaves the key out, so the built-in interval applies; the rows at 10 and 21
        // seconds lie on either side of it.
        if (between != null) remote["time_between_inter_sec"] = between;
        using var rig = Ready(remote: remote);
        bool first = false;
        rig.Manager.ShowInterstitial("301", () => first = true, 0f);
        Assert.True(rig.RunUntil(() => first, 5f));
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 3f));
        // The reload waited for above already counts towards the gap, so the real time since the
        // close is a little longer than this run. Rows that expect no ad need room for that, as 3
        // seconds against an interval of 5 has.
        rig.Run(after - 0.1f);
        bool second = false;
        rig.Manager.ShowInterstitial("301", () => second = true, 0f);
        // A refused request also runs its action, so only the number of shows tells the two
        // outcomes apart.
        Assert.True(rig.RunUntil(() => second, 5f));
        Assert.Equal(shown ? 2 : 1, rig.Sdk.Inter.Shows.Count);
    }

    [Fact]
    public void The_callers_action_runs_once_when_the_ad_closes_and_not_before()
    {
        // With null the ad never closes by itself and stays up until the test calls Hide.
        using var rig = Ready(n => n.Inter.HideAfterFrames = null);
        int closed = 0;
        rig.Manager.ShowInterstitial("303", () => closed++, 0f);
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.Shows.Count == 1, 2f));
        // Long past the watchdog's three seconds: the ad is on screen, so the request stays open.
        rig.Run(6f);
        Assert.Equal(0, closed);
        Assert.True(rig.Manager.IsShowingInterstitial());
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        rig.Sdk.Inter.Hide();
        Assert.True(rig.RunUntil(() => closed == 1, 1f));
        // Four more seconds outlast the watchdog, so a second answer from it would be caught here.
        rig.Run(4f);
        Assert.Equal(1, closed);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Manager.IsShowingInterstitial());
    }

    [Fact]
    public void A_show_the_network_never_confirms_is_ended_by_the_watchdog()
    {
        // The network records the show but reports neither display nor close, which leaves the
        // watchdog as the only way for the request to end.
        using var rig = Ready(n => { n.Inter.HideAfterFrames = null; n.Inter.ReportDisplayed = false; });
        int closed = 0;
        rig.Manager.ShowInterstitial("301", () => closed++, 0f);
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.Shows.Count == 1, 2f));
        int shownAt = rig.Frame;
        Assert.True(rig.RunUntil(() => closed == 1, 5f));
        // At 60 frames a second this is about 2.8 to 3.3 seconds, around the watchdog's three.
        Assert.InRange(rig.Frame - shownAt, 170, 200);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Two_requests_in_one_frame_show_one_ad_and_answer_the_second_at_once()
    {
        using var rig = Ready();
        int a = 0, b = 0;
        rig.Manager.ShowInterstitial("301", () => a++, 0f);
        rig.Manager.ShowInterstitial("302", () => b++, 0f);
        rig.Host.Step();
        rig.Host.Step();
        // The second caller is answered without an ad of its own, while the first is still waiting
        // for its ad to close.
        Assert.Equal(1, b);
        Assert.Equal(0, a);
        Assert.True(rig.RunUntil(() => a == 1, 3f));
        Assert.Single(rig.Sdk.Inter.Shows);
    }

    [Fact]
    public void A_request_with_no_ad_and_no_network_completes_at_once_and_restarts_the_time_between()
    {
        using var rig = new AdRig(network: n => n.Inter.Fill = _ => false).Start();
        // Being offline is what allows the answer within 0.2 seconds, or 12 frames, instead of a
        // wait for the load time-out.
        rig.Engine.App.InternetReachableOverride = false;
        bool closed = false;
        rig.Manager.ShowInterstitial("301", () => closed = true, 0f);
        Assert.True(rig.RunUntil(() => closed, 0.2f));
        Assert.False(rig.Manager.IsLoadingOn);
        // The interval restarts although no ad was shown.
        Assert.False(rig.Manager.HasEnoughTimePassedSinceLastInter());
    }

    [Fact]
    public void An_ad_that_loads_within_the_time_out_is_shown_behind_the_loading_overlay()
    {
        // Sixty frames make the load last one second, long enough for the overlay to be seen while
        // the request waits.
        using var rig = new AdRig(network: n => { n.Inter.LoadFrames = 60; n.Inter.HideAfterFrames = 10; }).Start();
        bool closed = false;
        // Asked before start-up's preload reached the interstitial: the preload must not lose this request.
        rig.Manager.ShowInterstitial("301", () => closed = true, 0f);
        rig.Host.Step();
        rig.Host.Step();
        Assert.True(rig.Manager.IsLoadingOn);
        Assert.True(rig.RunUntil(() => closed, 5f));
        Assert.Single(rig.Sdk.Inter.Shows);
        Assert.False(rig.Manager.IsLoadingOn);
    }

    [Theory]
    //        waterfall ids, waits in seconds between the failed loads
    [InlineData(0, new[] { 2f, 4f, 8f, 16f, 30f, 30f })]
    [InlineData(3, new[] { 2f, 2f, 2f, 2f, 4f, 8f })]
    public void Failed_loads_retry_after_growing_waits_that_start_once_the_waterfall_is_used_up(int waterfall, float[] waits)
    {
        var remote = new Dictionary<string, string>();
        if (waterfall > 0)
            remote["ads_waterfall_config"] = "{\"Is_Using_Waterfall\":true,\"InterstitialIDs\":["
                + string.Join(",", Enumerable.Range(1, waterfall).Select(i => $"\"inter-fall-{i}\"")) + "]}";
        using var rig = new AdRig(network: n => { n.Inter.Fill = _ => false; n.Inter.LoadFrames = 1; }, remote: remote).Start();
        float total = waits.Sum() + 5f;
        // One load more than there are waits is needed, since each wait is measured between two
        // loads.
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount > waits.Length, total));
        var loads = rig.Sdk.Inter.Loads;
        for (int i = 0; i < waits.Length; i++)
        {
            float seconds = (loads[i + 1].Frame - loads[i].Frame) / 60f;
            // The 0.2 seconds allow for the frame each failing load takes and for rounding to
            // whole frames.
            Assert.InRange(seconds, waits[i], waits[i] + 0.2f);
        }
        // With three ids the first three waits stay at 2 seconds, and then the usual 2, 4, 8
        // begins. The last id is kept for the later loads, so the load at index 4 still asks for
        // it.
        if (waterfall > 0)
        {
            Assert.Equal("inter-fall-1", loads[0].Id);
            Assert.Equal("inter-fall-3", loads[2].Id);
            Assert.Equal("inter-fall-3", loads[4].Id);
        }
    }

    [Fact]
    public void Retries_wait_in_game_time_so_a_paused_game_does_not_retry()
    {
        using var rig = new AdRig(network: n => { n.Inter.Fill = _ => false; n.Inter.LoadFrames = 1; }).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount == 1, 2f));
        PauseService.Of(rig.Engine).Hold(PauseReason.Settings);
        // Ten seconds of frames would be ample for the first retry, due after 2 seconds, if it did
        // not wait in game time.
        rig.Run(10f);
        Assert.Equal(1, rig.Sdk.Inter.LoadCount);
        PauseService.Of(rig.Engine).Release(PauseReason.Settings);
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount == 2, 3f));
    }

    [Fact]
    public void The_loading_overlay_gives_back_the_time_scale_it_found()
    {
        using var rig = new AdRig().Start();
        var m = rig.Manager;
        var pause = PauseService.Of(rig.Engine);
        pause.Hold(PauseReason.SlowMotion, 0.3f);
        m.ToggleLoading(true);
        // The repeat is deliberate: a single ToggleLoading(false) must undo both calls, so the
        // overlay's hold must not be counted.
        m.ToggleLoading(true);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        m.ToggleLoading(false);
        Assert.Equal(0.3f, rig.Engine.Clock.TimeScale);

        pause.Release(PauseReason.SlowMotion);
        // Here another hold already stops the game, and closing the overlay must not set it
        // running again.
        pause.Hold(PauseReason.Settings);
        m.ToggleLoading(true);
        m.ToggleLoading(false);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
    }
}
