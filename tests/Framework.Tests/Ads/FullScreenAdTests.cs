using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

/// <summary>While any full-screen ad is up the game stands still, and the hub says when one comes and goes.</summary>
public class FullScreenAdTests
{
    [Theory]
    // Behind the loading overlay (the game's own requests) and without it (an app-open ad shown directly, the splash).
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("app-open")]
    public void A_full_screen_ad_pauses_the_game_until_it_closes_and_the_hub_tells_both_ends(string format)
    {
        using var rig = new AdRig(network: n =>
        {
            n.Inter.HideAfterFrames = 40;
            n.Reward.HideAfterFrames = 40;
            n.Open.HideAfterFrames = 40;
        }, remote: new() { ["time_between_inter_sec"] = "0" }).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter) && rig.Sdk.Reward.IsReady(AdRig.Rewarded) && rig.Sdk.Open.IsReady(AdRig.Open), 5f));
        var shown = new List<bool>();
        TovelAdsManagerCallbacks.Common.OnFullScreenAdShown += shown.Add;
        // Slow motion held by the game stays what it was once the ad lets go.
        PauseService.Of(rig.Engine).Hold(PauseReason.SlowMotion, 0.5f);
        bool done = false;
        switch (format)
        {
            case "interstitial": rig.Manager.ShowInterstitial("303", () => done = true, 0f); break;
            case "rewarded": rig.Manager.ShowReward("202", _ => done = true, 0f); break;
            default: rig.Manager.ShowOpenAd("401", () => done = true); break;
        }
        Assert.True(rig.RunUntil(() => rig.Manager.IsShowingFullScreenAd, 2f), "the ad should come on screen");
        Assert.Equal(new[] { true }, shown);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(rig.RunUntil(() => done, 5f), "the ad should close and answer");
        rig.Run(0.7f);
        Assert.False(rig.Manager.IsShowingFullScreenAd);
        Assert.Equal(new[] { true, false }, shown);
        Assert.Equal(0.5f, rig.Engine.Clock.TimeScale);
    }
}
