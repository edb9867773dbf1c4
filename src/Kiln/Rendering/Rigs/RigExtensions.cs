namespace Kiln.Rendering.Rigs;

/// <summary>Shorthands for building rigs by hand.</summary>
public static class RigExtensions
{
    /// <summary>Adds a renderer of <paramref name="mesh"/> with one material per slot (missing slots reuse the last).</summary>
    public static MeshRenderer AddRenderer(this Entity e, Mesh mesh, params Material[] materials)
    {
        var r = e.Add<MeshRenderer>();
        r.Mesh = mesh;
        var slots = new Material?[Math.Max(1, mesh.SubMeshes.Length)];
        for (int i = 0; i < slots.Length; i++) slots[i] = materials.Length == 0 ? null : materials[Math.Min(i, materials.Length - 1)];
        r.Materials = slots;
        return r;
    }
}
