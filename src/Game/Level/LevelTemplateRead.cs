using Kiln;

/// <summary>
/// A level template on its way: the level file is read and parsed on a worker thread, the template is made from
/// it on the main thread (<see cref="Template"/>) and kept as the loaded copy, so the result is the template
/// <c>Assets.Load</c> gives. A template loaded before is there at once.
/// </summary>
public sealed class LevelTemplateRead
{
    readonly string? path;
    readonly Task<LevelTemplateData?>? parse;
    Entity? template;

    LevelTemplateRead(string? path, Entity? template, Task<LevelTemplateData?>? parse)
    {
        this.path = path;
        this.template = template;
        this.parse = parse;
    }

    /// <summary>Starts reading <paramref name="path"/> unless its template is loaded already.</summary>
    public static LevelTemplateRead Start(string? path)
    {
        if (path == null) return new LevelTemplateRead(null, null, null);
        if (Assets.Cached<Entity>(path) is { } loaded) return new LevelTemplateRead(path, loaded, null);
        var file = Assets.FileOf(path);
        // Not a plain level file (a registered template, a path refused): the main thread loads it as usual.
        if (file == null || !File.Exists(file)) return new LevelTemplateRead(path, null, null);
        return new LevelTemplateRead(path, null, Task.Run(() => Parse(path, file)));
    }

    /// <summary>True once <see cref="Template"/> no longer waits for the worker.</summary>
    public bool IsDone => parse == null || parse.IsCompleted;

    /// <summary>The template (made now from the parsed file), or null when there is none; main thread only.</summary>
    public Entity? Template()
    {
        if (template != null || path == null) return template;
        if (parse == null) return template = Assets.Load<Entity>(path);
        var data = parse.Result;
        // A file the worker could not take is loaded the usual way, which reports what is wrong with it.
        if (data == null) return template = Assets.Load<Entity>(path);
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
