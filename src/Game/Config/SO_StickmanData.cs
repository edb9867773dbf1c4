using Kiln;

/// <summary>A stickman skin: the in-game body and the shop preview, by template name.</summary>
public sealed class SO_StickmanData : SO_RewardableItem
{
    public string _stickmanPrefab = "";
    public string _stickmanShopPrefab = "";
    /// <summary>What the body wears on its head ("none", "cap", "tophat" …); the body rig dresses itself from it.</summary>
    public string _accessory = "none";

    public Entity? GetStickmanPrefab() => LoadTemplate(_stickmanPrefab);

    public Entity? GetStickmanShopPrefab() => LoadTemplate(string.IsNullOrEmpty(_stickmanShopPrefab) ? _stickmanPrefab : _stickmanShopPrefab);

    /// <summary>Puts this skin's accessory on a body or shop model made from one of its templates.</summary>
    public void DressUp(Entity model) => StickmanAccessories.Dress(model, _accessory);

    Entity? LoadTemplate(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"Skin '{Name}' names no body template");
            return null;
        }
        return Assets.Load<Entity>(path);
    }
}
