/*
 * Checks how the manager reads its remote values: the placement table, the tuning numbers, the ad
 * unit ids and the result of the fetch. Values are put in through the rig before Start, and the
 * outcome is read from AdsRemoteConfigManager or from the unit id of the first interstitial load.
 * The common rule is that an unreadable value changes nothing, so defaults, configured ids or the
 * table already in force stay. Two tests replace the fetch request itself, to answer with failure
 * or not at all.
 */
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

public class AdsRemoteConfigTests
{
    const string Valid = "{\"ads_placement_config\":[{\"placementID\":302,\"show\":false},{\"placementID\":301,\"show\":true}]}";

    /// <summary>
    /// Collects the log texts of warnings as well as errors while run executes. The listener is
    /// removed even when run throws, because the log is shared and later messages would otherwise
    /// land in this list.
    /// </summary>
    static List<string> Errors(Action run)
    {
        var lines = new List<string>();
        void Listen(LogMessage m) { if (m.Level >= LogLevel.Warning) lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += Listen;
        try { run(); }
        finally { Log.MessageLogged -= Listen; }
        return lines;
    }

    /// <summary>
    /// The cases cover text that isn't JSON, an array where an object is expected, an object with
    /// no table, a table that is a number, and a table cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[{\"placementID\":301,\"show\":false}]")]
    [InlineData("{}")]
    [InlineData("{\"config\": 5}")]
    [InlineData("{\"config\": [ {\"placementID\": 301, \"show\": false} ")]
    public void A_malformed_placement_table_is_logged_and_every_placement_stays_on(string text)
    {
        using var rig = new AdRig(remote: new() { ["ads_placement_config_2"] = text });
        List<string> lines = null!;
        // The rig is built outside Errors, so what is gathered comes from start-up, where the
        // table is read.
        lines = Errors(() => rig.Start());
        Assert.Contains(lines, l => l.StartsWith("RemoteConfigAdsPlacement:", StringComparison.Ordinal));
        Assert.Empty(AdsRemoteConfigManager.ConfigData);
        // Includes 301, which two of the broken texts try to switch off: no part of a rejected
        // table may take effect.
        foreach (var p in new[] { "301", "302", "202", "101" }) Assert.True(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig(p));
        Assert.True(rig.InitResult);
    }

    [Fact]
    public void A_later_malformed_table_keeps_the_one_in_force_and_the_last_member_of_a_table_counts()
    {
        using var rig = new AdRig(remote: new() { ["ads_placement_config_2"] = Valid }).Start();
        Assert.False(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("302"));
        Assert.True(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("301"));
        Assert.True(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("999"));

        rig.Remote("ads_placement_config_2", "{ broken");
        // Calling the fetch handler directly makes the manager read the values again without a
        // second start-up.
        var lines = Errors(() => AdsRemoteConfigManager.OnRemoteConfigFetched(null, true));
        Assert.Contains(lines, l => l.Contains("not valid JSON"));
        // 302 was switched off by the first table and still is, so the broken text neither cleared
        // nor replaced it.
        Assert.False(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("302"));

        // Two tables under different names: "old" switches off 301 and "new" switches off 303.
        // Afterwards 301 is on and 303 off, so the last one counted. 302 is on again, so a
        // readable table replaces the earlier one and is not merged with it.
        rig.Remote("ads_placement_config_2", "{\"old\":[{\"placementID\":301,\"show\":false}],\"new\":[{\"placementID\":303,\"show\":false}]}");
        AdsRemoteConfigManager.OnRemoteConfigFetched(null, true);
        Assert.True(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("301"));
        Assert.False(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("303"));
        Assert.True(AdsRemoteConfigManager.CheckCanShowAdFromRemoteConfig("302"));
    }

    [Theory]
    [InlineData("ad_time_out", "abc")]
    [InlineData("time_between_inter_sec", "")]
    [InlineData("session_before_first_openAd", "2.5")]
    [InlineData("is_using_collapsible", "maybe")]
    public void Unreadable_tuning_values_keep_their_defaults(string key, string text)
    {
        // One value is spoilt in each case, but the four defaults are checked together, so a bad
        // value can't disturb its neighbours either. "2.5" is a number but is refused for a
        // session count.
        using var rig = new AdRig(remote: new() { [key] = text }).Start();
        Assert.Equal(7, AdsRemoteConfigManager.AD_LOAD_TIME_OUT);
        Assert.Equal(20, AdsRemoteConfigManager.TIME_BETWEEN_INTER_SEC);
        Assert.Equal(2, AdsRemoteConfigManager.SESSION_BEFORE_FIRST_OPENAD);
        Assert.True(AdsRemoteConfigManager.IS_USING_COLLAPSIBLE);
    }

    [Theory]
    [InlineData("{\"Is_Using_Custom_ID\":true,\"Interstitial\":\"remote-inter-9\"}", "remote-inter-9")]
    [InlineData("{\"Is_Using_Custom_ID\":false,\"Interstitial\":\"remote-inter-9\"}", AdRig.Inter)]
    [InlineData("{\"Is_Using_Custom_ID\":true,\"Interstitial\":\"abc\"}", AdRig.Inter)]
    [InlineData("{\"Is_Using_Custom_ID\":true,\"Interstitial\":\"remote-", AdRig.Inter)]
    [InlineData("{\"Is_Using_Custom_ID\":true,\"Interstitial\":42}", AdRig.Inter)]
    public void Remote_ad_unit_ids_replace_the_configured_ones_only_when_switched_on_valid_and_readable(string text, string used)
    {
        // The remote id is used in the first case alone. The others fail for one reason each:
        // switched off, "abc" refused as an id, text cut short, and a number in place of a string.
        using var rig = new AdRig(remote: new() { ["ads_id_config"] = text }).Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount > 0, 2f));
        // The first load matters, since it shows that the id was settled before preloading began.
        Assert.Equal(used, rig.Sdk.Inter.Loads[0].Id);
    }

    [Fact]
    public void A_failed_fetch_uses_no_remote_ids_and_no_waterfall()
    {
        using var rig = new AdRig(remote: new()
        {
            ["ads_id_config"] = "{\"Is_Using_Custom_ID\":true,\"Interstitial\":\"remote-inter-9\"}",
            ["ads_waterfall_config"] = "{\"Is_Using_Waterfall\":true,\"InterstitialIDs\":[\"fall-1\"]}",
        });
        rig.Engine.MakeCurrent();
        // Replaces the fetch between building the rig and starting it, and answers false at once.
        // Both configs above are well formed and switched on, so the failed fetch is the one
        // reason to ignore them.
        AdServiceLinks.For(rig.Engine).RequestRemoteConfigFetch = done => done(false);
        rig.Start();
        Assert.True(rig.RunUntil(() => rig.Sdk.Inter.LoadCount > 0, 2f));
        Assert.Equal(AdRig.Inter, rig.Sdk.Inter.Loads[0].Id);
        Assert.False(AdsConfigWraper.IsUsingWaterfall());
    }

    [Fact]
    public void A_fetch_result_that_never_comes_is_waited_for_only_within_its_budget()
    {
        // Raises the rig's usual 0.5 second budget to 1.5, so the wait stands out clearly from the
        // rest of start-up.
        using var rig = new AdRig(t => t.generalSetting.AnalyticsTimeout = 1.5f);
        rig.Engine.MakeCurrent();
        AdServiceLinks.For(rig.Engine).RequestRemoteConfigFetch = _ => { };
        int start = rig.Frame;
        rig.Start();
        Assert.True(rig.InitResult);
        // The budget is 90 frames at 60 per second. The range accepts 84 to 132, which leaves room
        // for the other start-up steps.
        Assert.InRange((rig.Frame - start) / 60f, 1.4f, 2.2f);
        // Null means that no answer came, which is kept apart from false, a fetch that failed.
        Assert.Null(AdsRemoteConfigManager.IsRemoteConfigFetched);
    }
}
