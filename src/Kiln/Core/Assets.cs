using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiln;

/// <summary>
/// Resources by path. Code registers templates (entity trees built on first use) and other objects under
/// resource names; anything else is read from <c>assets/{path}.json</c> next to the executable (or from the
/// running engine's own folder, <see cref="EngineOptions.AssetsPath"/>) and cached per folder for the process.
/// A missing or unreadable path logs one clear line and gives null. Two threads loading one resource at once
/// build it once.
/// </summary>
public static class Assets
{
    // Registered resources are the same in every folder: they are cached under this root.
    const string Registered = "";

    static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<(string Root, string Path, Type Type), object> Cache = new();
    static readonly ConcurrentDictionary<(string Root, string Path, Type Type), object> Gates = new();
    static readonly ConcurrentDictionary<(string Root, string Path), byte> Reported = new();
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

    /// <summary>Folder the JSON assets are read from, for every engine that names none of its own.</summary>
    public static string Root
    {
        get => root;
        set { root = value; Cache.Clear(); }
    }

    /// <summary>The folder the running engine reads from: its own when its options name one, else <see cref="Root"/>.</summary>
    public static string CurrentRoot => Engine.CurrentOrNull?.Options.AssetsPath ?? root;

    /// <summary>The file a JSON resource is read from in the running engine's folder.</summary>
    public static string FileFor(string path) => FilePath(CurrentRoot, Normalize(path));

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
        return Factories.ContainsKey(p) || (IsSafe(p) && File.Exists(FilePath(CurrentRoot, p)));
    }

    public static T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        bool registered = Factories.TryGetValue(p, out var factory);
        var key = (registered ? Registered : CurrentRoot, p, typeof(T));
        if (Cache.TryGetValue(key, out var cached)) return (T)cached;
        // One builder per resource: a second thread waits for the first one's result instead of building its own.
        lock (Gates.GetOrAdd(key, static _ => new object()))
        {
            if (Cache.TryGetValue(key, out cached)) return (T)cached;
            var value = registered ? Build<T>(p, factory!) : Read<T>(key.Item1, p, path);
            if (value == null) return null;
            Cache[key] = value;
            return value;
        }
    }

    static T? Build<T>(string p, Func<object> factory) where T : class
    {
        object? value = null;
        try { value = factory(); }
        catch (Exception ex) { Log.Exception($"Building resource '{p}'", ex); }
        if (value is T t) return t;
        if (value != null) Report(Registered, p, $"Resource '{p}' is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    static T? Read<T>(string folder, string p, string asked) where T : class
    {
        if (!IsSafe(p)) { Report(folder, p, $"Resource path '{asked}' refused: it leaves the assets folder"); return null; }
        var file = FilePath(folder, p);
        if (!File.Exists(file)) { Report(folder, p, $"Resource '{p}' not found (no template registered, no file {file})"); return null; }
        object? value;
        try
        {
            value = typeof(T) == typeof(Entity) ? ReadTemplate(p, File.ReadAllText(file)) : JsonSerializer.Deserialize<T>(File.ReadAllText(file), Json);
            if (value == null) { Report(folder, p, $"Resource '{p}' is empty ({file})"); return null; }
            if (value is IAssetLoaded hook) hook.OnLoaded(p);
        }
        catch (Exception ex) { Report(folder, p, $"Resource '{p}' could not be read ({file}): {ex.Message}"); return null; }
        return value as T;
    }

    /// <summary>The copy of <paramref name="path"/> loaded before, or null (nothing is read).</summary>
    public static T? Cached<T>(string path) where T : class =>
        Cache.TryGetValue(KeyOf<T>(Normalize(path)), out var cached) ? (T)cached : null;

    /// <summary>
    /// Keeps <paramref name="value"/> as the loaded copy of <paramref name="path"/>, for a caller that read the file
    /// itself (off the main thread, say); later loads get it. A copy loaded meanwhile wins.
    /// </summary>
    public static T Keep<T>(string path, T value) where T : class =>
        (T)Cache.GetOrAdd(KeyOf<T>(Normalize(path)), value);

    static (string Root, string Path, Type Type) KeyOf<T>(string p) => (Factories.ContainsKey(p) ? Registered : CurrentRoot, p, typeof(T));

    /// <summary>The file behind <paramref name="path"/>, or null when the path leaves the assets folder.</summary>
    public static string? FileOf(string path)
    {
        var p = Normalize(path);
        return IsSafe(p) ? FilePath(CurrentRoot, p) : null;
    }

    /// <summary>Every JSON asset directly inside a folder of the assets root, by file name without extension.</summary>
    public static IEnumerable<string> List(string folder)
    {
        var p = Normalize(folder);
        if (!IsSafe(p)) yield break;
        var dir = Path.Combine(CurrentRoot, p);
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

    static void Report(string folder, string path, string line)
    {
        if (Reported.TryAdd((folder, path), 0)) Log.Error(line);
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    static bool IsSafe(string p) =>
        p.Length > 0 && !Path.IsPathRooted(p) && !p.Split('/').Any(s => s == ".." || s == ".") && p.IndexOf(':') < 0;

    static string FilePath(string folder, string p) => Path.Combine(folder, p + ".json");
}

/// <summary>A JSON asset that wants to finish itself after it is read (resolve names, check values).</summary>
public interface IAssetLoaded
{
    void OnLoaded(string path);
}
