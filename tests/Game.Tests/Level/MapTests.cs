/*
 * Checks how a level's theme is painted onto its map meshes, and the rounding of the meat's
 * healing. ClassifyMeshName sorts a mesh by its name, and SetUpMapMaterials uses the theme
 * material for that role in the sections it covers. Every theme material and every mesh's own
 * material has a distinct name, so the tests can tell by name alone whether a mesh was repainted.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Game.Tests.Level;

public class MapTests
{
    static readonly SO_ThemeMapData Theme = new()
    {
        _mapMainMaterial = new MaterialSetting { _name = "G", _color = "#00FF00" },
        _borderMaterial = new MaterialSetting { _name = "B", _color = "#FF0000" },
        _borderDecoMaterial = new MaterialSetting { _name = "D", _color = "#0000FF" },
    };

    /// <summary>
    /// Two materials per mesh, so that a repaint that changed only the first slot would be noticed.
    /// </summary>
    static MeshRenderer Mesh(Entity parent, string name, int layer = 0)
    {
        var e = new Entity(name, parent.Transform) { Layer = layer };
        return e.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshKit.Box(Vector3.One);
            r.Materials = new Material?[] { new Material("own", Kiln.Color.White), new Material("own2", Kiln.Color.White) };
        });
    }

    /// <summary>
    /// Case does not matter, but precedence does: ground_border is Ground although it contains
    /// border, and Border_Deco_1 is Decoration although it starts with Border.
    /// </summary>
    [Theory]
    [InlineData("Ground_Main", MapMeshRole.Ground)]
    [InlineData("BasePlate", MapMeshRole.Ground)]
    [InlineData("map_floor", MapMeshRole.Ground)]
    [InlineData("SurfaceA", MapMeshRole.Ground)]
    [InlineData("PLANE", MapMeshRole.Ground)]
    [InlineData("ground_border", MapMeshRole.Ground)]
    [InlineData("Fence_3", MapMeshRole.Border)]
    [InlineData("wall_border", MapMeshRole.Border)]
    [InlineData("Border_Deco_1", MapMeshRole.Decoration)]
    [InlineData("Rock_1", MapMeshRole.Other)]
    public void Mesh_names_decide_the_paint(string name, MapMeshRole role)
    {
        Assert.Equal(role, LevelController.ClassifyMeshName(name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_theme_paints_sections_by_mesh_name_and_leaves_the_rest(bool decoOn)
    {
        using var host = new HeadlessHost();
        // Must be set before SetUpMapMaterials runs, which switches the decoration on or off by
        // it.
        RemoteConfigHelper.SetLocalValue(LevelController.THEME_DECO_KEY, decoOn ? "true" : "false");
        var root = new Entity("Level");
        var level = root.Add<LevelController>();
        level._levelData._mapData = Theme;
        var collect = new Entity("Collect", root.Transform);
        collect.Add<StageController>();
        var ground = Mesh(collect, "Ground_A");
        var fence = Mesh(collect, "Fence_1");
        var deco = Mesh(collect, "Border_Deco");
        var rock = Mesh(collect, "Rock");
        var skipped = Mesh(collect, "Ground_Skipped", GameConsts.IGNORED_LAYER);
        // The child itself is on layer 0, so it stays unpainted only if the ignored layer of its
        // parent excludes the whole branch.
        var holder = new Entity("Holder", collect.Transform) { Layer = GameConsts.IGNORED_LAYER };
        var underSkipped = Mesh(holder, "Ground_Child");
        var unused = new Entity("Unused", root.Transform);
        unused.Add<StageController>(s => s._groundType = StageController.GroundType.NotUse);
        var unusedGround = Mesh(unused, "Ground_Unused");

        level.SetUpMapMaterials();

        Assert.All(ground.Materials, m => Assert.Equal("G", m!.Name));
        Assert.All(fence.Materials, m => Assert.Equal("B", m!.Name));
        Assert.All(deco.Materials, m => Assert.Equal("D", m!.Name));
        // The decoration is painted in both cases; the setting decides only whether it is active.
        Assert.Equal(decoOn, deco.Entity.ActiveSelf);
        foreach (var own in new[] { rock, skipped, underSkipped, unusedGround })
            Assert.Equal("own", own.Materials[0]!.Name);
        // A NotUse section is left unpainted, but its meshes are not hidden.
        Assert.True(unusedGround.Entity.ActiveSelf);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 55 heals 5, and 9 heals nothing.
    /// </summary>
    [Theory]
    [InlineData(55, 5)]
    [InlineData(9, 0)]
    [InlineData(100, 10)]
    public void Meat_heals_a_tenth(int given, int heal)
    {
        using var host = new HeadlessHost();
        var meat = new Entity("Meat").Add<MeatController>();
        meat.SetupHealValue(given);
        Assert.Equal(heal, meat._valueHeal);
    }
}
