/*
 * Plays ten rounds of one interstitial and one rewarded video on the demo network, with a
 * refreshing banner underneath, and checks that requests get answered and that events match what
 * was shown. The network is installed before the rig starts, because start-up is what initialises
 * it. Seeds vary the run, and failure messages carry the seed so that a bad run can be repeated.
 */
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class DemoNetworkSessionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_session_of_ads_on_the_demo_network_answers_every_request_and_pays_for_what_it_showed(int seed)
    {
        using var rig = new AdRig(registerNetwork: false, seed: seed, remote: new() { ["time_between_inter_sec"] = "0" });
        var net = DemoAdNetwork.Install(rig.Engine, new DemoAdNetworkSettings
        {
            InitLatency = new DemoAdRange(0.2f, 0.5f),
            Interstitial = { FillRate = 0.7f },
            Rewarded = { FillRate = 0.7f },
            AppOpen = { FillRate = 0.7f },
            Banner = { FillRate = 0.7f },
            BannerRefreshSeconds = 8f,
        });
        rig.Start();
        Assert.True(rig.InitResult);
        var m = rig.Manager;
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        int rewards = 0, inters = 0;
        for (int round = 0; round < 10; round++)
        {
            bool closed = false;
            // The callback also runs when no ad could be shown, so it proves only an answer; shown
            // interstitials are counted afterwards from their paid events.
            m.ShowInterstitial(round % 2 == 0 ? "301" : "303", () => closed = true, 0.5f);
            Assert.True(rig.RunUntil(() => closed, 20f), $"seed {seed}: interstitial {round} never answered");
            Assert.Equal(1f, rig.Engine.Clock.TimeScale);
            bool? reward = null;
            m.ShowReward("202", r => reward = r, 0.7f);
            Assert.True(rig.RunUntil(() => reward != null, 20f), $"seed {seed}: rewarded {round} never answered");
            Assert.Equal(1f, rig.Engine.Clock.TimeScale);
            if (reward == true) rewards++;
            rig.Run(1f);
        }
        inters = rig.EventCount("paid_ad_interstitial");
        // With loads filled at a rate of 0.7, five out of ten leaves room for an unlucky seed.
        Assert.True(rewards >= 5, $"seed {seed}: only {rewards} of 10 rewarded videos paid out");
        Assert.True(inters >= 5, $"seed {seed}: only {inters} of 10 interstitials shown");
        Assert.Equal(rewards, rig.EventCount("ad_reward_completion"));
        Assert.True(rig.EventCount("paid_ad_banner") >= 2, "the refreshing banner is paid per impression");
        lock (rig.Attribution) Assert.Equal(rig.EventCount("ad_impression"), rig.Attribution.Count);
        Assert.True(m.IsBannerOn());
        Assert.Null(net.ShownFormat);
    }
}
