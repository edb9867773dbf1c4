/*
 * Dresses a stickman's head. Dress finds the head joint, removes the accessory already there, asks
 * Build for the mesh and colours of the named kind, and hangs them under the head in a new entity.
 * The mesh methods model in the head joint's own space around the centre C and radius R, so that
 * entity needs no offset and follows the head as it moves. Meshes are cached and materials are
 * static, so stickmen wearing the same kind share both.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using static Kiln.Rendering.Rigs.RigBuild;

/// <summary>
/// What a stickman skin wears on its head ("cap", "tophat", "headband", "horns", "bunny_ears", "viking", "halo"),
/// built once per kind and put under the rig's head joint. The accessory's own colours sit in slots 2 and 3, which
/// recolouring leaves alone; slot 1 follows the stickman's dark colour like the hands and feet.
/// </summary>
public static class StickmanAccessories
{
    /// <summary>
    /// Dress both creates and looks up the accessory by this name, which is how it finds the old
    /// one to replace.
    /// </summary>
    public const string NodeName = "Accessory";
    public const string None = "none";

    /// <summary>
    /// These are positions in the Materials array that Dress fills, so the two must stay in step.
    /// </summary>
    const int Own = 2, OwnSecond = 3;

    // The head sphere: centre above the head joint and its radius (as StickmanRig builds it).
    static readonly Vector3 C = new(0f, 0.17f, 0f);
    /// <summary>
    /// C and R repeat the 0.17 offset and 0.2 radius of the head visual in StickmanRig. Change them
    /// together, or the hats will float or sink in.
    /// </summary>
    const float R = 0.2f;

    static readonly Material CapRed = new("Cap Red", Color.Hex("#FF4D5E"));
    static readonly Material White = new("Accessory White", Color.Hex("#FFFFFF"));
    static readonly Material HatBlack = new("Hat Black", Color.Hex("#2A2B38"));
    static readonly Material BandRed = new("Band Red", Color.Hex("#E63946"));
    static readonly Material Ivory = new("Horn Ivory", Color.Hex("#FFF1D0"));
    static readonly Material EarPink = new("Ear Pink", Color.Hex("#FF9EC0"));
    static readonly Material Steel = new("Helmet Steel", Color.Hex("#A7B4C4"));
    static readonly Material Gold = new("Accessory Gold", Color.Hex("#FFC83D")) { EmissionColor = Color.Hex("#4A3300") };
    static readonly Material HaloGold = new("Halo Gold", Color.Hex("#FFE27A")) { EmissionColor = Color.Hex("#8A6A10"), Rim = 0.4f };

    /// <summary>
    /// The names must match the cases in Build, letter case included. One listed only here would be
    /// logged as unknown by Dress.
    /// </summary>
    public static readonly string[] Kinds = { "cap", "tophat", "headband", "horns", "bunny_ears", "viking", "halo" };

    /// <summary>
    /// Puts <paramref name="accessory"/> on the head of the rig below <paramref name="model"/>, replacing any it wore.
    /// "none" or empty takes it off; an unknown name is logged and the head stays bare.
    /// </summary>
    public static Entity? Dress(Entity model, string? accessory)
    {
        var head = model.Transform.FindDeep(RigParts.Head);
        if (head == null)
        {
            // A missing head is worth a warning only if something was to be worn; asking for a
            // bare head is already satisfied.
            if (!string.IsNullOrEmpty(accessory) && accessory != None) Log.Warning($"'{model.Name}' has no head to wear '{accessory}'");
            return null;
        }
        // The old accessory goes before the new name is checked, so "none", an empty name and an
        // unknown name all end with a bare head.
        var old = head.Find(NodeName);
        if (old != null) old.Entity.Destroy();
        if (string.IsNullOrEmpty(accessory) || accessory == None) return null;
        var built = Build(accessory);
        if (built == null)
        {
            Log.Warning($"Unknown accessory '{accessory}'; the stickman goes bare-headed");
            return null;
        }
        var (mesh, own, second) = built.Value;
        // Takes the head's layer so that the accessory is drawn wherever the head is.
        var node = new Entity(NodeName, head) { Layer = head.Entity.Layer };
        var r = node.Add<MeshRenderer>();
        r.Mesh = mesh;
        // Kinds without a second colour (horns, halo) repeat their own in slot 3, so no slot is
        // left empty.
        r.Materials = new Material?[] { RigPalette.StickmanBody, RigPalette.StickmanDetail, own, second ?? own };
        return node;
    }

    /// <summary>
    /// Null means an unknown kind. A new kind needs a case here with its own cache key, since a
    /// reused key could return another kind's mesh.
    /// </summary>
    static (Mesh Mesh, Material Own, Material? Second)? Build(string kind) => kind switch
    {
        "cap" => (Cached("acc:cap", Cap), CapRed, White),
        "tophat" => (Cached("acc:tophat", TopHat), HatBlack, BandRed),
        "headband" => (Cached("acc:headband", Headband), BandRed, White),
        "horns" => (Cached("acc:horns", Horns), Ivory, null),
        "bunny_ears" => (Cached("acc:bunny", BunnyEars), White, EarPink),
        "viking" => (Cached("acc:viking", Viking), Steel, Ivory),
        "halo" => (Cached("acc:halo", Halo), HaloGold, null),
        _ => null,
    };

    /// <summary>
    /// Finds a point on the head sphere, or lift above it. upDegrees is measured down from the
    /// crown, so 0 is the very top; aroundDegrees turns from the face (+Z) toward +X. For 35 and 55
    /// the direction is about (0.47, 0.82, 0.33), which gives the point (0.094, 0.334, 0.066).
    /// </summary>
    static Vector3 OnHead(float upDegrees, float aroundDegrees, float lift = 0f)
    {
        float u = upDegrees * KMath.Deg2Rad, a = aroundDegrees * KMath.Deg2Rad;
        var dir = new Vector3(MathF.Sin(u) * MathF.Sin(a), MathF.Cos(u), MathF.Sin(u) * MathF.Cos(a));
        return C + dir * (R + lift);
    }

    static Mesh Cap()
    {
        var b = new MeshBuilder("Cap") { Slot = Own };
        // A dome over the crown, slightly larger than the head, and a flat brim over the eyes.
        MeshKit.AddLathe(b, C + new Vector3(0f, 0.035f, -0.005f), 8, 20, t =>
        {
            // As t goes from 0 to 1 this sweeps a quarter circle, from the rim at (1, 0) to the
            // top at (0, 1). The scale vector then stretches it to the size of the head.
            float a = MathF.PI * 0.5f * t;
            return (MathF.Cos(a), MathF.Sin(a));
        }, new Vector3(R * 1.07f, R * 0.98f, R * 1.07f));
        // The brim starts at z = 0.12, inside the dome, so the two join without a gap.
        MeshKit.AddRoundedBox(b, C + new Vector3(0f, 0.05f, R * 1.05f), new Vector3(0.3f, 0.03f, 0.18f), 0.014f, 2);
        b.Slot = OwnSecond;
        MeshKit.AddEllipsoid(b, C + new Vector3(0f, R * 1.02f, 0f), new Vector3(0.035f, 0.025f, 0.035f), 5, 10);
        return b.Build();
    }

    static Mesh TopHat()
    {
        var b = new MeshBuilder("Top Hat") { Slot = Own };
        // At this height the head is only about 0.115 in radius, so its top fits inside the 0.16
        // tube and the brim hides the opening.
        var crown = C + new Vector3(0f, R * 0.82f, 0f);
        MeshKit.AddCylinder(b, crown, 0.3f, 0.3f, 0.03f, 24);
        MeshKit.AddCylinder(b, crown + new Vector3(0f, 0.17f, 0f), 0.16f, 0.17f, 0.32f, 20);
        b.Slot = OwnSecond;
        // The band is about 0.005 wider than the hat wall behind it, enough to keep the two
        // surfaces from flickering through each other.
        MeshKit.AddCylinder(b, crown + new Vector3(0f, 0.06f, 0f), 0.166f, 0.167f, 0.07f, 20);
        return b.Build();
    }

    static Mesh Headband()
    {
        var b = new MeshBuilder("Headband") { Slot = Own };
        var ring = MeshKit.Torus(R * 1.01f, 0.035f, 28, 8);
        // The ring is stretched in height before it is tilted; the other way round would skew it.
        // The tilt lifts the front by about 0.024.
        b.Append(ring, Matrix4x4.CreateScale(1f, 1.6f, 1f) * Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(C + new Vector3(0f, 0.09f, 0f)));
        // Two tails flying out at the back.
        foreach (float side in new[] { -1f, 1f })
        {
            var at = C + new Vector3(side * 0.05f, 0.04f, -R - 0.06f);
            b.Append(MeshKit.RoundedBox(new Vector3(0.05f, 0.16f, 0.02f), 0.01f, 2), Matrix4x4.CreateRotationZ(side * 0.5f) * Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(at));
        }
        b.Slot = OwnSecond;
        MeshKit.AddEllipsoid(b, C + new Vector3(0f, 0.1f, R * 1.05f), new Vector3(0.045f, 0.045f, 0.02f), 5, 10);
        return b.Build();
    }

    /// <summary>
    /// Draws in the slot the caller has set on b. outward is not normalised, so its length sets the
    /// lean: the viking's 1.6 starts about 49 degrees from upright, the plain horns about 36.
    /// </summary>
    static void Horn(MeshBuilder b, Vector3 root, Vector3 outward, float size)
    {
        // A tapering horn of short cones, rising and bending out, with a bead at each bend so it reads as one piece.
        var p = root;
        var dir = Vector3.Normalize(outward + Vector3.UnitY * 1.4f);
        float r = 0.05f * size;
        for (int i = 0; i < 4; i++)
        {
            float len = 0.065f * size;
            // At size 1 the radius runs 0.05, 0.033, 0.022, 0.014 and ends at 0.004, which closes
            // the tip almost to a point.
            float next = i == 3 ? 0.004f : r * 0.66f;
            var piece = new MeshBuilder("Horn Piece");
            MeshKit.AddCylinder(piece, new Vector3(0f, len * 0.5f, 0f), r, next, len, 12);
            // The piece was built standing on its origin, so turning it first and moving it second
            // puts its base exactly at p.
            b.Append(piece.Build(), Matrix4x4.CreateFromQuaternion(FromUp(dir)) * Matrix4x4.CreateTranslation(p));
            MeshKit.AddEllipsoid(b, p, new Vector3(r), 6, 12);
            p += dir * len;
            r = next;
            // Each step bends 40 percent of the way toward nearly upright, so the horn leaves
            // sideways and curls up.
            dir = Vector3.Normalize(Vector3.Lerp(dir, Vector3.UnitY + outward * 0.2f, 0.4f));
        }
    }

    /// <summary>
    /// Gives the shortest turn from +Y to dir, which must have unit length. For +X the axis is -Z
    /// and the angle 90 degrees.
    /// </summary>
    static Quaternion FromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product just past 1, and Acos would then return NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        // With dir straight up or down the cross product vanishes and gives no axis, so the answer
        // is no turn or a half turn about X.
        if (axis.LengthSquared() < 1e-8f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    static Mesh Horns()
    {
        var b = new MeshBuilder("Horns") { Slot = Own };
        foreach (float side in new[] { -1f, 1f })
            Horn(b, OnHead(35f, side * 55f), new Vector3(side, 0f, 0.2f), 1f);
        return b.Build();
    }

    static Mesh BunnyEars()
    {
        var b = new MeshBuilder("Bunny Ears") { Slot = Own };
        foreach (float side in new[] { -1f, 1f })
        {
            // The lift puts the ear's centre 0.32 from the head's centre. With a half height of
            // 0.2, its lower end stays inside the head and the ear looks rooted.
            var at = OnHead(25f, side * 40f, 0.12f);
            var tilt = Matrix4x4.CreateRotationZ(-side * 0.18f);
            b.Append(MeshKit.Sphere(1f, 8, 14), Matrix4x4.CreateScale(0.065f, 0.2f, 0.035f) * tilt * Matrix4x4.CreateTranslation(at));
            b.Slot = OwnSecond;
            // The pink part sits 0.02 forward and ends 0.005 in front of the white one, so it
            // shows from the front only.
            b.Append(MeshKit.Sphere(1f, 8, 14), Matrix4x4.CreateScale(0.04f, 0.15f, 0.02f) * tilt * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0f, 0.02f)));
            // Back to white for the second ear; without this its outer part would be pink.
            b.Slot = Own;
        }
        return b.Build();
    }

    static Mesh Viking()
    {
        var b = new MeshBuilder("Viking Helmet") { Slot = Own };
        MeshKit.AddLathe(b, C + new Vector3(0f, 0.085f, 0f), 8, 20, t =>
        {
            float a = MathF.PI * 0.5f * t;
            return (MathF.Cos(a), MathF.Sin(a));
        }, new Vector3(R * 0.98f, R * 0.92f, R * 0.98f));
        // Slot 1 gives the band the stickman's dark colour, so it changes when the stickman is
        // recoloured.
        b.Slot = 1;
        var band = MeshKit.Torus(R * 0.98f, 0.026f, 28, 8);
        b.Append(band, Matrix4x4.CreateTranslation(C + new Vector3(0f, 0.09f, 0f)));
        b.Slot = OwnSecond;
        foreach (float side in new[] { -1f, 1f })
            Horn(b, C + new Vector3(side * R * 0.9f, 0.13f, 0f), new Vector3(side * 1.6f, 0f, 0f), 1.1f);
        return b.Build();
    }

    static Mesh Halo()
    {
        var b = new MeshBuilder("Halo") { Slot = Own };
        // The ring hovers 0.16 above the top of the head. The tilt drops its front by about 0.025,
        // which still leaves it clear.
        b.Append(MeshKit.Torus(0.17f, 0.028f, 28, 8), Matrix4x4.CreateRotationX(0.15f) * Matrix4x4.CreateTranslation(C + new Vector3(0f, R + 0.16f, 0f)));
        return b.Build();
    }
}
