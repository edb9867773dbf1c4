using Kiln.Services;

namespace Farrowdale.AnalyticsManagerNS;

/// <summary>One cached remote value: its key and its text.</summary>
public sealed class CacheConfigValue
{
    public string Key = "";
    public string Data = "";

    public CacheConfigValue() { }

    public CacheConfigValue(string key, string data)
    {
        Key = key;
        Data = data;
    }

    public string StringValue() => Data;

    public bool TryLongValue(out long value) => RemoteConfigValue.TryParseLong(Data, out value);
    public bool TryDoubleValue(out double value) => RemoteConfigValue.TryParseDouble(Data, out value);
    /// <summary>"true"/"false" in any letter case, or "1"/"0": a value cached as "True" reads as true.</summary>
    public bool TryBooleanValue(out bool value) => RemoteConfigValue.TryParseBool(Data, out value);

    public long LongValue() => TryLongValue(out var v) ? v : throw new FormatException($"ConfigValue '{Data}' is not a whole number");
    public double DoubleValue() => TryDoubleValue(out var v) ? v : throw new FormatException($"ConfigValue '{Data}' is not a number");
    public bool BooleanValue() => TryBooleanValue(out var v) ? v : throw new FormatException(string.Format("ConfigValue '{0}' is not a boolean value", Data));
}
