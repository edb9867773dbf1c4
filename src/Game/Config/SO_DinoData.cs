using Kiln;

/// <summary>A fighter a container may hatch, by template name.</summary>
public sealed class SO_DinoData : SO_RewardableItem
{
    public string _dinoPrefab = "";

    public Entity? DinoPrefab => string.IsNullOrEmpty(_dinoPrefab) ? null : Assets.Load<Entity>(_dinoPrefab);
}
