/*
 * Checks what start-up reports and leaves behind when the network answers, stays silent, comes up
 * late or isn't registered, and which user id and splash ad go with it. Tests about several
 * launches run one rig after another on the same data folder, disposing each before the next, and
 * delete the folder at the end. A second class measures that the running library, with a banner
 * up, allocates nothing per frame.
 */
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class AdsStartupTests
{
    [Fact]
    public void Start_up_reports_success_only_when_the_network_said_it_is_ready()
    {
        using var rig = new AdRig().Start();
        Assert.True(rig.InitResult);
        Assert.True(rig.Manager.IsInitialized);
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter) && rig.Sdk.Reward.IsReady(AdRig.Rewarded)
            && rig.Sdk.Open.IsReady(AdRig.Open), 3f), "start-up preloads the three formats");
    }

    [Fact]
    public void A_network_that_never_answers_makes_start_up_go_on_without_ads_after_its_budget_and_ads_start_when_it_comes_up()
    {
        using var rig = new AdRig(network: n => n.NeverInitialises = true);
        var lines = new List<string>();
        void Listen(LogMessage m) { lock (lines) lines.Add(m.Text); }
        // Listens before Start, because the message looked for is written during start-up.
        Log.MessageLogged += Listen;
        try
        {
            rig.Start();
        }
        finally { Log.MessageLogged -= Listen; }
        Assert.False(rig.InitResult);
        Assert.False(rig.Manager.IsInitialized);
        lock (lines) Assert.Contains(lines, l => l.Contains("goes on without ads"));
        bool closed = false;
        rig.Manager.ShowInterstitial("300", () => closed = true, 0f);
        // The callback must come from within the call, since no frame runs between the request and
        // this check.
        Assert.True(closed, "a gated request completes at once");
        // Neither start-up nor the refused request may ask a network that isn't up for an ad.
        Assert.Equal(0, rig.Sdk.Inter.LoadCount);

        bool? late = null;
        // Subscribed after start-up has already reported false, so late can be set only by a new
        // report.
        TovelAdsManagerCallbacks.Common.OnManagerInitialized += v => late = v;
        // The network comes up after the manager stopped waiting for it. The manager must still
        // notice, report true and begin to preload.
        rig.Sdk.InitializeNow();
        Assert.True(rig.RunUntil(() => late == true, 2f));
        Assert.True(rig.Manager.IsInitialized);
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount > 0 && rig.Sdk.Reward.LoadCount > 0, 2f), "ads preload once the network is up");
    }

    [Fact]
    public void Without_a_registered_network_start_up_does_not_wait_out_its_budget()
    {
        // The budget of 9990 seconds is far beyond the 30 that Start allows, so waiting it out
        // would fail the test. Under 120 frames, or 2 seconds, are accepted.
        using var rig = new AdRig(t => t.generalSetting.AdInitializeTimeout = 9990f, registerNetwork: false);
        int start = rig.Frame;
        rig.Start();
        Assert.False(rig.InitResult);
        Assert.True(rig.Frame - start < 120, $"start-up took {rig.Frame - start} frames");
        bool? reward = null;
        rig.Manager.ShowReward("202", r => reward = r, 0f);
        // A null would fail here too, so the callback must already have come with false.
        Assert.False(reward);
    }

    [Fact]
    public void The_network_gets_the_installs_own_id_and_never_a_shared_literal()
    {
        var data = Path.Combine(Path.GetTempPath(), "ads-uid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // The first run settles the id and the second must find it again in the same folder.
            // The third rig is given no folder and must get a different id.
            using (var rig = new AdRig(dataPath: data).Start()) first = rig.Sdk.UserIdSet!;
            using (var rig = new AdRig(dataPath: data).Start()) Assert.Equal(first, rig.Sdk.UserIdSet);
            using (var other = new AdRig().Start()) Assert.NotEqual(first, other.Sdk.UserIdSet);
            Assert.NotEqual("USER_ID", first);
            Assert.True(first.Length >= 16);

            using var given = new AdRig();
            given.Engine.MakeCurrent();
            // Done by hand and not through Start, because Start passes no user id to Initialize.
            given.Manager = TovelAdsManager.Create(given.Settings);
            given.Manager.Initialize(ok => given.InitResult = ok, false, "installation-7f3a");
            Assert.True(given.RunUntil(() => given.InitResult != null, 5f));
            Assert.Equal("installation-7f3a", given.Sdk.UserIdSet);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void The_splash_app_open_ad_shows_from_the_launch_the_remote_config_names_on(int launch, int shows)
    {
        var data = Path.Combine(Path.GetTempPath(), "ads-splash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The earlier launches serve just to raise the stored session count. For launch 3 the
            // loop starts the game three times and checks the third.
            for (int i = 1; i <= launch; i++)
            {
                using var rig = new AdRig(t =>
                {
                    // The rig turns the splash off by default, and this runs after that and turns
                    // it back on.
                    t.splashOpenSetting.AutomaticallyShowSplashOpen = true;
                    t.splashOpenSetting.AppOpenAdPlacementID = "401";
                }, network: n => n.Open.HideAfterFrames = 20, dataPath: data).Start();
                if (i < launch) continue;
                // The default first session for app-open ads is 2, so launch 1 shows none while 2
                // and 3 show one. Launch 3 expects 1 and not 2, because each rig counts with a
                // network of its own.
                Assert.Equal(shows, rig.Sdk.Open.Shows.Count);
                Assert.Equal(launch, rig.Manager.GetGameSession());
                // The splash turns the app-open reloads off while it runs and gives them back.
                Assert.True(rig.Manager.OpenAdSetting.ReloadAfterShow);
                Assert.True(rig.Manager.OpenAdSetting.ReloadIfLoadedFail);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

public class AdsSteadyStateTests
{
    [Fact]
    public void The_ad_library_with_its_banner_up_allocates_nothing_frame_to_frame()
    {
        using var rig = new AdRig().Start();
        rig.Manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
        // Waits for the loads and the banner to finish, since their one-time allocations aren't
        // what is measured.
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.IsReady(AdRig.Inter) && rig.Sdk.Reward.IsReady(AdRig.Rewarded) && rig.Sdk.Banner.Count("show") == 1, 3f));
        // Another 120 frames let the work that follows the loads settle before the count begins.
        rig.Run(2f);
        long before = ThreadAllocations.Begin();
        rig.Host.Run(300);
        long allocated = ThreadAllocations.Since(before);
        // The limit is exactly zero: even one small object per frame would add up over the 300
        // frames, which are 5 seconds of play.
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames");
    }
}
