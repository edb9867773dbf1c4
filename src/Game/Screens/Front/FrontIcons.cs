/*
 * Each glyph pairs a lazy sprite with a paint method, and reading its public property for the
 * first time runs that method through Icons.Paint. The paint methods stack fills, each given a
 * distance function that is asked about a point q, so a later fill lands on top of earlier ones.
 * Coordinates have y growing downwards, and boxes are given by centre and half-size. Fills are
 * white apart from the shield's tick, which leaves the colour to the image that shows the sprite.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using P = Kiln.Rendering.IconPainter;

/// <summary>
/// The white glyphs of the front screens (music, sound, vibration, play data, graphics, privacy, no network,
/// a page), painted from shapes on first use and tinted where they are shown.
/// </summary>
public static class FrontIcons
{
    /// <summary>
    /// Lazy also keeps initialisation order harmless: W is declared further down and would still be
    /// unset if a glyph were painted while these fields were being filled.
    /// </summary>
    static readonly Lazy<Sprite> music = new(() => Icons.Paint("FrontMusic", PaintMusic));
    static readonly Lazy<Sprite> sound = new(() => Icons.Paint("FrontSound", PaintSound));
    static readonly Lazy<Sprite> vibration = new(() => Icons.Paint("FrontVibration", PaintVibration));
    static readonly Lazy<Sprite> data = new(() => Icons.Paint("FrontData", PaintData));
    static readonly Lazy<Sprite> quality = new(() => Icons.Paint("FrontQuality", PaintQuality));
    static readonly Lazy<Sprite> privacy = new(() => Icons.Paint("FrontPrivacy", PaintPrivacy));
    static readonly Lazy<Sprite> offline = new(() => Icons.Paint("FrontOffline", PaintOffline));
    static readonly Lazy<Sprite> page = new(() => Icons.Paint("FrontPage", PaintPage));

    public static Sprite Music => music.Value;
    public static Sprite Sound => sound.Value;
    public static Sprite Vibration => vibration.Value;
    public static Sprite Data => data.Value;
    public static Sprite Quality => quality.Value;
    public static Sprite Privacy => privacy.Value;
    public static Sprite Offline => offline.Value;
    public static Sprite Page => page.Value;

    static readonly Color W = Color.White;

    /// <summary>
    /// Keeps the part of a ring to the right of fromX. The box cut away is 400 wide and ends at
    /// fromX, so it must stay larger than the ring's left side and height.
    /// </summary>
    static float Arc(Vector2 q, Vector2 c, float r, float thickness, float fromX) =>
        P.Subtract(P.Ring(q, c, r, thickness), P.RoundedBox(q, new Vector2(fromX - 200f, c.Y), new Vector2(200f, 200f), 0f));

    static void PaintMusic(P p)
    {
        // Two beamed notes.
        p.Fill(q => P.Circle(q, new Vector2(40, 94), 16), W);
        p.Fill(q => P.Circle(q, new Vector2(92, 84), 16), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(52, 58), new Vector2(5, 38), 3), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(104, 48), new Vector2(5, 38), 3), W);
        // The beam's corners match the stems: x 47 and 109 are their outer edges, y 20 and 10
        // their tops.
        p.Fill(q => P.Polygon(q, new[] { new Vector2(47, 20), new Vector2(109, 10), new Vector2(109, 30), new Vector2(47, 40) }), W);
    }

    static void PaintSound(P p)
    {
        // Taking 3 off the distance grows the outline by 3 and softens its corners, so the speaker
        // ends near x 73, short of the arcs' start at 78.
        p.Fill(q => P.Polygon(q, new[] { new Vector2(14, 48), new Vector2(40, 48), new Vector2(70, 20), new Vector2(70, 108), new Vector2(40, 80), new Vector2(14, 80) }) - 3, W);
        var c = new Vector2(70, 64);
        p.Fill(q => Arc(q, c, 24, 10, 78), W);
        p.Fill(q => Arc(q, c, 46, 10, 78), W);
    }

    static void PaintVibration(P p)
    {
        var c = new Vector2(64, 64);
        // The screen hole sits 3 above centre, leaving 9 at the top and 15 at the bottom, where
        // the dot fits.
        p.Fill(q => P.Subtract(P.RoundedBox(q, c, new Vector2(26, 46), 10), P.RoundedBox(q, c + new Vector2(0, -3), new Vector2(16, 34), 4)), W);
        p.Fill(q => P.Circle(q, c + new Vector2(0, 37), 4), W);
        for (int side = -1; side <= 1; side += 2)
        {
            // The zigzag runs between x0 and x1, mirrored by side: 24 and 10 on the left, 104 and
            // 118 on the right.
            float x0 = 64 + side * 40, x1 = 64 + side * 54;
            p.Fill(q => P.Union(P.Segment(q, new Vector2(x0, 40), new Vector2(x1, 52), 4.5f),
                P.Union(P.Segment(q, new Vector2(x1, 52), new Vector2(x0, 64), 4.5f), P.Union(P.Segment(q, new Vector2(x0, 64), new Vector2(x1, 76), 4.5f),
                    P.Segment(q, new Vector2(x1, 76), new Vector2(x0, 88), 4.5f)))), W);
        }
    }

    static void PaintData(P p)
    {
        // The bars share a baseline at y 110, centre plus half-height: 84 + 26, 68 + 42, 52 + 58.
        // Change both numbers together.
        p.Fill(q => P.RoundedBox(q, new Vector2(32, 84), new Vector2(12, 26), 5), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(64, 68), new Vector2(12, 42), 5), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(96, 52), new Vector2(12, 58), 5), W);
    }

    static void PaintQuality(P p)
    {
        // A screen on its stand, with a spark in it.
        var c = new Vector2(64, 56);
        p.Fill(q => P.Subtract(P.RoundedBox(q, c, new Vector2(52, 36), 9), P.RoundedBox(q, c, new Vector2(40, 24), 4)), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(64, 100), new Vector2(6, 10), 2), W);
        p.Fill(q => P.RoundedBox(q, new Vector2(64, 112), new Vector2(26, 5), 4), W);
        // Built once outside the lambda, which runs again for each point asked about.
        var star = P.StarPoints(c, 19, 7, 4);
        p.Fill(q => P.Polygon(q, star), W);
    }

    static void PaintPrivacy(P p)
    {
        var shield = new[] { new Vector2(64, 10), new Vector2(108, 26), new Vector2(104, 70), new Vector2(64, 118), new Vector2(24, 70), new Vector2(20, 26) };
        p.Fill(q => P.Polygon(q, shield) + 1, W);
        // The tick has the same colour as FrontStyle.PrivacyDisc, so on that disc it reads as cut
        // out of the shield. The value is repeated here, so a change of the disc's colour has to
        // be made here too.
        p.Fill(q => P.Union(P.Segment(q, new Vector2(44, 62), new Vector2(58, 78), 6), P.Segment(q, new Vector2(58, 78), new Vector2(86, 46), 6)), Color.Hex("#3E49CF"));
    }

    static void PaintOffline(P p)
    {
        var c = new Vector2(64, 100);
        // Arcs of a wave above a dot, upper half only.
        Func<Vector2, float, float> arc = (q, r) => P.Subtract(P.Ring(q, c, r, 11), P.RoundedBox(q, c + new Vector2(0, 120), new Vector2(200, 120), 0));
        // The box in arc starts at c.Y and removes what lies below, so both arcs end level with
        // the dot's centre.
        p.Fill(q => P.Circle(q, c, 10), W);
        p.Fill(q => arc(q, 36), W);
        p.Fill(q => arc(q, 64), W);
        p.Fill(q => P.Segment(q, new Vector2(22, 22), new Vector2(106, 106), 7), W);
    }

    static void PaintPage(P p)
    {
        var c = new Vector2(64, 64);
        p.Fill(q => P.Subtract(P.RoundedBox(q, c, new Vector2(38, 50), 8), P.RoundedBox(q, c, new Vector2(27, 39), 3)), W);
        for (int i = 0; i < 4; i++)
        {
            // The last line is shorter but keeps the left edge at 46: its centre moves to 56 with
            // half-width 10, against 64 and 18 for the others.
            float y = 42 + i * 14, w = i == 3 ? 10 : 18;
            p.Fill(q => P.RoundedBox(q, new Vector2(64 - (18 - w), y), new Vector2(w, 3.5f), 3), W);
        }
    }
}
