using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;

/// <summary>
/// Gives a map piece the cheapest collider that keeps its shape: boxes for (rounded) boxes, a sphere for
/// spheres, a hull of a few points for cylinders, cones and convex ground outlines, and a small triangle
/// mesh only for concave outlines. Render meshes carry far more triangles than walking on them needs,
/// and every one of them is a contact candidate in each physics step.
/// </summary>
public static class MapColliderFactory
{
    // Enough sides that a round pillar still deflects like one; the render mesh uses more for looks.
    public const int ROUND_SEGMENTS = 12;

    static readonly ConcurrentDictionary<string, (Vector3[] Vertices, int[] Indices)> HullCache = new(StringComparer.Ordinal);

    /// <summary>Adds the collider for <paramref name="data"/> to <paramref name="e"/> and returns it.</summary>
    public static Collider Add(Entity e, MapMeshData data, Mesh renderMesh, bool convexOnly, PhysicsMaterial? material)
    {
        Collider c;
        switch (data._shape)
        {
            case MapMeshShape.Box or MapMeshShape.RoundedBox:
                c = e.Add<BoxCollider>(b => b.Size = data._size);
                break;
            case MapMeshShape.Sphere:
                c = e.Add<SphereCollider>(s => s.Radius = data._radius);
                break;
            case MapMeshShape.Cylinder or MapMeshShape.Cone:
            {
                var (v, i) = RoundHull(data._shape == MapMeshShape.Cone, data._radius, data._height);
                c = e.Add<MeshCollider>(m => { m.SetMesh(v, i); m.Convex = true; });
                break;
            }
            case MapMeshShape.Extrude when data._outline.Count >= 3:
            {
                var outline = new List<Vector2>(data._outline.Count);
                foreach (var p in data._outline) outline.Add(p.Value);
                bool convex = convexOnly || IsConvex(outline);
                var (v, i) = convex ? PrismHull(outline, data._height) : WalkableShell(renderMesh);
                c = e.Add<MeshCollider>(m => { m.SetMesh(v, i); m.Convex = convex; });
                break;
            }
            default:
            {
                // An extrusion without an outline is drawn as a box of its size.
                c = e.Add<BoxCollider>(b => b.Size = data._size);
                break;
            }
        }
        c.Material = material;
        return c;
    }

    /// <summary>Whether a closed outline turns one way only (collinear points allowed).</summary>
    public static bool IsConvex(IReadOnlyList<Vector2> outline)
    {
        int n = outline.Count, sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var c = outline[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    // Cylinder (or cone, to a point) centred on the origin like its render mesh.
    static (Vector3[], int[]) RoundHull(bool cone, float radius, float height)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", cone, radius, height);
        return HullCache.GetOrAdd(key, _ =>
        {
            float h = height * 0.5f;
            var pts = new List<Vector3>(ROUND_SEGMENTS * 2);
            for (int i = 0; i < ROUND_SEGMENTS; i++)
            {
                float a = i * MathF.Tau / ROUND_SEGMENTS;
                float x = MathF.Sin(a) * radius, z = MathF.Cos(a) * radius;
                pts.Add(new Vector3(x, -h, z));
                if (!cone) pts.Add(new Vector3(x, h, z));
            }
            if (cone) pts.Add(new Vector3(0, h, 0));
            return (pts.ToArray(), Array.Empty<int>());
        });
    }

    // The outline from y = -height up to the top at y = 0, as its render mesh.
    static (Vector3[], int[]) PrismHull(List<Vector2> outline, float height)
    {
        var pts = new Vector3[outline.Count * 2];
        for (int i = 0; i < outline.Count; i++)
        {
            pts[2 * i] = new Vector3(outline[i].X, -height, outline[i].Y);
            pts[2 * i + 1] = new Vector3(outline[i].X, 0f, outline[i].Y);
        }
        return (pts, Array.Empty<int>());
    }

    // A concave outline keeps its triangles, minus the downward faces nothing ever lands on.
    static (Vector3[], int[]) WalkableShell(Mesh mesh)
    {
        var pos = mesh.Positions;
        var src = mesh.Indices;
        var idx = new List<int>(src.Length);
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            var a = pos[src[t]];
            var n = Vector3.Cross(pos[src[t + 1]] - a, pos[src[t + 2]] - a);
            if (n.Y < -0.5f * n.Length()) continue;
            idx.Add(src[t]);
            idx.Add(src[t + 1]);
            idx.Add(src[t + 2]);
        }
        return (pos, idx.ToArray());
    }
}
