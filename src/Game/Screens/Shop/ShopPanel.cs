/// <summary>A tab and the grid it opens.</summary>
[Kiln.CopiedWithOwner]
public sealed class ShopPanel
{
    public TabButton? _tabButton;
    public AbstractShopPanel? _shopPanel;
}
