/*
 * Measures text contrast from the widget tree alone, without reading any pixels. Walk flattens the
 * tree into a draw-ordered list of widgets and notes each label's index in it. Read then uses that
 * index both ways: earlier entries are blended into the ground, later ones can hide the label.
 * Every test is made at one point, the centre of the label's screen rectangle.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>
/// Reads every visible label of a canvas against what is drawn under its middle (the widgets before it in drawing
/// order, blended by their alpha) and gives the contrast ratio of each, as accessibility guidelines measure it.
/// </summary>
static class TextContrast
{
    public readonly record struct Reading(string Path, string Text, double Ratio, Color Ink, Color Ground);

    public static List<Reading> Read(Canvas canvas)
    {
        var drawn = new List<(Widget W, float Alpha)>();
        var texts = new List<(Text T, float Alpha, int At, Rect? Clip)>();
        Walk(canvas.Entity, 1f, null, drawn, texts);
        var readings = new List<Reading>();
        foreach (var (t, alpha, at, clip) in texts)
        {
            var r = t.Rect.ScreenRect;
            if (r.Width < 1f || r.Height < 1f || string.IsNullOrWhiteSpace(t.Value)) continue;
            // Scrolled out of its viewport: not seen.
            if (clip is { } c && !c.Contains(r.Center)) continue;
            if (Hidden(drawn, at, r.Center)) continue;
            // Blending starts from opaque black, so a label with no plain image behind it is
            // measured against black.
            var ground = new Color(0f, 0f, 0f);
            for (int i = 0; i < at; i++)
            {
                var (w, a) = drawn[i];
                // Only flat colour can be blended by calculation; sprites and camera views have no
                // single colour, so they leave the ground as it was.
                if (w is not Image image || w is CameraView || image.Sprite != null) continue;
                if (!Covers(image, r.Center)) continue;
                ground = Over(w.Color, a, ground);
            }
            var ink = Over(t.Color, alpha, ground);
            readings.Add(new Reading(PathOf(t.Entity), t.Value, Ratio(ink, ground), ink, ground));
        }
        return readings;
    }

    /// <summary>
    /// Alpha and clip are passed by value, so what one entity changes reaches its own widgets and
    /// its children but not its siblings. Groups multiply: 0.8 inside 0.5 gives 0.4, which drops
    /// even an opaque widget below the 0.5 cut.
    /// </summary>
    static void Walk(Entity e, float alpha, Rect? clip, List<(Widget, float)> drawn, List<(Text, float, int, Rect?)> texts)
    {
        foreach (var c in e.Components)
        {
            if (c is AlphaGroup g && g.Enabled) alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
            if (c is ClipRect && e.Get<UiRect>() is { } own)
            {
                var r = own.ScreenRect;
                clip = clip is { } o ? Intersect(o, r) : r;
            }
        }
        foreach (var c in e.Components)
        {
            if (c is not Widget w || !w.Enabled) continue;
            // Fully faded widgets are not seen, neither as labels nor behind them.
            if (alpha * w.Color.A < 0.5f) continue;
            // The index is taken before the label itself is added, so drawn[At] is the label and
            // the search for covers starts one later.
            if (w is Text t) texts.Add((t, alpha, drawn.Count, clip));
            drawn.Add((w, alpha));
        }
        for (int i = 0; i < e.Transform.ChildCount; i++)
        {
            var child = e.Transform.GetChild(i).Entity;
            if (child.ActiveSelf && child.Get<Canvas>() == null) Walk(child, alpha, clip, drawn, texts);
        }
    }

    /// <summary>
    /// Rectangles that do not meet give a size of zero, not a negative one: spans 0 to 10 and 20 to
    /// 30 give a width of 0 starting at 20.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float l = MathF.Max(a.X, b.X), t = MathF.Max(a.Y, b.Y);
        return new Rect(l, t, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - l), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - t));
    }

    // Something opaque drawn later covers the label (the idle label of a tab under its highlight).
    static bool Hidden(List<(Widget W, float Alpha)> drawn, int at, Vector2 p)
    {
        for (int i = at + 1; i < drawn.Count; i++)
        {
            var (w, a) = drawn[i];
            if (w is Image image && w is not CameraView && image.Sprite == null && w.Color.A * a > 0.99f && Covers(image, p)) return true;
        }
        return false;
    }

    static bool Covers(Image image, Vector2 p)
    {
        var r = image.Rect.ScreenRect;
        if (!r.Contains(p)) return false;
        if (image.Shape == ImageShape.Rectangle) return true;
        // Scales the offset so that the image's edge lies at length 1, which turns an ellipse test
        // into a circle test. A ring 100 wide and 10 thick at pixel scale 1 has an inner radius of
        // 0.8.
        var d = (p - r.Center) / new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        // A ring leaves its middle open (a clock's number sits there).
        float inner = image.Shape == ImageShape.Ring ? 1f - 2f * image.RingThickness * image.Rect.PixelScale.X / MathF.Max(1f, r.Width) : 0f;
        return d.LengthSquared() <= 1f && d.LengthSquared() >= inner * inner;
    }

    static Color Over(Color top, float alpha, Color under)
    {
        float a = Math.Clamp(top.A * alpha, 0f, 1f);
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
    }

    /// <summary>
    /// The order of the arguments does not matter: black and white give 1.05 / 0.05 = 21, equal
    /// colours give 1.
    /// </summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance weights apply to linear light: 0.5 becomes about
    /// 0.214.
    /// </summary>
    static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    static string PathOf(Entity e)
    {
        var parts = new List<string>();
        for (var t = e.Transform; t != null; t = t.Parent) parts.Add(t.Entity.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
