using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Triangle mesh kept on the CPU; the renderer uploads it on first draw (so meshes work headless).
/// Vertex colour red is the main/secondary mix (1 = material colour, 0 = secondary colour), alpha is
/// multiplied into the output. Sub-meshes map to the renderer's material slots.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Vector4[] colors, ushort[] indices, SubMesh[]? subMeshes = null)
    {
        if (positions.Length != normals.Length || positions.Length != uvs.Length || positions.Length != colors.Length)
            throw new ArgumentException($"Mesh '{name}': vertex arrays differ in length");
        if (positions.Length > ushort.MaxValue)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {ushort.MaxValue}");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count is not a multiple of 3");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        SubMeshes = subMeshes ?? new[] { new SubMesh(0, indices.Length) };
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Vector4[] Colors { get; }
    public ushort[] Indices { get; }
    public SubMesh[] SubMeshes { get; }
    public Bounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    internal GpuMesh? Gpu;

    /// <summary>Call after editing the vertex arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var p in Positions) b = b.Encapsulate(p);
        Bounds = b;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
