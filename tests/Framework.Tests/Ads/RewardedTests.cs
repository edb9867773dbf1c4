/*
 * Checks that each rewarded request gets one answer and that it is true only for a video that
 * earned it, and that loading carries on after shows, failures and time-outs. Most tests script
 * the network frame by frame through AdRig; the last one clicks through the demo network's own
 * view. Where a test looks at the load records or the loading flag, it reaches past rig.Manager to
 * the active manager's rewarded component.
 */
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// Waits for a loaded video, so that requests made with this rig show at once and do not run
    /// into the load time-out.
    /// </summary>
    static AdRig Ready(Action<ScriptedAdSdk>? network = null, Action<TovelAdsManagerSettings>? tune = null)
    {
        var rig = new AdRig(tune, network).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Reward.IsReady(AdRig.Rewarded), 3f));
        return rig;
    }

    [Theory]
    //        reward granted, frames after the close it comes (-1: before), result
    [InlineData(true, -1, true)]
    [InlineData(true, 12, true)]
    [InlineData(true, 27, true)]
    [InlineData(true, 45, false)]
    [InlineData(false, -1, false)]
    public void The_reward_is_given_only_for_a_video_the_network_rewarded_within_half_a_second_of_its_close(bool granted, int after, bool result)
    {
        // At 60 frames a second, a reward 27 frames after the close comes at 0.45 seconds and
        // counts, while one at 45 frames comes at 0.75 seconds and is too late.
        using var rig = Ready(n => { n.Reward.GrantReward = granted; n.Reward.RewardAfterHideFrames = after; });
        var answers = new List<bool>();
        int completes = 0;
        TovelAdsManagerCallbacks.Rewarded.OnRewardedCompleteEvent += _ => completes++;
        rig.Manager.ShowReward("202", answers.Add, 0f);
        Assert.True(rig.RunUntil(() => answers.Count == 1, 5f));
        // The extra second lets the 45 frame reward arrive after the request was answered; it must
        // not add a second answer or a complete event.
        rig.Run(1f);
        Assert.Equal(new[] { result }, answers);
        Assert.Equal(result ? 1 : 0, completes);
        // A completed video restarts the time between interstitials; a failed one does not.
        Assert.Equal(!result, rig.Manager.HasEnoughTimePassedSinceLastInter());
        Assert.False(rig.Manager.IsShowingRewarded());
    }

    [Fact]
    public void A_second_request_while_one_shows_is_answered_no_reward_at_once_and_the_first_still_gets_its_own()
    {
        // Ninety frames keep the first video up for 1.5 seconds, so it is still on screen when the
        // second request comes.
        using var rig = Ready(n => n.Reward.HideAfterFrames = 90);
        bool? first = null, second = null;
        rig.Manager.ShowReward("202", r => first = r, 0f);
        Assert.True(rig.RunUntil(() => rig.Sdk.Reward.Shows.Count == 1, 2f));
        rig.Manager.ShowReward("201", r => second = r, 0f);
        Assert.True(rig.RunUntil(() => second != null, 0.1f), "the dropped request must be answered");
        Assert.False(second);
        Assert.Null(first);
        Assert.True(rig.RunUntil(() => first != null, 5f));
        Assert.True(first);
        Assert.Single(rig.Sdk.Reward.Shows);
    }

    [Fact]
    public void Two_cached_ads_of_one_unit_each_take_their_own_reports_and_loading_goes_on_after_a_show()
    {
        // Two records share one ad unit, so a report that names only the unit could reach the
        // wrong record; the statuses below show that both get theirs.
        using var rig = new AdRig(t => t.rewardedSetting.rewardedCacheAds = 2, n => n.Reward.HideAfterFrames = 20).Start();
        var rewarded = (MediationRewarded)rig.Manager.activeAdsManager!.adComponents.rewardedAd!;
        Assert.True(rig.RunUntil(() => rewarded.rewardedAds.Count == 2 && rewarded.rewardedAds.All(r => r.Status == AdStatus.Loaded), 3f),
            "both records load: each answer reaches a different record");
        Assert.True(rig.RunUntil(() => !rewarded.isLoadingAds, 1f), "loading ends once both are in");
        Assert.Equal(2, rig.Sdk.Reward.LoadCount);

        for (int round = 1; round <= 3; round++)
        {
            bool? result = null;
            rig.Manager.ShowReward("203", r => result = r, 0f);
            Assert.True(rig.RunUntil(() => result != null, 5f), $"round {round} was not answered");
            Assert.True(result, $"round {round} should be rewarded");
            // Waiting for both records and for the loading flag to drop keeps a reload from
            // running into the next round and upsetting the load count.
            Assert.True(rig.RunUntil(() => rewarded.rewardedAds.All(r => r.Status == AdStatus.Loaded) && !rewarded.isLoadingAds, 3f),
                $"after round {round} the shown record reloads");
        }
        // Two loads at the start and one reload after each of three shows make five.
        Assert.Equal(5, rig.Sdk.Reward.LoadCount);
        Assert.Equal(3, rig.Sdk.Reward.Shows.Count);
    }

    [Fact]
    public void Requests_made_the_moment_the_last_ad_answers_wait_behind_the_overlay_for_the_reload_and_show_it()
    {
        using var rig = Ready(n => n.Reward.HideAfterFrames = 20);
        var answers = new List<bool>();
        // Asks again from inside the answer, at the moment the only cached ad has just been used,
        // so the next request has to wait for the reload. It stops after four answers.
        void Next(bool r)
        {
            answers.Add(r);
            if (answers.Count < 4) rig.Manager.ShowReward("205", Next, 0f);
        }
        rig.Manager.ShowReward("205", Next, 0f);
        Assert.True(rig.RunUntil(() => answers.Count == 4, 30f), $"answered {answers.Count} of 4");
        Assert.Equal(new[] { true, true, true, true }, answers);
        Assert.Equal(4, rig.Sdk.Reward.Shows.Count);
    }

    [Fact]
    public void A_failed_load_that_will_not_be_retried_does_not_hold_later_loads_off()
    {
        int calls = 0;
        // Only the first load fails: the counter is 1 on that call and above 1 afterwards.
        using var rig = new AdRig(t => t.rewardedSetting.ReloadIfLoadedFail = false,
            n => n.Reward.Fill = _ => ++calls > 1).Start();
        var rewarded = rig.Manager.activeAdsManager!.adComponents.rewardedAd!;
        // The flag must drop after the failure, since a component that still seemed busy would
        // hold off the load asked for next.
        Assert.True(rig.RunUntil(() => rig.Sdk.Reward.LoadCount == 1 && !rewarded.isLoadingAds, 3f));
        rig.Manager.LoadReward("202");
        Assert.True(rig.RunUntil(() => rig.Sdk.Reward.IsReady(AdRig.Rewarded), 2f));
    }

    [Fact]
    public void No_ad_within_the_time_out_answers_no_reward_and_asks_for_a_new_load()
    {
        // Nothing ever loads, and the remote value cuts the time-out to 2 seconds, which the range
        // below checks with a small margin.
        using var rig = new AdRig(network: n => n.Reward.Fill = _ => false, remote: new() { ["ad_time_out"] = "2" }).Start();
        bool? result = null;
        int start = rig.Frame;
        rig.Manager.ShowReward("202", r => result = r, 0f);
        Assert.True(rig.RunUntil(() => result != null, 5f));
        Assert.False(result);
        Assert.InRange((rig.Frame - start) / 60f, 1.9f, 2.4f);
        Assert.False(rig.Manager.IsLoadingOn);
        Assert.False(rig.Manager.IsShowingRewarded());
    }

    [Fact]
    public void On_the_demo_network_closing_the_video_early_gives_no_reward_and_watching_it_to_the_end_does()
    {
        using var rig = new AdRig(registerNetwork: false);
        var net = DemoAdNetwork.Install(rig.Engine, new DemoAdNetworkSettings
        {
            AutoClose = false,
            InitLatency = new DemoAdRange(0.05f, 0.05f),
            Rewarded = { FillRate = 1f, LoadLatency = new DemoAdRange(0.1f, 0.2f) },
        });
        rig.Start();
        Assert.True(rig.RunUntil(() => net.Rewarded.IsReady(AdRig.Rewarded), 3f));
        bool? early = null;
        rig.Manager.ShowReward("202", r => early = r, 0f);
        Assert.True(rig.RunUntil(() => net.ShownFormat != null, 2f));
        rig.Run(1f);
        var view = net.Overlay!.Fullscreen;
        // Closing before the reward is earned takes a second click, on the leave button; after the
        // full video below, the close button alone is enough.
        view.CloseButton.Click();
        view.LeaveButton.Click();
        Assert.True(rig.RunUntil(() => early != null, 2f));
        Assert.False(early);

        Assert.True(rig.RunUntil(() => net.Rewarded.IsReady(AdRig.Rewarded), 3f));
        bool? watched = null;
        rig.Manager.ShowReward("202", r => watched = r, 0f);
        // The limit follows the configured video length, with 2 seconds to spare for the ad to
        // come up.
        Assert.True(rig.RunUntil(() => view.RewardCompleted, net.Settings.RewardedLength + 2f));
        view.CloseButton.Click();
        Assert.True(rig.RunUntil(() => watched != null, 2f));
        Assert.True(watched);
    }
}
