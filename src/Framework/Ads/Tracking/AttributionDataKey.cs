/*
 * Supplies attribution detail keys as compile-time constants; assemblies using them need
 * rebuilding after a change.
 */
namespace TovelGames.TovelAdsManager.Tracking;

/// <summary>Keys of attribution event details.</summary>
public static class AttributionDataKey
{
    public const string COUNTRY = "country";
    public const string AD_UNIT = "ad_unit";
    public const string AD_TYPE = "ad_type";
    public const string PLACEMENT = "placement";
}
