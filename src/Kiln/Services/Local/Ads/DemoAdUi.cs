using System.Globalization;
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>Building blocks the demo ads share: the "Ad" badge, icons, stars, buttons, cached number texts.</summary>
internal static class DemoAdUi
{
    public static readonly Color Ink = Color.Hex("#1F2333");
    public static readonly Color Muted = Color.Hex("#6B7080");
    public static readonly Color BadgeYellow = Color.Hex("#FFC83D");
    public static readonly Color StarGold = Color.Hex("#FFB400");
    public static readonly Color StarGrey = Color.Hex("#D5D8DE");

    /// <summary>"0" to "99", so countdowns never build a string while they run.</summary>
    public static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    public static Entity Node(Transform parent, string name)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>();
        return e;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color,
        HorizontalAlign align = HorizontalAlign.Center, bool bold = true)
    {
        var t = Ui.Text(parent, name, text, size, color);
        t.Align = align;
        t.Font = bold ? UiFonts.Bold : UiFonts.Regular;
        return t;
    }

    /// <summary>The little yellow "Ad" tag every ad carries.</summary>
    public static Image Badge(Transform parent, float height)
    {
        var badge = Ui.Image(parent, "AdBadge", BadgeYellow, height * 0.22f);
        badge.RaycastTarget = false;
        badge.Rect.SizeDelta = new Vector2(height * 1.7f, height);
        var text = Label(badge.Transform, "Text", "Ad", height * 0.66f, Ink);
        text.Rect.Stretch();
        text.Wrap = false;
        return badge;
    }

    /// <summary>An app icon: a rounded tile with the creative's hero painted inside, clipped to it.</summary>
    public static DemoAdArt Icon(Transform parent, string name, float radius)
    {
        var tile = Ui.Panel(parent, name, Color.White, radius);
        tile.RaycastTarget = false;
        var inner = Node(tile.Transform, "Art");
        inner.Get<UiRect>()!.Stretch(6f, 6f, 6f, 6f);
        inner.Add<ClipRect>();
        var art = inner.Add<DemoAdArt>(a => { a.Icon = true; a.RaycastTarget = false; });
        var rim = Ui.Image(tile.Transform, "Rim", Color.Clear, radius);
        rim.Rect.Stretch();
        rim.OutlineWidth = 5f;
        rim.OutlineColor = new Color(0f, 0f, 0f, 0.08f);
        rim.RaycastTarget = false;
        return art;
    }

    public static DemoAdGlyph Glyph(Transform parent, string name, DemoAdGlyphKind kind, Color color)
    {
        var e = Node(parent, name);
        return e.Add<DemoAdGlyph>(g => { g.Kind = kind; g.Color = color; });
    }

    /// <summary>Five stars in a row; <see cref="SetStars"/> colours them for a rating.</summary>
    public static DemoAdGlyph[] Stars(Transform parent, float size)
    {
        var row = Node(parent, "Stars").Get<UiRect>()!;
        row.SizeDelta = new Vector2(size * 5.4f, size);
        var stars = new DemoAdGlyph[5];
        for (int i = 0; i < 5; i++)
        {
            stars[i] = Glyph(row.Transform, "Star", DemoAdGlyphKind.Star, StarGold);
            stars[i].Rect.Place(new Vector2(0f, 0.5f), new Vector2(i * size * 1.1f, 0f), new Vector2(size, size), new Vector2(0f, 0.5f));
        }
        return stars;
    }

    public static void SetStars(DemoAdGlyph[] stars, float rating)
    {
        for (int i = 0; i < stars.Length; i++)
            stars[i].Color = rating >= i + 0.75f ? StarGold : rating >= i + 0.25f ? Color.Lerp(StarGold, StarGrey, 0.45f) : StarGrey;
    }

    /// <summary>A rounded button with a label in its own colour; it does not shrink when pressed, as ad buttons do not.</summary>
    public static Button Button(Transform parent, string name, string label, Color fill, Color textColor, Action onClick,
        float fontSize, float radius)
    {
        var b = Ui.Button(parent, name, label, fill, onClick, fontSize, radius);
        b.PressScale = 1f;
        var text = b.Entity.Transform.GetChild(0).Entity.Get<Text>()!;
        text.Color = textColor;
        text.OutlineWidth = 0f;
        return b;
    }

    public static Text LabelOf(Button b) => b.Entity.Transform.GetChild(0).Entity.Get<Text>()!;
}
