/*
 * Follows an ad from its paid, closed or failed report to the events the manager sends to
 * analytics and attribution, which the rig records. The tests show an ad that hides itself after a
 * few frames, wait for the completion callback and often also for the closing event, then read the
 * records. They cover revenue amounts, refused revenue, the stored interstitial count with its
 * milestones, load errors, and the setting that turns tracking off.
 */
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class AdsTrackingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_interstitial_reaches_analytics_and_attribution_with_its_revenue(bool workerThreads)
    {
        // Run with and without worker threads, since the figures must be the same whichever thread
        // the network reports from.
        using var rig = new AdRig(network: n => { n.WorkerThreads = workerThreads; n.Inter.Revenue = 0.0125; n.Inter.HideAfterFrames = 10; }).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 3f));
        bool closed = false;
        rig.Manager.ShowInterstitial("303", () => closed = true, 0f);
        // Waits for the InterClose event as well as the callback, because the event may be
        // recorded a little later.
        Assert.True(rig.RunUntil(() => closed && rig.EventCount("InterClose") == 1, 3f));

        var paid = rig.Event("paid_ad_interstitial").Parameters;
        Assert.Equal("303", paid["placement_id"]);
        Assert.Equal(AdRig.Inter, paid["ad_unit_id"]);
        // Revenue goes to this event in millionths: 0.0125 × 1,000,000 = 12500. The impression
        // event and attribution below carry the plain 0.0125.
        Assert.Equal(12500.0, (double)paid["revenue_micros"], 3);
        Assert.Equal("Scripted Network", paid["ad_source_name"]);
        Assert.Equal("Mediation", paid["revenue_source"]);
        Assert.Equal("false", paid["revenue_booster_check"]);
        var impression = rig.Event("ad_impression").Parameters;
        Assert.Equal(0.0125, (double)impression["value"], 6);
        Assert.Equal("USD", impression["currency"]);
        Assert.Equal("Interstitial", impression["ad_format"]);
        lock (rig.Attribution)
        {
            // Exactly one entry: revenue counted twice would be as wrong as revenue lost.
            var a = Assert.Single(rig.Attribution);
            Assert.Equal(0.0125, a.Value, 6);
            Assert.Equal("USD", a.Currency);
            Assert.Equal("303", a.Details["placement"]);
            Assert.Equal(AdRig.Inter, a.Details["ad_unit_id"]);
            Assert.Equal("Interstitial", a.Details["ad_format"]);
        }
        Assert.Equal("1", rig.Event("InterClose").Parameters["count"]);
        Assert.Equal(1, rig.EventCount("requested_ad_interstitial"));
    }

    [Fact]
    public void A_negative_revenue_is_logged_and_sent_nowhere()
    {
        // The amount of -1 is turned into millionths before it is judged, which is why the log
        // text checked below speaks of -1000000.
        using var rig = new AdRig(network: n => { n.Reward.Revenue = -1; n.Reward.HideAfterFrames = 10; }).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Reward.IsReady(AdRig.Rewarded), 3f));
        var errors = new List<string>();
        void Listen(LogMessage m) { if (m.Level == LogLevel.Error) lock (errors) errors.Add(m.Text); }
        Log.MessageLogged += Listen;
        try
        {
            bool? r = null;
            rig.Manager.ShowReward("202", x => r = x, 0f);
            Assert.True(rig.RunUntil(() => r != null, 3f));
            // The checks below are for things that must not happen, so 30 more frames give a
            // wrongly sent event time to show up.
            rig.Run(0.5f);
        }
        finally { Log.MessageLogged -= Listen; }
        Assert.Equal(0, rig.EventCount("paid_ad_rewarded"));
        Assert.Equal(0, rig.EventCount("ad_impression"));
        lock (rig.Attribution) Assert.Empty(rig.Attribution);
        lock (errors) Assert.Contains(errors, e => e.StartsWith("Mediation ad revenue for placement 202 returned -1000000", StringComparison.Ordinal));
        // Refusing the revenue must not cost the player the reward: the completion event is still
        // sent.
        Assert.Equal(1, rig.EventCount("RewardedComplete"));
    }

    [Theory]
    //        earlier paid impressions, milestone event sent
    [InlineData(4, "Camp_InterClose_5")]
    [InlineData(19, "Camp_InterClose_20")]
    [InlineData(24, null)]
    [InlineData(6, null)]
    public void Paid_interstitials_are_counted_across_runs_with_milestones_up_to_twenty(int earlier, string? milestone)
    {
        using var rig = new AdRig(network: n => n.Inter.HideAfterFrames = 10);
        // Stored before Start, so the manager finds a total left by earlier runs. The interstitial
        // shown below adds one to it.
        rig.Engine.Prefs.SetInt("InterAdClosedTotal", earlier);
        rig.Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 3f));
        bool closed = false;
        rig.Manager.ShowInterstitial("301", () => closed = true, 0f);
        Assert.True(rig.RunUntil(() => closed && rig.EventCount("InterClose") == 1, 3f));
        // The count is sent as text and goes on from the stored total: with 4 earlier ones it is
        // "5".
        Assert.Equal((earlier + 1).ToString(), rig.Event("InterClose").Parameters["count"]);
        lock (rig.Analytics)
        {
            var camp = rig.Analytics.Where(e => e.Name.StartsWith("Camp_", StringComparison.Ordinal)).Select(e => e.Name).ToList();
            // Compares the whole list, so an extra milestone fails as well. Totals 5 and 20 send
            // one. 25 sends none although it is a multiple of five, because it lies past twenty,
            // and 7 sends none because it is no milestone.
            Assert.Equal(milestone == null ? new List<string>() : new List<string> { milestone }, camp);
        }
        // The new total is written back, so the next run continues from it.
        Assert.Equal(earlier + 1, rig.Engine.Prefs.GetInt("InterAdClosedTotal"));
    }

    [Fact]
    public void Load_errors_are_reported_with_the_formats_fixed_placement_and_a_reason_cut_to_a_hundred_characters()
    {
        // The network never fills a banner here, so the request below ends in a load error.
        using var rig = new AdRig(network: n => n.Banner.Fill = _ => false).Start();
        rig.Manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        Assert.True(rig.RunUntil(() => rig.EventCount("ad_error_load") >= 1, 2f));
        var e = rig.Analytics.First(x => x.Name == "ad_error_load").Parameters;
        // The banner was asked for with placement 101, but a load belongs to the format and not to
        // one placement, so the fixed "100" is reported.
        Assert.Equal("100", e["placement_id"]);
        Assert.Equal("No fill", e["error_reason"]);
        // "No fill" is too short to be cut, so the limit is tried directly: 150 characters go in
        // and the first 100 come out.
        Assert.Equal(new string('x', 100), TovelGames.TovelAdsManager.Tracking.HandleTovelAdsManagerTrackingEvent.LimitStringLength(new string('x', 150), 100));
    }

    [Fact]
    public void With_default_tracking_off_nothing_is_sent()
    {
        using var rig = new AdRig(t => t.generalSetting.UseDefaultTracking = false, n => n.Inter.HideAfterFrames = 5).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter), 3f));
        bool closed = false;
        rig.Manager.ShowInterstitial("301", () => closed = true, 0f);
        Assert.True(rig.RunUntil(() => closed, 3f));
        // Leaves time for late events before the lists are expected to be empty. They cover the
        // whole run, start-up and loading included.
        rig.Run(0.5f);
        lock (rig.Analytics) Assert.Empty(rig.Analytics);
        lock (rig.Attribution) Assert.Empty(rig.Attribution);
    }
}
