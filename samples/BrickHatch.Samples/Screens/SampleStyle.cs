/*
 * Supplies the palette and the widget builders that give the sample screens a common look. Screens
 * call Backdrop first and then add titles, labels and buttons over it. Title builds on Label,
 * Button uses Darker for its lower edge, and Backdrop uses Blob for clouds and hills. No state is
 * kept: the widgets belong to the parent that is passed in.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>Colours and widgets shared by the sample screens: chunky rounded buttons with a drop edge, soft backdrops.</summary>
public static class SampleStyle
{
    /// <summary>
    /// The dark text colour for light panels; InkSoft is its weaker partner for secondary text.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#2D3142");
    public static readonly Color InkSoft = Color.Hex("#6B7390");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Green = Color.Hex("#34C759");
    public static readonly Color Teal = Color.Hex("#2EC4B6");
    public static readonly Color Blue = Color.Hex("#3E7BFA");
    public static readonly Color Pink = Color.Hex("#FF5D8F");
    public static readonly Color Purple = Color.Hex("#7B61FF");
    public static readonly Color Yellow = Color.Hex("#FFD23F");

    /// <summary>A full-screen sky: base colour, a lighter upper band, soft round clouds and a hill at the bottom.</summary>
    public static void Backdrop(Transform root, Color sky, Color skyTop, Color hill, Color hillFar)
    {
        // Reaches 2 units past the screen on each side, so that no gap shows at the rim.
        Ui.Image(root, "Sky", sky).Rect.Stretch(-2f, -2f, -2f, -2f);
        // A soft vertical gradient from bands that blend from the top colour into the sky.
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            // Runs from 0 to 11/12: the first band has exactly the top colour, and the last stops
            // one step short of the sky it meets.
            float k = (float)i / bands;
            var band = Ui.Image(root, "SkyBand" + i, Color.Lerp(skyTop, sky, k));
            band.RaycastTarget = false;
            band.Rect.AnchorMin = new Vector2(0f, 0.55f * k);
            // One band's lower anchor is the next one's upper anchor. Together they cover the top
            // 55% of the height, about 4.6% per band.
            band.Rect.AnchorMax = new Vector2(1f, 0.55f * (k + 1f / bands));
            band.Rect.OffsetMin = new Vector2(-2f, i == 0 ? -2f : 0f);
            // The extra unit at the bottom overlaps the next band, which hides hairline seams from
            // rounding.
            band.Rect.OffsetMax = new Vector2(2f, 1f);
        }
        Blob(root, "Cloud1", new Vector2(0.18f, 0.12f), new Vector2(360f, 150f), new Color(1f, 1f, 1f, 0.35f));
        Blob(root, "Cloud2", new Vector2(0.82f, 0.2f), new Vector2(300f, 120f), new Color(1f, 1f, 1f, 0.28f));
        Blob(root, "Cloud3", new Vector2(0.6f, 0.07f), new Vector2(200f, 84f), new Color(1f, 1f, 1f, 0.22f));
        // Hill centres lie just below the bottom edge, so little more than the upper half shows.
        // The far hill is added first so that the near one covers it.
        Blob(root, "HillFar", new Vector2(0.15f, 1.02f), new Vector2(1500f, 640f), hillFar);
        Blob(root, "Hill", new Vector2(0.85f, 1.05f), new Vector2(1700f, 700f), hill);
    }

    static void Blob(Transform root, string name, Vector2 anchor, Vector2 size, Color color)
    {
        var e = new Entity(name, root);
        e.Add<UiRect>().Place(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        // Decoration must not take taps meant for the widgets, so it is no raycast target.
        e.Add<Image>(i => { i.Color = color; i.Shape = ImageShape.Ellipse; i.RaycastTarget = false; });
    }

    /// <summary>A rounded button with a darker edge below it, centred on <paramref name="anchor"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 62f)
    {
        // The holder carries position and size, with the edge and the button as siblings inside
        // it. To move the finished widget, move the holder: the returned button merely fills it.
        var holder = new Entity(name + "Holder", parent);
        holder.Add<UiRect>().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        var edge = Ui.Image(holder.Transform, "Edge", Darker(color, 0.72f), 44f);
        // Shifted down by 14 without changing its height, so a darker strip shows under the
        // button.
        edge.Rect.Stretch(0f, 14f, 0f, -14f);
        edge.RaycastTarget = false;
        var button = Kiln.UI.Ui.Button(holder.Transform, name, label, color, null, fontSize, 44f);
        button.Get<UiRect>()!.Stretch();
        // Sits on the button and not on the holder, so the edge is not part of the entity it is
        // attached to.
        button.Entity.Add<ButtonClickFeedback>();
        return button;
    }

    public static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = Ui.Text(parent, name, value, size, color);
        // The pivot is the middle, so the position names the centre of the box and not a corner.
        t.Rect.Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        return t;
    }

    /// <summary>A big white title with a soft drop shadow and outline.</summary>
    public static Text Title(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position)
    {
        // The box height follows the font size: 170 gives 238, which leaves room around the single
        // unwrapped line.
        var t = Label(parent, name, value, size, Color.White, anchor, position, new Vector2(1000f, size * 1.4f));
        t.Wrap = false;
        t.OutlineWidth = 6f;
        t.OutlineColor = new Color(0.1f, 0.15f, 0.35f, 0.55f);
        t.ShadowOffset = new Vector2(0f, 10f);
        t.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.35f);
        return t;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha: with k = 0.72, a channel of 0.5 becomes 0.36.
    /// Nothing is clamped, so k belongs between 0 and 1.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
