using System.Text.Json;
using Kiln;

/// <summary>
/// Chooses the level template for a level index: levels past the last template repeat from
/// <c>RESET_LEVEL</c>, and the remote config can send ranges of levels to another folder. A missing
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

    public static string LEVEL_FOLDER_PATH = "LevelData";
    public static string LEVEL_RS_FORMAT = "Level_{0}";
    public static string LEVEL_RMCF_KEY = "stages_config";
    public static int MAX_LEVEL = 15;
    public static int RESET_LEVEL = 1;

    static bool _levelRemoteConfigFetched;
    static RmcfLevelData _rmcfLevelData = new();
    static readonly object Gate = new();

    static readonly JsonSerializerOptions RmcfJson = new() { IncludeFields = true };

    /// <summary>Reads the level-set override once per process; text that does not parse keeps the defaults.</summary>
    public static void SetUpRmcf()
    {
        lock (Gate)
        {
            if (_levelRemoteConfigFetched) return;
            var defaults = JsonSerializer.Serialize(_rmcfLevelData, RmcfJson);
            var text = RemoteConfigHelper.GetString(LEVEL_RMCF_KEY, defaults);
            _rmcfLevelData = ParseRmcf(text) ?? _rmcfLevelData;
            _levelRemoteConfigFetched = true;
        }
    }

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

    public static RmcfLevelData CurrentOverride
    {
        get { lock (Gate) return _rmcfLevelData; }
    }

    /// <summary>The level template for a level index, or null (logged) when not even level 1 exists.</summary>
    public static Entity? GetLevelPrefabFromIndex(int index, bool isDebug)
    {
        SetUpRmcf();
        var config = SO_GameGlobalParameters.Instance;
        if (config != null)
        {
            MAX_LEVEL = config.MAX_LEVEL;
            RESET_LEVEL = config.RESET_LEVEL;
        }
        var path = ChooseLevelPath(index, isDebug, MAX_LEVEL, RESET_LEVEL, CurrentOverride, Assets.Exists);
        if (path == null) return null;
        Log.Info("Level template " + path);
        return Assets.Load<Entity>(path);
    }

    /// <summary>The template number a level index plays, before looking for files.</summary>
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
        (folder.TrimEnd('/', '\\') + "/" + string.Format(LEVEL_RS_FORMAT, id)).Replace('\\', '/');
}
