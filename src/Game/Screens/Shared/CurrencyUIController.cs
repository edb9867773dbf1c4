using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>
/// Shows one currency as its short amount text. A live counter starts from the saved amount and, on every change
/// of its currency, counts to the new amount in half a second with a coin tick about every 0.1 s and a pulse.
/// Without <see cref="_updateCurrency"/> it is a plain label (<see cref="ManuallyShowCurrency"/>). The text is
/// rebuilt only when it changes, from strings it has shown before, so a count allocates nothing once warm.
/// </summary>
public sealed class CurrencyUIController : Component
{
    public const float COUNT_DURATION = 0.5f;
    public const float COIN_SOUND_SPACING = 0.1f;
    // Above the spacing, so the first step of a count ticks at once.
    const float SoundClockStart = 0.2f;
    public const float PUNCH_AMOUNT = 0.15f;
    public const float PUNCH_DURATION = 0.5f;
    public const int PUNCH_VIBRATO = 20;
    public const float PUNCH_ELASTICITY = 1f;
    public const float CHEAT_AMOUNT = 100f;

    public SO_Currency? _currencyData;
    public float _currentAmount;
    /// <summary>Follows the saved amount (a live counter); off for a plain label.</summary>
    public bool _updateCurrency = true;
    /// <summary>Takes its icon from the currency asset.</summary>
    public bool _updateIcon;
    public Image? _currencyIcon;
    public Text? _currencyText;

    [NonCloned] UserInventorySaveManager? _listening;
    [NonCloned] Action<SO_Currency, float>? _onChange;
    [NonCloned] TextCache? _texts;
    [NonCloned] bool _counting;
    [NonCloned] float _countFrom, _countTo, _countElapsed, _soundClock;
    [NonCloned] ScalePunch _punch;

    /// <summary>A count animation is running.</summary>
    public bool IsCounting => _counting;
    public float CurrentAmount => _currentAmount;
    /// <summary>The amount the running count ends at (the shown amount when none runs).</summary>
    public float TargetAmount => _counting ? _countTo : _currentAmount;
    public string ShownText => _currencyText?.Value ?? "";

    TextCache Texts => _texts ??= new TextCache();

    protected override void OnEnabled()
    {
        if (!_updateCurrency) return;
        _listening = UserInventorySaveManager.Instance;
        _onChange ??= UpdateCurrencyValue;
        _listening.OnCurrencyChange += _onChange;
    }

    protected override void OnDisabled()
    {
        if (_listening != null && _onChange != null) _listening.OnCurrencyChange -= _onChange;
        _listening = null;
    }

    protected override void OnFirstFrame()
    {
        if (_updateCurrency) SetUpCurrency();
    }

    /// <summary>Shows the saved amount at once (and the currency's icon when asked).</summary>
    public void SetUpCurrency()
    {
        _counting = false;
        if (_currencyData == null)
        {
            Log.Warning($"{Entity.Name}: no currency to show; the counter stays at 0");
            ShowAmount(0f);
            return;
        }
        _currentAmount = UserInventorySaveManager.Instance.GetCurrencyValue(_currencyData);
        if (_updateIcon && _currencyIcon != null)
        {
            var icon = HudSprites.Load(_currencyData.GetIcon());
            if (icon != null) _currencyIcon.Sprite = icon;
        }
        ShowAmount(_currentAmount);
    }

    /// <summary>A change of some currency: counts to <paramref name="amount"/> when it is this counter's.</summary>
    public void UpdateCurrencyValue(SO_Currency currency, float amount)
    {
        if (!IsMine(currency)) return;
        // A change during a count starts again from what is shown now.
        _countFrom = _currentAmount;
        _countTo = amount;
        _countElapsed = 0f;
        _soundClock = SoundClockStart;
        _counting = true;

        if (Tweens.IsTweening(Transform)) Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        _punch.Start(PUNCH_AMOUNT, PUNCH_DURATION, PUNCH_VIBRATO, PUNCH_ELASTICITY);
    }

    /// <summary>Shows <paramref name="amount"/> at once, without a count or a sound (labels such as a reward).</summary>
    public void ManuallyShowCurrency(SO_Currency? currency, float amount) => ShowAmount(amount);

    bool IsMine(SO_Currency currency)
    {
        if (_currencyData == null || currency == null) return false;
        return ReferenceEquals(currency, _currencyData) || currency.GetItemSaveID() == _currencyData.GetItemSaveID();
    }

    void ShowAmount(float amount)
    {
        if (_currencyText == null) return;
        var s = CompactAmountText.Get(amount, Texts);
        if (!ReferenceEquals(_currencyText.Value, s)) _currencyText.Value = s;
    }

    protected override void Tick()
    {
        if (_updateCurrency && _currencyData != null && DevCheatKeys.Take(Key.C))
            UserInventorySaveManager.Instance.AddCurrency(_currencyData, CHEAT_AMOUNT);

        float dt = Time.DeltaTime;
        if (_counting) StepCount(dt);
        if (_punch.Running)
        {
            float o = _punch.Step(dt);
            Transform.LocalScale = new Vector3(1f + o, 1f + o, 1f + o);
        }
    }

    void StepCount(float dt)
    {
        _countElapsed += dt;
        float t = Math.Clamp(_countElapsed / COUNT_DURATION, 0f, 1f);
        _currentAmount = _countFrom + (_countTo - _countFrom) * Easing.Evaluate(Ease.OutQuad, t);
        if (t >= 1f)
        {
            _currentAmount = _countTo;
            _counting = false;
        }
        ShowAmount(_currentAmount);
        _soundClock += dt;
        if (_soundClock > COIN_SOUND_SPACING)
        {
            _soundClock = 0f;
            SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._coin, 1f);
        }
    }
}
