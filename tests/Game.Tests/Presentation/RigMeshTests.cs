/*
 * Checks that the game's generated meshes have valid indices, unit normals, matching bounds, the
 * expected size and outward winding.
 */
using System.Numerics;
using Kiln.Rendering;

namespace Game.Tests.Presentation;

public class RigMeshTests
{
    /// <summary>
    /// The mesh comes as a function, so it is built inside the test and a failure there is reported
    /// as that test's own.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Meshes => new()
    {
        { "brick", () => PropRigs.Brick, new Vector3(0.5f, 0.305f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_games_meshes_are_well_formed(string name, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        Assert.True(mesh.TriangleCount > 0, name);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (int i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
        var b = mesh.Bounds;
        Assert.False(b.IsEmpty);
        foreach (var p in mesh.Positions) Assert.True(b.Contains(p));
        var got = b.Size;
        Assert.True(MathF.Abs(got.X - size.X) < 0.02f && MathF.Abs(got.Y - size.Y) < 0.02f && MathF.Abs(got.Z - size.Z) < 0.02f, $"{name}: size {got}, expected {size}");
        // Front faces point the way their normals do, so back-face culling never eats a visible face.
        int bad = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], c = mesh.Indices[t + 1], d = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[c] - mesh.Positions[a], mesh.Positions[d] - mesh.Positions[a]);
            // A triangle with almost no area has a cross product near zero, whose direction means
            // nothing, so it is left out.
            if (face.LengthSquared() < 1e-12f) continue;
            // The cross product follows the order of the corners. If it points against the sum of
            // the three corner normals, the triangle is wound the wrong way round.
            if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[c] + mesh.Normals[d]) < 0) bad++;
        }
        Assert.Equal(0, bad);
    }
}
