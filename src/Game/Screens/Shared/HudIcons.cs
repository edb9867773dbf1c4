/*
 * Paints icons in code from shape functions whose value is below zero inside the shape, so
 * subtracting a number from one grows it into a rim. Reading a property such as Gear runs its
 * paint method on first use and returns the kept sprite afterwards. Badge and RankBackground take
 * a name and colour and keep their results in a shared table through Once. Coordinates centre on
 * 64 across, y grows downward, and later fills cover earlier ones, so rims come first.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using P = Kiln.Rendering.IconPainter;

/// <summary>
/// The HUD's own painted icons (gear, shirt, replay, crown, brick, edge pointer, stickman, key slot), made on first
/// use. The white ones are meant to be tinted.
/// </summary>
public static class HudIcons
{
    static readonly Color Outline = Color.Hex("#3A2A4D");

    static readonly Lazy<Sprite> gear = new(() => Icons.Paint("HudGear", PaintGear));
    static readonly Lazy<Sprite> shirt = new(() => Icons.Paint("HudShirt", PaintShirt));
    static readonly Lazy<Sprite> replay = new(() => Icons.Paint("HudReplay", PaintReplay));
    static readonly Lazy<Sprite> crown = new(() => Icons.Paint("HudCrown", PaintCrown));
    static readonly Lazy<Sprite> brick = new(() => Icons.Paint("HudBrick", PaintBrick));
    static readonly Lazy<Sprite> pointer = new(() => Icons.Paint("HudPointer", PaintPointer));
    static readonly Lazy<Sprite> keySlot = new(() => Icons.Paint("HudKeySlot", PaintKeySlot));

    public static Sprite Gear => gear.Value;
    public static Sprite Shirt => shirt.Value;
    public static Sprite Replay => replay.Value;
    public static Sprite Crown => crown.Value;
    public static Sprite Brick => brick.Value;
    /// <summary>A white arrowhead pointing up with a dark rim, tinted per stickman.</summary>
    public static Sprite Pointer => pointer.Value;
    /// <summary>The dim key outline of an empty key slot.</summary>
    public static Sprite KeySlot => keySlot.Value;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> Named = new(StringComparer.Ordinal);

    /// <summary>
    /// The name alone is the key. A second call with the same name but another colour returns the
    /// first sprite, and Badge and RankBackground share the table, so their names must differ. If
    /// two threads race in GetOrAdd, only one Lazy is stored, so the paint still runs once.
    /// </summary>
    static Sprite Once(string name, Func<Sprite> paint) => Named.GetOrAdd(name, _ => new Lazy<Sprite>(paint)).Value;

    /// <summary>A round rank badge of <paramref name="face"/> with a darker rim, painted once per name.</summary>
    public static Sprite Badge(string name, Color face) => Once(name, () => Icons.Paint(name, p =>
    {
        var c = new Vector2(64, 64);
        var rim = Color.Lerp(face, Color.Black, 0.28f);
        // Sits 4 lower and 2 wider than the next circle, which leaves a thicker edge at the
        // bottom, down to y = 126.
        p.Fill(q => P.Circle(q, c + new Vector2(0, 4), 58), rim);
        p.Fill(q => P.Circle(q, c, 56), rim);
        p.Gradient(q => P.Circle(q, c, 50), Color.Lerp(face, Color.White, 0.25f), face, 14, 114);
    }));

    /// <summary>A stickman's round head and shoulders in <paramref name="body"/>, for rank rows.</summary>
    public static Sprite Stickman(string name, Color body, Color dark) => Icons.Paint(name, p =>
    {
        // The head ends at y = 70 and the shoulders start at 74. The rim grown by 6 closes that
        // gap in white.
        Func<Vector2, float> shape = q => P.Union(P.Circle(q, new Vector2(64, 44), 26),
            P.RoundedBox(q, new Vector2(64, 100), new Vector2(38, 26), 24));
        p.Fill(q => shape(q) - 6, Color.White);
        p.Gradient(shape, body, dark, 20, 126);
        p.Fill(q => P.Segment(q, new Vector2(52, 34), new Vector2(60, 28), 3), Color.White.WithAlpha(0.7f));
    });

    /// <summary>A rank row's background: a white pill with a band of <paramref name="band"/> on its left, 9-sliced.</summary>
    public static Sprite RankBackground(string name, Color band) => Once(name, () =>
    {
        var p = new P(128, 64);
        Func<Vector2, float> pill = q => P.RoundedBox(q, new Vector2(64, 32), new Vector2(63, 31), 30);
        p.Fill(pill, Color.White);
        // The box cut away starts at x = 96 - 82 = 14 and is taller than the pill, so only the
        // pill's left end, x 1 to 14, takes the band colour.
        p.Fill(q => P.Subtract(pill(q), P.RoundedBox(q, new Vector2(96, 32), new Vector2(82, 40), 0)), band);
        // The 40 wide side borders hold the round ends and the band, so stretching widens only the
        // middle 48 of 128.
        return new Sprite(name, p.ToTexture(name), null, new Vector4(40, 30, 40, 30));
    });

    static void PaintGear(P p)
    {
        var c = new Vector2(64, 64);
        Func<Vector2, float> teeth = q =>
        {
            // Starts at the largest float so the first tooth replaces it; the smallest distance
            // over eight teeth is their union.
            float d = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Teeth start 30 from the centre, inside the hub's 38, so they join it without a
                // seam.
                d = MathF.Min(d, P.Segment(q, c + dir * 30, c + dir * 48, 10));
            }
            return d;
        };
        p.Fill(q => P.Subtract(P.Union(P.Circle(q, c, 38), teeth(q)), P.Circle(q, c, 15)), Color.White);
    }

    static void PaintShirt(P p)
    {
        var pts = new[]
        {
            new Vector2(44, 18), new Vector2(54, 26), new Vector2(74, 26), new Vector2(84, 18), new Vector2(116, 38),
            new Vector2(102, 62), new Vector2(90, 56), new Vector2(90, 112), new Vector2(38, 112), new Vector2(38, 56),
            new Vector2(26, 62), new Vector2(12, 38),
        };
        p.Fill(q => P.Polygon(q, pts) - 6, Outline);
        p.Gradient(q => P.Polygon(q, pts), Color.White, Color.Hex("#DCE6F5"), 18, 112);
        p.Fill(q => P.Segment(q, new Vector2(52, 44), new Vector2(52, 96), 3), Color.Hex("#B9C6DD"));
    }

    static void PaintReplay(P p)
    {
        var c = new Vector2(64, 66);
        // A wedge from the centre to far beyond the ring, so it cuts the full ring width, from
        // about 17 to 45 degrees above the right.
        var gap = new[] { c, new Vector2(150, -20), new Vector2(150, 40) };
        p.Fill(q => P.Subtract(P.Ring(q, c, 36, 15), P.Polygon(q, gap)), Color.White);
        // The arrowhead at the ring's open end, pointing on round the circle.
        var head = new[] { new Vector2(82, 6), new Vector2(112, 36), new Vector2(74, 46) };
        p.Fill(q => P.Polygon(q, head) - 2, Color.White);
    }

    static void PaintCrown(P p)
    {
        var pts = new[]
        {
            new Vector2(14, 40), new Vector2(40, 64), new Vector2(64, 22), new Vector2(88, 64), new Vector2(114, 40),
            new Vector2(104, 104), new Vector2(24, 104),
        };
        p.Fill(q => P.Polygon(q, pts) - 6, Outline);
        p.Gradient(q => P.Polygon(q, pts), Color.Hex("#FFE36B"), Color.Hex("#F5A623"), 22, 104);
        p.Fill(q => P.Circle(q, new Vector2(64, 80), 9), Color.Hex("#FF5A5F"));
    }

    static void PaintBrick(P p)
    {
        // The studs reach down to y = 50 and the block starts at 46; this overlap makes one
        // outline run round all three.
        Func<Vector2, float> body = q => P.Union(P.RoundedBox(q, new Vector2(64, 76), new Vector2(50, 30), 8),
            P.Union(P.RoundedBox(q, new Vector2(40, 42), new Vector2(14, 8), 4), P.RoundedBox(q, new Vector2(88, 42), new Vector2(14, 8), 4)));
        p.Fill(q => body(q) - 5, Outline);
        p.Gradient(body, Color.Hex("#FFB15C"), Color.Hex("#E07A1F"), 34, 106);
    }

    static void PaintPointer(P p)
    {
        var pts = new[] { new Vector2(64, 10), new Vector2(114, 104), new Vector2(64, 82), new Vector2(14, 104) };
        p.Fill(q => P.Polygon(q, pts) - 7, Outline);
        p.Fill(q => P.Polygon(q, pts), Color.White);
    }

    static void PaintKeySlot(P p)
    {
        var head = new Vector2(44, 44);
        Func<Vector2, float> shape = q => P.Union(
            P.Subtract(P.Circle(q, head, 28), P.Circle(q, head, 11)),
            P.Union(P.Segment(q, new Vector2(60, 60), new Vector2(104, 104), 9),
                P.Union(P.Segment(q, new Vector2(88, 88), new Vector2(100, 76), 7), P.Segment(q, new Vector2(100, 100), new Vector2(112, 88), 7))));
        // Filled as one union because the colour is translucent: separate fills would show darker
        // or brighter patches where the parts overlap.
        p.Fill(shape, Color.White.WithAlpha(0.28f));
    }
}
