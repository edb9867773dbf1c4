using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// The pieces the front screens are built of: the white card that pops in, its title ribbon and close button,
/// chunky buttons on a darker edge, icon discs, settings rows and the big on/off switch.
/// </summary>
public static class FrontWidgets
{
    static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>The screen's white card, centred, popping in and shrinking away (the screen's show and hide).</summary>
    public static Transform Card(Controller screen, Vector2 size)
    {
        var panel = ScreenTemplates.AddPopupWindow(screen, size, S.Card);
        panel.CornerRadius = 64f;
        panel.RaycastTarget = true;
        return panel.Transform;
    }

    /// <summary>A title on an indigo ribbon across the card's top edge.</summary>
    public static Text Ribbon(Transform card, string title, float width = 620f)
    {
        var holder = Ui.Rect(card, "Ribbon");
        holder.Place(Top, new Vector2(0f, -62f), new Vector2(width, 124f), Top);
        var edge = Ui.Image(holder.Transform, "Edge", S.RibbonEdge, 62f);
        edge.RaycastTarget = false;
        edge.Rect.Stretch(0f, 12f, 0f, -12f);
        var face = Ui.Image(holder.Transform, "Face", S.Ribbon, 62f);
        face.RaycastTarget = false;
        face.Rect.Stretch();
        var text = Ui.Text(face.Transform, "Title", title, 70f, Color.White);
        text.Rect.Stretch(36f, 6f, 36f, 10f);
        text.Wrap = false;
        text.BestFit = true;
        text.OutlineWidth = 4f;
        text.OutlineColor = S.RibbonEdge;
        return text;
    }

    /// <summary>The red ✕ on the card's top right corner.</summary>
    public static Button CloseButton(Transform card)
    {
        var e = new Entity("Close", card);
        e.Add<UiRect>().Place(new Vector2(1f, 0f), new Vector2(26f, -26f), new Vector2(124f, 124f), new Vector2(1f, 0f));
        e.Add<Image>(i => { i.Color = S.Red; i.Shape = ImageShape.Ellipse; i.OutlineWidth = 8f; i.OutlineColor = Color.White; });
        var button = e.Add<Button>();
        e.Add<ButtonClickFeedback>();
        var glyph = Ui.Text(e.Transform, "Glyph", "✕", 64f, Color.White);
        glyph.Rect.Stretch(0f, 0f, 0f, 6f);
        glyph.Wrap = false;
        return button;
    }

    /// <summary>
    /// A big rounded button standing on a darker edge, with a white label. The button's own object holds both, so
    /// showing or hiding the button takes its edge along.
    /// </summary>
    public static Button ChunkyButton(Transform parent, string name, string label, Color fill, Color edge,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 72f)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        float radius = MathF.Min(size.Y * 0.5f, 64f);
        // Takes the pointer over the face and the edge below it.
        e.Add<Image>(i => { i.Color = Color.Clear.WithAlpha(0.001f); i.CornerRadius = radius; });
        var under = Ui.Image(e.Transform, "Edge", edge, radius);
        under.RaycastTarget = false;
        under.Rect.Stretch(0f, 14f, 0f, -14f);
        var face = Ui.Image(e.Transform, "Face", fill, radius);
        face.RaycastTarget = false;
        face.Rect.Stretch();
        var text = Ui.Text(face.Transform, "Label", label, fontSize, Color.White);
        text.Rect.Stretch(28f, 8f, 28f, 12f);
        text.BestFit = true;
        text.Wrap = false;
        text.OutlineWidth = 3f;
        text.OutlineColor = edge;
        var button = e.Add<Button>(b => b.TargetGraphic = face);
        e.Add<ButtonClickFeedback>();
        return button;
    }

    /// <summary>The label of a button made here.</summary>
    public static Text? Label(Button button) => button.Transform.FindDeep("Label")?.Entity.Get<Text>();

    /// <summary>A popup card's head: its icon disc riding on the top edge and the title below it, on one line.</summary>
    public static Text CardHead(Transform card, Sprite glyph, Color disc, string title, float titleWidth, float fontSize)
    {
        var badge = IconDisc(card, "Badge", glyph, disc, new Vector2(0.5f, 0f), new Vector2(0f, -110f), 230f);
        badge.OutlineWidth = 12f;
        badge.OutlineColor = Color.White;
        var text = TextAt(card, "Title", title, 150f, new Vector2(titleWidth, 120f), fontSize, FrontStyle.Ink);
        text.Wrap = false;
        text.BestFit = true;
        return text;
    }

    /// <summary>A coloured disc with a white glyph.</summary>
    public static Image IconDisc(Transform parent, string name, Sprite glyph, Color color, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var disc = Ui.Image(parent, name, color);
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.Rect.Place(anchor, position, new Vector2(size, size), pivot ?? anchor);
        var icon = Ui.Image(disc.Transform, "Glyph", Color.White);
        icon.Sprite = HudSprites.Of(glyph);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        return disc;
    }

    /// <summary>A light rounded row with an icon disc and a label (and a smaller line under it), for a control on its right.</summary>
    public static Panel Row(Transform parent, string name, float y, float width, float height, Sprite icon, Color disc, string label, string? detail = null)
    {
        var row = Ui.Panel(parent, name, S.Row, 44f);
        row.RaycastTarget = false;
        row.Rect.Place(Top, new Vector2(0f, y), new Vector2(width, height), Top);
        float d = height - 40f;
        IconDisc(row.Transform, "Icon", icon, disc, new Vector2(0f, 0.5f), new Vector2(24f, 0f), d, new Vector2(0f, 0.5f));
        float left = 24f + d + 26f;
        var text = Ui.Text(row.Transform, "Label", label, 56f, S.Ink);
        text.Align = HorizontalAlign.Left;
        text.Wrap = false;
        text.BestFit = true;
        if (detail == null)
        {
            text.Rect.Stretch(left, 10f, 270f, 10f);
            return row;
        }
        text.Rect.Stretch(left, 16f, 270f, height * 0.45f);
        var sub = Ui.Text(row.Transform, "Detail", detail, 36f, S.InkSoft);
        sub.Align = HorizontalAlign.Left;
        sub.Wrap = false;
        sub.BestFit = true;
        sub.MinFontSize = 24f;
        sub.Rect.Stretch(left, height * 0.56f, 270f, 14f);
        return row;
    }

    /// <summary>
    /// The big on/off switch: a green pill with the knob on the right and "ON", or a pale one with the knob on the
    /// left and "OFF". Its looks follow the toggle through <see cref="ToggleActiveObject"/>.
    /// </summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(220f, 108f);
        var e = new Entity(name, parent);
        e.Add<UiRect>().Place(anchor, position, size, anchor);
        // The whole pill takes the click.
        e.Add<Image>(i => { i.Color = Color.Clear.WithAlpha(0.001f); i.CornerRadius = 54f; });
        var toggle = e.Add<Toggle>(t => t.PressScale = 0.95f);

        var on = new Entity("On", e.Transform);
        on.Add<UiRect>().Stretch();
        var onPill = Ui.Image(on.Transform, "Pill", S.SwitchOn, 54f);
        onPill.RaycastTarget = false;
        onPill.Rect.Stretch();
        var onText = Ui.Text(on.Transform, "Text", "ON", 44f, Color.White);
        onText.Rect.Stretch(16f, 6f, size.Y - 4f, 6f);
        onText.Wrap = false;
        Knob(on.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));

        var off = new Entity("Off", e.Transform);
        off.Add<UiRect>().Stretch();
        var offPill = Ui.Image(off.Transform, "Pill", S.SwitchOff, 54f);
        offPill.RaycastTarget = false;
        offPill.Rect.Stretch();
        var offText = Ui.Text(off.Transform, "Text", "OFF", 44f, S.SwitchOffText);
        offText.Rect.Stretch(size.Y - 4f, 6f, 16f, 6f);
        offText.Wrap = false;
        Knob(off.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f));

        // The toggle itself shows a state set without a notification too.
        toggle.OnObject = on;
        toggle.OffObject = off;
        e.Add<ToggleActiveObject>(a => { a.onObject = on; a.offObject = off; a.m_Toggle = toggle; });
        return toggle;
    }

    static void Knob(Transform parent, Vector2 anchor, Vector2 position)
    {
        var knob = Ui.Image(parent, "Knob", S.Knob);
        knob.Shape = ImageShape.Ellipse;
        knob.OutlineWidth = 4f;
        knob.OutlineColor = S.KnobEdge;
        knob.RaycastTarget = false;
        knob.Rect.Place(anchor, position, new Vector2(88f, 88f), anchor);
    }

    /// <summary>A text laid out at the top of its parent, <paramref name="y"/> units down, centred.</summary>
    public static Text TextAt(Transform parent, string name, string value, float y, Vector2 size, float fontSize, Color color)
    {
        var text = Ui.Text(parent, name, value, fontSize, color);
        text.Rect.Place(Top, new Vector2(0f, y), size, Top);
        return text;
    }
}
