/*
 * Paints the pickups' sprites and builds their meshes in code, each on the first read of its
 * property, and keeps one shared copy for later reads. The painters fill signed-distance shapes
 * one over another, so the order of the fills is the order of the layers. The meshes come from a
 * general arc-tube builder and an extruded outline. The materials are not lazy: they are created
 * together when the class's static fields are initialised, and as shared instances, a change to
 * one shows on whatever uses it.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using P = Kiln.Rendering.IconPainter;

/// <summary>
/// The pickups' look, made in code once: the gate's see-through panel, the ad icons, the magnet and bolt
/// models, and the materials they share.
/// </summary>
public static class PickupArt
{
    static readonly Color Outline = Color.Hex("#3A2A4D");

    /// <summary>
    /// Lazy runs each factory once, even with several threads reading; a factory that throws has
    /// its exception kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Sprite> gatePanel = new(PaintGatePanel);
    static readonly Lazy<Sprite> adLoading = new(() => Icons.Paint("PickupAdLoading", PaintAdLoading));
    static readonly Lazy<Sprite> adReady = new(() => Icons.Paint("PickupAdReady", PaintAdReady));
    static readonly Lazy<Mesh> magnetArc = new(() => ArcTube(0.42f, 0.17f, 0f, MathF.PI, 16, 12, "Magnet Arc"));
    static readonly Lazy<Mesh> bolt = new(BuildBolt);

    /// <summary>White, see-through in the middle with a solid rim; the gate tints it green or red.</summary>
    public static Sprite GatePanel => gatePanel.Value;
    public static Sprite AdLoading => adLoading.Value;
    public static Sprite AdReady => adReady.Value;
    public static Mesh MagnetArc => magnetArc.Value;
    public static Mesh Bolt => bolt.Value;

    /// <summary>
    /// Width over height, 1.6; it repeats the w and h of PaintGatePanel, so change them together or
    /// the panel is stretched.
    /// </summary>
    public const float GATE_PANEL_ASPECT = 256f / 160f;

    public static readonly Material ColumnGreen = new("Gate Column Green", Color.Hex("#1FD15A")) { EmissionColor = Color.Hex("#0B4D1F") };
    public static readonly Material ColumnRed = new("Gate Column Red", Color.Hex("#F0524F")) { EmissionColor = Color.Hex("#4D1414") };
    public static readonly Material ColumnCap = new("Gate Column Cap", Color.Hex("#FFFFFF")) { Rim = 0.6f };
    public static readonly Material MagnetRed = new("Magnet Red", Color.Hex("#E8383D")) { EmissionColor = Color.Hex("#3D0808") };
    public static readonly Material MagnetTip = new("Magnet Tip", Color.Hex("#E9EEF5")) { EmissionColor = Color.Hex("#2A2F38") };
    public static readonly Material BoltYellow = new("Speed Bolt", Color.Hex("#FFD23F")) { EmissionColor = Color.Hex("#7A4B00") };
    // Blended, not added: on a light floor added light turns every colour white.
    public static readonly Material MagnetGlow = new("Magnet Glow", new Color(0.2f, 0.6f, 1f, 0.85f)) { Unlit = true, Transparent = true, Rim = 0f };
    public static readonly Material SpeedGlow = new("Speed Glow", new Color(1f, 0.66f, 0.05f, 0.85f)) { Unlit = true, Transparent = true, Rim = 0f };
    public static readonly Material MagnetRing = new("Magnet Ring", new Color(0.15f, 0.62f, 1f, 0.95f)) { Unlit = true, Transparent = true, Rim = 0f };
    public static readonly Material MagnetReach = new("Magnet Reach", new Color(0.25f, 0.65f, 1f, 0.35f)) { Unlit = true, Transparent = true, Rim = 0f };

    static Sprite PaintGatePanel()
    {
        const int w = 256, h = 160;
        var p = new P(w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        // Half extents of 124 by 76 leave a 4-pixel empty margin, so the rim is not cut off at the
        // texture's edge.
        var half = new Vector2(w * 0.5f - 4f, h * 0.5f - 4f);
        // A light wash with slanted stripes, so the stickman behind the gate still shows through.
        p.Fill(q => P.RoundedBox(q, c, half, 18f), Color.White.WithAlpha(0.42f));
        // The stripes lean 90 pixels over the height; starting from x = -180 up to 330 covers both
        // corners despite the slant.
        for (int i = -6; i < 12; i++)
        {
            float x0 = i * 30f;
            // The larger of two distances is their overlap, which clips each stripe to the box
            // drawn in by 10 pixels.
            p.Fill(q => MathF.Max(P.Segment(q, new Vector2(x0, h + 20f), new Vector2(x0 + 90f, -20f), 6f), P.RoundedBox(q, c, half - new Vector2(10f), 10f)),
                Color.White.WithAlpha(0.18f));
        }
        // The rim: solid, with a soft inner line.
        p.Fill(q => MathF.Abs(P.RoundedBox(q, c, half - new Vector2(5f), 14f)) - 5f, Color.White);
        // Taking the absolute distance turns a box into a band along its edge: here 3 pixels wide,
        // 17 inside the wash's border and clear of the 10-pixel rim.
        p.Fill(q => MathF.Abs(P.RoundedBox(q, c, half - new Vector2(17f), 8f)) - 1.5f, Color.White.WithAlpha(0.6f));
        return new Sprite("GatePanel", p.ToTexture("GatePanel"));
    }

    static void PaintAdLoading(P p)
    {
        var c = new Vector2(64, 64);
        Func<Vector2, float> badge = q => P.RoundedBox(q, c, new Vector2(54, 40), 16);
        p.Fill(q => badge(q) - 5, Outline);
        // The gradient's 24 to 104 is the badge's own extent, 64 ± 40; resize one with the other.
        p.Gradient(badge, Color.Hex("#B9C2D3"), Color.Hex("#7D879C"), 24, 104);
        // Three dots: still fetching.
        for (int i = -1; i <= 1; i++)
        {
            var d = c + new Vector2(i * 26f, 0f);
            p.Fill(q => P.Circle(q, d, 9f), Color.White.WithAlpha(i == 1 ? 0.55f : 1f));
        }
    }

    static void PaintAdReady(P p)
    {
        var c = new Vector2(64, 64);
        // Same badge as the loading icon, so swapping the two changes only colour and symbol.
        Func<Vector2, float> badge = q => P.RoundedBox(q, c, new Vector2(54, 40), 16);
        p.Fill(q => badge(q) - 5, Outline);
        p.Gradient(badge, Color.Hex("#FF9A3C"), Color.Hex("#F0542B"), 24, 104);
        var tri = new[] { new Vector2(50, 40), new Vector2(90, 64), new Vector2(50, 88) };
        p.Fill(q => P.Polygon(q, tri) - 3, Outline.WithAlpha(0.35f));
        p.Fill(q => P.Polygon(q, tri), Color.White);
        p.Fill(q => P.Segment(q, new Vector2(28, 34), new Vector2(44, 30), 3), Color.White.WithAlpha(0.7f));
    }

    /// <summary>A bent tube in the XY plane: the part of a ring from <paramref name="a0"/> to <paramref name="a1"/> (radians, 0 = +X, counter-clockwise).</summary>
    public static Mesh ArcTube(float majorRadius, float minorRadius, float a0, float a1, int majorSegments, int minorSegments, string name)
    {
        var b = new MeshBuilder(name);
        // Both loops run one step past the segment count: the last ring closes the arc, and the
        // doubled seam vertex lets the texture coordinate reach 1 instead of wrapping back. Both
        // counts must be at least 1, since they divide. The tube's two ends stay open.
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = a0 + (a1 - a0) * i / majorSegments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= minorSegments; j++)
            {
                float c = MathF.Tau * j / minorSegments;
                var n = dir * MathF.Cos(c) + Vector3.UnitZ * MathF.Sin(c);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int w = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                // Each ring holds w vertices, so k + w is the same point on the next ring. With 12
                // minor segments w is 13, and i = 1, j = 2 joins 15, 16, 29 and 28. The corner
                // order sets which way the faces look.
                int k = i * w + j;
                b.AddQuad(k, k + 1, k + w + 1, k + w);
            }
        return b.Build();
    }

    // A zigzag bolt, drawn in (x, z) and stood upright by its object.
    static Mesh BuildBolt()
    {
        // The points run counter-clockwise with x right and z up; keep that direction when
        // editing, as reversing it would flip the outline's winding.
        var outline = new List<Vector2>
        {
            new(0.18f, 0.62f), new(-0.30f, -0.04f), new(-0.02f, -0.04f), new(-0.16f, -0.62f),
            new(0.32f, 0.10f), new(0.04f, 0.10f),
        };
        var b = new MeshBuilder("Speed Bolt");
        MeshKit.AddExtrusion(b, outline, -0.09f, 0.09f);
        return b.Build();
    }
}
