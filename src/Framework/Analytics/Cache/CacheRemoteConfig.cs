using System.Text.Json;
using Kiln;

namespace Farrowdale.AnalyticsManagerNS;

/// <summary>
/// The local cache of remote values, kept in the preferences as JSON. It answers reads while no fetch has
/// succeeded in this run, is seeded from the shipped defaults while it is empty, and is replaced only by a
/// successful fetch. One per running game.
/// </summary>
public static class CacheRemoteConfig
{
    public const string PREF_KEY = "REMOTE_CONFIG_CACHE";
    public const string DEFAULTS_PATH = "DefaultConfigValue";

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };
    /// <summary>A game's cache with the game it belongs to, so the static calls can write it back.</summary>
    sealed class Held
    {
        public Held(Engine engine) { Engine = engine; Data = Load(engine); }
        public readonly Engine Engine;
        public readonly CacheRemoteConfigData Data;
    }

    static readonly EngineLocal<Held> Caches = new(static e => new Held(e));

    /// <summary>The running game's cache, loaded on first use.</summary>
    public static CacheRemoteConfigData data => Caches.Current.Data;

    public static CacheRemoteConfigData For(Engine engine) => Caches.For(engine).Data;

    /// <summary>Nothing to do: the cache loads itself on first use.</summary>
    public static void Initialize() { }

    public static CacheConfigValue? GetConfig(string key) =>
        key != null && data.configData.TryGetValue(key, out var v) ? v : null;

    public static void Save() => Save(Caches.Current.Engine);

    public static void Save(Engine engine) =>
        engine.Prefs.SetString(PREF_KEY, JsonSerializer.Serialize(For(engine), Json));

    /// <summary>After a fetch: on success the cache becomes exactly the service's activated values; on failure it stays.</summary>
    public static void OnFetchRemoteConfig(object? sender, bool success)
    {
        if (!success || Caches.CurrentIfRunning is not { Engine: var engine }) return;
        if (engine.Services.GetOrNull<Kiln.Services.IRemoteConfigService>() is { } remote) Replace(engine, remote.GetAll());
    }

    internal static void Replace(Engine engine, IReadOnlyDictionary<string, string> values)
    {
        var d = For(engine);
        d.configData.Clear();
        foreach (var (k, v) in values) d.configData[k] = new CacheConfigValue(k, v);
        Save(engine);
    }

    static CacheRemoteConfigData Load(Engine engine)
    {
        CacheRemoteConfigData? d = null;
        if (engine.Prefs.Has(PREF_KEY))
        {
            try { d = JsonSerializer.Deserialize<CacheRemoteConfigData>(engine.Prefs.GetString(PREF_KEY), Json); }
            catch (JsonException ex)
            {
                Log.Error($"Remote config cache is unreadable ({ex.Message}); starting from the shipped defaults");
            }
        }
        d ??= new CacheRemoteConfigData();
        d.configData ??= new Dictionary<string, CacheConfigValue>(StringComparer.Ordinal);
        // Entries whose inner key is missing come from a hand-edited or older record; their map key still names them.
        foreach (var (k, v) in d.configData.ToArray())
            if (v == null) d.configData.Remove(k);
            else v.Data ??= "";
        if (d.configData.Count == 0 && Assets.Exists(DEFAULTS_PATH) && Assets.Load<DefaultConfigValue>(DEFAULTS_PATH) is { } defaults)
        {
            foreach (var v in defaults.configValues ?? new List<CacheConfigValue>())
            {
                if (v == null || string.IsNullOrEmpty(v.Key)) continue;
                if (!d.configData.TryAdd(v.Key, new CacheConfigValue(v.Key, v.Data ?? "")))
                    Log.Warning($"DefaultConfigValue lists '{v.Key}' twice; the first value is kept");
            }
        }
        return d;
    }
}
