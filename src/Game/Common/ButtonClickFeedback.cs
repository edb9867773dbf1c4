using Kiln;
using Kiln.UI;

/// <summary>
/// Put on a button: every click plays the sound asset's button-click entry (its sound and its haptic). Clicks before
/// the first frame count too, when the button is already on the object.
/// </summary>
public sealed class ButtonClickFeedback : Component
{
    [NonCloned] Button? _button;
    [NonCloned] Action? _onClick;

    protected override void OnCreate() => Hook();

    protected override void OnFirstFrame() => Hook();

    void Hook()
    {
        if (_button != null) return;
        _button = Get<Button>();
        if (_button == null) return;
        _onClick ??= OnClick;
        _button.OnClick.AddListener(_onClick);
    }

    void OnClick() => SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._uiButtonClick, 1f);

    protected override void OnDestroyed()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
        _button = null;
    }
}
