using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiln;

/// <summary>
/// Resources by path. Code registers templates (entity trees built on first use) and other objects under
/// resource names; anything else is read from <c>assets/{path}.json</c> next to the executable and cached
/// for the process. A missing or unreadable path logs one clear line and gives null.
/// </summary>
public static class Assets
{
    static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<(string, Type), object> Cache = new();
    static readonly ConcurrentDictionary<string, byte> Reported = new(StringComparer.Ordinal);
    static readonly List<Func<string, string, Entity?>> TemplateReaders = new();
    static string root = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Options used for every JSON asset: public fields by name, enums by name or number, comments allowed.</summary>
    public static readonly JsonSerializerOptions Json = CreateJsonOptions();

    public static JsonSerializerOptions CreateJsonOptions() => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>Folder the JSON assets are read from.</summary>
    public static string Root
    {
        get => root;
        set { root = value; Cache.Clear(); }
    }

    /// <summary>Registers a template built by <paramref name="build"/> the first time it is loaded.</summary>
    public static void RegisterTemplate(string path, Func<Entity> build) => Factories[Normalize(path)] = build;

    /// <summary>Registers any object (material, clip, configuration) under a resource name.</summary>
    public static void Register<T>(string path, Func<T> create) where T : class => Factories[Normalize(path)] = create;

    /// <summary>
    /// Lets JSON files become templates: when an entity is loaded from a path that has no registered
    /// template but a JSON file, each reader gets (path, text) in turn; the first entity returned wins.
    /// </summary>
    public static void RegisterJsonTemplateReader(Func<string, string, Entity?> reader)
    {
        lock (TemplateReaders)
            if (!TemplateReaders.Contains(reader)) TemplateReaders.Add(reader);
    }

    public static bool Exists(string path)
    {
        var p = Normalize(path);
        return Factories.ContainsKey(p) || (IsSafe(p) && File.Exists(FilePath(p)));
    }

    public static T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (Cache.TryGetValue((p, typeof(T)), out var cached)) return (T)cached;
        object? value = null;
        if (Factories.TryGetValue(p, out var factory))
        {
            try { value = factory(); }
            catch (Exception ex) { Log.Exception($"Building resource '{p}'", ex); }
            if (value is not T)
            {
                if (value != null) Report(p, $"Resource '{p}' is a {value.GetType().Name}, not a {typeof(T).Name}");
                return null;
            }
        }
        else
        {
            if (!IsSafe(p)) { Report(p, $"Resource path '{path}' refused: it leaves the assets folder"); return null; }
            var file = FilePath(p);
            if (!File.Exists(file)) { Report(p, $"Resource '{p}' not found (no template registered, no file {file})"); return null; }
            try { value = typeof(T) == typeof(Entity) ? ReadTemplate(p, File.ReadAllText(file)) : JsonSerializer.Deserialize<T>(File.ReadAllText(file), Json); }
            catch (Exception ex) { Report(p, $"Resource '{p}' could not be read: {ex.Message}"); return null; }
            if (value == null) { Report(p, $"Resource '{p}' is empty"); return null; }
            if (value is IAssetLoaded hook) hook.OnLoaded(p);
        }
        Cache[(p, typeof(T))] = value!;
        return (T)value!;
    }

    /// <summary>The copy of <paramref name="path"/> loaded before, or null (nothing is read).</summary>
    public static T? Cached<T>(string path) where T : class =>
        Cache.TryGetValue((Normalize(path), typeof(T)), out var cached) ? (T)cached : null;

    /// <summary>
    /// Keeps <paramref name="value"/> as the loaded copy of <paramref name="path"/>, for a caller that read the file
    /// itself (off the main thread, say); later loads get it. A copy loaded meanwhile wins.
    /// </summary>
    public static T Keep<T>(string path, T value) where T : class =>
        (T)Cache.GetOrAdd((Normalize(path), typeof(T)), value);

    /// <summary>The file behind <paramref name="path"/>, or null when the path leaves the assets folder.</summary>
    public static string? FileOf(string path)
    {
        var p = Normalize(path);
        return IsSafe(p) ? FilePath(p) : null;
    }

    /// <summary>Every JSON asset directly inside a folder of the assets root, by file name without extension.</summary>
    public static IEnumerable<string> List(string folder)
    {
        var p = Normalize(folder);
        if (!IsSafe(p)) yield break;
        var dir = Path.Combine(root, p);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json").OrderBy(x => x, StringComparer.Ordinal))
            yield return $"{p}/{Path.GetFileNameWithoutExtension(f)}";
    }

    static Entity? ReadTemplate(string path, string json)
    {
        Func<string, string, Entity?>[] readers;
        lock (TemplateReaders) readers = TemplateReaders.ToArray();
        foreach (var r in readers)
        {
            var e = r(path, json);
            if (e != null) return e;
        }
        throw new InvalidDataException("no template reader understands it");
    }

    /// <summary>Drops cached copies so the next load reads again (tests, hot reload).</summary>
    public static void ClearCache() => Cache.Clear();

    static void Report(string path, string line)
    {
        if (Reported.TryAdd(path, 0)) Log.Error(line);
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    static bool IsSafe(string p) =>
        p.Length > 0 && !Path.IsPathRooted(p) && !p.Split('/').Any(s => s == ".." || s == ".") && p.IndexOf(':') < 0;

    static string FilePath(string p) => Path.Combine(root, p + ".json");
}

/// <summary>A JSON asset that wants to finish itself after it is read (resolve names, check values).</summary>
public interface IAssetLoaded
{
    void OnLoaded(string path);
}
