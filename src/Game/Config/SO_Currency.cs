/// <summary>A currency; its asset name is its key in the inventory save.</summary>
public sealed class SO_Currency : SO_RewardableItem
{
    public string GetItemSaveID() => Name;
}
