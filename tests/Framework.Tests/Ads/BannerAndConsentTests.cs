/*
 * Drives the ads manager against a scripted ad network and checks which banner calls reach it, how
 * failed banner loads are retried, and how the consent form answers. Each test starts its own
 * AdRig, asks through rig.Manager, steps frames with Run or RunUntil, and then counts the calls
 * recorded by name. Comparing "create" with "show" tells a reused banner from a new one.
 */
using Kiln.Services;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class BannerAndConsentTests
{
    [Fact]
    public void Asking_again_for_the_same_banner_reuses_it_and_hiding_and_showing_brings_it_back_without_a_new_load()
    {
        using var rig = new AdRig().Start();
        var m = rig.Manager;
        int requested = 0;
        TovelAdsManagerCallbacks.Banner.OnBannerRequested += () => requested++;
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        Assert.True(rig.RunUntil(() => rig.Sdk.Banner.Count("show") == 1, 1f));
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        m.HideBanner();
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        rig.Run(0.3f);
        Assert.Equal(1, rig.Sdk.Banner.Count("create"));
        Assert.Equal(2, rig.Sdk.Banner.Count("show"));
        // Three requests raise the event three times, but only two become a "show": the repeat
        // made while the banner is already up adds none.
        Assert.Equal(3, requested);
        Assert.True(m.BannerSetting.IsBannerBackgroundOn);

        m.ShowBanner("101", false, BannerSize.Banner, BannerPosition.Bottom);
        Assert.True(rig.RunUntil(() => rig.Sdk.Banner.Count("create") == 2, 1f), "a different size makes a new banner");
        Assert.Contains("param adaptive_banner=False", rig.Sdk.Banner.Calls);
    }

    [Fact]
    public void The_loading_overlay_hides_the_banner_and_brings_it_back_through_the_existing_one()
    {
        using var rig = new AdRig(t => t.generalSetting.LoadingUIPrefab = AdsTemplates.LoadingOverlay).Start();
        var m = rig.Manager;
        m.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        Assert.True(rig.RunUntil(() => rig.Sdk.Banner.Count("show") == 1, 1f));
        m.ToggleLoading(true);
        // No frame has been stepped since ToggleLoading, so the banner has to be hidden within
        // that call.
        Assert.False(m.IsBannerOn());
        Assert.True(m.loadingObject!.ActiveSelf);
        m.ToggleLoading(false);
        rig.Run(0.2f);
        Assert.True(m.IsBannerOn());
        Assert.False(m.loadingObject.ActiveSelf);
        Assert.Equal(1, rig.Sdk.Banner.Count("create"));
        Assert.Equal(2, rig.Sdk.Banner.Count("show"));
    }

    [Fact]
    public void A_failed_banner_load_retries_on_its_own_cap()
    {
        using var rig = new AdRig(network: n => { n.Banner.Fill = _ => false; n.Banner.LoadFrames = 1; }).Start();
        rig.Manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        // Six loads have five waits between them, 2 + 4 + 8 + 15 + 15 = 44 seconds, which fits
        // inside the 60 second limit.
        Assert.True(rig.RunUntil(() => rig.Sdk.Banner.Count("load") >= 6, 60f));
        // 2, 4, 8, then the banner's 15 s cap.
        Assert.InRange(rig.Frame / 60f, 2f + 4f + 8f + 15f + 15f, 2f + 4f + 8f + 15f + 15f + 3f);
    }

    [Theory]
    [InlineData(AdConsentGeography.Gdpr, true)]
    [InlineData(AdConsentGeography.Other, false)]
    public void The_consent_form_is_offered_only_in_the_consent_region_and_closes_the_overlay_after(AdConsentGeography geography, bool offered)
    {
        using var rig = new AdRig(network: n => n.Geography = geography).Start();
        var m = rig.Manager;
        Assert.Equal(offered, m.IsUserInGDPRGeography());
        bool? shown = null;
        m.ShowConsentForm(ok => shown = ok);
        Assert.True(m.IsLoadingOn);
        Assert.True(rig.RunUntil(() => shown != null, 1f));
        // True is expected in both rows, outside the consent region too; only the error set below
        // turns the answer to false.
        Assert.True(shown);
        Assert.False(m.IsLoadingOn);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);

        // A form that fails must still answer and take the overlay down, or the player would be
        // left behind it.
        rig.Sdk.ConsentError = new AdSdkError(3, "form unavailable");
        shown = null;
        m.ShowConsentForm(ok => shown = ok);
        Assert.True(rig.RunUntil(() => shown != null, 1f));
        Assert.False(shown);
        Assert.False(m.IsLoadingOn);
    }
}
