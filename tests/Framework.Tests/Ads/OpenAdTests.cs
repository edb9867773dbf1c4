/*
 * Checks when returning to the game shows an app-open ad, which rules prevent it, and how direct
 * requests answer and treat a banner. Ready supplies a rig with a loaded ad, and AwayAndBack
 * imitates the player leaving and returning. Tests of the resume rule first run six seconds,
 * because a return too soon after start shows nothing.
 */
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class OpenAdTests
{
    /// <summary>
    /// The 20 frame close is set before the caller's network action runs, so a test can override
    /// it.
    /// </summary>
    static AdRig Ready(Action<TovelAdsManagerSettings>? tune = null, Dictionary<string, string>? remote = null, Action<ScriptedAdSdk>? network = null)
    {
        var rig = new AdRig(tune, n => { n.Open.HideAfterFrames = 20; network?.Invoke(n); }, remote: remote).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Open.IsReady(AdRig.Open), 3f));
        return rig;
    }

    /// <summary>
    /// Reaches the concrete component so a test can set its load record directly. It needs a
    /// started rig, as the active manager is read without a null check.
    /// </summary>
    static MediationOpenAd OpenAd(AdRig rig) => (MediationOpenAd)rig.Manager.activeAdsManager!.adComponents.openAd!;

    /// <summary>The player leaves the window and comes back.</summary>
    static void AwayAndBack(AdRig rig)
    {
        // Each focus change gets a frame of its own, so that the loss and the return are both
        // seen.
        rig.Engine.App.SetFocus(false);
        rig.Host.Step();
        rig.Engine.App.SetFocus(true);
        rig.Host.Step();
    }

    [Fact]
    public void Coming_back_shows_an_app_open_ad_and_the_next_one_waits_for_the_interval()
    {
        using var rig = Ready(t => t.openAdSetting.TimeIntervalBetweenAds = 5f);
        rig.Run(6f);
        AwayAndBack(rig);
        Assert.True(rig.RunUntil(() => rig.Sdk.Open.Shows.Count == 1, 1f));
        Assert.True(rig.RunUntil(() => !rig.Manager.IsShowingOpenAd() && rig.Sdk.Open.IsReady(AdRig.Open), 3f));
        // This run and the one below come to about 3 seconds, short of the 5 second interval; the
        // 4 seconds after that take the gap past it.
        rig.Run(2f);
        AwayAndBack(rig);
        rig.Run(1f);
        Assert.Single(rig.Sdk.Open.Shows);
        rig.Run(4f);
        AwayAndBack(rig);
        Assert.True(rig.RunUntil(() => rig.Sdk.Open.Shows.Count == 2, 1f));
    }

    [Fact]
    public void Minimising_and_restoring_counts_as_coming_back_once()
    {
        using var rig = Ready();
        rig.Run(6f);
        // Minimising sends both a focus loss and a pause, and restoring undoes both; the two
        // signals together must give one ad.
        rig.Engine.App.SetFocus(false);
        rig.Engine.App.SetPaused(true);
        rig.Host.Step();
        rig.Engine.App.SetPaused(false);
        rig.Engine.App.SetFocus(true);
        Assert.True(rig.RunUntil(() => rig.Sdk.Open.Shows.Count == 1, 1f));
        rig.Run(1f);
        Assert.Single(rig.Sdk.Open.Shows);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("remove-ads")]
    [InlineData("placement-off")]
    [InlineData("resume-off")]
    [InlineData("blocked-once")]
    [InlineData("too-soon")]
    public void Coming_back_shows_no_app_open_ad_when_the_resume_rule_says_no(string reason)
    {
        // The resume ad goes out under placement 402, so switching that placement off remotely
        // must silence it.
        var remote = reason == "placement-off" ? new Dictionary<string, string> { ["ads_placement_config_2"] = "{\"a\":[{\"placementID\":402,\"show\":false}]}" } : null;
        // Ads that never close keep the interstitial or rewarded video on screen throughout the
        // trip away and back.
        using var rig = Ready(remote: remote, network: n => { n.Inter.HideAfterFrames = null; n.Reward.HideAfterFrames = null; });
        // The other reasons wait first, so that each is stopped by its own rule and not by the
        // early-return one.
        if (reason != "too-soon") rig.Run(6f);
        var m = rig.Manager;
        switch (reason)
        {
            case "interstitial":
                Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 2f));
                m.ShowInterstitial("301", null, 0f);
                Assert.True(rig.RunUntil(() => m.IsShowingInterstitial(), 1f));
                break;
            case "rewarded":
                Assert.True(rig.RunUntil(() => rig.Sdk.Reward.IsReady(AdRig.Rewarded), 2f));
                m.ShowReward("202", null, 0f);
                Assert.True(rig.RunUntil(() => m.IsShowingRewarded(), 1f));
                break;
            case "remove-ads": m.SetRemoveAd(true); break;
            case "resume-off": m.SetShowAdOnResume(false); break;
            case "blocked-once": m.BlockResumeAdForNextResumes(1); break;
        }
        AwayAndBack(rig);
        rig.Run(1f);
        Assert.Empty(rig.Sdk.Open.Shows);
        if (reason == "blocked-once")
        {
            // The skipped return uses up the block, taking the count from 1 to 0.
            Assert.Equal(0, m.OpenAdSetting.IgnoreShowAdResumeCount);
            AwayAndBack(rig);
            Assert.True(rig.RunUntil(() => rig.Sdk.Open.Shows.Count == 1, 1f), "only the next return is skipped");
        }
    }

    [Fact]
    public void Close_actions_run_once_whether_the_ad_was_not_ready_or_was_shown()
    {
        using var rig = new AdRig(network: n => { n.Open.Fill = _ => false; n.Open.HideAfterFrames = 20; }).Start();
        var m = rig.Manager;
        int a = 0, b = 0, c = 0;
        m.ShowOpenAd("400", () => a++);
        m.ShowOpenAd("400", () => b++);
        // No frame has been stepped, so an ad that is not ready must answer inside ShowOpenAd
        // itself.
        Assert.Equal(1, a);
        Assert.Equal(1, b);

        rig.Sdk.Open.Fill = _ => true;
        // The earlier load could not fill, so the record is put back to NotLoaded by hand before a
        // new load is asked for.
        OpenAd(rig).openAdData.Status = AdStatus.NotLoaded;
        m.LoadOpenAd("400");
        Assert.True(rig.RunUntil(() => rig.Sdk.Open.IsReady(AdRig.Open), 3f));
        m.ShowOpenAd("400", () => c++);
        Assert.True(rig.RunUntil(() => c == 1, 2f));
        rig.Run(1f);
        // A show without an action must neither fail nor run an action left over from an earlier
        // request.
        m.ShowOpenAd("400", null);
        rig.Run(1f);
        Assert.Equal((1, 1, 1), (a, b, c));
    }

    [Fact]
    public void A_banner_on_screen_is_hidden_during_the_app_open_ad_and_comes_back_after()
    {
        using var rig = Ready();
        var m = rig.Manager;
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        Assert.True(rig.RunUntil(() => rig.Sdk.Banner.Count("show") == 1, 1f));
        m.ShowOpenAd("402", null);
        Assert.False(m.IsBannerOn());
        // The second "show" without a second "create" means the hidden banner was brought back,
        // not rebuilt.
        Assert.True(rig.RunUntil(() => m.IsBannerOn() && rig.Sdk.Banner.Count("show") == 2, 2f));
        Assert.Equal(1, rig.Sdk.Banner.Count("create"));
    }
}
