/*
 * Shows the saved key count as a row of slot icons and animates each change to it. While enabled
 * it listens to the inventory's collect and use events. A pick-up launches a KeyFlyIcon, which
 * calls OnKeyArrived when it lands, and that relights the slots from the save; a use shrinks the
 * icon of the slot that has just emptied. Tick drives the auto-hide countdown and the alpha fade,
 * both started by a pick-up.
 */
using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.Rendering;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>
/// The key slots: slot i shows a key while the player holds more than i keys (three at most). A key picked up in
/// the world flies from there to its slot; with <see cref="_autoHide"/> the slots show only for a few seconds
/// after a pick-up.
/// </summary>
public sealed class KeyUIController : Component
{
    public const float FADE_TIME = 0.2f;
    /// <summary>Real seconds the auto-hiding slots stay after a key is picked up.</summary>
    public const float VISIBLE_TIME = 4f;
    public const float USE_SHRINK_TIME = 0.3f;

    public bool _autoHide;
    public AlphaGroup? _canvasGroup;
    public List<Image> _keyCollectedIcons = new();
    public int _currentKey;
    /// <summary>The flying icon, an inactive template (the counter's own child, say).</summary>
    public Entity? _keyCollectedFxPrefab;

    /// <summary>
    /// The manager subscribed to in OnEnabled, kept so that OnDisabled unsubscribes from that same
    /// object.
    /// </summary>
    [NonCloned] UserInventorySaveManager? _listening;
    [NonCloned] Action<Vector3>? _onCollected;
    [NonCloned] Action? _onUsed;
    [NonCloned] bool _fading;
    [NonCloned] float _fadeFrom, _fadeTo, _fadeElapsed;
    /// <summary>
    /// Seconds left before the slots fade out; negative means no hide is pending.
    /// </summary>
    [NonCloned] float _hideIn = -1f;
    [NonCloned] int _flying;

    public int CurrentKey => _currentKey;
    /// <summary>Key icons on their way to a slot.</summary>
    public int KeysInFlight => _flying;
    public float Alpha => _canvasGroup?.Alpha ?? 1f;

    protected override void OnEnabled()
    {
        _listening = UserInventorySaveManager.Instance;
        _onCollected ??= OnKeyCollected;
        _onUsed ??= OnKeyUsed;
        _listening.OnKeyCollected += _onCollected;
        _listening.OnKeyUsed += _onUsed;
    }

    protected override void OnDisabled()
    {
        if (_listening != null)
        {
            if (_onCollected != null) _listening.OnKeyCollected -= _onCollected;
            if (_onUsed != null) _listening.OnKeyUsed -= _onUsed;
        }
        _listening = null;
    }

    protected override void OnFirstFrame()
    {
        ShowKeyCollectedIcon();
        // Set directly rather than through FadeTo, so auto-hiding slots start invisible instead of
        // fading out.
        if (_autoHide && _canvasGroup != null) _canvasGroup.Alpha = 0f;
    }

    /// <summary>Lights the first <see cref="_currentKey"/> slots from the saved key count.</summary>
    public void ShowKeyCollectedIcon()
    {
        // The save is the source of truth, so repeated calls do no harm. A count of 2 with three
        // icons lights 0 and 1 and turns 2 off.
        _currentKey = UserInventorySaveManager.Instance.GetKeyValue();
        for (int i = 0; i < _keyCollectedIcons.Count; i++)
        {
            var icon = _keyCollectedIcons[i];
            if (icon == null || icon.IsDestroyed) continue;
            bool on = i < _currentKey;
            if (icon.Entity.ActiveSelf != on) icon.Entity.SetActive(on);
        }
    }

    public void OnKeyCollected(Vector3 worldPosition)
    {
        if (_autoHide && _canvasGroup != null)
        {
            FadeTo(1f);
            // Each pick-up restarts the full wait, so several in a row keep the slots up.
            _hideIn = VISIBLE_TIME;
        }
        Log.Info("Try Collect Key");
        // A position at the world origin stands for a key with no place to fly from, so the slots
        // are redrawn at once.
        if (worldPosition.LengthSquared() < 1e-10f)
        {
            ShowKeyCollectedIcon();
            return;
        }
        Log.Info("Collect Key");
        var parent = Transform.Parent;
        var parentRect = parent?.Entity.Get<UiRect>();
        var camera = Camera.Main;
        _currentKey = UserInventorySaveManager.Instance.GetKeyValue();
        if (_keyCollectedFxPrefab == null || parentRect == null || camera == null || _keyCollectedIcons.Count == 0)
        {
            Log.Warning($"{Entity.Name}: cannot fly the key (no icon template, parent rectangle, camera or slot); the slots are redrawn");
            ShowKeyCollectedIcon();
            return;
        }
        var screen = camera.WorldToScreen(worldPosition);
        var from = parentRect.ScreenToLocal(new Vector2(screen.X, screen.Y));
        // Relies on the save already counting this key: a count of 2 targets slot 1. The clamp
        // sends a count above the number of slots to the last one, and 0 to the first.
        int slot = Math.Clamp(_currentKey - 1, 0, _keyCollectedIcons.Count - 1);
        var to = parentRect.ScreenToLocal(_keyCollectedIcons[slot].Rect.PivotScreen);

        // Made under the same parent whose local units from and to are in, as Fly expects.
        var fx = Entity.Instantiate(_keyCollectedFxPrefab, parent);
        var fly = fx.GetOrAdd<KeyFlyIcon>();
        fx.SetActive(true);
        fly.Fly(from, to, this);
        _flying++;
    }

    /// <summary>
    /// Called by the icon at the end of its flight, and balances the increment made at launch.
    /// </summary>
    internal void OnKeyArrived(KeyFlyIcon icon)
    {
        _flying = Math.Max(0, _flying - 1);
        ShowKeyCollectedIcon();
    }

    public void OnKeyUsed()
    {
        // The count after the use is also the index of the slot that emptied: going from 3 keys to
        // 2 shrinks icon 2. A count beyond the last slot changes nothing visible.
        _currentKey = UserInventorySaveManager.Instance.GetKeyValue();
        if (_currentKey < 0 || _currentKey >= _keyCollectedIcons.Count) return;
        var icon = _keyCollectedIcons[_currentKey];
        if (icon == null || icon.IsDestroyed) return;
        var t = icon.Transform;
        Tweens.Kill(t);
        t.ScaleTo(0f, USE_SHRINK_TIME).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (icon.IsDestroyed) return;
            // Full size is restored before hiding, because relighting a slot only activates it and
            // would otherwise show an icon of zero scale.
            t.LocalScale = Vector3.One;
            icon.Entity.SetActive(false);
        });
    }

    void FadeTo(float alpha)
    {
        if (_canvasGroup == null) return;
        // Starts from the present alpha, so a fade that interrupts another does not jump.
        _fadeFrom = _canvasGroup.Alpha;
        _fadeTo = alpha;
        _fadeElapsed = 0f;
        _fading = true;
    }

    protected override void Tick()
    {
        if (DevCheatKeys.Take(Key.K)) UserInventorySaveManager.Instance.AddKey(Vector3.Zero);

        // Unscaled time keeps the countdown and the fade independent of the game's time scale.
        float real = Time.UnscaledDeltaTime;
        if (_hideIn >= 0f)
        {
            _hideIn -= real;
            // Dropping below zero both triggers the fade and disarms the countdown, so this runs
            // once per wait.
            if (_hideIn < 0f) FadeTo(0f);
        }
        if (_fading && _canvasGroup != null)
        {
            _fadeElapsed += real;
            // The clamp makes the last step land exactly on the target. Fading from 0 to 1, 0.1 s
            // gives an alpha of 0.5.
            float t = Math.Clamp(_fadeElapsed / FADE_TIME, 0f, 1f);
            _canvasGroup.Alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
            if (t >= 1f) _fading = false;
        }
    }
}
