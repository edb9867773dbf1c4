using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Accumulates vertices and triangles per material slot, then makes a <see cref="Mesh"/>. Triangles are
/// turned to face along their vertices' normals, so shape code never has to think about winding.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Vector4> colors = new();
    readonly List<List<ushort>> slots = new() { new List<ushort>() };

    public MeshBuilder(string name) { Name = name; }

    public string Name { get; set; }

    /// <summary>Material slot new triangles go to.</summary>
    public int Slot { get; set; }

    /// <summary>Main/secondary mix written into new vertices (1 = main colour).</summary>
    public float Mask { get; set; } = 1f;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        float len = normal.Length();
        normals.Add(len > 1e-8f ? normal / len : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(new Vector4(Mask, 1f, 1f, 1f));
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        var n = normals[a] + normals[b] + normals[c];
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        while (slots.Count <= Slot) slots.Add(new List<ushort>());
        var list = slots[Slot];
        list.Add((ushort)a); list.Add((ushort)b); list.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/>, into the current slot.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int baseIndex = positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalMatrix), mesh.Uvs[i]);
            colors[^1] = new Vector4(mesh.Colors[i].X * Mask, mesh.Colors[i].Y, mesh.Colors[i].Z, mesh.Colors[i].W);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
    }

    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Append(Mesh mesh, Vector3 position) => Append(mesh, Matrix4x4.CreateTranslation(position));

    /// <summary>Sets the main/secondary mix of the vertices that match (painting belly or spots).</summary>
    public void Paint(Func<Vector3, Vector3, float?> mask)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            var m = mask(positions[i], normals[i]);
            if (m.HasValue) colors[i] = colors[i] with { X = m.Value };
        }
    }

    public Mesh Build()
    {
        int total = 0;
        foreach (var s in slots) total += s.Count;
        var indices = new ushort[total];
        var subs = new SubMesh[slots.Count];
        int at = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].CopyTo(indices, at);
            subs[i] = new SubMesh(at, slots[i].Count);
            at += slots[i].Count;
        }
        return new Mesh(Name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices, subs);
    }
}
