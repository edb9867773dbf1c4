using System.Numerics;
using Kiln;

/// <summary>The player's currencies and keys, "UserInventory".</summary>
public sealed class UserInventorySaveManager : UserSaveManager<UserInventoryData>
{
    public const string KEY = "UserInventory";
    public const int MAX_KEYS = 3;

    // One per engine: each engine has its own data folder, so a manager of an earlier engine (an earlier test)
    // never writes into the next one's saves.
    static readonly EngineLocal<UserInventorySaveManager> Instances = new(static e => MakeInstance<UserInventorySaveManager>(e));

    public static UserInventorySaveManager Instance => Instances.Current;

    public event Action<SO_Currency, float>? OnCurrencyChange;
    public event Action<Vector3>? OnKeyCollected;
    public event Action? OnKeyUsed;

    public override string GetKey() => KEY;

    protected override void Repair(UserInventoryData record)
    {
        record.PlayerName ??= "Player";
        record.CurrencyValues ??= new();
        record.KeyValues = Math.Clamp(record.KeyValues, 0, MAX_KEYS);
    }

    static string IdOf(SO_Currency currency) => currency.GetItemSaveID();

    /// <summary>The amount held; a currency never granted is entered with 0.</summary>
    public float GetCurrencyValue(SO_Currency currency)
    {
        var id = IdOf(currency);
        if (data.CurrencyValues.TryGetValue(id, out var v)) return v;
        data.CurrencyValues[id] = 0f;
        return 0f;
    }

    public bool IsCurrecyUnlocked(SO_Currency currency) => data.CurrencyValues.ContainsKey(IdOf(currency));

    public bool GetIsEnoughCurrency(SO_Currency currency, float price) =>
        data.CurrencyValues.TryGetValue(IdOf(currency), out var v) && price <= v;

    public void AddCurrency(SO_Currency currency, float amount)
    {
        float value = GetCurrencyValue(currency) + amount;
        data.CurrencyValues[IdOf(currency)] = value;
        OnCurrencyChange?.Invoke(currency, value);
        Save();
    }

    /// <summary>Spends only what is held; a refused spend changes nothing.</summary>
    public void SpendCurrency(SO_Currency currency, float amount)
    {
        if (GetIsEnoughCurrency(currency, amount)) AddCurrency(currency, -amount);
    }

    public void AddKey(Vector3 position)
    {
        data.KeyValues = Math.Min(data.KeyValues + 1, MAX_KEYS);
        OnKeyCollected?.Invoke(position);
        Log.Info("Invoke Key Collected");
        Save();
    }

    // Saved at once, so a used key does not come back after a restart.
    public void UseKey()
    {
        if (data.KeyValues <= 0) return;
        data.KeyValues--;
        OnKeyUsed?.Invoke();
        Save();
    }

    public void ClearKeys()
    {
        data.KeyValues = 0;
        Save();
    }

    public int GetKeyValue() => data.KeyValues;

    public bool IsEnoughKeyForGift() => data.KeyValues > 2;

    public void SetPlayerName(string name) => data.PlayerName = name ?? "Player";

    public string GetPlayername() => data.PlayerName;
}
