/*
 * Builds a dinosaur as a template entity: a tree of named joints, most of them carrying a mesh
 * with skin and detail materials. Build picks the two-legged or four-legged builder, which creates
 * the root and then adds joints from parent to child, since each offset is relative to its parent.
 * Meshes come through Cached under a string key, so one key must stand for one shape. Inside a
 * mesh factory, the builder's Slot and Mask act on the pieces added after they are set, so skin is
 * added and painted before Slot moves on to the detail material.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;
using static Kiln.Rendering.Rigs.RigBuild;

/// <summary>
/// Chunky cartoon dinosaurs about 2 units long at scale 1, feet at y = 0, facing +Z, with the joints of
/// <see cref="RigParts"/>: Body > Neck > Head > Jaw, Body > Tail1 > Tail2 > Tail3, legs, a Saddle for the
/// rider. Skin in slot 0 (belly painted in the material's secondary colour), spikes/claws/plates in slot 1.
/// </summary>
public static class DinoRig
{
    public static string TemplateName(DinoKind kind) => "Dino_" + kind;

    static Quaternion Pitch(float deg) => KMath.Euler(deg, 0, 0);

    static Mesh Ellipsoid(string key, Vector3 radii, Vector3 center = default, bool belly = false, Quaternion? rot = null) => Cached(key, () =>
    {
        var b = new MeshBuilder(key);
        var piece = new MeshBuilder(key + " part");
        MeshKit.AddEllipsoid(piece, Vector3.Zero, radii, 12, 18);
        var m = piece.Build();
        b.Append(m, Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center));
        // 0 selects the belly colour and null leaves a vertex as it was. A normal with Y below
        // -0.35 faces more than about 20 degrees downwards.
        if (belly) b.Paint((p, n) => n.Y < -0.35f && p.Y < center.Y ? 0f : null);
        return b.Build();
    });

    /// <summary>Cones on a line, pointing along <paramref name="dir"/>, sized from <paramref name="size0"/> to <paramref name="size1"/>.</summary>
    static void AddSpikes(MeshBuilder b, Vector3 from, Vector3 to, int count, float size0, float size1, Vector3 dir, float sharp = 1.6f)
    {
        // dir is passed as the up axis, which the cones point along, and the forward axis has to
        // be perpendicular to it. Crossing X with dir gives that, for example Z when dir is Y;
        // when dir lies almost along X the cross product vanishes, so Z is used instead.
        var rot = KMath.LookRotation(Vector3.Cross(dir, Vector3.UnitX).LengthSquared() > 1e-4f ? Vector3.Cross(Vector3.UnitX, dir) : Vector3.UnitZ, dir);
        for (int i = 0; i < count; i++)
        {
            // A single spike sits at from, which also avoids dividing 0 by 0; four spikes get t =
            // 0, 1/3, 2/3 and 1.
            float t = count == 1 ? 0f : (float)i / (count - 1);
            float s = size0 + (size1 - size0) * t;
            var cone = MeshKit.Cone(s * 0.5f, s * sharp, 8);
            // Read left to right: the cone is lifted by half its height so that its base lies at
            // the origin, turned towards dir, then moved to its point on the line. Turning first
            // would lift it along the wrong axis.
            b.Append(cone, Matrix4x4.CreateTranslation(0, s * sharp * 0.5f, 0) * Matrix4x4.CreateFromQuaternion(rot) *
                Matrix4x4.CreateTranslation(Vector3.Lerp(from, to, t)));
        }
    }

    public static Entity Build(DinoKind kind) => kind switch
    {
        DinoKind.Trike => BuildQuadruped(kind, RigPalette.TrikeSkin, RigPalette.TrikeDetail),
        DinoKind.Stego => BuildQuadruped(kind, RigPalette.StegoSkin, RigPalette.StegoDetail),
        _ => BuildRex(),
    };

    static Entity BuildRex()
    {
        var root = Entity.NewTemplate(TemplateName(DinoKind.Rex));
        Material skin = RigPalette.RexSkin, detail = RigPalette.RexDetail;

        // Height is tied to the legs: 0.95 minus the hip offset 0.22 minus the leg length 0.73 is
        // 0, which puts the soles on the ground. Change one and the others must follow.
        var body = Joint(root, RigParts.Body, new Vector3(0, 0.95f, 0));
        Visual(body, Cached("rex:body", () =>
        {
            var b = new MeshBuilder("Rex Body");
            MeshKit.AddEllipsoid(b, Vector3.Zero, new Vector3(0.42f, 0.45f, 0.55f), 12, 18);
            b.Paint((p, n) => n.Y < -0.2f || (n.Z > 0.55f && p.Y < 0.1f) ? 0f : null);
            b.Slot = 1;
            AddSpikes(b, new Vector3(0, 0.44f, 0.2f), new Vector3(0, 0.36f, -0.4f), 4, 0.13f, 0.09f, Vector3.Normalize(new Vector3(0, 1, -0.3f)));
            return b.Build();
        }), skin, detail).Transform.LocalRotation = Pitch(-12);

        var neck = Joint(body, RigParts.Neck, new Vector3(0, 0.28f, 0.34f));
        Visual(neck, Ellipsoid("rex:neck", new Vector3(0.26f, 0.3f, 0.26f), new Vector3(0, 0.1f, 0.05f), belly: true), skin, detail);
        var head = Joint(neck, RigParts.Head, new Vector3(0, 0.28f, 0.1f));
        Visual(head, Cached("rex:head", () =>
        {
            var b = new MeshBuilder("Rex Head");
            MeshKit.AddRoundedBox(b, new Vector3(0, 0.08f, 0.22f), new Vector3(0.54f, 0.4f, 0.62f), 0.17f, 3);
            b.Paint((p, n) => n.Y < -0.5f ? 0f : null);
            b.Slot = 1;
            // Little nostrils and brow bumps keep the face readable from the top-down camera.
            MeshKit.AddEllipsoid(b, new Vector3(0.1f, 0.22f, 0.5f), new Vector3(0.035f), 5, 8);
            MeshKit.AddEllipsoid(b, new Vector3(-0.1f, 0.22f, 0.5f), new Vector3(0.035f), 5, 8);
            return b.Build();
        }), skin, detail);
        RigEyes.Add(head, new Vector3(0, 0.22f, 0.36f), 0.36f, 0.085f);
        // The joint lies near the back of the skull and the mesh extends forward from it, so
        // turning the joint swings the jaw like a hinge.
        var jaw = Joint(head, RigParts.Jaw, new Vector3(0, -0.1f, 0.02f));
        Visual(jaw, Cached("rex:jaw", () =>
        {
            var b = new MeshBuilder("Rex Jaw");
            MeshKit.AddRoundedBox(b, new Vector3(0, -0.04f, 0.22f), new Vector3(0.46f, 0.14f, 0.54f), 0.06f, 2);
            b.Paint((p, n) => n.Y > 0.5f ? 0f : null);
            b.Mask = 0f;
            // Teeth in the belly colour: white on every skin.
            for (int i = 0; i < 4; i++)
            {
                float x = -0.15f + i * 0.1f;
                b.Append(MeshKit.Cone(0.035f, 0.08f, 6), new Vector3(x, 0.06f, 0.43f));
            }
            b.Mask = 1f;
            return b.Build();
        }), skin, detail);

        // sx mirrors the joint only. Both arms use the mesh under "rex:arm", so it has to stay
        // symmetric about x = 0 and must not depend on sx.
        foreach (var (name, sx) in new[] { (RigParts.ArmL, 1f), (RigParts.ArmR, -1f) })
        {
            var arm = Joint(body, name, new Vector3(sx * 0.33f, -0.02f, 0.36f));
            Visual(arm, Cached("rex:arm", () =>
            {
                var b = new MeshBuilder("Rex Arm");
                MeshKit.AddCapsule(b, new Vector3(0, -0.1f, 0.04f), 0.07f, 0.3f, 10);
                b.Slot = 1;
                MeshKit.AddEllipsoid(b, new Vector3(0, -0.24f, 0.08f), new Vector3(0.075f), 6, 8);
                return b.Build();
            }), skin, detail);
        }
        foreach (var (name, sx) in new[] { (RigParts.LegBL, 1f), (RigParts.LegBR, -1f) })
        {
            var leg = Joint(body, name, new Vector3(sx * 0.27f, -0.22f, -0.08f));
            Visual(leg, LegMesh("rex:leg", 0.2f, 0.73f, 0.12f), skin, detail);
        }
        AddTail(body, "rex", new Vector3(0, 0.02f, -0.46f), 0.28f, skin, detail, spikes: true);
        Joint(body, RigParts.Saddle, new Vector3(0, 0.44f, -0.08f));
        return root;
    }

    /// <summary>A chunky leg hanging <paramref name="length"/> from its joint: thigh, shin and a clawed foot.</summary>
    static Mesh LegMesh(string key, float thick, float length, float claw) => Cached(key, () =>
    {
        var b = new MeshBuilder(key);
        MeshKit.AddEllipsoid(b, new Vector3(0, -0.08f, 0), new Vector3(thick * 1.15f, thick * 1.5f, thick * 1.3f), 10, 14);
        MeshKit.AddCapsule(b, new Vector3(0, -length * 0.55f, 0), thick * 0.72f, length * 0.75f, 12);
        // The foot is 0.12 high and centred 0.06 above -length, so its sole lies exactly length
        // below the joint; the body heights rely on this.
        MeshKit.AddRoundedBox(b, new Vector3(0, -length + 0.06f, 0.06f), new Vector3(thick * 1.6f, 0.12f, thick * 2.1f), 0.05f, 2);
        b.Slot = 1;
        // Three claws, half a thickness apart. Their z equals the front face of the foot, as 1.05
        // is half of its 2.1 depth, so each sticks out by half.
        for (int i = -1; i <= 1; i++)
            b.Append(MeshKit.Sphere(claw * 0.35f, 5, 8), new Vector3(i * thick * 0.5f, -length + 0.05f, 0.06f + thick * 1.05f));
        return b.Build();
    });

    /// <summary>
    /// Chains three segments, each a child of the one before, so bending one carries the rest
    /// along. Each radius is 0.68 of the last: 0.28 is followed by about 0.19 and 0.13.
    /// </summary>
    static void AddTail(Entity body, string key, Vector3 at, float radius, Material skin, Material detail, bool spikes, bool thagomizer = false)
    {
        var parent = body;
        float r = radius;
        string[] names = { RigParts.Tail1, RigParts.Tail2, RigParts.Tail3 };
        var offset = at;
        for (int i = 0; i < 3; i++)
        {
            var seg = Joint(parent, names[i], offset);
            float len = r * 1.9f;
            // The lambda takes copies because the loop has a single i and r shrinks at the end of
            // each pass; a factory run later would otherwise read changed values.
            int index = i;
            float rr = r;
            Visual(seg, Cached($"{key}:tail{i}", () =>
            {
                var b = new MeshBuilder($"{key} Tail {index}");
                // The ellipsoid runs from 0.17 len in front of the joint to 1.07 len behind it,
                // and the next joint sits at 0.85 len, so neighbours overlap and hide the seam
                // when the tail bends.
                MeshKit.AddEllipsoid(b, new Vector3(0, 0, -len * 0.45f), new Vector3(rr, rr * 0.9f, len * 0.62f), 10, 14);
                b.Paint((p, n) => n.Y < -0.4f ? 0f : null);
                b.Slot = 1;
                if (spikes) AddSpikes(b, new Vector3(0, rr * 0.85f, -len * 0.1f), new Vector3(0, rr * 0.7f, -len * 0.75f), 2, rr * 0.45f, rr * 0.35f, Vector3.UnitY);
                if (thagomizer && index == 2)
                {
                    // Two spikes on each side, mirrored by s. Their sizes are fixed instead of
                    // following rr, so they stay large on the thin last segment: the first is 0.16
                    // * 2 = 0.32 long.
                    foreach (float s in new[] { -1f, 1f })
                        AddSpikes(b, new Vector3(s * rr * 0.5f, rr * 0.4f, -len * 0.55f), new Vector3(s * rr * 0.5f, rr * 0.4f, -len * 0.95f), 2,
                            0.16f, 0.14f, Vector3.Normalize(new Vector3(s, 0.9f, -0.2f)), 2f);
                }
                return b.Build();
            }), skin, detail);
            parent = seg;
            offset = new Vector3(0, -0.02f, -len * 0.85f);
            r *= 0.68f;
        }
    }

    static Entity BuildQuadruped(DinoKind kind, Material skin, Material detail)
    {
        bool trike = kind == DinoKind.Trike;
        var root = Entity.NewTemplate(TemplateName(kind));
        string k = kind.ToString().ToLowerInvariant();
        float legLen = trike ? 0.5f : 0.55f;
        // legLen cancels out: legLen + 0.3 - 0.22 - (legLen + 0.08) = 0, so the feet meet the
        // ground for either leg length.
        var body = Joint(root, RigParts.Body, new Vector3(0, legLen + 0.3f, 0));
        Visual(body, Cached(k + ":body", () =>
        {
            var b = new MeshBuilder(kind + " Body");
            MeshKit.AddEllipsoid(b, Vector3.Zero, trike ? new Vector3(0.5f, 0.44f, 0.66f) : new Vector3(0.46f, 0.5f, 0.68f), 12, 18);
            b.Paint((p, n) => n.Y < -0.3f ? 0f : null);
            b.Slot = 1;
            if (!trike)
            {
                // Two staggered rows of back plates: the stego's silhouette.
                for (int i = 0; i < 5; i++)
                {
                    float z = 0.42f - i * 0.2f;
                    float h = 0.2f + 0.1f * MathF.Sin(MathF.PI * (i + 0.5f) / 5f);
                    float side = i % 2 == 0 ? 0.07f : -0.07f;
                    // Height of the body ellipsoid's top at z, from its radii 0.5 and 0.68 above;
                    // keep them in step. At z = 0.42 it is about 0.39. The 0.02 floor keeps the
                    // square root real if a plate is placed beyond the body's end.
                    float y = MathF.Sqrt(MathF.Max(0.02f, 1f - z * z / (0.68f * 0.68f))) * 0.5f;
                    // Centred 0.55 h above the back but reaching 0.8 h down, the plate sinks about
                    // 0.25 h into the body and shows no gap.
                    b.Append(MeshKit.RoundedBox(new Vector3(0.06f, h * 1.6f, h * 1.3f), 0.03f, 2), Matrix4x4.CreateFromQuaternion(KMath.Euler(0, 0, side * 100f)) *
                        Matrix4x4.CreateTranslation(side, y + h * 0.55f, z));
                }
            }
            else
            {
                for (int i = 0; i < 3; i++)
                    b.Append(MeshKit.Sphere(0.08f, 6, 10), new Vector3((i - 1) * 0.18f, 0.4f, -0.1f - (i % 2) * 0.15f));
            }
            return b.Build();
        }), skin, detail);

        var neck = Joint(body, RigParts.Neck, new Vector3(0, trike ? 0.06f : -0.02f, 0.55f));
        Visual(neck, Ellipsoid(k + ":neck", new Vector3(0.24f, 0.24f, 0.26f), new Vector3(0, 0.02f, 0.06f), belly: true), skin, detail);
        var head = Joint(neck, RigParts.Head, new Vector3(0, 0.06f, 0.22f));
        if (trike)
        {
            Visual(head, Cached("trike:head", () =>
            {
                var b = new MeshBuilder("Trike Head");
                MeshKit.AddRoundedBox(b, new Vector3(0, 0.02f, 0.2f), new Vector3(0.44f, 0.38f, 0.5f), 0.15f, 3);
                b.Mask = 0f;
                // Beak and horns in the light secondary colour.
                b.Append(MeshKit.Cone(0.12f, 0.2f, 10), Matrix4x4.CreateFromQuaternion(KMath.Euler(90, 0, 0)) * Matrix4x4.CreateTranslation(0, -0.04f, 0.5f));
                b.Append(MeshKit.Cone(0.06f, 0.18f, 8), Matrix4x4.CreateFromQuaternion(KMath.Euler(30, 0, 0)) * Matrix4x4.CreateTranslation(0, 0.16f, 0.42f));
                foreach (float s in new[] { -1f, 1f })
                    b.Append(MeshKit.Cone(0.07f, 0.42f, 8), Matrix4x4.CreateFromQuaternion(KMath.Euler(62, 0, -s * 8f)) * Matrix4x4.CreateTranslation(s * 0.14f, 0.3f, 0.28f));
                b.Mask = 1f;
                b.Slot = 1;
                // The frill: a flattened disc standing behind the head.
                var frill = new MeshBuilder("frill");
                MeshKit.AddCylinder(frill, Vector3.Zero, 0.46f, 0.46f, 0.08f, 20);
                // Squashing comes before the 70 degree pitch, while the disc still lies flat, so
                // the shortened Z axis becomes the frill's height: 0.46 * 0.8 is about 0.37.
                b.Append(frill.Build(), Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateFromQuaternion(KMath.Euler(70, 0, 0)) *
                    Matrix4x4.CreateTranslation(0, 0.2f, -0.02f));
                for (int i = 0; i < 7; i++)
                {
                    // Angles from 18 to 162 degrees in steps of 24 put the studs on the upper rim
                    // only; the radii 0.46 and 0.36 and the backward shift follow the squashed,
                    // tilted disc.
                    float a = MathF.PI * (0.1f + 0.8f * i / 6f);
                    b.Append(MeshKit.Sphere(0.06f, 5, 8), new Vector3(MathF.Cos(a) * 0.46f, 0.2f + MathF.Sin(a) * 0.36f, -0.06f - MathF.Sin(a) * 0.12f));
                }
                return b.Build();
            }), skin, detail);
            RigEyes.Add(head, new Vector3(0, 0.14f, 0.36f), 0.3f, 0.07f);
        }
        else
        {
            Visual(head, Cached("stego:head", () =>
            {
                var b = new MeshBuilder("Stego Head");
                MeshKit.AddRoundedBox(b, new Vector3(0, 0, 0.16f), new Vector3(0.34f, 0.3f, 0.44f), 0.13f, 3);
                b.Paint((p, n) => n.Y < -0.5f ? 0f : null);
                b.Slot = 1;
                return b.Build();
            }), skin, detail);
            RigEyes.Add(head, new Vector3(0, 0.1f, 0.3f), 0.24f, 0.065f);
        }
        var jaw = Joint(head, RigParts.Jaw, new Vector3(0, -0.12f, 0.05f));
        Visual(jaw, Cached(k + ":jaw", () =>
        {
            var b = new MeshBuilder(kind + " Jaw");
            MeshKit.AddRoundedBox(b, new Vector3(0, -0.02f, 0.16f), trike ? new Vector3(0.36f, 0.1f, 0.38f) : new Vector3(0.28f, 0.09f, 0.34f), 0.04f, 2);
            b.Paint((p, n) => n.Y > 0.5f ? 0f : null);
            b.Slot = 1;
            return b.Build();
        }), skin, detail);

        // Name, side and z of each leg; all four share one mesh, so it must not depend on side or
        // position.
        var legs = new[] { (RigParts.LegFL, 1f, 0.34f), (RigParts.LegFR, -1f, 0.34f), (RigParts.LegBL, 1f, -0.34f), (RigParts.LegBR, -1f, -0.34f) };
        foreach (var (name, sx, z) in legs)
        {
            var leg = Joint(body, name, new Vector3(sx * 0.3f, -0.22f, z));
            Visual(leg, LegMesh(k + ":leg", 0.15f, legLen + 0.08f, 0.1f), skin, detail);
        }
        AddTail(body, k, new Vector3(0, 0.05f, -0.6f), trike ? 0.22f : 0.24f, skin, detail, spikes: false, thagomizer: !trike);
        // Sits near the top of the body ellipsoid, whose vertical radius is the same 0.44 or 0.5,
        // so the two change together.
        Joint(body, RigParts.Saddle, new Vector3(0, trike ? 0.44f : 0.5f, -0.05f));
        return root;
    }
}
