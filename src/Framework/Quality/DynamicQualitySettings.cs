using Kiln;
using Kiln.Rendering;

namespace Farrowdale.Quality;

/// <summary>
/// The device ladder, "Quality/DynamicQualitySettings" in the assets: the tiers in ascending memory order and
/// the graphics memory assumed when the driver does not report any. Checked once when read (tiers with an
/// unknown level are dropped, an unsorted list is sorted, each with a log line) and read-only afterwards.
/// </summary>
public sealed class DynamicQualitySettings : IAssetLoaded
{
    public const string ResourcePath = "Quality/DynamicQualitySettings";
    public const int BuiltInGraphicsMemoryMB = 1024;
    const int BuiltInTargetFps = 25;

    public List<QualityTier> _qualityTiers = new();
    public int _defaultGraphicsMemoryMB = BuiltInGraphicsMemoryMB;

    QualityTier[]? checkedTiers;

    static readonly EngineLocal<Holder> Overrides = new(_ => new Holder());
    sealed class Holder { public DynamicQualitySettings? Settings; public bool MissingReported; }

    public IReadOnlyList<QualityTier> QualityTiers => checkedTiers ??= Check("settings", _qualityTiers);

    /// <summary>Graphics memory to assume when the driver does not say (integrated and software GPUs mostly).</summary>
    public int DefaultGraphicsMemoryMB => _defaultGraphicsMemoryMB > 0 ? _defaultGraphicsMemoryMB : BuiltInGraphicsMemoryMB;

    /// <summary>Settings built in code (a tool, a test) with the same checks as the asset.</summary>
    public static DynamicQualitySettings Create(IEnumerable<QualityTier> tiers, int defaultGraphicsMemoryMB = BuiltInGraphicsMemoryMB)
    {
        var s = new DynamicQualitySettings { _qualityTiers = new List<QualityTier>(tiers), _defaultGraphicsMemoryMB = defaultGraphicsMemoryMB };
        s.checkedTiers = Check("settings", s._qualityTiers);
        return s;
    }

    /// <summary>The settings <paramref name="engine"/> uses: its own ones if given, else the asset (null, logged, when missing).</summary>
    public static DynamicQualitySettings? For(Engine engine)
    {
        var h = Overrides.For(engine);
        if (h.Settings != null) return h.Settings;
        var asset = Assets.Load<DynamicQualitySettings>(ResourcePath);
        if (asset == null && !h.MissingReported)
        {
            h.MissingReported = true;
            Log.Error("QualitySettingsAsset not found in Resources folder.");
        }
        return asset;
    }

    /// <summary>Gives <paramref name="engine"/> its own settings instead of the asset (null goes back to the asset).</summary>
    public static void Use(Engine engine, DynamicQualitySettings? settings) => Overrides.For(engine).Settings = settings;

    void IAssetLoaded.OnLoaded(string path) => checkedTiers = Check(path, _qualityTiers);

    static QualityTier[] Check(string source, List<QualityTier> tiers)
    {
        var kept = new List<QualityTier>(tiers.Count);
        foreach (var t in tiers)
        {
            if (!Enum.IsDefined(t.QualityLevel))
            {
                Log.Warning($"Quality tier '{t}' in {source} names no quality level; dropped");
                continue;
            }
            var tier = t;
            if (tier.MinMemoryMB < 0)
            {
                Log.Warning($"Quality tier '{t}' in {source} has a negative memory size; read as 0");
                tier.MinMemoryMB = 0;
            }
            if (tier.MinTargetFps <= 0)
            {
                Log.Warning($"Quality tier '{t}' in {source} has no target frame rate; using {BuiltInTargetFps}");
                tier.MinTargetFps = BuiltInTargetFps;
            }
            kept.Add(tier);
        }
        for (int i = 1; i < kept.Count; i++)
        {
            if (kept[i].MinMemoryMB >= kept[i - 1].MinMemoryMB) continue;
            Log.Warning($"Quality tiers in {source} are not in ascending memory order; sorted");
            // A stable sort keeps the authored order of equal sizes.
            var sorted = kept.Select((tier, index) => (tier, index)).OrderBy(x => x.tier.MinMemoryMB).ThenBy(x => x.index).Select(x => x.tier).ToList();
            kept = sorted;
            break;
        }
        return kept.ToArray();
    }
}
