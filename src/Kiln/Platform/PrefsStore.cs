/*
 * Holds preferences in memory as JSON elements and mirrors them to one file. The first access
 * through any getter, setter or delete loads the file; changes then touch only the dictionary and
 * set a dirty flag, and a flush writes the whole dictionary through AtomicFile when that flag is
 * set. The static Prefs class forwards each call to the store of the current engine. There is no
 * lock around the dictionary or the flags, so calls must not overlap across threads.
 */
using System.Globalization;
using System.Text.Json;

namespace Kiln.Platform;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file, written atomically at most once per
/// frame after a change and when the app pauses or quits. An unreadable file is reported, kept aside and
/// the preferences start empty.
/// </summary>
public sealed class PrefsStore
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string path;
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "window.x" and "Window.X" are two entries.
    /// </summary>
    readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    /// <summary>
    /// The dirty flag means memory holds changes not yet written to the file.
    /// </summary>
    bool loaded, dirty;

    public PrefsStore(string path) { this.path = path; }

    public string FilePath => path;

    void EnsureLoaded()
    {
        if (loaded) return;
        // Set before the read, so a failed load is not tried again on every access. A missing file
        // simply leaves the store empty and not dirty.
        loaded = true;
        if (!File.Exists(path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path));
            // A file holding just the JSON word null deserializes to null without an error;
            // throwing sends it down the same path as malformed text.
            if (doc == null) throw new JsonException("empty document");
            foreach (var (k, v) in doc) values[k] = v.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Moved away before the store carries on empty, because the next flush writes to this
            // same path.
            var aside = AtomicFile.KeepAside(path);
            Log.Error($"Preferences file '{path}' is unreadable ({ex.Message}); kept as '{aside}', starting with defaults");
            values.Clear();
        }
    }

    public bool Has(string key) { EnsureLoaded(); return values.ContainsKey(key); }

    public void Delete(string key)
    {
        EnsureLoaded();
        // Removing an absent key changes nothing, so it causes no write.
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        // Loading first matters: otherwise the next access would read the old values back in after
        // the clear.
        EnsureLoaded();
        values.Clear();
        dirty = true;
    }

    public int GetInt(string key, int fallback = 0)
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var v)) return fallback;
        // Reads whole numbers, then strings that parse as one: 42 and "42" both give 42. A stored
        // 1.5, a number outside the int range or a value of another kind gives the fallback.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f)) return f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var v)) return fallback;
        // Other kinds come back as their JSON text, so a stored 42 reads as "42" and true as
        // "true".
        return v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : v.GetRawText();
    }

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    /// <summary>
    /// Null is stored as an empty string, so Has is true for the key afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    void Set(string key, JsonElement value)
    {
        // Loads first so that the file's other keys survive the next flush and a later load cannot
        // overwrite the new value.
        EnsureLoaded();
        values[key] = value;
        dirty = true;
    }

    internal void FlushIfDirty()
    {
        if (dirty) Flush();
    }

    /// <summary>Writes now if anything changed.</summary>
    public void Flush()
    {
        if (!dirty) return;
        // Cleared before the write and set again if it fails, so the next flush retries. The
        // failure is logged and not passed on to the caller.
        dirty = false;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(values, Indented));
        }
        catch (Exception ex)
        {
            dirty = true;
            Log.Exception($"Saving preferences to '{path}'", ex);
        }
    }
}

/// <summary>The running engine's preferences.</summary>
public static class Prefs
{
    // A static facade, like Time: the engine running on this (the main) thread.
    static PrefsStore S => Engine.Current.Prefs;
    public static bool Has(string key) => S.Has(key);
    public static void Delete(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <summary>
    /// Writes pending changes at once. It returns normally even when the write fails; the store
    /// then stays dirty.
    /// </summary>
    public static void Save() => S.Flush();
}
