using Kiln;

/// <summary>
/// A level template on its way: the level file is read and parsed on a worker thread, the template is made from
/// it on the main thread (<see cref="Template"/>) and kept as the loaded copy, so the result is the template
/// <c>Assets.Load</c> gives. A template loaded before is there at once.
/// </summary>
public sealed class LevelTemplateRead
{
    readonly string? path;
    readonly Func<Entity?> fallback;
    readonly Task<LevelTemplateData?>? parse;
    Entity? template;

    LevelTemplateRead(string? path, Func<Entity?> fallback, Entity? template, Task<LevelTemplateData?>? parse)
    {
        this.path = path;
        this.fallback = fallback;
        this.template = template;
        this.parse = parse;
    }

    /// <summary>
    /// Starts reading <paramref name="path"/> unless its template is loaded already; <paramref name="fallback"/>
    /// loads the template the usual way when there is no path or its file cannot be read here.
    /// </summary>
    public static LevelTemplateRead Start(string? path, Func<Entity?> fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        if (path == null) return new LevelTemplateRead(null, fallback, null, null);
        if (Assets.Cached<Entity>(path) is { } loaded) return new LevelTemplateRead(path, fallback, loaded, null);
        var file = Assets.FileOf(path);
        // Not a plain level file (a registered template, a path refused): the main thread loads it as usual.
        if (file == null || !File.Exists(file)) return new LevelTemplateRead(path, fallback, null, null);
        return new LevelTemplateRead(path, fallback, null, Task.Run(() => Parse(path, file)));
    }

    /// <summary>True once <see cref="Template"/> no longer waits for the worker.</summary>
    public bool IsDone => parse == null || parse.IsCompleted;

    /// <summary>The template (made now from the parsed file), or null when there is none; main thread only.</summary>
    public Entity? Template()
    {
        if (template != null) return template;
        var data = parse?.Result;
        // No file read here, or one the worker could not take: loaded the usual way, which reports what is wrong.
        if (data == null || path == null) return template = fallback();
        Log.Info("Level template " + path);
        return template = Assets.Keep(path, LevelTemplateBuilder.Build(data));
    }

    static LevelTemplateData? Parse(string path, string file)
    {
        try { return LevelTemplateBuilder.ParseLevelFile(path, File.ReadAllText(file)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            return null;
        }
    }
}
