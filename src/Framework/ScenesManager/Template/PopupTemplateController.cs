/*
 * Builds a popup screen in code and wires it up when it is created. BuildTemplate lays out the
 * title, message and close button inside the animated window; OnCreate and OnActive later find the
 * button and the message again by entity name, so the names in both places must match.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>The template popup "PopupTemplate": a window that pops in over the dimmed screen and shows the text it was opened with.</summary>
public sealed class PopupTemplateController : Controller
{
    public const string SCENE_NAME = "PopupTemplate";

    public override string SceneName() => SCENE_NAME;

    protected override void OnCreate()
    {
        base.OnCreate();
        ScreenTemplates.Find<Button>(this, "Close")?.OnClick.AddListener(() => Manager.Close(this));
    }

    public override void OnActive(object? data)
    {
        var message = ScreenTemplates.Find<Text>(this, "Message");
        // Null data leaves the text already there, which is "Hello!" on a fresh popup.
        if (message != null && data != null) message.Value = data.ToString() ?? "";
    }

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<PopupTemplateController>(SCENE_NAME);
        var window = ScreenTemplates.AddPopupWindow(screen, new Vector2(860f, 700f), Color.White).Transform;
        var title = Ui.Text(window, "Title", "Popup", 84f, Color.Hex("#2D3142"));
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 120f), new Vector2(0.5f, 0f));
        var message = Ui.Text(window, "Message", "Hello!", 52f, Color.Hex("#5C6378"));
        // Measured from the window's top, the title covers 60 to 180 and this text 200 to 440; the
        // button, hung 60 above the bottom of the 700 high window, covers 490 to 640.
        message.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(740f, 240f), new Vector2(0.5f, 0f));
        var close = Ui.Button(window, "Close", "Close", Color.Hex("#2EC4B6"));
        close.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(460f, 150f), new Vector2(0.5f, 1f));
        return screen.Entity;
    }
}
