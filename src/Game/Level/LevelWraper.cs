using System.Text.Json;
using Kiln;
using System.Globalization;
using System.Text;

/// <summary>
/// Chooses the level template for a level index, the game's one level lookup: levels past the last template
/// repeat from <c>RESET_LEVEL</c>, and the remote config can send ranges of levels to another folder. A missing
/// or broken template falls back to the default folder, then to the nearest level that can be played.
/// </summary>
public static class LevelWraper
{
    public sealed class RmcfLevelData
    {
        public bool UsingNewLevel;
        public string FolderName = "LevelData";
        public List<RmcfLevelSetData> NewLevels = new();

        public bool IsInNewLevelRange(int id)
        {
            if (!UsingNewLevel || NewLevels == null) return false;
            foreach (var r in NewLevels)
                if (r != null && r.StartLevel <= id && id <= r.EndLevel) return true;
            return false;
        }
    }

    public sealed class RmcfLevelSetData
    {
        public int StartLevel;
        public int EndLevel;
    }

    public const string LEVEL_FOLDER_PATH = "LevelData";
    public const string LEVEL_RS_FORMAT = "Level_{0}";
    static readonly CompositeFormat LevelResourceFormat = CompositeFormat.Parse(LEVEL_RS_FORMAT);
    public const string LEVEL_RMCF_KEY = "stages_config";
    /// <summary>Used when the game configuration cannot be read.</summary>
    public const int DEFAULT_MAX_LEVEL = 15;
    public const int DEFAULT_RESET_LEVEL = 1;

    /// <summary>The last level with a template of its own: the game configuration's, read where it is kept.</summary>
    public static int MAX_LEVEL => SO_GameGlobalParameters.Instance?.MAX_LEVEL ?? DEFAULT_MAX_LEVEL;

    /// <summary>Where levels start again past <see cref="MAX_LEVEL"/>.</summary>
    public static int RESET_LEVEL => SO_GameGlobalParameters.Instance?.RESET_LEVEL ?? DEFAULT_RESET_LEVEL;

    static readonly JsonSerializerOptions RmcfJson = new() { IncludeFields = true };

    // The level-set override of each game, read from its remote config on first use.
    static readonly EngineLocal<RmcfLevelData> Overrides = new(static _ => ReadRmcf());

    static RmcfLevelData ReadRmcf()
    {
        var defaults = new RmcfLevelData();
        var text = RemoteConfigHelper.GetString(LEVEL_RMCF_KEY, JsonSerializer.Serialize(defaults, RmcfJson));
        return ParseRmcf(text) ?? defaults;
    }

    /// <summary>Reads the running game's level-set override once; text that does not parse keeps the defaults.</summary>
    public static void SetUpRmcf() => _ = Overrides.CurrentIfRunning;

    /// <summary>The override in a "stages_config" text, or null (logged) when it does not parse.</summary>
    public static RmcfLevelData? ParseRmcf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"\"{LEVEL_RMCF_KEY}\" is empty; levels load from \"{LEVEL_FOLDER_PATH}\"");
            return null;
        }
        try
        {
            var data = JsonSerializer.Deserialize<RmcfLevelData>(text, RmcfJson);
            if (data == null) throw new JsonException("null");
            data.NewLevels ??= new List<RmcfLevelSetData>();
            if (string.IsNullOrWhiteSpace(data.FolderName)) data.FolderName = LEVEL_FOLDER_PATH;
            return data;
        }
        catch (JsonException ex)
        {
            Log.Warning($"\"{LEVEL_RMCF_KEY}\" does not parse ({ex.Message}); levels load from \"{LEVEL_FOLDER_PATH}\"");
            return null;
        }
    }

    /// <summary>The running game's level-set override (the defaults without a game).</summary>
    public static RmcfLevelData CurrentOverride => Overrides.CurrentIfRunning ?? new RmcfLevelData();

    /// <summary>
    /// The level template for a level index. A template that is missing or cannot be read is named in the log and
    /// the nearest level that can be played takes its place (a debug load past the last level tries level 1
    /// first); null (logged) only when no level file can be played at all.
    /// </summary>
    public static Entity? GetLevelPrefabFromIndex(int index, bool isDebug)
    {
        string? wanted = null, missing = null, unreadable = null;
        foreach (var path in CandidatePaths(index, isDebug, MAX_LEVEL, RESET_LEVEL, CurrentOverride))
        {
            wanted ??= path;
            if (!Assets.Exists(path))
            {
                missing ??= path;
                continue;
            }
            var template = Assets.Load<Entity>(path);
            if (template == null)
            {
                // The loader has said why on the line before.
                unreadable ??= path;
                continue;
            }
            if (path != wanted)
                Log.Warning($"Level {index}: {Describe(wanted, missing, unreadable)}; playing {path} instead");
            else Log.Info("Level template " + path);
            return template;
        }
        Log.Error($"Level {index}: no level file can be played ({Describe(wanted ?? PathFor(LEVEL_FOLDER_PATH, 1), missing, unreadable)}, " +
                  $"and none of the others in {Assets.FileFor(LEVEL_FOLDER_PATH)} loads); reinstalling the game brings them back");
        return null;
    }

    static string Describe(string wanted, string? missing, string? unreadable) =>
        wanted == unreadable ? $"{Assets.FileFor(wanted)} cannot be read" : $"{Assets.FileFor(wanted)} is missing";

    /// <summary>The template number a level index plays, before looking for files.</summary>
    /// <summary>The template of <see cref="GetLevelPrefabFromIndex"/>, its file read on a worker thread meanwhile.</summary>
    public static LevelTemplateRead ReadLevelTemplate(int index, bool isDebug)
    {
        string? path = null;
        foreach (var p in CandidatePaths(index, isDebug, MAX_LEVEL, RESET_LEVEL, CurrentOverride))
        {
            path = p;
            break;
        }
        // Only the level's own file is read ahead; when it is missing or broken the chooser takes over as usual.
        return LevelTemplateRead.Start(path != null && Assets.Exists(path) ? path : null, () => GetLevelPrefabFromIndex(index, isDebug));
    }

    public static int MapLevelId(int index, bool isDebug, int maxLevel, int resetLevel)
    {
        int id = index < 2 ? 1 : index;
        if (isDebug) return id;
        int max = Math.Max(1, maxLevel);
        int reset = resetLevel < 1 || resetLevel > max ? 1 : resetLevel;
        if (id > max) id = reset + (id - 1) % (max - reset + 1);
        return id;
    }

    /// <summary>
    /// Resource path of the first template of <see cref="CandidatePaths"/> that exists; null when none does.
    /// </summary>
    public static string? ChooseLevelPath(int index, bool isDebug, int maxLevel, int resetLevel, RmcfLevelData rmcf, Func<string, bool> exists)
    {
        foreach (var p in CandidatePaths(index, isDebug, maxLevel, resetLevel, rmcf))
            if (exists(p)) return p;
        Log.Error($"No level template for level {index}: none of {PathFor(LEVEL_FOLDER_PATH, 1)} to {PathFor(LEVEL_FOLDER_PATH, Math.Max(1, maxLevel))} exists");
        return null;
    }

    /// <summary>
    /// Where a level index may be played from, best first: the override folder (for its ranges), the default
    /// folder; then, should that template be missing or broken, level 1 for a debug load past the last level,
    /// and the nearest levels around it (the one before first), each again override folder first.
    /// </summary>
    public static IEnumerable<string> CandidatePaths(int index, bool isDebug, int maxLevel, int resetLevel, RmcfLevelData rmcf)
    {
        if (maxLevel < 1 || resetLevel < 1 || resetLevel > maxLevel)
            Log.Warning($"Level range MAX_LEVEL {maxLevel}, RESET_LEVEL {resetLevel} is not valid; repeating within 1..{Math.Max(1, maxLevel)}");
        int max = Math.Max(1, maxLevel);
        int id = MapLevelId(index, isDebug, maxLevel, resetLevel);
        foreach (var p in PathsFor(id, rmcf)) yield return p;
        int near = id;
        if (id > max)
        {
            foreach (var p in PathsFor(1, rmcf)) yield return p;
            near = max + 1;
        }
        for (int d = 1; d < max + near; d++)
        {
            int below = near - d, above = near + d;
            if (below >= 1 && below <= max && !(id > max && below == 1))
                foreach (var p in PathsFor(below, rmcf)) yield return p;
            if (above <= max)
                foreach (var p in PathsFor(above, rmcf)) yield return p;
        }
    }

    static IEnumerable<string> PathsFor(int id, RmcfLevelData rmcf)
    {
        if (rmcf.UsingNewLevel && rmcf.IsInNewLevelRange(id) && !string.IsNullOrWhiteSpace(rmcf.FolderName))
        {
            var p = PathFor(rmcf.FolderName, id);
            if (p != PathFor(LEVEL_FOLDER_PATH, id)) yield return p;
        }
        yield return PathFor(LEVEL_FOLDER_PATH, id);
    }

    static string PathFor(string folder, int id) =>
        (folder.TrimEnd('/', '\\') + "/" + string.Format(CultureInfo.InvariantCulture, LevelResourceFormat, id)).Replace('\\', '/');
}
