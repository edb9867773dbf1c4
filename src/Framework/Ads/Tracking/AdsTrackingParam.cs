/*
 * Parameter keys that AdsTracker pairs with values when it builds an event. The same key can carry
 * different kinds of value in different events, so check each sender before relying on one.
 */
namespace TovelGames.TovelAdsManager.Tracking;

/// <summary>Parameter names of the ad analytics events.</summary>
public static class AdsTrackingParam
{
    public const string ad_platform = "ad_platform";
    public const string ad_network = "ad_network";
    public const string placement = "placement";
    public const string is_load = "is_load";
    public const string error_code = "error_code";
    public const string retry_count = "retry_count";
    public const string load_time = "load_time";
    public const string is_show = "is_show";
    public const string end_type = "end_type";
    public const string ad_duration = "ad_duration";
    public const string error_reason = "error_reason";
    public const string ad_unit_id = "ad_unit_id";
    /// <summary>
    /// In ad_error_load this holds a format code such as "300"; elsewhere it holds the record's
    /// placement id.
    /// </summary>
    public const string placement_id = "placement_id";
    /// <summary>
    /// Clicks send a mapped name such as "open_ad", while ad_impression sends the enum name,
    /// "OpenAd".
    /// </summary>
    public const string ad_format = "ad_format";
    public const string precision_type = "precision_type";
    public const string revenue_micros = "revenue_micros";
    public const string ad_source_id = "ad_source_id";
    public const string ad_source_name = "ad_source_name";
    public const string loading_time = "loading_time";
    public const string revenue_init = "revenue_init";
    public const string revenue_booster_check = "revenue_booster_check";
    public const string revenue_source = "revenue_source";
    public const string sdk_type = "sdk_type";
    /// <summary>
    /// Revenue in whole currency units, unlike revenue_micros: 2500 micros is 0.0025 here.
    /// </summary>
    public const string value = "value";
    public const string currency = "currency";
}
