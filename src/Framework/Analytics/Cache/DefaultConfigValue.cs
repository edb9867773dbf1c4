namespace Farrowdale.AnalyticsManagerNS;

/// <summary>The shipped defaults the cache starts from before any fetch ever succeeded (asset "DefaultConfigValue").</summary>
public sealed class DefaultConfigValue
{
    public List<CacheConfigValue> configValues = new();
}
