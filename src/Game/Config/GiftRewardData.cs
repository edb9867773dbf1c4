using System.Text.Json.Serialization;

/// <summary>A gift: an item and how many.</summary>
public sealed class GiftRewardData
{
    [JsonConverter(typeof(RewardableItemRef))] public SO_RewardableItem? _rewardItem;
    public int _amount;
}
