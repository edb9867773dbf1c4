/// <summary>What the player has done with one skin or colour.</summary>
public sealed class ItemData
{
    public bool IsNoticed;
    public bool IsOwned;
    public bool IsEquiped;
    public int RewardAdWatched;

    public ItemData() { }

    public ItemData(bool isNoticed, bool isOwned, bool isEquiped)
    {
        IsNoticed = isNoticed;
        IsOwned = isOwned;
        IsEquiped = isEquiped;
    }
}
