using System.Numerics;

namespace Kiln.Rendering.Rigs;

/// <summary>
/// Helpers for building procedural rigs by hand: joints (empty entities posed by animation), mesh children
/// under them, and meshes built once and shared so every copy of a rig batches.
/// </summary>
public static class RigBuild
{
    static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh built once per process (rigs share meshes so instances batch).</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = build();
            return m;
        }
    }

    /// <summary>A joint: an empty entity with identity rotation in the rest pose.</summary>
    public static Entity Joint(Entity parent, string name, Vector3 localPosition)
    {
        var e = new Entity(name, parent.Transform);
        e.Transform.LocalPosition = localPosition;
        return e;
    }

    /// <summary>A mesh child under a joint, named after the joint with " Mesh".</summary>
    public static MeshRenderer Visual(Entity joint, Mesh mesh, Material body, Material? detail = null, string? name = null, Vector3 offset = default)
    {
        var e = new Entity(name ?? joint.Name + " Mesh", joint.Transform);
        e.Transform.LocalPosition = offset;
        var r = e.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = mesh.SubMeshes.Length > 1 ? new Material?[] { body, detail ?? body } : new Material?[] { body };
        return r;
    }
}
