/// <summary>A currency; its asset name is its key in the inventory save.</summary>
public sealed class SO_Currency : SO_RewardableItem
{
    public string _currencyIcon = "";

    public string GetIcon() => _currencyIcon;

    public string GetItemSaveID() => Name;
}
