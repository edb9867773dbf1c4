using Kiln;

/// <summary>The skins tab: every cell gets a studio spot of its own for its small stickman.</summary>
public sealed class CharacterPanel : AbstractShopPanel
{
    /// <summary>Parent of the cells' studio spots.</summary>
    public Transform? _studio;

    protected override List<RewardData> GetShopItemsData() =>
        SO_ShopRewardData.Instance?.GetCharacterShopItemsData() ?? new List<RewardData>();

    protected override void SetUpForSignleItem(AbstractShopItem cell, RewardData row, int index)
    {
        if (cell is CharacterItem skin && _studio != null) skin.PlaceInStudio(_studio, index, _scrollRect?.Viewport);
        base.SetUpForSignleItem(cell, row, index);
    }
}
