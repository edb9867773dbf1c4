using System.Globalization;
using Kiln;

/// <summary>
/// Checks the tuning values of an asset as it loads. A value that is not a finite number in its range, a block
/// that is missing, a list entry that is empty: each gets the default (or is dropped) with one warning that names
/// the asset, the value and what is used instead, so a slip in a file never reaches the game as NaN or null.
/// </summary>
public sealed class ConfigCheck
{
    readonly string asset;

    public ConfigCheck(string asset) { this.asset = asset; }

    /// <summary>How many values were mended.</summary>
    public int Mended { get; private set; }

    public float Range(string name, float value, float min, float max, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Warn($"{name} = {Show(value)} is not a number from {Show(min)} to {Show(max)}; using {Show(fallback)}");
        return fallback;
    }

    public int Range(string name, int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max) return value;
        Warn($"{name} = {value} is not a whole number from {min} to {max}; using {fallback}");
        return fallback;
    }

    /// <summary>A block of values that is missing gets the defaults.</summary>
    public T Block<T>(string name, T? value) where T : class, new()
    {
        if (value != null) return value;
        Warn($"{name} is missing (null); using the defaults");
        return new T();
    }

    /// <summary>A missing list becomes empty; empty entries (and those <paramref name="keep"/> refuses) are dropped.</summary>
    public List<T> List<T>(string name, List<T>? list, Func<T, bool>? keep = null) where T : class
    {
        if (list == null)
        {
            Warn($"{name} is missing (null); using an empty list");
            return new List<T>();
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] != null && (keep == null || keep(list[i]))) continue;
            Warn($"{name}[{i}] is {(list[i] == null ? "empty (null)" : "not usable")}; dropped");
            list.RemoveAt(i);
        }
        return list;
    }

    /// <summary>A resource path that is missing gets the default one.</summary>
    public string Path(string name, string? value, string fallback)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        Warn($"{name} names nothing; using \"{fallback}\"");
        return fallback;
    }

    public void Warn(string text)
    {
        Mended++;
        Log.Warning($"{asset}: {text}");
    }

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
