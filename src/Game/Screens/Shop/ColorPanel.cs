/// <summary>The colours tab.</summary>
public sealed class ColorPanel : AbstractShopPanel
{
    /// <summary>
    /// Without an SO_ShopRewardData instance the tab gets an empty list, not null.
    /// </summary>
    protected override List<RewardData> GetShopItemsData() =>
        SO_ShopRewardData.Instance?.GetColorShopItemData() ?? new List<RewardData>();
}
