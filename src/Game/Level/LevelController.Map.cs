using System.Numerics;
using Kiln;
using Kiln.Rendering;

public sealed partial class LevelController
{
    public const string THEME_DECO_KEY = "is_theme_deco_on";

    static readonly string[] GroundWords = { "surface", "map", "base", "ground", "plane" };
    static readonly string[] BorderWords = { "fence", "wall" };

    /// <summary>
    /// Paints the map in the level's theme by mesh name: ground-like names take the ground material,
    /// fences and walls the border material, "border" meshes the decoration (shown only when the remote
    /// switch is on). Other meshes keep their own look; sections marked NotUse are left alone.
    /// </summary>
    public void SetUpMapMaterials()
    {
        var map = _levelData._mapData;
        if (map == null)
        {
            Log.Warning($"Level '{Entity.Name}' has no theme map; the map keeps its own colours");
            return;
        }
        bool decoOn = RemoteConfigHelper.GetBool(THEME_DECO_KEY, false);
        var ground = map.GetMapMainMaterial().GetMaterial();
        var border = map.GetBorderMaterial().GetMaterial();
        var deco = map.GetBorderDecoMaterial().GetMaterial();

        var sections = Entity.GetAllInChildren<StageController>(includeInactive: true);
        var meshes = new List<MeshRenderer>();
        foreach (var section in sections)
        {
            if (section.StageGroundType == StageController.GroundType.NotUse) continue;
            meshes.Clear();
            CollectMapMeshes(section.Entity, meshes);
            foreach (var mesh in meshes)
            {
                switch (ClassifyMeshName(mesh.Entity.Name))
                {
                    case MapMeshRole.Ground: SetAllSlots(mesh, ground); break;
                    case MapMeshRole.Border: SetAllSlots(mesh, border); break;
                    case MapMeshRole.Decoration:
                        SetAllSlots(mesh, deco);
                        if (!decoOn) mesh.Entity.SetActive(false);
                        break;
                }
            }
        }
        AddBackdrop(ground);
    }

    public const string BACKDROP = "Backdrop";
    const float BackdropSize = 400f, BackdropDepth = 2.5f;

    /// <summary>
    /// Lowland round the map in a deeper shade of its ground: the map is an island, and without it the camera
    /// would look past the edge into empty sky. Drawn only; falling off the map still falls.
    /// </summary>
    void AddBackdrop(Material ground)
    {
        if (Transform.Find(BACKDROP) != null) return;
        var backdrop = new Entity(BACKDROP, Transform);
        backdrop.Transform.LocalPosition = new Vector3(0f, -BackdropDepth, 0f);
        var shade = ground.Color * 0.72f;
        var material = ground.Clone("Backdrop");
        material.Color = new Color(shade.R, shade.G, shade.B, 1f);
        backdrop.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshKit.Plane(BackdropSize, BackdropSize);
            r.SharedMaterial = material;
            r.CastShadows = false;
        });
    }

    /// <summary>What a map mesh's name makes it; the tests run in this order, so "ground_border" is ground.</summary>
    public static MapMeshRole ClassifyMeshName(string name)
    {
        var lower = name.ToLowerInvariant();
        if (ContainsAny(lower, GroundWords)) return MapMeshRole.Ground;
        if (ContainsAny(lower, BorderWords)) return MapMeshRole.Border;
        if (lower.Contains("border")) return MapMeshRole.Decoration;
        return MapMeshRole.Other;
    }

    static bool ContainsAny(string text, string[] words)
    {
        foreach (var w in words)
            if (text.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Mesh renderers below a section, except those whose object or parent is on the ignored layer.</summary>
    public static void CollectMapMeshes(Entity section, List<MeshRenderer> into)
    {
        var all = section.GetAllInChildren<MeshRenderer>(includeInactive: true);
        foreach (var m in all)
        {
            var e = m.Entity;
            if (e.Layer == GameConsts.IGNORED_LAYER) continue;
            var parent = e.Transform.Parent;
            if (parent != null && parent.Entity.Layer == GameConsts.IGNORED_LAYER) continue;
            into.Add(m);
        }
    }

    static void SetAllSlots(MeshRenderer mesh, Material material)
    {
        for (int i = 0; i < mesh.SlotCount; i++) mesh.SetMaterial(i, material);
    }
}
