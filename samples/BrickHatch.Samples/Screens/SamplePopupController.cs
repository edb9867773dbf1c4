/*
 * Builds and runs a popup whose texts, pause behaviour and callback come from the data it is
 * opened with. OnActive copies the data into the widgets and takes a pause hold if asked. The
 * buttons and the back key store an answer and start the closing, and OnHidden then releases the
 * hold and reports that answer. The hold and the release must stay paired, or the game would
 * remain frozen after the popup.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>
/// The sample popup, added over a main screen with a <see cref="SamplePopupData"/>. It pops in over the dimmed
/// screen, can stack a second popup on top, and reports the answer when it has gone.
/// </summary>
public sealed class SamplePopupController : Controller
{
    public Text? title, message, layer;
    public Button? ok, close, more;

    /// <summary>
    /// Starts as an empty data object and not null, so OnHidden can read it even if OnActive has
    /// not run.
    /// </summary>
    [NonCloned] SamplePopupData data = new();
    [NonCloned] bool answer;
    /// <summary>
    /// Kept in a field because Release has to be given the same object that Hold received.
    /// </summary>
    [NonCloned] PauseReason? pauseReason;

    public SamplePopupData Data => data;

    public override string SceneName() => SampleScreens.Popup;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The answer is stored before closing because OnHidden reads it later; the callback is not
        // called from here.
        ok?.OnClick.AddListener(() => { answer = true; Manager.Close(this); });
        close?.OnClick.AddListener(() => { answer = false; Manager.Close(this); });
        // Opens on top without closing this popup, which is why OnReFocus has something to show
        // afterwards.
        more?.OnClick.AddListener(() => Manager.Add(SampleScreens.Confirm));
    }

    public override void OnActive(object? data)
    {
        // Other data is shown as text: the string "Hi" gives the title "Popup", the message "Hi"
        // and the button "OK"; null gives an empty message. The parameter hides the field, hence
        // "this.".
        this.data = data as SamplePopupData ?? new SamplePopupData { Message = data?.ToString() ?? "" };
        if (title != null) title.Value = this.data.Title;
        if (message != null) message.Value = this.data.Message;
        // The button's text is found by the child name "Label"; if that name is not there, the
        // template's caption stays.
        var okLabel = ok?.Transform.FindDeep("Label")?.Entity.Get<Text>();
        if (okLabel != null) okLabel.Value = this.data.ButtonLabel;
        if (layer != null) layer.Value = $"Canvas sort order {SceneData?.canvasSortOrder ?? 0}";
        if (this.data.PausesGame)
        {
            // Created on first need and then reused, so popups that do not pause never make one.
            pauseReason ??= new PauseReason("sample popup");
            Time.Pause.Hold(pauseReason);
        }
    }

    public override void OnKeyBack()
    {
        // Set before the base handling, so that back reports the same as the cross.
        answer = false;
        base.OnKeyBack();
    }

    public override void OnReFocus()
    {
        // Rewrites the line with a suffix, so the returned focus can be seen after the upper popup
        // closes.
        if (layer != null) layer.Value = $"Canvas sort order {SceneData?.canvasSortOrder ?? 0} · focus is back";
    }

    public override void OnHidden()
    {
        // Released before the callback, so the callback runs without this popup's hold on time.
        if (pauseReason != null) Time.Pause.Release(pauseReason);
        data.OnAnswer?.Invoke(answer);
    }

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<SamplePopupController>(SampleScreens.Popup);
        var window = ScreenTemplates.AddPopupWindow(screen, new Vector2(880f, 1040f), Color.White).Transform;
        var top = new Vector2(0.5f, 0f);
        var pivotTop = new Vector2(0.5f, 0f);

        var badge = Ui.Image(window, "Badge", SampleStyle.Orange);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        // The badge is 220 high and starts 110 above the window, so half of it sticks out over the
        // top edge; the title starts at 140, clear of its lower half.
        badge.Rect.Place(top, new Vector2(0f, -110f), new Vector2(220f, 220f), pivotTop);
        var ring = Ui.Image(badge.Transform, "Ring", Color.White);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 14f;
        ring.RaycastTarget = false;
        ring.Rect.Stretch();
        var star = Ui.Text(badge.Transform, "Star", "★", 130f, Color.White);
        star.Rect.Stretch(0f, 0f, 0f, 12f);

        screen.title = Ui.Text(window, "Title", "Popup", 84f, SampleStyle.Ink);
        screen.title.Rect.Place(top, new Vector2(0f, 140f), new Vector2(800f, 110f), pivotTop);
        screen.title.Wrap = false;
        screen.message = Ui.Text(window, "Message", "", 48f, SampleStyle.InkSoft);
        screen.message.Rect.Place(top, new Vector2(0f, 270f), new Vector2(760f, 240f), pivotTop);
        screen.layer = Ui.Text(window, "Layer", "", 36f, new Color(0.55f, 0.6f, 0.7f));
        screen.layer.Rect.Place(top, new Vector2(0f, 540f), new Vector2(760f, 60f), pivotTop);

        var size = new Vector2(620f, 150f);
        // The centres of the two buttons lie 290 and 115 above the bottom edge; at 150 high that
        // leaves 25 between them.
        screen.more = SampleStyle.Button(window, "More", "One more popup", SampleStyle.Blue, new Vector2(0.5f, 1f), new Vector2(0f, -290f), size, 54f);
        screen.ok = SampleStyle.Button(window, "Ok", "OK", SampleStyle.Green, new Vector2(0.5f, 1f), new Vector2(0f, -115f), size, 66f);

        var closeButton = Ui.Button(window, "Close", "✕", SampleStyle.Pink, null, 64f, 55f);
        // Anchor and pivot are both the top right corner, so the offset is a plain inset of 20
        // from each of the two edges.
        closeButton.Get<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        closeButton.Get<Image>()!.Shape = ImageShape.Ellipse;
        // SampleStyle.Button adds this by itself; the cross is made directly with Ui.Button, so it
        // is added here.
        closeButton.Entity.Add<ButtonClickFeedback>();
        screen.close = closeButton;
        return screen.Entity;
    }
}
