namespace Kiln.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and tells <see cref="OnValueChanged"/>. The checkmark widget and
/// the on / off objects follow the state. <see cref="SetIsOnWithoutNotify"/> shows a state without telling anyone.
/// </summary>
public sealed class Toggle : Selectable
{
    bool isOn;
    /// <summary>Shown only while on (a checkmark, a knob colour).</summary>
    public Widget? Checkmark;
    public Entity? OnObject;
    public Entity? OffObject;
    [NonCloned] public readonly UiValueEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { Refresh(); return; }
            isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Refresh();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    void Refresh()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed) Checkmark.Enabled = isOn;
        if (OnObject != null && !OnObject.IsDestroyed) OnObject.SetActive(isOn);
        if (OffObject != null && !OffObject.IsDestroyed) OffObject.SetActive(!isOn);
    }
}
