using Kiln;

/// <summary>Templates the whole game shares: the king's crown and the dinosaurs' hit effects.</summary>
public sealed class SO_GlobalPrefab
{
    public const string PATH = "_GameSetting/GamePrefabs";

    public string _kingCrown = "Rigs/Crown";
    public List<string> _attackVfxs = new();

    static SO_GlobalPrefab? _instance;
    static bool _loaded;

    public static SO_GlobalPrefab? Instance
    {
        get
        {
            if (_loaded) return _instance;
            _instance = SingletonAsset.Load<SO_GlobalPrefab>(PATH);
            _loaded = true;
            return _instance;
        }
    }

    public Entity? KingCrown => string.IsNullOrEmpty(_kingCrown) ? null : Assets.Load<Entity>(_kingCrown);

    public Entity? GetRandomAttackVfxPrefab()
    {
        if (_attackVfxs.Count == 0)
        {
            Log.Error("The prefab configuration lists no attack effects");
            return null;
        }
        return Assets.Load<Entity>(_attackVfxs[Rng.RangeExclusive(0, _attackVfxs.Count)]);
    }
}
