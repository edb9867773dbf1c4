/// <summary>A stickman colour.</summary>
public sealed class SO_ColorData : SO_RewardableItem
{
}
