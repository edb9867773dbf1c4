/*
 * Paints one of six animated game scenes into the widget's rectangle. Draw picks the scene from
 * the creative, wraps the UI painter in an ArtPainter that knows the rectangle and the fade, fills
 * the background gradient and then calls one scene method. Each scene works out its picture from
 * the time and the icon flag alone and keeps nothing between frames, so any moment can be painted
 * in any order. Shapes drawn later cover earlier ones, so the order of calls within a scene is its
 * layering.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>
/// Paints a creative's art, animated by <see cref="Time"/>, with the UI painter's shapes. <see cref="Icon"/> paints
/// the game's hero alone, for app icons and the banner.
/// </summary>
public sealed class DemoAdArt : Widget
{
    /// <summary>
    /// While this is null, Draw paints nothing, not even the background.
    /// </summary>
    public DemoAdCreative? Creative;
    /// <summary>Seconds the ad has been playing; drives the animation.</summary>
    public float Time;
    /// <summary>
    /// The gradient stays in icon mode. Most scenery is skipped and the hero is drawn larger, for
    /// example 2.6 times for the frog and 1.7 times for the island.
    /// </summary>
    public bool Icon;

    protected internal override void Draw(UiPainter painter)
    {
        var c = Creative;
        if (c == null) return;
        var r = Rect.ScreenRect;
        // Besides skipping art too small to see, this keeps the width and height above zero for
        // ArtPainter.N, which divides by both.
        if (r.Width < 2f || r.Height < 2f) return;
        // Only the alpha of the widget's colour is used, so a tint on the widget fades the art but
        // does not recolour it.
        float a = FinalColor.A;
        var art = new ArtPainter(painter, r, a);
        art.Gradient(c.SkyTop, c.SkyBottom);
        switch (c.Art)
        {
            case DemoAdArtKind.Pond: Pond(art, Time, Icon); break;
            case DemoAdArtKind.Orchard: Orchard(art, Time, Icon); break;
            case DemoAdArtKind.Cake: Cake(art, Time, Icon); break;
            case DemoAdArtKind.Rocket: Rocket(art, Time, Icon); break;
            case DemoAdArtKind.Derby: Derby(art, Time, Icon); break;
            // Lagoon has no case of its own, so a new art kind without a case here would also
            // paint the lagoon.
            default: Lagoon(art, Time, Icon); break;
        }
    }

    // ---- the six games ----

    static void Pond(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        var water = Color.Hex("#2A9D8F");
        if (!icon)
        {
            for (int i = 0; i < 4; i++)
            {
                // The ripples are a quarter of a cycle apart and each lasts 1 / 0.35, about 2.9
                // seconds. As k goes from 0 to 1 the radius grows from 0.2 to 0.55 of s while the
                // alpha falls to 0, so the jump back to the small ring is not seen.
                float k = (t * 0.35f + i * 0.25f) % 1f;
                g.RingAt(0.5f, 0.5f, s * (0.2f + k * 0.35f), 3f, Color.White.WithAlpha(0.35f * (1f - k)));
            }
            Pad(g, 0.18f, 0.32f, 0.09f, water, t, 0.3f);
            Pad(g, 0.82f, 0.24f, 0.07f, water, t, 1.4f);
            Pad(g, 0.86f, 0.58f, 0.11f, water, t, 2.1f);
            Pad(g, 0.12f, 0.66f, 0.1f, water, t, 0.8f);
            // A lotus on one pad.
            var (lx, ly) = g.P(0.82f, 0.22f);
            for (int i = 0; i < 5; i++)
            {
                // Five petals sit 72 degrees apart and turn slowly. The smaller vertical radius of
                // their circle flattens the flower to match the tilted pads.
                float ang = i * MathF.PI * 2f / 5f + t * 0.2f;
                g.Ellipse(lx + MathF.Cos(ang) * s * 0.025f, ly + MathF.Sin(ang) * s * 0.018f, s * 0.028f, s * 0.02f, Color.Hex("#FF9EC4"));
            }
            g.Circle(lx, ly, s * 0.015f, Color.Hex("#FFE066"));
        }
        float cx = 0.5f, cy = icon ? 0.6f : 0.5f, k2 = icon ? 2.6f : 1f;
        Pad(g, cx, cy + 0.03f * k2, 0.2f * k2, water, t, 0f);
        // The absolute value makes each half wave a separate jump that lands sharply at 0, about
        // every 1.2 seconds (pi / 2.6).
        float hop = MathF.Abs(MathF.Sin(t * 2.6f));
        var (fx, fy) = g.P(cx, cy);
        float u = s * 0.11f * k2;
        // Screen y grows downwards, so the hop is subtracted. The pad is already drawn and stays
        // where it is.
        fy -= hop * u * 0.9f;
        var (_, py) = g.P(cx, cy + 0.02f * k2);
        // The shadow uses the pad's height rather than the frog's, so it stays down during a jump.
        // Its half width shrinks from 1.05 u on landing to 0.75 u at the top.
        g.Ellipse(fx, py, u * (1.05f - hop * 0.3f), u * 0.28f, Color.Black.WithAlpha(0.18f));
        Frog(g, fx, fy, u, t);
        if (!icon)
            for (int i = 0; i < 7; i++)
            {
                // The different speeds for x and y keep the fireflies wandering, within 0.08 to
                // 0.92 of the width and 0.06 to 0.5 of the height. Only the halo pulses; the small
                // core drawn over it keeps its brightness.
                float x = 0.5f + 0.42f * MathF.Sin(t * 0.5f + i * 1.7f), y = 0.28f + 0.22f * MathF.Sin(t * 0.7f + i * 2.3f);
                var (px, pz) = g.P(x, y);
                float glow = 0.5f + 0.5f * MathF.Sin(t * 4f + i);
                g.Circle(px, pz, s * 0.018f, Color.Hex("#FFF3A0").WithAlpha(0.25f * glow));
                g.Circle(px, pz, s * 0.007f, Color.Hex("#FFF8C8"));
            }
    }

    /// <summary>
    /// The phase shifts the bobbing so that pads do not rise and fall together. The water colour is
    /// needed because the notch is painted over the leaf, not cut out of it; the wedge reaches 1.02
    /// rx so that it also covers the rim.
    /// </summary>
    static void Pad(ArtPainter g, float x, float y, float size, Color water, float t, float phase)
    {
        float s = g.S;
        var (px, py) = g.P(x, y);
        py += MathF.Sin(t * 1.3f + phase) * s * 0.004f;
        float rx = s * size, ry = rx * 0.55f;
        g.Ellipse(px, py + ry * 0.12f, rx, ry, Color.Hex("#1E6B4A"));
        g.Ellipse(px, py, rx, ry, Color.Hex("#3FB46B"));
        g.Ellipse(px - rx * 0.1f, py - ry * 0.1f, rx * 0.7f, ry * 0.62f, Color.Hex("#58C97E"));
        // The notch.
        g.Triangle(px, py, px + rx * 1.02f, py - ry * 0.35f, px + rx * 1.02f, py + ry * 0.25f, water);
    }

    static void Frog(ArtPainter g, float x, float y, float u, float t)
    {
        var green = Color.Hex("#4CC46A");
        var dark = Color.Hex("#2E8B48");
        g.Ellipse(x - u * 0.75f, y + u * 0.55f, u * 0.38f, u * 0.2f, dark);
        g.Ellipse(x + u * 0.75f, y + u * 0.55f, u * 0.38f, u * 0.2f, dark);
        g.Ellipse(x, y, u, u * 0.78f, green);
        g.Ellipse(x, y + u * 0.22f, u * 0.62f, u * 0.46f, Color.Hex("#C9F2A8"));
        // Runs for -1 and 1 to mirror the eyes and cheeks. The pupil offset is not multiplied by
        // side, so both eyes look the same way.
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = x + side * u * 0.48f, ey = y - u * 0.66f;
            g.Circle(ex, ey, u * 0.34f, green);
            g.Circle(ex, ey, u * 0.24f, Color.White);
            float look = MathF.Sin(t * 0.9f) * u * 0.06f;
            g.Circle(ex + look, ey + u * 0.02f, u * 0.12f, Color.Hex("#1B1B1B"));
            g.Circle(ex + look + u * 0.05f, ey - u * 0.04f, u * 0.04f, Color.White);
            g.Ellipse(x + side * u * 0.62f, y + u * 0.02f, u * 0.14f, u * 0.08f, Color.Hex("#FF8FA3").WithAlpha(0.8f));
        }
        g.Arc(x, y - u * 0.12f, u * 0.34f, u * 0.06f, 115f, 245f, dark);
    }

    static void Orchard(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        if (!icon)
        {
            var (sx, sy) = g.P(0.8f, 0.12f);
            g.Circle(sx, sy, s * 0.14f, Color.Hex("#FFF2B0").WithAlpha(0.35f));
            g.Circle(sx, sy, s * 0.085f, Color.Hex("#FFE066"));
            for (int i = 0; i < 3; i++)
            {
                // Drifts right and wraps from 1.15 back to -0.15. The widest of these clouds
                // reaches 0.128 of s to each side, and s is at most the width, so the jump happens
                // outside the rectangle.
                float x = ((0.1f + i * 0.38f + t * 0.025f) % 1.3f) - 0.15f, y = 0.08f + i * 0.13f;
                Cloud(g, x, y, s * (0.06f + i * 0.01f));
            }
            Island(g, 0.16f, 0.24f + MathF.Sin(t * 1.1f + 1f) * 0.008f, 0.45f, t, 2);
            Island(g, 0.86f, 0.5f + MathF.Sin(t * 0.9f + 2f) * 0.008f, 0.38f, t, 1);
            Cloud(g, ((0.7f + t * 0.04f) % 1.3f) - 0.15f, 0.62f, s * 0.07f);
        }
        // The hero island comes last so that it covers the clouds and the two smaller islands
        // where they meet.
        Island(g, 0.5f, (icon ? 0.5f : 0.42f) + MathF.Sin(t * 1.2f) * 0.01f, icon ? 1.7f : 1f, t, 5);
    }

    static void Cloud(ArtPainter g, float x, float y, float u)
    {
        var (cx, cy) = g.P(x, y);
        var w = Color.White.WithAlpha(0.92f);
        g.Ellipse(cx, cy, u * 1.6f, u * 0.7f, w);
        g.Circle(cx - u * 0.6f, cy - u * 0.3f, u * 0.6f, w);
        g.Circle(cx + u * 0.3f, cy - u * 0.5f, u * 0.75f, w);
    }

    static void Island(ArtPainter g, float x, float y, float scale, float t, int apples)
    {
        // Here s is the island's own unit, 0.32 of the art's scale times the island's size, so
        // everything below grows with the scale argument.
        float s = g.S * 0.32f * scale;
        var (cx, cy) = g.P(x, y);
        g.Triangle(cx - s * 0.95f, cy, cx + s * 0.95f, cy, cx + s * 0.1f, cy + s * 1.05f, Color.Hex("#8A5A3C"));
        g.Triangle(cx - s * 0.6f, cy + s * 0.05f, cx + s * 0.2f, cy + s * 0.05f, cx - s * 0.05f, cy + s * 0.7f, Color.Hex("#A8714B"));
        g.Ellipse(cx, cy, s * 1.0f, s * 0.2f, Color.Hex("#4CAF50"));
        g.Ellipse(cx, cy - s * 0.04f, s * 0.9f, s * 0.14f, Color.Hex("#6CCB5F"));
        g.Rect(cx - s * 0.06f, cy - s * 0.55f, s * 0.12f, s * 0.52f, Color.Hex("#7A4B2A"));
        float sway = MathF.Sin(t * 1.5f) * s * 0.02f;
        g.Circle(cx - s * 0.22f + sway, cy - s * 0.62f, s * 0.3f, Color.Hex("#3E9B47"));
        g.Circle(cx + s * 0.24f + sway, cy - s * 0.6f, s * 0.28f, Color.Hex("#3E9B47"));
        g.Circle(cx + sway, cy - s * 0.82f, s * 0.34f, Color.Hex("#4DB85A"));
        for (int i = 0; i < apples; i++)
        {
            // The sines of the index scatter the apples over the crown at places that stay the
            // same in each frame; the first sits at 0 across and 0.83 s up. Adding sway when
            // drawing keeps them attached to the moving leaves.
            float ax = MathF.Sin(i * 2.4f) * s * 0.34f, ay = -s * (0.55f + 0.28f * MathF.Cos(i * 1.7f));
            g.Circle(cx + ax + sway, cy + ay, s * 0.07f, Color.Hex("#E8413C"));
            g.Circle(cx + ax + sway - s * 0.02f, cy + ay - s * 0.02f, s * 0.022f, Color.White.WithAlpha(0.7f));
        }
    }

    static void Cake(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        if (!icon)
        {
            for (int row = 0; row < 9; row++)
                for (int col = 0; col < 6; col++)
                {
                    // Odd rows shift by half a column to give a staggered pattern; dividing by 5.5
                    // puts their last dot at exactly 1. Rows drift down and wrap at 1.05, when the
                    // dots have fully left the bottom edge.
                    float dx = (col + (row % 2) * 0.5f) / 5.5f, dy = ((row / 8f) + t * 0.02f) % 1.05f;
                    var (px, py) = g.P(dx, dy);
                    g.Circle(px, py, s * 0.018f, Color.White.WithAlpha(0.4f));
                }
        }
        float cx = 0.5f, cy = icon ? 0.72f : 0.52f, k = icon ? 2.0f : 1f;
        var (bx, by) = g.P(cx, cy);
        float u = s * 0.16f * k;
        g.Ellipse(bx, by + u * 0.32f, u * 2.0f, u * 0.32f, Color.Black.WithAlpha(0.12f));
        g.Ellipse(bx, by + u * 0.2f, u * 1.9f, u * 0.28f, Color.White);
        Color[] layers = Layers;
        float y = by;
        for (int i = 0; i < 3; i++)
        {
            // Each layer is narrower than the one below: 3.2 u, 2.45 u and 1.7 u.
            float w = u * (3.2f - i * 0.75f), h = u * 0.78f;
            // Multiplying by i keeps the bottom layer still and moves the higher ones more, by up
            // to 0.05 u and 0.1 u. The topSway value below repeats this formula for i = 2 (phase 2
            // * 0.8 = 1.6, reach 2 * 0.05 = 0.1), so change both together or the candles slide off
            // the cake.
            float sway = MathF.Sin(t * 2.2f + i * 0.8f) * u * 0.05f * i;
            float x = bx + sway;
            g.Rounded(x - w * 0.5f, y - h, w, h, u * 0.16f, layers[i]);
            // Icing with drips along the top edge.
            g.Rounded(x - w * 0.5f, y - h, w, h * 0.26f, u * 0.12f, Color.Hex("#FFFDF5"));
            for (int d = 0; d < 5; d++)
            {
                float dx = x - w * 0.4f + d * w * 0.2f;
                g.Ellipse(dx, y - h + h * 0.28f, u * 0.07f, u * (0.1f + 0.05f * (d % 2)), Color.Hex("#FFFDF5"));
            }
            for (int sp = 0; sp < 4; sp++)
            {
                float spx = x - w * 0.35f + sp * w * 0.23f, spy = y - h * 0.42f + (sp % 2) * h * 0.18f;
                // Adding the layer index shifts the colours, so the same column starts with a
                // different colour on each layer.
                g.Rect(spx, spy, u * 0.1f, u * 0.035f, Sprinkles[(sp + i) % Sprinkles.Length], 25f + sp * 40f);
            }
            // Moves up to the next layer's base. After the loop y is the top of the cake, 2.34 u
            // above its base, and the candles and cherry stand on it.
            y -= h;
        }
        // Candles and the cherry.
        float topSway = MathF.Sin(t * 2.2f + 1.6f) * u * 0.1f;
        for (int i = -1; i <= 1; i += 2)
        {
            float x = bx + topSway + i * u * 0.45f;
            g.Rect(x - u * 0.05f, y - u * 0.45f, u * 0.1f, u * 0.45f, Color.Hex("#7FD1FF"));
            // The flame height varies between 0.85 and 1.15 of its size, and the offset by i keeps
            // the two candles out of step.
            float flicker = 1f + 0.15f * MathF.Sin(t * 17f + i * 3f);
            g.Ellipse(x, y - u * 0.55f, u * 0.08f, u * 0.13f * flicker, Color.Hex("#FFB627"));
            g.Ellipse(x, y - u * 0.53f, u * 0.04f, u * 0.07f * flicker, Color.Hex("#FFF3A0"));
        }
        g.Rect(bx + topSway + u * 0.02f, y - u * 0.42f, u * 0.035f, u * 0.3f, Color.Hex("#3E7D32"), 20f);
        g.Circle(bx + topSway, y - u * 0.14f, u * 0.18f, Color.Hex("#D7263D"));
        g.Circle(bx + topSway - u * 0.06f, y - u * 0.2f, u * 0.05f, Color.White.WithAlpha(0.8f));
    }

    /// <summary>
    /// Ordered from the bottom layer to the top. Cake reads exactly the indices 0 to 2, so a
    /// shorter array would throw, while Sprinkles is indexed modulo its length and may have any
    /// size above zero.
    /// </summary>
    static readonly Color[] Layers = { Color.Hex("#8B4A2B"), Color.Hex("#FF8FB1"), Color.Hex("#FFE7A3") };
    static readonly Color[] Sprinkles = { Color.Hex("#3A86FF"), Color.Hex("#FFBE0B"), Color.Hex("#8AC926"), Color.Hex("#FF006E") };

    static void Rocket(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        for (int i = 0; i < (icon ? 12 : 46); i++)
        {
            // Three neighbouring hash inputs give each star its own column, starting height and
            // speed. The speed lies between 0.015 and 0.045 of the height per second, which gives
            // a sense of depth.
            float x = Hash(i * 3 + 1), y = (Hash(i * 3 + 2) + t * 0.03f * (0.5f + Hash(i * 3 + 3))) % 1f;
            var (px, py) = g.P(x, y);
            float tw = 0.45f + 0.55f * MathF.Abs(MathF.Sin(t * 2.5f + i));
            g.Circle(px, py, s * (0.003f + 0.005f * Hash(i * 7)), Color.White.WithAlpha(tw));
        }
        if (!icon)
        {
            var (px, py) = g.P(0.2f, 0.17f);
            g.Circle(px, py, s * 0.11f, Color.Hex("#FF8A65"));
            g.Circle(px - s * 0.03f, py - s * 0.02f, s * 0.025f, Color.Hex("#E86A4A"));
            g.Circle(px + s * 0.04f, py + s * 0.03f, s * 0.018f, Color.Hex("#E86A4A"));
            g.Ellipse(px, py, s * 0.19f, s * 0.025f, Color.Hex("#FFD1A8").WithAlpha(0.8f));
            var (mx, my) = g.P(0.84f, 0.62f);
            g.Circle(mx, my, s * 0.06f, Color.Hex("#9D8DF1"));
            g.Circle(mx + s * 0.015f, my - s * 0.01f, s * 0.015f, Color.Hex("#7F6FD8"));
            for (int i = 0; i < 6; i++)
            {
                // The streaks cross the height in about 1.1 seconds, far faster than the stars,
                // and stay within 0.3 to 0.7 of the width, around the rocket.
                float x = 0.3f + 0.4f * Hash(i + 40), y = (Hash(i + 50) + t * 0.9f) % 1f;
                var (lx, ly) = g.P(x, y);
                g.Rect(lx, ly, s * 0.006f, s * 0.09f, Color.White.WithAlpha(0.25f));
            }
        }
        float k = icon ? 2.1f : 1f;
        var (cx, cy) = g.P(0.5f, (icon ? 0.5f : 0.42f) + MathF.Sin(t * 1.7f) * 0.012f);
        float u = s * 0.12f * k;
        // Two sines of different speed make the flicker look irregular. The factor stays between
        // 0.65 and 1.35, so the outer tip lies between about 1.95 u and 2.86 u below the centre.
        // The body is drawn later and overlaps the flame's base.
        float flame = 1f + 0.25f * MathF.Sin(t * 19f) + 0.1f * MathF.Sin(t * 7f);
        g.Triangle(cx - u * 0.42f, cy + u * 1.1f, cx + u * 0.42f, cy + u * 1.1f, cx, cy + u * (1.1f + 1.3f * flame), Color.Hex("#FF7B29"));
        g.Triangle(cx - u * 0.22f, cy + u * 1.1f, cx + u * 0.22f, cy + u * 1.1f, cx, cy + u * (1.1f + 0.75f * flame), Color.Hex("#FFE066"));
        g.Triangle(cx - u * 0.62f, cy + u * 0.4f, cx - u * 0.95f, cy + u * 1.2f, cx - u * 0.35f, cy + u * 1.0f, Color.Hex("#B9A7FF"));
        g.Triangle(cx + u * 0.62f, cy + u * 0.4f, cx + u * 0.35f, cy + u * 1.0f, cx + u * 0.95f, cy + u * 1.2f, Color.Hex("#B9A7FF"));
        g.Ellipse(cx, cy, u * 0.78f, u * 1.25f, Color.Hex("#E83E8C"));
        g.Ellipse(cx - u * 0.28f, cy - u * 0.35f, u * 0.16f, u * 0.45f, Color.White.WithAlpha(0.35f));
        g.Circle(cx, cy - u * 0.15f, u * 0.3f, Color.Hex("#F7F3FF"));
        g.Circle(cx, cy - u * 0.15f, u * 0.22f, Color.Hex("#55C1FF"));
        g.Circle(cx - u * 0.07f, cy - u * 0.22f, u * 0.06f, Color.White.WithAlpha(0.8f));
        // Added to the left leaf and subtracted from the right one, so the two open and close as
        // mirror images while their roots stay on the body.
        float leaf = MathF.Sin(t * 3f) * u * 0.06f;
        g.Quad(cx, cy - u * 1.15f, cx - u * 0.55f + leaf, cy - u * 1.75f, cx - u * 0.3f + leaf, cy - u * 2.15f, cx - u * 0.05f, cy - u * 1.5f, Color.Hex("#3FB950"));
        g.Quad(cx, cy - u * 1.15f, cx + u * 0.05f, cy - u * 1.5f, cx + u * 0.3f - leaf, cy - u * 2.15f, cx + u * 0.55f - leaf, cy - u * 1.75f, Color.Hex("#3FB950"));
        g.Quad(cx, cy - u * 1.12f, cx - u * 0.12f, cy - u * 1.7f, cx, cy - u * 2.35f, cx + u * 0.12f, cy - u * 1.7f, Color.Hex("#56D364"));
    }

    static void Derby(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        if (!icon)
        {
            var (sx, sy) = g.P(0.18f, 0.12f);
            g.Circle(sx, sy, s * 0.07f, Color.Hex("#FFE066"));
            Cloud(g, ((0.55f + t * 0.02f) % 1.3f) - 0.15f, 0.14f, s * 0.05f);
        }
        // The road's top edge as a fraction of the height; the hills, trees, road and car are all
        // placed from it.
        float road = icon ? 0.7f : 0.56f;
        g.EllipseN(0.15f, road + 0.02f, 0.55f, 0.16f, Color.Hex("#7BC96F"));
        g.EllipseN(0.85f, road + 0.01f, 0.6f, 0.19f, Color.Hex("#5DB85A"));
        g.EllipseN(0.5f, road + 0.03f, 0.5f, 0.1f, Color.Hex("#8FD47F"));
        if (!icon)
            for (int i = 0; i < 5; i++)
            {
                // The remainder in C# keeps the sign of a negative number, so 1.2 is added and the
                // remainder taken again. For i = 0 and t = 2 this gives -0.1, then 1.1, and
                // finally x = 1.0. Trees therefore leave at the left, at -0.1, and return at 1.1.
                float x = ((i * 0.27f - t * 0.05f) % 1.2f + 1.2f) % 1.2f - 0.1f;
                var (tx, ty) = g.P(x, road - 0.07f - 0.03f * (i % 2));
                g.Rect(tx - s * 0.006f, ty, s * 0.012f, s * 0.07f, Color.Hex("#7A4B2A"));
                g.Circle(tx, ty, s * 0.035f, Color.Hex(i % 2 == 0 ? "#2F9E44" : "#40C057"));
            }
        var (rx0, ry0) = g.P(0f, road);
        var (rx1, ry1) = g.P(1f, road + (icon ? 0.3f : 0.16f));
        var (_, gy) = g.P(0f, 1f);
        // Grass from the road's lower edge to the bottom of the art, with one extra pixel against
        // a gap from rounding.
        g.Rect(rx0, ry1, rx1 - rx0, gy - ry1 + 1f, Color.Hex("#6CC25F"));
        g.Rect(rx0, ry0, rx1 - rx0, ry1 - ry0, Color.Hex("#565C6B"));
        g.Rect(rx0, ry0, rx1 - rx0, s * 0.012f, Color.Hex("#F1F3F5"));
        float dashY = (ry0 + ry1) * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // Uses the same wrap as the trees but moves at 0.6 widths per second against their
            // 0.05, so the road seems near and the trees far. The span 1.26 is seven gaps of 0.18,
            // which keeps the spacing even across the wrap.
            float x = ((i * 0.18f - t * 0.6f) % 1.26f + 1.26f) % 1.26f - 0.13f;
            var (dx, _) = g.P(x, 0f);
            g.Rect(dx, dashY - s * 0.006f, s * 0.08f, s * 0.012f, Color.Hex("#FFFFFF").WithAlpha(0.9f));
        }
        float k = icon ? 2.6f : 1f;
        float bounce = MathF.Abs(MathF.Sin(t * 8f)) * s * 0.004f * k;
        var (cx, cy) = g.P(icon ? 0.5f : 0.48f + MathF.Sin(t * 0.7f) * 0.04f, road + (icon ? 0.08f : 0.05f));
        float u = s * 0.1f * k;
        cy -= bounce;
        if (!icon)
            for (int i = 0; i < 4; i++)
            {
                // Each puff lives about 0.56 seconds. It drifts from 1.9 u to 3.5 u behind the car
                // while growing from 0.15 u to 0.4 u and fading out, so its restart is not
                // noticed.
                float k2 = (t * 1.8f + i * 0.25f) % 1f;
                g.Circle(cx - u * (1.9f + k2 * 1.6f), cy + u * 0.35f - k2 * u * 0.3f, u * (0.15f + k2 * 0.25f), Color.White.WithAlpha(0.55f * (1f - k2)));
            }
        // The bounce was taken off cy above and is added back here, so the shadow stays on the
        // road while the car shakes.
        g.Ellipse(cx, cy + u * 0.62f + bounce, u * 1.8f, u * 0.16f, Color.Black.WithAlpha(0.2f));
        g.Rounded(cx - u * 1.6f, cy - u * 0.3f, u * 3.2f, u * 0.8f, u * 0.35f, Color.Hex("#3A6FF7"));
        g.Rounded(cx - u * 0.85f, cy - u * 0.95f, u * 1.6f, u * 0.75f, u * 0.3f, Color.Hex("#5B8CFF"));
        g.Rounded(cx - u * 0.7f, cy - u * 0.82f, u * 0.6f, u * 0.5f, u * 0.12f, Color.Hex("#CFEFFF"));
        g.Rounded(cx + u * 0.05f, cy - u * 0.82f, u * 0.6f, u * 0.5f, u * 0.12f, Color.Hex("#CFEFFF"));
        g.Circle(cx, cy + u * 0.05f, u * 0.28f, Color.White);
        g.Rect(cx - u * 0.04f, cy - u * 0.12f, u * 0.08f, u * 0.34f, Color.Hex("#3A6FF7"));
        g.Circle(cx + u * 1.45f, cy - u * 0.05f, u * 0.12f, Color.Hex("#FFE066"));
        for (int side = -1; side <= 1; side += 2)
        {
            float wx = cx + side * u * 0.95f, wy = cy + u * 0.5f;
            g.Circle(wx, wy, u * 0.42f, Color.Hex("#23262E"));
            g.Circle(wx, wy, u * 0.2f, Color.Hex("#ADB5BD"));
            // The bar's middle lies on the hub and the pivot is its middle, so it spins in place.
            // Without this bar the wheels would look still, being plain circles.
            g.Rect(wx - u * 0.03f, wy - u * 0.3f, u * 0.06f, u * 0.6f, Color.Hex("#6C757D"), t * 720f, new Vector2(0.5f, 0.5f));
        }
    }

    static void Lagoon(ArtPainter g, float t, bool icon)
    {
        float s = g.S;
        float water = icon ? 0.66f : 0.58f;
        var (mx, my) = g.P(0.72f, 0.16f);
        if (!icon)
        {
            g.Circle(mx, my, s * 0.16f, Color.Hex("#FFE9C7").WithAlpha(0.18f));
            g.Circle(mx, my, s * 0.11f, Color.Hex("#FFE9C7").WithAlpha(0.3f));
        }
        g.Circle(mx, my, s * 0.075f, Color.Hex("#FFF4DE"));
        g.TriangleN(-0.1f, water, 0.35f, water - 0.16f, 0.7f, water, Color.Hex("#4A2F73"));
        g.TriangleN(0.35f, water, 0.78f, water - 0.11f, 1.15f, water, Color.Hex("#3E2764"));
        var (wx0, wy0) = g.P(0f, water);
        var (wx1, wy1) = g.P(1f, 1f);
        // Painted after the mountains, whose bases lie on the waterline, and before the glints,
        // lanterns and boat that belong on top.
        g.Rect(wx0, wy0, wx1 - wx0, wy1 - wy0, Color.Hex("#23255C"));
        for (int i = 0; i < 10; i++)
        {
            float y = water + 0.03f + i * 0.035f;
            float x = 0.5f + 0.35f * MathF.Sin(i * 1.9f + t * 0.6f);
            var (px, py) = g.P(x, y);
            float w = s * (0.08f + 0.05f * Hash(i + 9));
            g.Rect(px - w * 0.5f, py, w, s * 0.006f, Color.Hex("#FFD18A").WithAlpha(0.28f + 0.2f * MathF.Sin(t * 2f + i)));
        }
        int n = icon ? 3 : 8;
        for (int i = 0; i < n; i++)
        {
            float x = icon ? 0.25f + i * 0.25f : 0.08f + 0.84f * Hash(i + 20);
            // Subtracting time makes the lanterns rise, and the double remainder keeps the result
            // positive, so y runs from 0.62 up to 0.02 and starts again. The hash gives each one a
            // speed between 0.015 and 0.04 of the height per second.
            float y = (((Hash(i + 30) * 0.55f - t * 0.025f * (0.6f + Hash(i + 31))) % 0.6f) + 0.6f) % 0.6f + 0.02f;
            // An icon replaces the rising motion with three fixed places, at heights 0.22, 0.34
            // and 0.22.
            if (icon) y = 0.22f + 0.12f * (i % 2);
            var (lx, ly) = g.P(x, y);
            float u = s * (icon ? 0.09f : 0.035f + 0.02f * Hash(i + 33));
            // Passing t + i shifts each lantern's glow so that they do not pulse together.
            Lantern(g, lx, ly + MathF.Sin(t * 1.3f + i) * u * 0.15f, u, t + i);
        }
        var (bx, by) = g.P(0.5f, water + 0.02f);
        float b = s * (icon ? 0.2f : 0.13f);
        by += MathF.Sin(t * 1.4f) * b * 0.04f;
        g.Quad(bx - b * 1.1f, by, bx + b * 1.1f, by, bx + b * 0.8f, by + b * 0.35f, bx - b * 0.8f, by + b * 0.35f, Color.Hex("#8D5B3A"));
        g.Rect(bx - b * 1.1f, by - b * 0.06f, b * 2.2f, b * 0.08f, Color.Hex("#B07A52"));
        g.Rect(bx + b * 0.45f, by - b * 0.9f, b * 0.05f, b * 0.9f, Color.Hex("#6B4429"));
        Lantern(g, bx + b * 0.47f, by - b * 0.95f, b * 0.28f, t);
        g.Ellipse(bx, by + b * 0.45f, b * 1.3f, b * 0.08f, Color.Hex("#FFD18A").WithAlpha(0.25f));
    }

    static void Lantern(ArtPainter g, float x, float y, float u, float t)
    {
        // Ranges from 0.6 to 1 and dims the halo and the flame together.
        float glow = 0.8f + 0.2f * MathF.Sin(t * 5f);
        g.Circle(x, y, u * 1.5f, Color.Hex("#FFB627").WithAlpha(0.18f * glow));
        g.Rounded(x - u * 0.5f, y - u * 0.65f, u, u * 1.3f, u * 0.3f, Color.Hex("#FF9F1C"));
        g.Ellipse(x, y, u * 0.3f, u * 0.45f, Color.Hex("#FFE59A").WithAlpha(glow));
        g.Rect(x - u * 0.35f, y - u * 0.75f, u * 0.7f, u * 0.16f, Color.Hex("#7A3E12"));
        g.Rect(x - u * 0.3f, y + u * 0.6f, u * 0.6f, u * 0.14f, Color.Hex("#7A3E12"));
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a small integer, so decorations sit still between frames.</summary>
    static float Hash(int i)
    {
        // Mixes the bits by multiplying and shifting, and relies on uint products wrapping on
        // overflow. The low 24 bits are divided by 2 to the power of 24; a float holds such
        // numbers exactly, so the result never rounds up to 1. An input of 0 gives 0.
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Shapes in window pixels inside the art's rectangle; positions given as fractions of it.</summary>
    readonly struct ArtPainter
    {
        readonly UiPainter p;
        readonly Rect r;
        readonly float alpha;

        public ArtPainter(UiPainter painter, Rect rect, float alpha)
        {
            p = painter;
            r = rect;
            this.alpha = alpha;
            // Limits the unit by the height too, so that shapes fit a wide rectangle: 300 by 500
            // gives 300, but 400 by 200 gives 150.
            S = MathF.Min(rect.Width, rect.Height * 0.75f);
        }

        /// <summary>Pixels of the art's scale unit (the width on a portrait creative).</summary>
        public float S { get; }

        /// <summary>
        /// Fractions are not clamped; scenes pass values below 0 or above 1 to move things in and
        /// out at the edges.
        /// </summary>
        public (float X, float Y) P(float x, float y) => (r.X + x * r.Width, r.Y + y * r.Height);

        /// <summary>
        /// Multiplies the fade into the colour's own alpha, so translucent shapes keep their
        /// relative strength: 0.4 at half fade becomes 0.2. Each drawing method has to pass its
        /// colour through here.
        /// </summary>
        Color A(Color c) => alpha >= 1f ? c : c.WithAlpha(c.A * alpha);

        public void Gradient(Color top, Color bottom)
        {
            const int bands = 28;
            float h = r.Height / bands;
            // Each band takes the colour at its middle, so the first is about 0.018 of the way
            // from top to bottom. The extra pixel of height overlaps the next band and hides
            // seams.
            for (int i = 0; i < bands; i++)
                p.FillRect(new Rect(r.X, r.Y + i * h, r.Width, h + 1f), A(Color.Lerp(top, bottom, (i + 0.5f) / bands)));
        }

        public void Circle(float x, float y, float radius, Color c) => p.FillEllipse(new Vector2(x, y), new Vector2(radius, radius), A(c));

        public void Ellipse(float x, float y, float rx, float ry, Color c) => p.FillEllipse(new Vector2(x, y), new Vector2(rx, ry), A(c));

        /// <summary>An ellipse placed and sized in fractions of the rectangle.</summary>
        public void EllipseN(float x, float y, float rx, float ry, Color c)
        {
            var (px, py) = P(x, y);
            Ellipse(px, py, rx * r.Width, ry * r.Height, c);
        }

        public void Rect(float x, float y, float w, float h, Color c, float rotation = 0f, Vector2 pivot = default) =>
            p.FillRect(new Rect(x, y, w, h), A(c), 0f, rotation, pivot);

        public void Rounded(float x, float y, float w, float h, float radius, Color c) => p.FillRect(new Rect(x, y, w, h), A(c), radius);

        public void RingAt(float fx, float fy, float radius, float thickness, Color c)
        {
            var (x, y) = P(fx, fy);
            // The radius is the outer edge and the thickness grows inwards. When the thickness
            // exceeds the radius, the inner edge stops at 0 and the ring becomes a full disc.
            p.Ring(new Vector2(x, y), MathF.Max(0f, radius - thickness), radius, 0f, 360f, A(c));
        }

        public void Arc(float x, float y, float radius, float thickness, float from, float to, Color c) =>
            p.Ring(new Vector2(x, y), MathF.Max(0f, radius - thickness), radius, from, to, A(c));

        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            // Corners arrive in pixels but go to Fan as fractions of the rectangle passed with
            // them. The stack buffer avoids a heap allocation for each shape in each frame.
            Span<Vector2> pts = stackalloc Vector2[3];
            pts[0] = N(ax, ay);
            pts[1] = N(bx, by);
            pts[2] = N(cx, cy);
            p.Fan(null, r, pts, A(c));
        }

        public void TriangleN(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            var (x0, y0) = P(ax, ay);
            var (x1, y1) = P(bx, by);
            var (x2, y2) = P(cx, cy);
            Triangle(x0, y0, x1, y1, x2, y2, c);
        }

        /// <summary>A convex four-cornered shape, corners in order.</summary>
        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c)
        {
            Span<Vector2> pts = stackalloc Vector2[4];
            pts[0] = N(ax, ay);
            pts[1] = N(bx, by);
            pts[2] = N(cx, cy);
            pts[3] = N(dx, dy);
            p.Fan(null, r, pts, A(c));
        }

        /// <summary>
        /// The inverse of P, from pixels back to fractions of the rectangle.
        /// </summary>
        Vector2 N(float x, float y) => new((x - r.X) / r.Width, (y - r.Y) / r.Height);
    }
}
