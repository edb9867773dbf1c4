using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// The pieces the end-of-level screens are made of: chunky buttons on a darker edge, labels, icons. Colours are
/// chosen so every text keeps a contrast of at least 4.5:1 against what it sits on.
/// </summary>
public static class ResultWidgets
{
    public static readonly Color Paper = Color.Hex("#FFF8EC");
    public static readonly Color Ink = Color.Hex("#2D3142");
    public static readonly Color InkSoft = Color.Hex("#4F566B");
    public static readonly Color Go = Color.Hex("#187A35");
    public static readonly Color Ad = Color.Hex("#C2410C");
    public static readonly Color Calm = Color.Hex("#4B5570");
    public static readonly Color Night = Color.Hex("#1F2A44");
    public static readonly Color Gold = Color.Hex("#FFB627");
    public static readonly Color Lost = Color.Hex("#5B6478");

    public static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>A text label placed from the top centre of its parent.</summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, float y, Vector2 box)
    {
        var t = Ui.Text(parent, name, value, size, color);
        t.Rect.Place(Top, new Vector2(0f, y), box, Top);
        t.Wrap = false;
        t.BestFit = true;
        return t;
    }

    /// <summary>
    /// A rounded button on a darker edge with a white caption, optionally with an icon on its left; placed from
    /// the top centre of its parent. Plays the click feedback.
    /// </summary>
    public static Button Chunky(Transform parent, string name, string caption, Color color, float y, Vector2 size,
        UiSprite? icon = null, float fontSize = 76f)
    {
        var holder = new Entity(name + "Holder", parent);
        holder.Add<UiRect>().Place(Top, new Vector2(0f, y), size, Top);
        var edge = Ui.Image(holder.Transform, "Edge", new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f), size.Y * 0.3f);
        edge.Rect.Stretch(0f, 14f, 0f, -14f);
        edge.RaycastTarget = false;
        var button = Ui.Button(holder.Transform, name, caption, color, null, fontSize, size.Y * 0.3f);
        button.Get<UiRect>()!.Stretch();
        var label = button.Transform.Find("Label")!.Entity.Get<Text>()!;
        label.OutlineWidth = 0f;
        if (icon != null)
        {
            float side = size.Y * 0.62f;
            var image = Ui.Image(button.Transform, "Icon", Color.White);
            image.Sprite = icon;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(side * 0.45f, 0f), new Vector2(side, side), new Vector2(0f, 0.5f));
            label.Rect.Stretch(side * 1.25f, 8f, 24f, 8f);
        }
        button.Entity.Add<ButtonClickFeedback>();
        return button;
    }

    /// <summary>The round badge that sits on the window's top edge, with a mark in it.</summary>
    public static Image Badge(Transform window, Color color, string mark, Color markColor)
    {
        var badge = Ui.Image(window, "Badge", color);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        badge.Rect.Place(Top, new Vector2(0f, -120f), new Vector2(240f, 240f), Top);
        var ring = Ui.Image(badge.Transform, "Ring", Color.White);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 16f;
        ring.RaycastTarget = false;
        ring.Rect.Stretch();
        var icon = Ui.Text(badge.Transform, "Mark", mark, 140f, markColor);
        icon.Rect.Stretch(0f, 0f, 0f, 12f);
        return badge;
    }

    /// <summary>An icon picture.</summary>
    public static Image Icon(Transform parent, string name, UiSprite sprite, Vector2 anchor, Vector2 position, float side, Vector2 pivot)
    {
        var image = Ui.Image(parent, name, Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Rect.Place(anchor, position, new Vector2(side, side), pivot);
        return image;
    }
}
