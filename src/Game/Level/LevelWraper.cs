using System.Text.Json;
using Kiln;
using System.Globalization;
using System.Text;

/// <summary>
/// Chooses the level template for a level index, the game's one level lookup: levels past the last template
/// repeat from <c>RESET_LEVEL</c>, and the remote config can send ranges of levels to another folder. A missing
/// template falls back to the default folder, then to level 1.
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

    /// <summary>The level template for a level index, or null (logged) when not even level 1 exists.</summary>
    public static Entity? GetLevelPrefabFromIndex(int index, bool isDebug)
    {
        var path = ChooseLevelPath(index, isDebug, MAX_LEVEL, RESET_LEVEL, CurrentOverride, Assets.Exists);
        if (path == null) return null;
        Log.Info("Level template " + path);
        return Assets.Load<Entity>(path);
    }

    /// <summary>The template number a level index plays, before looking for files.</summary>
    /// <summary>The template of <see cref="GetLevelPrefabFromIndex"/>, its file read on a worker thread meanwhile.</summary>
    public static LevelTemplateRead ReadLevelTemplate(int index, bool isDebug)
    {
        var path = ChooseLevelPath(index, isDebug, MAX_LEVEL, RESET_LEVEL, CurrentOverride, Assets.Exists);
        if (path != null) Log.Info("Level template " + path);
        return LevelTemplateRead.Start(path);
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
    /// Resource path of the template for a level index: override folder, then default folder, then level 1
    /// of the default folder. Null when none of them exists.
    /// </summary>
    public static string? ChooseLevelPath(int index, bool isDebug, int maxLevel, int resetLevel, RmcfLevelData rmcf, Func<string, bool> exists)
    {
        if (maxLevel < 1 || resetLevel < 1 || resetLevel > maxLevel)
            Log.Warning($"Level range MAX_LEVEL {maxLevel}, RESET_LEVEL {resetLevel} is not valid; repeating within 1..{Math.Max(1, maxLevel)}");
        int id = MapLevelId(index, isDebug, maxLevel, resetLevel);

        bool useOverride = rmcf.UsingNewLevel && rmcf.IsInNewLevelRange(id) && !string.IsNullOrWhiteSpace(rmcf.FolderName);
        if (useOverride)
        {
            var p = PathFor(rmcf.FolderName, id);
            if (exists(p)) return p;
        }
        var def = PathFor(LEVEL_FOLDER_PATH, id);
        if (exists(def)) return def;
        if (id != 1)
        {
            var first = PathFor(LEVEL_FOLDER_PATH, 1);
            if (exists(first)) return first;
        }
        Log.Error($"No level template for level {index}: neither {def} nor {PathFor(LEVEL_FOLDER_PATH, 1)} exists");
        return null;
    }

    static string PathFor(string folder, int id) =>
        (folder.TrimEnd('/', '\\') + "/" + string.Format(CultureInfo.InvariantCulture, LevelResourceFormat, id)).Replace('\\', '/');
}
