using Kiln;

/// <summary>Templates the whole game shares: the king's crown and the dinosaurs' hit effects.</summary>
public sealed class SO_GlobalPrefab
{
    public const string PATH = "_GameSetting/GamePrefabs";

    public string _kingCrown = "Rigs/Crown";
    public List<string> _attackVfxs = new();

    // Read-only once loaded: one object serves every game of the process.
    static readonly SingletonAsset<SO_GlobalPrefab> Loaded = new(PATH);

    public static SO_GlobalPrefab? Instance => Loaded.Value;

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
