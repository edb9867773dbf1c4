using System.Numerics;
using Kiln;
using Kiln.Rendering;
using static Kiln.Rendering.Rigs.RigBuild;

/// <summary>The cartoon eyes every rig wears: white eyeballs with dark pupils, kept out of recolouring by their name.</summary>
public static class RigEyes
{
    /// <summary>Two white eyes with dark pupils looking along +Z, as one two-slot mesh.</summary>
    public static Mesh EyesMesh(float spacing, float radius, float pupil)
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

    public static MeshRenderer Add(Entity head, Vector3 at, float spacing, float radius)
    {
        var r = Visual(head, EyesMesh(spacing, radius, radius * 0.55f), RigPalette.EyeWhite, RigPalette.EyePupil, RigSlots.EyesName, at);
        r.CastShadows = false;
        return r;
    }
}
