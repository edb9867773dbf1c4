/*
 * Builds the egg, brick, crown, fence, tree and rock out of simple solids. A Build method makes a
 * template root, hangs a child entity under it and gives that child a renderer with a mesh from
 * this class and materials from RigPalette. The meshes come through Cached under a string key, so
 * a key must stay unique among all the rigs that use that cache. Within a mesh, b.Slot decides
 * which material the geometry added next will use, so the order of slot changes and Add calls
 * matters.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;
using static Kiln.Rendering.Rigs.RigBuild;

/// <summary>Egg (whole shell plus hidden pieces), brick, crown and map dressing (fence, tree, rock).</summary>
public static class PropRigs
{
    public const float EggRadius = 0.42f;
    /// <summary>
    /// Half of this is added to the y of the shell, spots and pieces, which puts the bottom of the
    /// egg at y = 0.
    /// </summary>
    public const float EggHeight = 1.05f;
    /// <summary>Shell pieces: two bands of four.</summary>
    public const int ShellPieces = 8;

    /// <summary>
    /// The mesh is centred on its origin, so the block spans y from -0.125 to 0.125 and does not
    /// stand on y = 0 like the fence or the rock.
    /// </summary>
    public static readonly Vector3 BrickSize = new(0.5f, 0.25f, 0.3f);

    /// <summary>
    /// The shell goes into the first slot and the nine spots into slot 1, so the two can be
    /// coloured apart. The fixed random seed puts the spots in the same places whenever the mesh is
    /// built.
    /// </summary>
    static Mesh EggMesh => Cached("egg:whole", () =>
    {
        var b = new MeshBuilder("Egg Shell");
        MeshKit.AddEgg(b, new Vector3(0, EggHeight * 0.5f, 0), EggRadius, EggHeight, 20, 28);
        b.Slot = 1;
        // Spots lying on the shell, flattened along the surface normal.
        var rng = new Random(7);
        for (int i = 0; i < 9; i++)
        {
            // Keeps t between 0.25 and 0.8, away from both ends of the egg, where the profile
            // closes and a spot would wrap around the tip.
            float t = 0.25f + 0.55f * (float)rng.NextDouble();
            float a = MathF.Tau * (float)rng.NextDouble();
            var (r, y) = MeshKit.EggProfile(t, EggRadius, EggHeight);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var p = dir * r + new Vector3(0, y + EggHeight * 0.5f, 0);
            float s = 0.07f + 0.06f * (float)rng.NextDouble();
            var n = Vector3.Normalize(dir + new Vector3(0, (0.5f - t) * 0.8f, 0));
            var spot = MeshKit.Sphere(1f, 6, 10);
            // The order is scale, turn, move: the unit sphere is squashed to a quarter along its
            // own Z, that Z is turned onto n, and the disc is then sunk 0.005 into the shell so
            // that no gap shows under it.
            b.Append(spot, Matrix4x4.CreateScale(s, s, s * 0.25f) * Matrix4x4.CreateFromQuaternion(KMath.LookRotation(n)) * Matrix4x4.CreateTranslation(p - n * 0.005f));
        }
        return b.Build();
    });

    /// <summary>One curved shell piece: a patch of the egg between two heights and two angles, with an inside face.</summary>
    static Mesh ShellPiece(int index) => Cached("egg:piece" + index, () =>
    {
        // Pieces 0 to 3 form the lower band and 4 to 7 the upper one. Piece 5 is band 1, sector 1:
        // t runs from 0.5 to 1 and the angle from about 1.97 to 3.54 radians. An index of 8 or
        // more would land on the upper band again, so raising ShellPieces needs new bands here.
        int band = index / 4, sector = index % 4;
        // The lower band runs on to 0.52 while the upper starts at 0.5, so they overlap slightly
        // and leave no slit.
        float t0 = band == 0 ? 0f : 0.5f, t1 = band == 0 ? 0.52f : 1f;
        // The upper band is turned by 0.4 radians so that its seams do not line up with those
        // below.
        float a0 = MathF.Tau * sector / 4f + band * 0.4f, a1 = a0 + MathF.Tau / 4f;
        var b = new MeshBuilder("Egg Piece " + index);
        const int rings = 8, segs = 8;
        // Side 0 is the outer face. Side 1 is the same patch shrunk to 93 percent about the egg's
        // centre, with its normals turned inward.
        for (int side = 0; side < 2; side++)
        {
            float k = side == 0 ? 1f : 0.93f;
            int start = b.VertexCount;
            for (int r = 0; r <= rings; r++)
            {
                float t = t0 + (t1 - t0) * r / rings;
                var (rad, y) = MeshKit.EggProfile(t, EggRadius * k, EggHeight * k);
                for (int s = 0; s <= segs; s++)
                {
                    // Jagged rim: the cut edges zig-zag a little.
                    float a = a0 + (a1 - a0) * s / segs + ((r == 0 || r == rings) ? 0f : (s == 0 || s == segs ? ((r % 2) - 0.5f) * 0.12f : 0f));
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var pos = dir * rad + new Vector3(0, y + EggHeight * 0.5f, 0);
                    var n = Vector3.Normalize(dir * 0.9f + new Vector3(0, -MathF.Cos(MathF.PI * t) * 0.9f, 0) + new Vector3(0, 1e-4f, 0));
                    b.AddVertex(pos, side == 0 ? n : -n, new Vector2((float)s / segs, t));
                }
            }
            // A row holds one vertex more than it has segments. With 8 segments, row 2, column 3
            // is vertex start + 21, and the one above it in the next row is 9 further on.
            int w = segs + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segs; s++)
                {
                    int q = start + r * w + s;
                    b.AddQuad(q, q + 1, q + w + 1, q + w);
                }
        }
        return b.Build();
    });

    /// <summary>
    /// The whole shell starts visible and the pieces start inactive at the same place, named
    /// "Shell.0" to "Shell.7". Cracking the egg means hiding the first and activating the others.
    /// </summary>
    public static Entity BuildEgg()
    {
        var root = Entity.NewTemplate("Egg");
        var shell = new Entity(RigParts.Shell, root.Transform);
        var r = shell.AddRenderer(EggMesh, RigPalette.EggShell, RigPalette.EggSpots);
        _ = r;
        for (int i = 0; i < ShellPieces; i++)
        {
            var piece = new Entity(RigParts.Shell + "." + i, root.Transform);
            piece.AddRenderer(ShellPiece(i), RigPalette.EggShell, RigPalette.EggSpots);
            piece.SetActive(false);
        }
        return root;
    }

    static Mesh BrickMesh => Cached("brick", () =>
    {
        var b = new MeshBuilder("Brick");
        MeshKit.AddRoundedBox(b, Vector3.Zero, BrickSize, 0.05f, 2);
        b.Slot = 1;
        // The studs are 0.06 high and centred 0.025 above the top face, so they sink 0.005 into
        // the block and rise 0.055 above it.
        foreach (float x in new[] { -0.12f, 0.12f })
            MeshKit.AddCylinder(b, new Vector3(x, BrickSize.Y * 0.5f + 0.025f, 0), 0.065f, 0.065f, 0.06f, 12);
        return b.Build();
    });

    /// <summary>The brick mesh (rounded block with two studs), shared by every brick.</summary>
    public static Mesh Brick => BrickMesh;

    public static Entity BuildBrick()
    {
        var root = Entity.NewTemplate("Brick");
        var vis = new Entity("Brick Mesh", root.Transform);
        vis.AddRenderer(BrickMesh, RigPalette.BrickLight, RigPalette.BrickDark);
        return root;
    }

    static Mesh CrownMesh => Cached("crown", () =>
    {
        var b = new MeshBuilder("Crown");
        const float r = 0.17f;
        // Band: an open tube (outer and inner walls).
        MeshKit.AddCylinder(b, new Vector3(0, 0.06f, 0), r, r, 0.12f, 20);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            var p = new Vector3(MathF.Cos(a) * r * 0.92f, 0.16f, MathF.Sin(a) * r * 0.92f);
            b.Append(MeshKit.Cone(0.06f, 0.16f, 8), p);
            b.Append(MeshKit.Sphere(0.03f, 5, 8), p + new Vector3(0, 0.1f, 0));
        }
        b.Slot = 1;
        for (int i = 0; i < 5; i++)
        {
            // The half step puts a gem midway between two spikes: spikes stand at 0 and 72
            // degrees, the first gem at 36. At 1.02 times the band's radius, its centre lies
            // almost on the wall, so about half of it shows.
            float a = MathF.Tau * (i + 0.5f) / 5f;
            b.Append(MeshKit.Sphere(0.035f, 6, 10), new Vector3(MathF.Cos(a) * r * 1.02f, 0.06f, MathF.Sin(a) * r * 1.02f));
        }
        return b.Build();
    });

    public static Entity BuildCrown()
    {
        var root = Entity.NewTemplate("Crown");
        var vis = new Entity("Crown Mesh", root.Transform);
        vis.AddRenderer(CrownMesh, RigPalette.CrownGold, RigPalette.CrownGem);
        return root;
    }

    /// <summary>A 2-unit fence section along X: two posts and two rails, base at y = 0.</summary>
    static Mesh FenceMesh => Cached("fence", () =>
    {
        var b = new MeshBuilder("Fence");
        MeshKit.AddRoundedBox(b, new Vector3(0, 0.42f, 0), new Vector3(2.0f, 0.14f, 0.1f), 0.045f, 2);
        MeshKit.AddRoundedBox(b, new Vector3(0, 0.2f, 0), new Vector3(2.0f, 0.14f, 0.1f), 0.045f, 2);
        b.Slot = 1;
        // The posts are 0.18 wide and reach x = 1.04, just past the rail ends. Sections set 2
        // units apart therefore overlap at their posts and leave no gap.
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            MeshKit.AddRoundedBox(b, new Vector3(x, 0.3f, 0), new Vector3(0.18f, 0.6f, 0.18f), 0.06f, 2);
            MeshKit.AddEllipsoid(b, new Vector3(x, 0.62f, 0), new Vector3(0.1f, 0.06f, 0.1f), 5, 8);
        }
        return b.Build();
    });

    /// <summary>
    /// Gives the mesh without an entity. It is the same mesh the fence template draws, so changing
    /// it changes those fences too.
    /// </summary>
    public static Mesh Fence => FenceMesh;

    public static Entity BuildFence()
    {
        var root = Entity.NewTemplate("Fence");
        new Entity("Fence Mesh", root.Transform).AddRenderer(FenceMesh, RigPalette.FenceWood, RigPalette.FencePost);
        return root;
    }

    static Mesh TreeMesh => Cached("tree", () =>
    {
        var b = new MeshBuilder("Tree");
        MeshKit.AddEllipsoid(b, new Vector3(0, 1.35f, 0), new Vector3(0.75f, 0.7f, 0.75f), 10, 14);
        MeshKit.AddEllipsoid(b, new Vector3(0.25f, 1.9f, 0.1f), new Vector3(0.48f, 0.45f, 0.48f), 8, 12);
        MeshKit.AddEllipsoid(b, new Vector3(-0.3f, 1.75f, -0.15f), new Vector3(0.42f, 0.4f, 0.42f), 8, 12);
        // Picks out the undersides of the leaves: normals pointing more than about 17 degrees
        // below level get 0, the others null.
        b.Paint((p, n) => n.Y < -0.3f ? 0f : null);
        b.Slot = 1;
        // The trunk runs from y = 0 to 0.9 and the lowest leaves begin at 0.65, so its top is
        // buried in them.
        MeshKit.AddCylinder(b, new Vector3(0, 0.45f, 0), 0.16f, 0.12f, 0.9f, 10);
        return b.Build();
    });

    public static Entity BuildTree()
    {
        var root = Entity.NewTemplate("Tree");
        new Entity("Tree Mesh", root.Transform).AddRenderer(TreeMesh, RigPalette.TreeLeaves, RigPalette.TreeTrunk);
        return root;
    }

    static Mesh RockMesh => Cached("rock", () =>
    {
        var b = new MeshBuilder("Rock");
        // Both boxes are centred at half their height, so they share a flat base at y = 0. No slot
        // is set, which is why BuildRock passes a single material.
        MeshKit.AddRoundedBox(b, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.7f), 0.25f, 2);
        MeshKit.AddRoundedBox(b, new Vector3(0.35f, 0.2f, 0.25f), new Vector3(0.45f, 0.4f, 0.45f), 0.15f, 2);
        return b.Build();
    });

    public static Entity BuildRock()
    {
        var root = Entity.NewTemplate("Rock");
        new Entity("Rock Mesh", root.Transform).AddRenderer(RockMesh, RigPalette.Rock);
        return root;
    }
}
