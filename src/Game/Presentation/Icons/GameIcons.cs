/*
 * Paints a fixed set of icons as distance-function shapes and hands them out as shared sprites.
 * Each property reads a Lazy whose factory passes a painter method to Icons.Paint on first access,
 * so later reads return the same Sprite. Get maps a name to its property, and Register routes
 * loading by path through Get, so both ways end at the same sprite. The painters lay fills from
 * back to front around (64, 64), with y growing downwards, so call order decides what stays
 * visible.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using P = Kiln.Rendering.IconPainter;

/// <summary>
/// The game's icons, painted in code and shared by the HUD and the 3D world: coin, key, gem, arrow, lock,
/// ad badge and star. Built on first use; also loadable as "Icons/{Name}" through <see cref="Assets"/>.
/// </summary>
public static class GameIcons
{
    static readonly Color Outline = Color.Hex("#3A2A4D");

    /// <summary>
    /// Lazy keeps the result of the first run, and with a factory like this it also keeps an
    /// exception: a painter that throws makes each later read of its property throw again.
    /// </summary>
    static readonly Lazy<Sprite> coin = new(() => Icons.Paint("Coin", PaintCoin));
    static readonly Lazy<Sprite> key = new(() => Icons.Paint("Key", PaintKey));
    static readonly Lazy<Sprite> gem = new(() => Icons.Paint("Gem", PaintGem));
    static readonly Lazy<Sprite> arrow = new(() => Icons.Paint("Arrow", PaintArrow));
    static readonly Lazy<Sprite> @lock = new(() => Icons.Paint("Lock", PaintLock));
    static readonly Lazy<Sprite> adBadge = new(() => Icons.Paint("AdBadge", PaintAdBadge));
    static readonly Lazy<Sprite> star = new(() => Icons.Paint("Star", PaintStar));

    public static Sprite Coin => coin.Value;
    public static Sprite Key => key.Value;
    public static Sprite Gem => gem.Value;
    public static Sprite Arrow => arrow.Value;
    public static Sprite Lock => @lock.Value;
    public static Sprite AdBadge => adBadge.Value;
    public static Sprite Star => star.Value;

    public static readonly string[] Names = { "Coin", "Key", "Gem", "Arrow", "Lock", "AdBadge", "Star" };

    /// <summary>Icon by name, or null (logged) for an unknown one.</summary>
    public static Sprite? Get(string name)
    {
        switch (name)
        {
            case "Coin": return Coin;
            case "Key": return Key;
            case "Gem": return Gem;
            case "Arrow": return Arrow;
            case "Lock": return Lock;
            case "AdBadge": return AdBadge;
            case "Star": return Star;
        }
        Log.Warning($"Icon '{name}' does not exist");
        return null;
    }

    /// <summary>Makes every game icon loadable as "Icons/{Name}".</summary>
    public static void Register()
    {
        foreach (var n in Names)
        {
            var name = n;
            // Registering paints nothing by itself, since the lambda calls Get only when it is
            // run. The ! holds because each entry of Names has a case in Get; a new icon needs
            // both, or the factory yields null.
            Assets.Register<Sprite>("Icons/" + name, () => Get(name)!);
        }
    }

    static void PaintCoin(P p)
    {
        var c = new Vector2(64, 64);
        // This disc reaches down to y = 64 + 5 + 54 = 123 while the face ends at 64 + 52 = 116
        // before its outline, so a darker edge shows below and gives the coin thickness.
        p.Fill(q => P.Circle(q, c + new Vector2(0, 5), 54), Color.Hex("#C77A12"));
        p.FillOutlined(q => P.Circle(q, c, 52), Color.Hex("#FFC21A"), Outline, 5);
        p.Fill(q => P.Circle(q, c, 38), Color.Hex("#F2A10F"));
        // Moved down 3 and 4 smaller, it leaves 7 units of the darker disc at the top but 1 at the
        // bottom, which reads as a sunken face.
        p.Fill(q => P.Circle(q, c + new Vector2(0, 3), 34), Color.Hex("#FFD23F"));
        // Embossed star in the middle and a shine at the top left.
        var star = P.StarPoints(c + new Vector2(0, 2), 22, 10, 5);
        p.Fill(q => P.Polygon(q, star), Color.Hex("#F2A10F"));
        p.Fill(q => P.Segment(q, new Vector2(40, 40), new Vector2(52, 30), 4), Color.White.WithAlpha(0.8f));
    }

    static void PaintKey(P p)
    {
        var head = new Vector2(44, 44);
        Func<Vector2, float> shape = q => P.Union(
            P.Subtract(P.Circle(q, head, 28), P.Circle(q, head, 11)),
            P.Union(P.Segment(q, new Vector2(60, 60), new Vector2(104, 104), 9),
                P.Union(P.Segment(q, new Vector2(88, 88), new Vector2(100, 76), 7), P.Segment(q, new Vector2(100, 100), new Vector2(112, 88), 7))));
        // Distances are negative inside a shape, so subtracting 5 pushes its border out by 5 and
        // narrows the hole in the head from 11 to 6. The gradient drawn next covers all but that
        // border.
        p.Fill(q => shape(q) - 5, Outline);
        p.Gradient(shape, Color.Hex("#FFE066"), Color.Hex("#F5A623"), 16, 112);
        p.Fill(q => P.Segment(q, new Vector2(30, 30), new Vector2(40, 24), 3), Color.White.WithAlpha(0.8f));
    }

    static void PaintGem(P p)
    {
        var outline = new[] { new Vector2(34, 30), new Vector2(94, 30), new Vector2(116, 54), new Vector2(64, 112), new Vector2(12, 54) };
        p.Fill(q => P.Polygon(q, outline) - 5, Outline);
        p.Fill(q => P.Polygon(q, outline), Color.Hex("#2EC4F1"));
        var top = new[] { new Vector2(34, 30), new Vector2(94, 30), new Vector2(116, 54), new Vector2(12, 54) };
        p.Fill(q => P.Polygon(q, top), Color.Hex("#8BE3FF"));
        var facet = new[] { new Vector2(44, 54), new Vector2(84, 54), new Vector2(64, 108) };
        p.Fill(q => P.Polygon(q, facet), Color.Hex("#1A9BD7"));
        p.Fill(q => P.Segment(q, new Vector2(40, 40), new Vector2(56, 40), 3), Color.White.WithAlpha(0.9f));
    }

    static void PaintArrow(P p)
    {
        var pts = new[] { new Vector2(64, 10), new Vector2(116, 62), new Vector2(84, 62), new Vector2(84, 116), new Vector2(44, 116), new Vector2(44, 62), new Vector2(12, 62) };
        p.Fill(q => P.Polygon(q, pts) - 6, Outline);
        p.Gradient(q => P.Polygon(q, pts), Color.Hex("#7CFF6B"), Color.Hex("#23B24B"), 10, 116);
    }

    static void PaintLock(P p)
    {
        // The box cuts the ring off at y = 80 - 22 = 58. The body starts at 84 - 32 = 52 and is
        // painted later, so it hides the cut ends; moving its top down by more than 6 would bare
        // them.
        Func<Vector2, float> shackle = q => P.Subtract(P.Ring(q, new Vector2(64, 52), 26, 12), P.RoundedBox(q, new Vector2(64, 80), new Vector2(60, 22), 0));
        Func<Vector2, float> body = q => P.RoundedBox(q, new Vector2(64, 84), new Vector2(42, 32), 12);
        p.Fill(q => P.Union(shackle(q), body(q)) - 5, Outline);
        p.Fill(shackle, Color.Hex("#B8C2D6"));
        p.Gradient(body, Color.Hex("#FFCB3D"), Color.Hex("#F08A1C"), 52, 116);
        p.Fill(q => P.Union(P.Circle(q, new Vector2(64, 78), 8), P.Segment(q, new Vector2(64, 80), new Vector2(64, 96), 4)), Outline);
    }

    static void PaintAdBadge(P p)
    {
        Func<Vector2, float> badge = q => P.RoundedBox(q, new Vector2(64, 64), new Vector2(54, 40), 16);
        p.Fill(q => badge(q) - 5, Outline);
        p.Gradient(badge, Color.Hex("#FF9A3C"), Color.Hex("#F0542B"), 24, 104);
        // A camera-like play sign: the universal "watch to get it" mark.
        var tri = new[] { new Vector2(52, 42), new Vector2(88, 64), new Vector2(52, 86) };
        p.Fill(q => P.Polygon(q, tri) - 3, Outline.WithAlpha(0.35f));
        p.Fill(q => P.Polygon(q, tri), Color.White);
    }

    static void PaintStar(P p)
    {
        // The centre sits 4 below 64 because a five-pointed star reaches less far down than up:
        // the tip is at 68 - 56 = 12, the lower points near 68 + 45 = 113.
        var pts = P.StarPoints(new Vector2(64, 68), 56, 24, 5);
        p.Fill(q => P.Polygon(q, pts) - 5, Outline);
        p.Gradient(q => P.Polygon(q, pts), Color.Hex("#FFF27A"), Color.Hex("#FFB21A"), 12, 120);
    }
}
