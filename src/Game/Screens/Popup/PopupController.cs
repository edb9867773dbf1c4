using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// The message popup "Popup", added over any screen with a <see cref="PopupData"/>: a title, a text and an OK
/// button, or Yes and No. The chosen action runs only once the popup has finished hiding, so whatever it opens
/// comes up over a clear screen. The back key does nothing here: the player answers with a button.
/// </summary>
public class PopupController : Controller
{
    public const string POPUP_SCENE_NAME = "Popup";

    public Text? m_Title;
    public Text? m_Text;
    public Button? m_OkButton;
    public Button? m_YesButton;
    public Button? m_NoButton;
    public bool autoAddListenerToButtons = true;
    public bool activateButtonsOnActive = true;

    [NonCloned] protected PopupData? m_PopupData;
    [NonCloned] protected bool m_OkTapped;
    [NonCloned] bool _answered;

    /// <summary>What the popup was opened with; null when it came without popup data.</summary>
    public PopupData? Data => m_PopupData;

    /// <summary>True once a button has been taken (the popup is on its way out).</summary>
    public bool IsAnswered => _answered;

    public override string SceneName() => POPUP_SCENE_NAME;

    /// <summary>Adds the popup over the current screens.</summary>
    public static void Show(PopupData data) => Manager.Add(POPUP_SCENE_NAME, data);

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        m_PopupData = null;
        if (data is PopupData popup) m_PopupData = popup;
        else if (data != null) Log.Warning($"Popup: expected popup data, got {data.GetType().Name}; it shows its own texts and calls nothing back");

        if (m_PopupData is { } d)
        {
            if (activateButtonsOnActive)
            {
                bool yesNo = d.type == PopupType.YES_NO;
                m_YesButton?.Entity.SetActive(yesNo);
                m_NoButton?.Entity.SetActive(yesNo);
                m_OkButton?.Entity.SetActive(!yesNo);
            }
            if (m_Title != null) m_Title.Value = d.title;
            if (m_Text != null) m_Text.Value = d.text;
            if (!string.IsNullOrEmpty(d.okText))
            {
                SetCaption(m_YesButton, d.okText);
                SetCaption(m_OkButton, d.okText);
            }
            if (!string.IsNullOrEmpty(d.cancelText)) SetCaption(m_NoButton, d.cancelText);
        }

        if (autoAddListenerToButtons)
        {
            m_OkButton?.OnClick.AddListener(OnOkButton);
            m_YesButton?.OnClick.AddListener(OnOkButton);
            m_NoButton?.OnClick.AddListener(OnCancelButton);
        }
    }

    static void SetCaption(Button? button, string caption)
    {
        if (button == null) return;
        var label = button.GetInChildren<Text>(includeInactive: true);
        if (label != null) label.Value = caption;
    }

    /// <summary>OK or Yes: remembered, and the popup closes.</summary>
    public virtual void OnOkButton()
    {
        if (_answered) return;
        _answered = true;
        m_OkTapped = true;
        Manager.Close(this);
    }

    /// <summary>No: remembered, and the popup closes.</summary>
    public virtual void OnCancelButton()
    {
        if (_answered) return;
        _answered = true;
        m_OkTapped = false;
        Manager.Close(this);
    }

    // A popup waits for its answer.
    public override void OnKeyBack() { }

    public override void OnHidden()
    {
        base.OnHidden();
        var d = m_PopupData;
        if (d == null) return;
        var action = m_OkTapped ? d.onOk : d.onCancel;
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception("Popup answer", ex); }
    }

    /// <summary>The popup's objects; the controller comes last, so it finds them when it registers.</summary>
    public static PopupController Build()
    {
        var root = new Entity(POPUP_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<PopupController>(p =>
        {
            p.canvases.Add(canvas);
            p.BuildContent();
        });
    }

    void BuildContent()
    {
        var card = FrontWidgets.Card(this, new Vector2(880f, 780f));
        m_Title = FrontWidgets.TextAt(card, "Title", PopupData.DEFAULT_TITLE, 64f, new Vector2(780f, 120f), 84f, S.Ink);
        m_Title.Wrap = false;
        m_Title.BestFit = true;
        m_Text = FrontWidgets.TextAt(card, "Text", "", 210f, new Vector2(760f, 300f), 52f, S.InkSoft);
        m_Text.BestFit = true;
        m_Text.MinFontSize = 30f;

        var bottom = new Vector2(0.5f, 1f);
        m_OkButton = FrontWidgets.ChunkyButton(card, "Ok", "OK", S.Green, S.GreenEdge, bottom, new Vector2(0f, -130f), new Vector2(560f, 160f), 80f);
        m_NoButton = FrontWidgets.ChunkyButton(card, "No", "No", S.Slate, S.SlateEdge, bottom, new Vector2(-200f, -130f), new Vector2(360f, 160f), 76f);
        m_YesButton = FrontWidgets.ChunkyButton(card, "Yes", "Yes", S.Green, S.GreenEdge, bottom, new Vector2(200f, -130f), new Vector2(360f, 160f), 76f);
        m_NoButton.Entity.SetActive(false);
        m_YesButton.Entity.SetActive(false);
    }
}
