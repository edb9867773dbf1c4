using System.Numerics;

namespace Kiln.Rendering.Rigs;

/// <summary>Small helpers the rig builders share: joints, mesh children, cached meshes.</summary>
internal static class RigBuild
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

    /// <summary>Two white eyes with dark pupils looking along +Z, as one two-slot mesh.</summary>
    public static Mesh Eyes(float spacing, float radius, float pupil)
    {
        return Cached($"eyes:{spacing}:{radius}:{pupil}", () =>
        {
            var b = new MeshBuilder("Eyes");
            foreach (float side in new[] { -1f, 1f })
            {
                var c = new Vector3(side * spacing * 0.5f, 0, 0);
                b.Slot = 0;
                MeshKit.AddEllipsoid(b, c, new Vector3(radius, radius * 1.15f, radius * 0.6f), 8, 12);
                b.Slot = 1;
                MeshKit.AddEllipsoid(b, c + new Vector3(0, 0.1f * radius, radius * 0.45f), new Vector3(pupil, pupil * 1.2f, pupil * 0.5f), 6, 10);
            }
            return b.Build();
        });
    }

    public static MeshRenderer AddEyes(Entity head, Vector3 at, float spacing, float radius)
    {
        var r = Visual(head, Eyes(spacing, radius, radius * 0.55f), RigPalette.EyeWhite, RigPalette.EyePupil, RigSlots.EyesName, at);
        r.CastShadows = false;
        return r;
    }
}
