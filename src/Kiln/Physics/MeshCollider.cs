using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>
/// A collider from a vertex and index list (three indices per triangle, local units). Static ones collide as
/// the exact triangles; <see cref="Convex"/> ones as the hull of the vertices, which is what a moving body
/// needs (a non-convex mesh on a rigid body is treated as convex, with a warning). A triangle (a, b, c)
/// faces where (b − a) × (c − a) points; rays and contacts only meet its front.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[]? vertices;
    int[]? indices;
    bool convex;
    [NonCloned] bool warnedConvex;

    public bool Convex
    {
        get => convex;
        set { if (convex != value) { convex = value; MarkShapeDirty(); } }
    }

    public IReadOnlyList<Vector3>? Vertices => vertices;
    public IReadOnlyList<int>? Indices => indices;

    /// <summary>Sets the mesh; the arrays are copied.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshIndices)
    {
        vertices = new Vector3[meshVertices.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = meshVertices[i];
        indices = new int[meshIndices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = meshIndices[i];
        MarkShapeDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (vertices == null || vertices.Length == 0)
        {
            Log.Warning($"MeshCollider on '{Name}' has no mesh; it collides with nothing");
            return;
        }
        bool asHull = convex || (Attached != null && !Attached.IsKinematic);
        if (!convex && asHull && !warnedConvex)
        {
            warnedConvex = true;
            Log.Warning($"MeshCollider on '{Name}' is not convex but moves with a rigid body; using its convex hull");
        }

        if (asHull)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = JitterConvert.ToJ((vertices[i] + Center) * scale);
            try
            {
                var hull = new PointCloudShape(points);
                hull.Shift = JVector.Zero;
                into.Add(new ConvexProxy(this, hull, JitterConvert.ToJ(offset), JitterConvert.Rotation(rotation)));
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Log.Error($"MeshCollider on '{Name}': the vertices enclose no volume ({ex.Message}); it collides with nothing");
            }
            return;
        }

        if (indices == null || indices.Length < 3 || indices.Length % 3 != 0)
        {
            Log.Error($"MeshCollider on '{Name}': the index list must hold whole triangles; it collides with nothing");
            return;
        }
        var world = new JVector[vertices.Length];
        for (int i = 0; i < world.Length; i++)
            world[i] = JitterConvert.ToJ(offset + Vector3.Transform((vertices[i] + Center) * scale, rotation));
        var tris = new JTriangle[indices.Length / 3];
        int n = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)world.Length || (uint)b >= (uint)world.Length || (uint)c >= (uint)world.Length)
            {
                Log.Error($"MeshCollider on '{Name}': index out of range in triangle {t / 3}; it is skipped");
                continue;
            }
            tris[n++] = new JTriangle(world[a], world[b], world[c]);
        }
        if (n == 0) return;
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(new ReadOnlySpan<JTriangle>(tris, 0, n), true); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshCollider on '{Name}': {ex.Message}; it collides with nothing");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new TriangleProxy(this, mesh, i));
    }
}
