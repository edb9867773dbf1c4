using System.Numerics;
using Kiln.Input;

namespace Kiln.UI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; while it has it, the characters typed go into
/// <see cref="Value"/> (at its end), Backspace takes the last one off (repeating while held) and Enter tells
/// <see cref="OnSubmit"/>. The UI takes the typing keys away from the rest of the game meanwhile, so a letter typed
/// here never also triggers a key of the game; Escape and the function keys still get through. A press elsewhere
/// takes the keyboard away again unless <see cref="KeepFocus"/> is set.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Shows the value; left-aligned, one line.</summary>
    public Text? TextComponent;
    /// <summary>Shown while the value is empty.</summary>
    public Text? Placeholder;
    /// <summary>A thin bar placed after the last character, blinking while the field has the keyboard.</summary>
    public Widget? Caret;
    /// <summary>Most characters kept (0: no limit).</summary>
    public int CharacterLimit;
    /// <summary>Keeps the keyboard when the pointer goes down elsewhere (a field that is all a panel types into).</summary>
    public bool KeepFocus;
    public float CaretBlinkSeconds = 0.5f;

    const float RepeatDelay = 0.45f, RepeatEvery = 0.05f;

    [NonCloned] public readonly UiValueEvent<string> OnValueChanged = new();
    [NonCloned] public readonly UiValueEvent<string> OnSubmit = new();

    string value = "";
    [NonCloned] float blink, backspaceHeld;

    /// <summary>The text typed so far. Setting it tells <see cref="OnValueChanged"/> when it changes.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = Clip(value ?? "");
            if (v == this.value) return;
            this.value = v;
            Show();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Shows a text without telling anyone.</summary>
    public void SetValueWithoutNotify(string text)
    {
        value = Clip(text ?? "");
        Show();
    }

    /// <summary>True while the typing comes here.</summary>
    public bool IsFocused => UiModule.For(Entity.Engine) is { } ui && ReferenceEquals(ui.Focused, this);

    /// <summary>Takes the keyboard (from any other field).</summary>
    public void Focus()
    {
        if (UiModule.For(Entity.Engine) is not { } ui) return;
        ui.Focused = this;
        blink = 0f;
        backspaceHeld = 0f;
        Show();
    }

    /// <summary>Gives the keyboard back to the game.</summary>
    public void Unfocus()
    {
        if (UiModule.For(Entity.Engine) is { } ui && ReferenceEquals(ui.Focused, this)) ui.Focused = null;
        Show();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Show();
    }

    protected override void OnDestroyed()
    {
        if (UiModule.For(Entity.Engine) is { } ui && ReferenceEquals(ui.Focused, this)) ui.Focused = null;
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) Focus();
    }

    /// <summary>This frame's typing, handed over by the UI before anything else reads the keys.</summary>
    internal void TakeKeys(InputState input, float dt)
    {
        if (!IsInteractable()) return;
        var typed = input.Typed;
        int length = value.Length;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c) || (CharacterLimit > 0 && length >= CharacterLimit)) continue;
            value += c;
            length++;
            changed = true;
        }
        if (input.IsDown(Key.Backspace) && value.Length > 0)
        {
            bool first = input.WasPressed(Key.Backspace);
            backspaceHeld = first ? 0f : backspaceHeld + dt;
            bool repeat = backspaceHeld >= RepeatDelay;
            if (first || repeat)
            {
                value = value[..^1];
                changed = true;
                if (repeat) backspaceHeld -= RepeatEvery;
            }
        }
        else backspaceHeld = 0f;
        if (changed)
        {
            blink = 0f;
            Show();
            OnValueChanged.Invoke(value);
        }
        if (input.WasPressed(Key.Enter)) OnSubmit.Invoke(value);
    }

    protected override void LateTick()
    {
        base.LateTick();
        if (Caret == null) return;
        bool focused = IsFocused && IsInteractable();
        if (!focused)
        {
            Caret.Enabled = false;
            return;
        }
        blink += Entity.Engine!.Clock.UnscaledDeltaTime;
        float period = MathF.Max(0.05f, CaretBlinkSeconds);
        Caret.Enabled = blink % (2f * period) < period;
        PlaceCaret();
    }

    void PlaceCaret()
    {
        if (Caret == null || TextComponent == null) return;
        var rect = TextComponent.Rect;
        float width = value.Length == 0 ? 0f : TextComponent.PreferredSize.X;
        float x = TextComponent.Align switch
        {
            HorizontalAlign.Center => (rect.Size.X + width) * 0.5f,
            HorizontalAlign.Right => rect.Size.X,
            _ => width,
        };
        var caretRect = Caret.Rect;
        // Beside the text, in the text's own frame.
        caretRect.AnchorMin = new Vector2(0f, 0.5f);
        caretRect.AnchorMax = new Vector2(0f, 0.5f);
        caretRect.Pivot = new Vector2(0f, 0.5f);
        // Empty, it stands just before where the first character goes, clear of the placeholder.
        float at = value.Length == 0 && TextComponent.Align == HorizontalAlign.Left ? -caretRect.SizeDelta.X - 6f : x + 4f;
        caretRect.AnchoredPosition = new Vector2(MathF.Min(at, MathF.Max(0f, rect.Size.X - caretRect.SizeDelta.X)), 0f);
    }

    void Show()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed) TextComponent.Value = value;
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = value.Length == 0;
    }

    string Clip(string text)
    {
        // One line: typed line breaks and tabs have no place here.
        if (text.AsSpan().IndexOfAny('\n', '\r', '\t') >= 0) text = text.Replace("\r", "").Replace("\n", "").Replace("\t", " ");
        return CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
    }
}
