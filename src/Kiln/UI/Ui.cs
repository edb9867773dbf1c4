/*
 * Builds widget trees by creating a fresh entity per call, adding components to it and returning
 * the main one, so the caller can go on adjusting it. Canvas makes the parentless root and the
 * other methods hang their entity under a given transform, so a tree is built from the top down.
 * Button is the composite: it sets up its own entity, then calls Text for a child label.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>Shorthands for building widget trees in code.</summary>
public static class Ui
{
    /// <summary>A root canvas entity in the active scene.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var e = new Entity(name);
        var c = e.Add<Canvas>(x => x.SortOrder = sortOrder);
        return c;
    }

    /// <summary>An empty rectangle (a group) under a parent.</summary>
    public static UiRect Rect(Transform parent, string name)
    {
        var e = new Entity(name, parent);
        return e.Add<UiRect>();
    }

    public static Image Image(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>();
        return e.Add<Image>(i => { i.Color = color; i.CornerRadius = cornerRadius; });
    }

    public static Panel Panel(Transform parent, string name, Color color, float cornerRadius = 36f)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>();
        return e.Add<Panel>(i => { i.Color = color; i.CornerRadius = cornerRadius; });
    }

    public static Text Text(Transform parent, string name, string value, float fontSize, Color color)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>();
        return e.Add<Text>(t => { t.Value = value; t.FontSize = fontSize; t.Color = color; });
    }

    /// <summary>A rounded button with a centred, outlined label stretched over it.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Action? onClick = null,
        float fontSize = 64f, float cornerRadius = 40f)
    {
        var e = new Entity(name, parent);
        var rect = e.Add<UiRect>();
        // A starting size only; callers can change the rectangle after the button is returned.
        rect.SizeDelta = new Vector2(480f, 160f);
        e.Add<Image>(i => { i.Color = color; i.CornerRadius = cornerRadius; });
        var button = e.Add<Button>();
        // With a null onClick the button starts without this listener, and one can still be added
        // through OnClick.
        if (onClick != null) button.OnClick.AddListener(onClick);
        // The label is a child with its own rectangle, and pointer routing climbs from the widget
        // hit through its parents to find a handler.
        var text = Text(e.Transform, "Label", label, fontSize, Color.White);
        text.Rect.Stretch(24f, 8f, 24f, 8f);
        text.BestFit = true;
        text.Wrap = false;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }
}
