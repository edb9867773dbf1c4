/*
 * Checks that work arriving from other threads is handed over to the main thread. The first test
 * lets the scripted network answer on worker threads, subscribes to the manager's callbacks, plays
 * through a banner, an interstitial, a rewarded and an app-open ad, and records for each report
 * whether it came on the thread that steps the frames. The second feeds ThreadDispatcher directly
 * and checks the order, frame and thread of the queued actions.
 */
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class AdsThreadTests
{
    [Fact]
    public void Every_network_report_reaches_the_listeners_on_the_main_thread()
    {
        using var rig = new AdRig(network: n =>
        {
            // Makes the network answer off the main thread, and so also makes the rig's RunUntil
            // pause in each frame to let those threads work.
            n.WorkerThreads = true;
            n.Inter.HideAfterFrames = 10;
            n.Reward.HideAfterFrames = 10;
            n.Open.HideAfterFrames = 10;
        }).Start();
        // The test steps the frames itself, so its own thread is the game's main thread.
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string Event, bool OnMain)>();
        // The thread is compared at the moment of the call. The lock is needed because a report
        // that wrongly came on a worker could add to the list while the test reads it.
        void On(string name) { lock (seen) seen.Add((name, Environment.CurrentManagedThreadId == main)); }

        TovelAdsManagerCallbacks.Banner.OnBannerLoadedEvent += _ => On("banner loaded");
        TovelAdsManagerCallbacks.Banner.OnBannerLoadedFailedEvent += _ => On("banner failed");
        TovelAdsManagerCallbacks.Banner.OnBannerClickedEvent += _ => On("banner clicked");
        TovelAdsManagerCallbacks.Banner.OnBannerPaidEvent += _ => On("banner paid");
        TovelAdsManagerCallbacks.Banner.OnBannerDisplayedEvent += _ => On("banner expanded");
        TovelAdsManagerCallbacks.Banner.OnBannerClosedEvent += _ => On("banner collapsed");
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialLoadedEvent += _ => On("inter loaded");
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialDisplayedEvent += _ => On("inter displayed");
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialClickedEvent += _ => On("inter clicked");
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialPaidEvent += _ => On("inter paid");
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialClosedEvent += _ => On("inter closed");
        // This event isn't in the list of required ones below, but if it comes its thread is
        // checked like the rest.
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialFailedToDisplayEvent += _ => On("inter display failed");
        TovelAdsManagerCallbacks.Rewarded.OnRewardedLoadedEvent += _ => On("reward loaded");
        TovelAdsManagerCallbacks.Rewarded.OnRewardedDisplayedEvent += _ => On("reward displayed");
        TovelAdsManagerCallbacks.Rewarded.OnRewardedPaidEvent += _ => On("reward paid");
        TovelAdsManagerCallbacks.Rewarded.OnRewardedClosedEvent += _ => On("reward closed");
        TovelAdsManagerCallbacks.Rewarded.OnRewardedCompleteEvent += _ => On("reward complete");
        TovelAdsManagerCallbacks.OpenAd.OnOpenAdLoadedEvent += _ => On("open loaded");
        TovelAdsManagerCallbacks.OpenAd.OnOpenAdDisplayedEvent += _ => On("open displayed");
        TovelAdsManagerCallbacks.OpenAd.OnOpenAdPaidEvent += _ => On("open paid");
        TovelAdsManagerCallbacks.OpenAd.OnOpenAdClosedEvent += _ => On("open closed");
        TovelAdsManagerCallbacks.Common.OnToggleLoading += _ => On("loading");

        var m = rig.Manager;
        // The three formats must be loaded first, so that the shows below start from ads that are
        // ready.
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter) && rig.Sdk.Reward.IsReady(AdRig.Rewarded) && rig.Sdk.Open.IsReady(AdRig.Open), 3f));
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        // The paid report shows that the banner is up, so the click, expand and collapse that
        // follow act on a live banner.
        Assert.True(rig.RunUntil(() => Has(seen, "banner paid"), 2f));
        rig.Sdk.Banner.Click(AdRig.Banner);
        rig.Sdk.Banner.Expand(AdRig.Banner);
        rig.Sdk.Banner.Collapse(AdRig.Banner);
        bool closed = false;
        m.ShowInterstitial("301", () => closed = true, 0f);
        // The click has to fall while the ad is on screen, that is after the show is counted and
        // before the ad hides itself 10 frames later.
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.Shows.Count == 1, 2f));
        rig.Sdk.Inter.Click(AdRig.Inter);
        Assert.True(rig.RunUntil(() => closed, 3f));
        bool? reward = null;
        m.ShowReward("202", r => reward = r, 0f);
        Assert.True(rig.RunUntil(() => reward != null, 3f));
        bool openClosed = false;
        m.ShowOpenAd("402", () => openClosed = true);
        Assert.True(rig.RunUntil(() => openClosed, 3f));
        // Refuses banner fills from here on, so the manual refresh below ends in the failure
        // report that hasn't been seen yet.
        rig.Sdk.Banner.Fill = _ => false;
        m.ManualRefreshBanner();
        rig.Sdk.Inter.Show("not-ready-unit");
        Assert.True(rig.RunUntil(() => Has(seen, "banner failed"), 2f));
        // Thirty more frames let reports still on their way arrive, so that their threads are
        // checked too.
        rig.Run(0.5f);

        // Without this check the thread test below would also pass for an event that never came.
        foreach (var e in new[] { "banner loaded", "banner failed", "banner clicked", "banner paid", "banner expanded", "banner collapsed",
                     "inter loaded", "inter displayed", "inter clicked", "inter paid", "inter closed", "reward loaded", "reward displayed",
                     "reward paid", "reward closed", "reward complete", "open loaded", "open displayed", "open paid", "open closed", "loading" })
            Assert.True(Has(seen, e), $"'{e}' never reached its listener");
        // Looks at every recorded call and not just the first of each kind, so one stray report on
        // a worker is enough to fail.
        lock (seen) Assert.All(seen, s => Assert.True(s.OnMain, $"'{s.Event}' reached its listener off the main thread"));
        Assert.True(reward);
    }

    static bool Has(List<(string Event, bool OnMain)> seen, string e) { lock (seen) return seen.Any(s => s.Event == e); }

    [Fact]
    public void Actions_queued_from_a_worker_thread_run_next_frame_in_order_and_one_queued_while_draining_runs_in_the_same_frame()
    {
        using var rig = new AdRig().Start();
        // Takes the dispatcher of this rig's engine, whose queue is emptied when that engine
        // steps.
        var dispatcher = ThreadDispatcher.For(rig.Engine);
        var order = new List<(int Value, int Frame, int Thread)>();
        int main = Environment.CurrentManagedThreadId;
        var t = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // A copy for each round. The loop variable is shared by the lambdas, which run
                // after the loop has ended and would then all see 5.
                int v = i;
                dispatcher.Enqueue(() =>
                {
                    order.Add((v, rig.Engine.Clock.FrameCount, Environment.CurrentManagedThreadId));
                    // Queued by the last of the five while the queue is being emptied, so 99 must
                    // come after 4 but not wait for another frame.
                    if (v == 4) dispatcher.Enqueue(() => order.Add((99, rig.Engine.Clock.FrameCount, Environment.CurrentManagedThreadId)));
                });
            }
        });
        t.Start();
        // The worker has ended before the frame runs, so the five actions are in the queue and the
        // list needs no lock.
        t.Join();
        int frame = rig.Frame;
        rig.Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 99 }, order.Select(o => o.Value));
        // With the frame number read just before the single step, frame + 1 proves that nothing
        // ran early, on queuing, and nothing was put off.
        Assert.All(order, o => Assert.Equal(frame + 1, o.Frame));
        Assert.All(order, o => Assert.Equal(main, o.Thread));
        // A null action is refused when it is queued, where the caller can be found, and not later
        // while the queue is emptied.
        Assert.Throws<ArgumentNullException>(() => dispatcher.Enqueue(null!));
    }
}
