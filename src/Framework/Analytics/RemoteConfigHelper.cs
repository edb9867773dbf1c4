using System.Collections.Concurrent;
using System.Globalization;
using Kiln;

/// <summary>
/// Typed reads of remote-config values with the caller's default. Until the remote-config service is
/// wired in, every read answers from the local overrides (set by developer tools and tests) or the default.
/// </summary>
public static class RemoteConfigHelper
{
    // Per engine so parallel games (tests) never see each other's overrides.
    static readonly ConcurrentDictionary<Engine, ConcurrentDictionary<string, string>> Overrides = new();

    static ConcurrentDictionary<string, string>? Current =>
        Engine.CurrentOrNull is { } e && Overrides.TryGetValue(e, out var map) ? map : null;

    /// <summary>Forces a value for the running engine (null removes it).</summary>
    public static void SetLocalValue(string key, string? value)
    {
        var engine = Engine.Current;
        var map = Overrides.GetOrAdd(engine, static _ => new ConcurrentDictionary<string, string>());
        if (value == null) map.TryRemove(key, out _);
        else map[key] = value;
    }

    public static bool TryGetRaw(string key, out string value)
    {
        value = "";
        return Current is { } map && map.TryGetValue(key, out value!);
    }

    public static int GetInt(string key, int defaultValue) =>
        TryGetRaw(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue) =>
        TryGetRaw(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static bool GetBool(string key, bool defaultValue)
    {
        if (!TryGetRaw(key, out var s)) return defaultValue;
        if (bool.TryParse(s, out var b)) return b;
        if (s == "1") return true;
        if (s == "0") return false;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue) => TryGetRaw(key, out var s) ? s : defaultValue;
}
