/*
 * Shows a small popup with a single button and its own canvas sort order, which makes the stacking
 * visible. BuildTemplate fills the public fields, OnCreate ties the button to closing this
 * controller, and OnActive writes the sort order.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>A second sample popup stacked on the first: sorted one step higher, the first one gets the focus back when it goes.</summary>
public sealed class SampleConfirmController : Controller
{
    public Button? ok;
    public Text? layer;

    public override string SceneName() => SampleScreens.Confirm;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Closes this controller by reference, leaving the popup below in place.
        ok?.OnClick.AddListener(() => Manager.Close(this));
    }

    public override void OnActive(object? data)
    {
        // Read here and not in the template, because the order belongs to the opened screen;
        // without SceneData it shows 0.
        if (layer != null) layer.Value = $"Canvas sort order {SceneData?.canvasSortOrder ?? 0}";
    }

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<SampleConfirmController>(SampleScreens.Confirm);
        var window = ScreenTemplates.AddPopupWindow(screen, new Vector2(780f, 700f), Color.Hex("#FFF8EC")).Transform;
        var top = new Vector2(0.5f, 0f);
        var title = Ui.Text(window, "Title", "Stacked on top", 76f, SampleStyle.Ink);
        title.Rect.Place(top, new Vector2(0f, 60f), new Vector2(720f, 100f), top);
        title.Wrap = false;
        var message = Ui.Text(window, "Message", "Close me and the popup below gets the focus back.", 46f, SampleStyle.InkSoft);
        message.Rect.Place(top, new Vector2(0f, 180f), new Vector2(680f, 200f), top);
        // Starts empty because OnActive writes the text.
        screen.layer = Ui.Text(window, "Layer", "", 36f, new Color(0.55f, 0.6f, 0.7f));
        screen.layer.Rect.Place(top, new Vector2(0f, 390f), new Vector2(680f, 60f), top);
        // Anchored to the bottom edge: the centre is 110 above it, so a 150-high button leaves 35
        // free below.
        screen.ok = SampleStyle.Button(window, "Ok", "Got it", SampleStyle.Teal, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(560f, 150f), 62f);
        return screen.Entity;
    }
}
