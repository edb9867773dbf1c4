/*
 * Paints a colour cell's swatch and ring from the two materials of its SO_ColorData, and logs the
 * purchase once the base class has handled it.
 */
using Kiln;
using Kiln.UI;

/// <summary>A colour's cell: a round swatch in the colour, ringed in its darker shade.</summary>
public sealed class ColorItem : AbstractShopItem
{
    public Image? _mainColor;
    public Image? _darkRing;

    public override void SetUpItem(RewardData row)
    {
        base.SetUpItem(row);
        // A row whose item is no SO_ColorData keeps the colours already on the cell.
        if (GetItemData() is not SO_ColorData color) return;
        if (_mainColor != null) _mainColor.Color = color.GetMainMaterial().GetColor();
        if (_darkRing != null) _darkRing.Color = color.GetDarkMaterial().GetColor();
    }

    public override void BuyItemSucess()
    {
        base.BuyItemSucess();
        var parameters = ShopController.TrackingParameters();
        parameters.Add(new Parameter(TrackingParameter.color_id, GetItemData()?.Name ?? ""));
        AnalyticsManager.LogEvent(TrackingName.Shop_color_buy_done, parameters);
    }
}
