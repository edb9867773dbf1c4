/// <summary>A stickman skin.</summary>
public sealed class SO_StickmanData : SO_RewardableItem
{
}
