using Kiln;
using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager.Tracking;

/// <summary>
/// Turns the ad library's events into analytics events and ad-revenue reports for attribution: requests, load
/// and show errors, clicks, reward completions, every paid impression, and running counts of paid interstitial
/// and rewarded impressions. Wired once per running game by the ad manager.
/// </summary>
public static class HandleTovelAdsManagerTrackingEvent
{
    public const string InterAdClosedTotal = "InterAdClosedTotal";
    public const string RewardAdClosedTotal = "RewardAdClosedTotal";

    /// <summary>Subscribes the handlers for the running game; a second call does nothing.</summary>
    public static void Initialize()
    {
        var ctx = AdsContext.Current;
        if (ctx.Tracker != null) return;
        ctx.Tracker = new AdsTracker(ctx);
        ctx.Tracker.Subscribe(API.TovelAdsManager.CurrentSettings.generalSetting.FireEventRealtime);
    }

    public static void LogAdRequestEvent(string name) => AdsContext.Current.Links.LogEvent(name, null);

    public static string LimitStringLength(string? message, int limitLength)
    {
        message ??= "";
        return message.Length <= limitLength ? message : message[..limitLength];
    }

    public static string? ConverAdFormatToParamValue(AdFormat format) => format switch
    {
        AdFormat.Banner or AdFormat.CollasibleBanner => "banner",
        AdFormat.OpenAd => "open_ad",
        AdFormat.Native => "native",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.InterstitialReward => "interstitial_rewarded",
        _ => null,
    };
}
