using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kiln.Platform;

/// <summary>
/// Typed records saved as "{key}.json" in the saves folder, written atomically. A record that cannot be
/// read is reported, moved aside (never overwritten) and treated as absent. Keys are plain names:
/// letters, digits, '.', '-' and '_' only, so a key can never point outside the folder.
/// </summary>
public sealed partial class SaveFileStore
{
    readonly string folder;

    public SaveFileStore(string folder) { this.folder = folder; }

    public string Folder => folder;

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$")]
    private static partial Regex KeyPattern();

    public static bool IsValidKey(string key) => key != null && KeyPattern().IsMatch(key) && !key.Contains("..");

    string PathOf(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"Save key '{key}' is not a plain name", nameof(key));
        return Path.Combine(folder, key + ".json");
    }

    public bool Exists(string key) => IsValidKey(key) && File.Exists(PathOf(key));

    /// <summary>The record, or null when absent or unreadable (then reported and kept aside).</summary>
    public T? Load<T>(string key) where T : class
    {
        if (!IsValidKey(key)) { Log.Error($"Save key '{key}' refused: not a plain name"); return null; }
        var path = PathOf(key);
        if (!File.Exists(path)) return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Assets.Json);
            if (value == null) throw new JsonException("empty document");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            var aside = AtomicFile.KeepAside(path);
            Log.Error($"Save file '{path}' is unreadable ({ex.Message}); kept as '{aside}', using defaults");
            return null;
        }
    }

    /// <summary>Writes the record; false (and a log line) if it could not be written.</summary>
    public bool Save<T>(string key, T value)
    {
        if (!IsValidKey(key)) { Log.Error($"Save key '{key}' refused: not a plain name"); return false; }
        try
        {
            AtomicFile.WriteAllText(PathOf(key), JsonSerializer.Serialize(value, Assets.Json));
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception($"Saving '{key}'", ex);
            return false;
        }
    }

    public void Delete(string key)
    {
        if (Exists(key)) File.Delete(PathOf(key));
    }
}

/// <summary>The running engine's save files.</summary>
public static class SaveFiles
{
    // A static facade, like Time: the engine running on this (the main) thread.
    static SaveFileStore S => Engine.Current.Saves;
    public static bool Exists(string key) => S.Exists(key);
    public static T? Load<T>(string key) where T : class => S.Load<T>(key);
    public static bool Save<T>(string key, T value) => S.Save(key, value);
    public static void Delete(string key) => S.Delete(key);
}
