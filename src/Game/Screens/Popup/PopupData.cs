/// <summary>
/// What a popup-like screen is opened with: its title and text, its buttons, and the actions to run once it has
/// gone (OK or Yes: <see cref="onOk"/>; No: <see cref="onCancel"/>), with optional captions for the buttons.
/// </summary>
public sealed class PopupData
{
    public const string DEFAULT_TITLE = "Notice";

    public string title;
    public string text;
    public PopupType type;
    public Action? onOk;
    public Action? onCancel;
    /// <summary>Caption for the OK and Yes buttons; empty keeps the screen's own.</summary>
    public string okText = "";
    /// <summary>Caption for the No button; empty keeps the screen's own.</summary>
    public string cancelText = "";
    /// <summary>Anything the caller wants to keep with the popup.</summary>
    public object? obj;

    public PopupData(PopupType type, string text, Action? onOk, Action? onCancel)
        : this(type, DEFAULT_TITLE, text, onOk, onCancel) { }

    public PopupData(PopupType type, string title, string text, Action? onOk, Action? onCancel)
    {
        this.type = type;
        this.title = title ?? "";
        this.text = text ?? "";
        this.onOk = onOk;
        this.onCancel = onCancel;
    }

    public void SetOkText(string okText) => this.okText = okText ?? "";

    public void SetCancelText(string cancelText) => this.cancelText = cancelText ?? "";
}
