/*
 * Checks the generated meshes: sizes, index ranges, unit normals, triangle winding and submesh
 * ranges. One theory runs the same checks over a table of shapes, and the facts add outward
 * normals, slots in the builder and the constructor's refusal of inconsistent arrays.
 */
using System.Numerics;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class MeshKitTests
{
    /// <summary>
    /// Each row holds a name, a factory and the expected size of the bounds. Sizes are full
    /// extents: a torus of radii 1 and 0.25 is 2 × (1 + 0.25) = 2.5 wide and 0.5 high, and the
    /// capsule's height of 1 includes its caps. Factories delay building, so a failing shape fails
    /// in its own case.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => MeshKit.Box(new Vector3(1, 2, 3)), new Vector3(1, 2, 3) },
        { "rounded box", () => MeshKit.RoundedBox(new Vector3(0.5f, 0.25f, 0.3f), 0.05f, 3), new Vector3(0.5f, 0.25f, 0.3f) },
        { "sphere", () => MeshKit.Sphere(0.5f), new Vector3(1, 1, 1) },
        { "capsule", () => MeshKit.Capsule(0.2f, 1f), new Vector3(0.4f, 1f, 0.4f) },
        { "cylinder", () => MeshKit.Cylinder(0.5f, 2f), new Vector3(1, 2, 1) },
        { "cone", () => MeshKit.Cone(0.5f, 1f), new Vector3(1, 1, 1) },
        { "torus", () => MeshKit.Torus(1f, 0.25f), new Vector3(2.5f, 0.5f, 2.5f) },
        { "egg", () => MeshKit.Egg(0.5f, 1.4f), new Vector3(1f, 1.4f, 1f) },
        { "plane", () => MeshKit.Plane(4, 2, 3), new Vector3(4, 0, 2) },
        { "extrusion", () => MeshKit.Extrude(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 2), new Vector2(0, 1) }, 0.5f), new Vector3(2, 0.5f, 2) },
        { "brick", () => TestBrick.Mesh, new Vector3(0.5f, 0.305f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreWellFormed(string name, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        Assert.True(mesh.TriangleCount > 0, name);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (int i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
        var b = mesh.Bounds;
        Assert.False(b.IsEmpty);
        // The outermost vertices lie on the bounds themselves, so Contains has to include the
        // border.
        foreach (var p in mesh.Positions) Assert.True(b.Contains(p));
        var got = b.Size;
        // The tolerance of 0.02 leaves room for round shapes, whose flat facets may fall a little
        // short of the true radius.
        Assert.True(MathF.Abs(got.X - size.X) < 0.02f && MathF.Abs(got.Y - size.Y) < 0.02f && MathF.Abs(got.Z - size.Z) < 0.02f, $"{name}: size {got}, expected {size}");
        // Front faces point the way their normals do, so back-face culling never eats a visible face.
        int bad = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], c = mesh.Indices[t + 1], d = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[c] - mesh.Positions[a], mesh.Positions[d] - mesh.Positions[a]);
            // A triangle with almost no area has no dependable direction, so its winding isn't
            // judged.
            if (face.LengthSquared() < 1e-12f) continue;
            // The cross product follows the winding and the summed corner normals give the
            // intended side; a negative dot product means the two disagree.
            if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[c] + mesh.Normals[d]) < 0) bad++;
        }
        Assert.Equal(0, bad);
    }

    [Fact]
    public void ClosedShapesHaveOutwardNormals()
    {
        var mesh = MeshKit.RoundedBox(Vector3.One, 0.2f, 3);
        var center = mesh.Bounds.Center;
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - center) > 0f);
    }

    [Fact]
    public void BuilderKeepsSlotsApart()
    {
        var b = new MeshBuilder("two slots");
        MeshKit.AddBox(b, Vector3.Zero, Vector3.One);
        // The slot applies to what is added from here on, so the first box stays in slot 0.
        b.Slot = 1;
        MeshKit.AddBox(b, new Vector3(2, 0, 0), Vector3.One);
        var mesh = b.Build();
        Assert.Equal(2, mesh.SubMeshes.Length);
        // Six faces of two triangles with three indices each make 36, and the second submesh
        // starts right where the first ends.
        Assert.Equal(36, mesh.SubMeshes[0].IndexCount);
        Assert.Equal(36, mesh.SubMeshes[1].IndexCount);
        Assert.Equal(36, mesh.SubMeshes[1].IndexStart);
    }

    [Fact]
    public void MeshRejectsMismatchedData()
    {
        // First two normals for three positions, then two indices, which make no whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[2], new Vector2[3], new Vector4[3], new ushort[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Vector2[3], new Vector4[3], new ushort[] { 0, 1 }));
    }
}
