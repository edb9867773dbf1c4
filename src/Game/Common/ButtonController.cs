using Kiln;
using Kiln.UI;

/// <summary>Put on a button that has a sound of its own: a click gives a haptic tap, then plays <see cref="_buttonSound"/> ("Audio/{name}").</summary>
public sealed class ButtonController : Component
{
    public string _buttonSound = GameSounds.Click;
    public SoundAndVibration.HapticTypes _hapticType = SoundAndVibration.HapticTypes.Selection;

    [NonCloned] Button? _button;
    [NonCloned] Action? _onTap;

    protected override void OnFirstFrame()
    {
        _button = Get<Button>();
        if (_button == null) return;
        _onTap ??= OnButtonTap;
        _button.OnClick.AddListener(_onTap);
    }

    public void OnButtonTap()
    {
        var sound = SoundAndVibration.Instance;
        sound.Vibrate(_hapticType);
        sound.PlaySound(_buttonSound, 1f, 0f);
    }

    protected override void OnDestroyed()
    {
        if (_button != null && _onTap != null) _button.OnClick.RemoveListener(_onTap);
        _button = null;
    }
}
