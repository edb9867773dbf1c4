using System.Text.Json.Serialization;

/// <summary>An item for sale: what it costs, in coins or watched ads.</summary>
public sealed class RewardData
{
    [JsonConverter(typeof(RewardableItemRef))] public SO_RewardableItem? _rewardItem;
    public SO_ShopRewardData.CurrencyRequiredType _currencyRequired;
    [JsonConverter(typeof(AssetRef<SO_Currency>))] public SO_Currency? _currenyRequiredData;
    public int _requiredAmount;
}
