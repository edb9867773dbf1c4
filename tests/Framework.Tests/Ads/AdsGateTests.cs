/*
 * Checks which ad requests the manager lets through, given three conditions: the network is up,
 * ads have not been removed, and the placement is not switched off by remote config. The tests
 * tell a refusal from a shown ad by two signs: when the completion callback comes, and how many
 * shows the scripted network counted. The last test runs two rigs on one data folder to prove that
 * removing ads is remembered.
 */
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class AdsGateTests
{
    /// <summary>
    /// Switches off one interstitial placement (302) and one rewarded placement (205). The others
    /// used here, such as 301, 202 and the unknown 999, are not listed and so stay on.
    /// </summary>
    const string Placements = "{\"ads_placement_config\":[{\"placementID\":302,\"show\":false},{\"placementID\":205,\"show\":false}]}";

    [Theory]
    //        initialised, remove-ads, placement, interstitial shown
    [InlineData(true, false, "301", true)]
    [InlineData(false, false, "301", false)]
    [InlineData(true, true, "301", false)]
    [InlineData(true, false, "302", false)]
    [InlineData(false, true, "302", false)]
    [InlineData(true, false, "999", true)]
    public void An_interstitial_passes_only_when_initialised_with_ads_on_and_its_placement_switched_on(
        bool initialised, bool removeAds, string placement, bool shown)
    {
        // With a network that never comes up, Start still returns: the manager gives up after its
        // 2 second budget and reports false.
        using var rig = new AdRig(network: n => n.NeverInitialises = !initialised,
            remote: new() { ["ads_placement_config_2"] = Placements }).Start();
        if (initialised) Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 2f));
        // Ads are removed after the interstitial has loaded, so a refusal can't be put down to an
        // ad that wasn't ready.
        if (removeAds) rig.Manager.SetRemoveAd(true);
        bool closed = false;
        rig.Manager.ShowInterstitial(placement, () => closed = true, 0f);
        // No frame has run since the request, so closed can be true here only if the callback was
        // called from inside ShowInterstitial.
        if (!shown) Assert.True(closed, "a refused request completes at once");
        Assert.True(rig.RunUntil(() => closed, 5f));
        Assert.Equal(shown ? 1 : 0, rig.Sdk.Inter.Shows.Count);
    }

    [Theory]
    //        initialised, remove-ads, placement, rewarded shown
    [InlineData(true, false, "202", true)]
    [InlineData(true, true, "202", true)]
    [InlineData(false, false, "202", false)]
    [InlineData(true, false, "205", false)]
    public void Rewarded_ads_pass_the_remove_ads_gate_but_not_the_other_two(bool initialised, bool removeAds, string placement, bool shown)
    {
        using var rig = new AdRig(network: n => n.NeverInitialises = !initialised,
            remote: new() { ["ads_placement_config_2"] = Placements }).Start();
        if (initialised) Assert.True(rig.RunUntil(() => rig.Sdk.Reward.IsReady(AdRig.Rewarded), 2f));
        if (removeAds) rig.Manager.SetRemoveAd(true);
        bool? result = null;
        rig.Manager.ShowReward(placement, r => result = r, 0f);
        // Assert.False also fails on null, so this proves that the refusal has already called back
        // with false, before any frame ran.
        if (!shown) Assert.False(result);
        Assert.True(rig.RunUntil(() => result != null, 5f));
        Assert.Equal(shown, result);
        Assert.Equal(shown ? 1 : 0, rig.Sdk.Reward.Shows.Count);
    }

    [Fact]
    public void Removing_ads_hides_the_banner_blocks_banners_and_app_open_ads_and_survives_a_restart()
    {
        // A folder of its own for each run, shared by the two rigs below and by no other test.
        var data = Path.Combine(Path.GetTempPath(), "ads-remove-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second one opens the same folder,
            // as a real restart would.
            using (var rig = new AdRig(dataPath: data).Start())
            {
                rig.Manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
                rig.Run(0.5f);
                Assert.True(rig.Manager.IsBannerOn());
                rig.Manager.SetRemoveAd(true);
                Assert.False(rig.Manager.IsBannerOn());
                Assert.Equal(1, rig.Sdk.Banner.Count("hide"));
            }
            using (var rig = new AdRig(dataPath: data).Start())
            {
                // This rig never calls SetRemoveAd, so the refusal must come from what the first
                // run stored.
                Assert.False(rig.Manager.CanShowAds());
                rig.Manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
                bool closed = false;
                rig.Manager.ShowOpenAd("402", () => closed = true);
                Assert.True(closed);
                rig.Run(0.5f);
                // The second rig has a new scripted network whose counts start at zero, so the
                // banner created in the first run doesn't show up here.
                Assert.Equal(0, rig.Sdk.Banner.Count("create"));
                Assert.Equal(0, rig.Sdk.Open.LoadCount);
                Assert.True(rig.Sdk.Reward.LoadCount > 0, "rewarded ads still preload");
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
