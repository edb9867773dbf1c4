/*
 * Loads ad unit ids and per-format waterfall lists from remote JSON, then answers which id to
 * request and how long to wait after a failed load. SetUpAdsConfig is the entry point and ends by
 * running SetUpWaterFall; each puts a newly parsed object into the running engine's
 * AdsConfigState. Lookups before that work on the state's initial values, with custom ids off and
 * the lists empty. State is reached through AdsContext.Current, so calls belong on the main
 * thread.
 */
using System.Text.Json;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Remote ad unit ids and waterfalls, the rule for a valid id, and the wait before a failed load is retried.
/// A remote text that cannot be read leaves the ids in force and says so.
/// </summary>
public static class AdsConfigWraper
{
    public const string AdsIdConfigKey = "ads_id_config";
    public const string AdsWaterfallConfigKey = "ads_waterfall_config";

    static AdsConfigState S => AdsContext.Current.Ids;

    public static AdsConfigData AdsConfig => S.AdsConfig;
    public static AdsWaterfallConfigData WaterFallConfigData => S.Waterfall;

    /// <summary>Reads the remote ad unit ids, then the waterfalls.</summary>
    public static void SetUpAdsConfig()
    {
        var s = S;
        Log.Info("SETUP_RMCF_ADS_IDS");
        // The ids in force serve as the default, so a key without a remote value parses back to
        // the same ids.
        string fallback = JsonSerializer.Serialize(s.AdsConfig, Assets.Json);
        string text = RemoteConfigHelper.GetString(AdsIdConfigKey, fallback);
        // Blank text is not valid JSON and would end in the error branch of Parse, so it is
        // treated as no value.
        if (string.IsNullOrWhiteSpace(text)) text = fallback;
        Log.Info("Feched json Value Adconfig: " + text);
        var parsed = Parse<AdsConfigData>(text, AdsIdConfigKey);
        // Only a text with its switch on replaces the ids. Otherwise the current object stays
        // whole, its own switch included.
        if (parsed != null && parsed.Is_Using_Custom_ID) s.AdsConfig = Filled(parsed);
        var c = s.AdsConfig;
        Log.Info("Is_using_Custom " + c.Is_Using_Custom_ID);
        Log.Info("Auto_Banner ID: " + c.Banner);
        Log.Info("Colla[_Banner ID: " + c.CollasibleBanner);
        Log.Info("OpenAd_ID: " + c.OpenAd);
        Log.Info("Inter ID: " + c.Interstitial);
        Log.Info("Reward ID " + c.Rewarded);
        SetUpWaterFall();
    }

    static void SetUpWaterFall()
    {
        var s = S;
        Log.Info("SETUP_RMCF_Waterfall");
        string fallback = JsonSerializer.Serialize(s.Waterfall, Assets.Json);
        Log.Info("Default RMCF WaterFall: " + fallback);
        string text = RemoteConfigHelper.GetString(AdsWaterfallConfigKey, fallback);
        if (string.IsNullOrWhiteSpace(text)) text = fallback;
        Log.Info("Feched json Value WaterFall Config: " + text);
        var parsed = Parse<AdsWaterfallConfigData>(text, AdsWaterfallConfigKey);
        // Null means the text was unusable, so the previous lists stay. A parsed object is stored
        // even when its waterfall switch is off.
        if (parsed == null) return;
        parsed.BannerIDs = Clean(parsed.BannerIDs);
        parsed.OpenAdIDs = Clean(parsed.OpenAdIDs);
        parsed.InterstitialIDs = Clean(parsed.InterstitialIDs);
        parsed.RewardIds = Clean(parsed.RewardIds);
        s.Waterfall = parsed;
    }

    /// <summary>
    /// Gives null for the JSON literal null and for malformed or mismatched JSON. Exceptions other
    /// than JsonException pass to the caller.
    /// </summary>
    static T? Parse<T>(string text, string key) where T : class
    {
        try
        {
            var v = JsonSerializer.Deserialize<T>(text, Assets.Json);
            if (v == null) Log.Error($"Remote '{key}' is empty JSON; the ad unit ids in force stay");
            return v;
        }
        catch (JsonException ex)
        {
            Log.Error($"Remote '{key}' could not be read ({ex.Message}); the ad unit ids in force stay");
            return null;
        }
    }

    /// <summary>
    /// A member missing from the JSON keeps its initializer, but an explicit null overwrites it;
    /// this turns such nulls back into "not_set", which IsIDValid rejects.
    /// </summary>
    static AdsConfigData Filled(AdsConfigData c)
    {
        c.Banner ??= "not_set";
        c.CollasibleBanner ??= "not_set";
        c.OpenAd ??= "not_set";
        c.InterstitialSplash ??= "not_set";
        c.Interstitial ??= "not_set";
        c.Rewarded ??= "not_set";
        c.InterstitialReward ??= "not_set";
        c.Native ??= "not_set";
        return c;
    }

    /// <summary>
    /// Null entries must go because the list's count sets both the last waterfall step and the
    /// start of the growing retry wait. Empty strings stay.
    /// </summary>
    static List<string> Clean(List<string>? ids) => ids == null ? new List<string>() : ids.Where(i => i != null).ToList();

    public static bool IsGettingAdIDsFromRmcf() => S.AdsConfig.Is_Using_Custom_ID;

    public static bool IsUsingWaterfall() => S.Waterfall.Is_Using_Waterfall;

    /// <summary>The remote id of a format, or null when remote ids are off.</summary>
    public static string? GetAdID(AdFormat format)
    {
        // The id comes back as stored and may be "not_set", so test it with IsIDValid before use.
        var c = S.AdsConfig;
        if (!c.Is_Using_Custom_ID) return null;
        return format switch
        {
            AdFormat.Banner => c.Banner,
            AdFormat.CollasibleBanner => c.CollasibleBanner,
            AdFormat.OpenAd => c.OpenAd,
            AdFormat.Native => c.Native,
            AdFormat.Interstitial => c.Interstitial,
            AdFormat.Rewarded => c.Rewarded,
            AdFormat.InterstitialReward => c.InterstitialReward,
            AdFormat.InterstitialSplash => c.InterstitialSplash,
            _ => null,
        };
    }

    /// <summary>Not empty, at least 4 characters, and not "not_set".</summary>
    public static bool IsIDValid(string? id) => !string.IsNullOrEmpty(id) && id.Length >= 4 && id != "not_set";

    /// <summary>
    /// Null marks a format without a waterfall; both callers check for it.
    /// </summary>
    static List<string>? WaterfallList(AdFormat format)
    {
        var w = S.Waterfall;
        return format switch
        {
            AdFormat.Banner => w.BannerIDs,
            AdFormat.OpenAd => w.OpenAdIDs,
            AdFormat.Interstitial => w.InterstitialIDs,
            AdFormat.Rewarded => w.RewardIds,
            _ => null,
        };
    }

    /// <summary>The waterfall id for a retry count: one further down per failed load, staying on the last.</summary>
    public static string? GetWaterfallID(AdFormat format, int retryAttempts)
    {
        Log.Info("Request Waterfall ID " + format);
        var list = WaterfallList(format);
        if (list == null || list.Count == 0) return null;
        // With three ids, attempts 0, 1, 2 and 5 give indexes 0, 1, 2 and 2. The empty-list return
        // above is needed because Math.Clamp throws when its maximum is below its minimum.
        int index = Math.Clamp(retryAttempts, 0, list.Count - 1);
        var id = list[index];
        Log.Info("Return Waterfall ID " + format + "Index: " + index);
        Log.Info("Return ID is: " + id);
        return id;
    }

    /// <summary>Seconds before retrying a failed load: 2, 4, 8 … after the waterfall is used up, at most the format's cap.</summary>
    public static float GetReloadTimeInterval(int retryAttempt, AdFormat format)
    {
        var m = TovelAdsManager.CurrentSettings;
        float cap = format switch
        {
            AdFormat.Banner => m.bannerSetting.MaxWaitToReloadTime,
            AdFormat.OpenAd => m.openAdSetting.MaxWaitToReloadTime,
            AdFormat.Interstitial => m.interstitialSetting.MaxWaitToReloadTime,
            AdFormat.Rewarded => m.rewardedSetting.MaxWaitToReloadTime,
            _ => 30f,
        };
        var list = WaterfallList(format);
        // Attempts spent walking the waterfall do not lengthen the wait. With three ids, attempt 5
        // counts as 2 and waits 4 seconds.
        if (list != null) retryAttempt -= list.Count;
        int k = Math.Min(6, Math.Clamp(retryAttempt, 0, 10));
        // The exponent stops at 6, so the power is at most 64. Exponent 0 gives 1, which is raised
        // to 2. With a cap of 30, exponent 5 gives 32 and is cut to 30. The inner Max keeps a cap
        // below 2 from making Clamp throw.
        return Math.Clamp(MathF.Pow(2f, k), 2f, MathF.Max(2f, cap));
    }
}
