/*
 * Turns a map entry's shape data into a mesh and shares that mesh among entries with the same key.
 * Build looks up the text from Key in Cache and runs Create only on a miss. ColliderData works
 * apart from the cache, on a finished mesh.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Kiln.Rendering;

/// <summary>Builds (and shares) the procedural meshes map entries describe.</summary>
public static class MapMeshFactory
{
    static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Two threads that miss the same key together may both run Create, but one result is kept and
    /// both get it.
    /// </summary>
    public static Mesh Build(MapMeshData d) => Cache.GetOrAdd(Key(d), _ => Create(d));

    static Mesh Create(MapMeshData d)
    {
        switch (d._shape)
        {
            case MapMeshShape.RoundedBox:
                // Rounding is a quarter of the shortest side, capped at 0.25: sides 4, 0.4, 2 give
                // 0.1, while a cube of 2 gives 0.25.
                return MeshKit.RoundedBox(d._size, MathF.Min(0.25f, MathF.Min(d._size.X, MathF.Min(d._size.Y, d._size.Z)) * 0.25f), 2, d._name);
            case MapMeshShape.Cylinder:
                return MeshKit.Cylinder(d._radius, d._height, 24, d._name);
            case MapMeshShape.Cone:
                return MeshKit.Cone(d._radius, d._height, 16, d._name);
            case MapMeshShape.Sphere:
                return MeshKit.Sphere(d._radius, 10, 16, d._name);
            case MapMeshShape.Extrude:
            {
                var outline = new List<Vector2>(d._outline.Count);
                foreach (var p in d._outline) outline.Add(p.Value);
                // Fewer than three points enclose no area; MapColliderFactory gives such a piece a
                // box collider of the same size.
                if (outline.Count < 3) return MeshKit.Box(d._size, d._name);
                // Down from y = 0 so the top of a ground piece is its position's height.
                var b = new MeshBuilder(d._name);
                MeshKit.AddExtrusion(b, outline, -d._height, 0f);
                return b.Build();
            }
            default:
                return MeshKit.Box(d._size, d._name);
        }
    }

    static string Key(MapMeshData d)
    {
        // A culture with decimal commas would blur numbers into the comma separators.
        var ci = CultureInfo.InvariantCulture;
        switch (d._shape)
        {
            case MapMeshShape.Cylinder or MapMeshShape.Cone or MapMeshShape.Sphere:
                return string.Format(ci, "{0}:{1}:{2}", d._shape, d._radius, d._height);
            case MapMeshShape.Extrude:
            {
                var sb = new System.Text.StringBuilder("Extrude:");
                sb.Append(d._height.ToString(ci));
                // Points go in by order, so height 2 with (0,0), (3,0), (3,1) gives
                // "Extrude:2;0,0;3,0;3,1".
                foreach (var p in d._outline) sb.Append(ci, $";{p.Value.X},{p.Value.Y}");
                return sb.ToString();
            }
            default:
                return string.Format(ci, "{0}:{1},{2},{3}", d._shape, d._size.X, d._size.Y, d._size.Z);
        }
    }

    /// <summary>The mesh's vertices and triangles for a mesh collider.</summary>
    public static (Vector3[] Vertices, int[] Indices) ColliderData(Mesh mesh)
    {
        var idx = new int[mesh.Indices.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = mesh.Indices[i];
        return (mesh.Positions, idx);
    }
}
