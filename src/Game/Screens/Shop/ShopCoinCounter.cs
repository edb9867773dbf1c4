using Kiln;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>
/// The shop's coin purse: the saved amount in the compact text, counting to each new amount in half a second and
/// giving a little pulse.
/// </summary>
public sealed class ShopCoinCounter : Component
{
    public const float COUNT_SECONDS = 0.5f;

    public SO_Currency? _currencyData;
    public Text? _currencyText;
    /// <summary>What pulses when the amount changes.</summary>
    public Transform? _pulse;

    [NonCloned] float _currentAmount;
    [NonCloned] float _shownAmount = float.NaN;
    [NonCloned] Tween? _count;
    [NonCloned] Action<SO_Currency, float>? _onChange;

    public float CurrentAmount => _currentAmount;

    protected override void OnEnabled()
    {
        _currencyData ??= Assets.Load<SO_Currency>(ShopController.COIN_PATH);
        if (_currencyData != null) _currentAmount = UserInventorySaveManager.Instance.GetCurrencyValue(_currencyData);
        Show(_currentAmount);
        _onChange ??= OnCurrencyChange;
        UserInventorySaveManager.Instance.OnCurrencyChange += _onChange;
    }

    protected override void OnDisabled()
    {
        if (_onChange != null) UserInventorySaveManager.Instance.OnCurrencyChange -= _onChange;
        _count?.Kill();
        _count = null;
    }

    void OnCurrencyChange(SO_Currency currency, float amount)
    {
        if (_currencyData == null || currency.GetItemSaveID() != _currencyData.GetItemSaveID()) return;
        _count?.Kill();
        _count = Tweens.To(() => _currentAmount, v => { _currentAmount = v; Show(v); }, amount, COUNT_SECONDS).SetUpdate(true).SetTarget(this);
        var pulse = _pulse ?? Transform;
        Tweens.Kill(pulse);
        pulse.LocalScale = System.Numerics.Vector3.One;
        pulse.PunchScale(new System.Numerics.Vector3(0.15f), 0.5f, 20, 1f).SetUpdate(true);
        SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._coin, 1f);
    }

    void Show(float amount)
    {
        if (_currencyText == null) return;
        float rounded = MathF.Round(amount);
        // The string is rebuilt only when the shown number changes.
        if (rounded == _shownAmount) return;
        _shownAmount = rounded;
        _currencyText.Value = MathWrapper.GetConvertedCurrencyToStringValue(rounded);
    }
}
