/*
 * Builds one brick mesh and one entity template on first use and hands the same instances to later
 * callers. Reading Template runs its factory, which reads Mesh and so builds the mesh first if
 * nobody has yet.
 */
using System.Numerics;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

namespace Kiln.Tests.Rendering;

/// <summary>A brick as games build them: a rounded block (slot 0) with two studs (slot 1) under a root, one shared template.</summary>
internal static class TestBrick
{
    public const int Body = 0;
    public static readonly Vector3 Size = new(0.5f, 0.25f, 0.3f);

    static readonly Lazy<Mesh> mesh = new(() =>
    {
        var b = new MeshBuilder("Test Brick");
        MeshKit.AddRoundedBox(b, Vector3.Zero, Size, 0.05f, 2);
        b.Slot = 1;
        // The studs sit at y = 0.25 * 0.5 + 0.025 = 0.15, a little above the body's half height of
        // 0.125.
        foreach (float x in new[] { -0.12f, 0.12f })
            MeshKit.AddCylinder(b, new Vector3(x, Size.Y * 0.5f + 0.025f, 0), 0.065f, 0.065f, 0.06f, 12);
        return b.Build();
    });

    static readonly Material Light = new("Test Brick Light", Color.Hex("#FF5A5A"));
    static readonly Material Dark = new("Test Brick Dark", Color.Hex("#D63A47"));

    static readonly Lazy<Entity> template = new(() =>
    {
        var root = Entity.NewTemplate("Brick");
        new Entity("Brick Mesh", root.Transform).AddRenderer(Mesh, Light, Dark);
        return root;
    });

    public static Mesh Mesh => mesh.Value;
    public static Entity Template => template.Value;
}
