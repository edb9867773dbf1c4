using Kiln;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>
/// The contrast of every shown text against what it is drawn on, as the accessibility guidelines measure it: the
/// nearest picture behind it among its parents, blended down through see-through ones; where the last one is
/// still see-through, the worst of black and white under it counts.
/// </summary>
static class TextContrast
{
    public const float MINIMUM = 4.5f;

    public static List<string> Failures(Entity screen, float minimum = MINIMUM)
    {
        var failures = new List<string>();
        foreach (var text in screen.GetAllInChildren<Text>())
        {
            if (!text.Entity.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.Value) || text.Color.A <= 0f) continue;
            float ratio = Ratio(text);
            if (ratio < minimum) failures.Add($"{Path(text.Entity)} \"{text.Value}\": {ratio:0.00}:1");
        }
        return failures;
    }

    public static float Ratio(Text text)
    {
        // What is drawn behind the text, nearest first: earlier siblings under its centre, then the parent, upwards.
        var r = text.Rect.ScreenRect;
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var layers = new List<Color>();
        bool opaque = false;
        for (var node = text.Transform; node.Parent != null && !opaque; node = node.Parent)
        {
            var parent = node.Parent;
            for (int i = node.SiblingIndex - 1; i >= 0 && !opaque; i--)
            {
                var image = parent.GetChild(i).Entity.Get<Image>();
                // A ring leaves its middle open: it is not behind a text placed there.
                if (image == null || !image.Entity.ActiveInHierarchy || image.Color.A <= 0f || image.Shape == ImageShape.Ring
                    || !image.Rect.Contains(centre)) continue;
                layers.Add(image.Color);
                opaque = image.Color.A >= 1f;
            }
            var own = parent.Entity.Get<Image>();
            if (opaque || own == null || !own.Entity.ActiveInHierarchy || own.Color.A <= 0f) continue;
            layers.Add(own.Color);
            opaque = own.Color.A >= 1f;
        }
        float worst = float.MaxValue;
        foreach (var under in new[] { Color.Black, Color.White })
        {
            var bg = under;
            for (int i = layers.Count - 1; i >= 0; i--) bg = Over(layers[i], bg);
            worst = MathF.Min(worst, Contrast(Over(text.Color, bg), bg));
        }
        return worst;
    }

    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A));

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    static string Path(Entity e)
    {
        var names = new List<string>();
        for (var t = e.Transform; t != null; t = t.Parent) names.Insert(0, t.Entity.Name);
        return string.Join("/", names);
    }
}
