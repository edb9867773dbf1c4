/*
 * Subscribes to currency changes while enabled and reads the saved amount at that moment, so a
 * change made while it was disabled still shows; both paths draw through Show.
 */
using Kiln;
using Kiln.UI;

/// <summary>The player's coins in the result screen's corner: the saved amount, redrawn on every change of it.</summary>
public sealed class ResultCoinCounter : Component
{
    public SO_Currency? _currencyData;
    public Text? _currencyText;

    [NonCloned] Action<SO_Currency, float>? _onChange;
    /// <summary>
    /// NaN equals nothing, so the first Show gets past the equality test even for an amount of 0.
    /// </summary>
    [NonCloned] float _shown = float.NaN;

    protected override void OnEnabled()
    {
        _onChange ??= OnCurrencyChange;
        UserInventorySaveManager.Instance.OnCurrencyChange += _onChange;
        if (_currencyData != null) Show(UserInventorySaveManager.Instance.GetCurrencyValue(_currencyData));
    }

    protected override void OnDisabled()
    {
        if (_onChange != null && Entity.Engine is { } e)
        {
            e.MakeCurrent();
            UserInventorySaveManager.Instance.OnCurrencyChange -= _onChange;
        }
    }

    void OnCurrencyChange(SO_Currency currency, float amount)
    {
        // Matched by save ID, not by reference; changes to other currencies are ignored.
        if (_currencyData != null && currency.GetItemSaveID() == _currencyData.GetItemSaveID()) Show(amount);
    }

    void Show(float amount)
    {
        if (amount == _shown || _currencyText == null) return;
        _shown = amount;
        _currencyText.Value = MathWrapper.GetConvertedCurrencyToStringValue(amount);
    }
}
