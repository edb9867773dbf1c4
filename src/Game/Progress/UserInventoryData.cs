/// <summary>Currencies and keys the player holds.</summary>
public sealed class UserInventoryData : JsonSaveData
{
    public string PlayerName = "Player";
    public Dictionary<string, float> CurrencyValues = new();
    public int KeyValues;
}
