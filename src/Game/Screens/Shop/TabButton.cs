/*
 * Runs one tab's look and its click: the button listener plays the selecting animation, then
 * invokes the action handed to SetUpButton. Selecting a tab does not touch its neighbours, so the
 * code holding the tabs has to call DesellectButton on the one being left. Each change first kills
 * the tweens on the same target, so quick switching can't leave two of them pulling scale or alpha
 * in different directions.
 */
using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>One of the shop's tabs: a click selects it (grows a little, its highlight fades in) and opens its panel.</summary>
public sealed class TabButton : Component
{
    /// <summary>The highlight shown while the tab is the open one.</summary>
    public AlphaGroup? _selectedIcon;
    public Button? _button;

    [NonCloned] Action? _onButtonSelected;
    [NonCloned] Action? _onClick;
    [NonCloned] bool _isOn;

    public bool IsOn => _isOn;

    protected override void OnFirstFrame() => Hook();

    /// <summary>
    /// Reached from OnFirstFrame and SetUpButton, whichever comes first; a non-null _onClick means
    /// the listener is already added, so one click never runs the action twice.
    /// </summary>
    void Hook()
    {
        _button ??= Get<Button>();
        if (_button == null || _onClick != null) return;
        _onClick = SellectButton;
        _button.OnClick.AddListener(_onClick);
    }

    public void SetUpButton(Action action, bool isOn)
    {
        Hook();
        _onButtonSelected = action;
        if (_selectedIcon != null) _selectedIcon.Entity.SetActive(true);
        Tweens.Kill(Transform);
        if (_selectedIcon != null) Tweens.Kill(_selectedIcon);
        _isOn = isOn;
        if (isOn)
        {
            Transform.ScaleTo(1.1f, 0.05f).SetUpdate(true);
            _selectedIcon?.FadeTo(1f, 0.1f, realTime: true);
        }
        else
        {
            // The idle look is set at once, with no tween.
            Transform.LocalScale = Vector3.One;
            if (_selectedIcon != null) _selectedIcon.Alpha = 0f;
        }
    }

    public void SellectButton()
    {
        _isOn = true;
        Tweens.Kill(Transform);
        Transform.ScaleTo(1.1f, 0.1f).SetUpdate(true);
        if (_selectedIcon != null)
        {
            Tweens.Kill(_selectedIcon);
            _selectedIcon.FadeTo(1f, 0.1f, realTime: true);
        }
        // Invoked last, so the action already sees IsOn as true.
        _onButtonSelected?.Invoke();
    }

    public void DesellectButton()
    {
        _isOn = false;
        Tweens.Kill(Transform);
        Transform.ScaleTo(1f, 0.1f).SetUpdate(true);
        if (_selectedIcon != null)
        {
            Tweens.Kill(_selectedIcon);
            _selectedIcon.FadeTo(0f, 0.1f, realTime: true);
        }
    }

    protected override void OnDestroyed()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }
}
