namespace Farrowdale.AnalyticsManagerNS;

/// <summary>The cached remote values, key to value, as stored in the preferences.</summary>
public sealed class CacheRemoteConfigData
{
    public Dictionary<string, CacheConfigValue> configData = new(StringComparer.Ordinal);

    public void Init() { }
}
