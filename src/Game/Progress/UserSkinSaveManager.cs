using Kiln;

/// <summary>
/// Skins and colours the player owns and wears, "UserSkin". Every change is saved at once: the shop
/// spends coins through the inventory record, which saves immediately, so an unlock kept only in memory
/// would be lost to a quit or crash while the coins stay spent.
/// </summary>
public sealed class UserSkinSaveManager : UserSaveManager<UserSkinData>
{
    public const string KEY = "UserSkin";
    public const string SKIN_PATH = "Inventory/SkinData/{0}";
    public const string COLOR_PATH = "Inventory/ColorData/{0}";

    // One per engine: each engine has its own data folder, so a manager of an earlier engine (an earlier test)
    // never writes into the next one's saves.
    static readonly EngineLocal<UserSkinSaveManager> Instances = new(static e => Loaded(e));

    readonly string _colorPath = COLOR_PATH;
    readonly string _skinPath = SKIN_PATH;
    // By resource path rather than bare name, so a skin and a colour sharing a name cannot mix.
    readonly Dictionary<string, SO_RewardableItem?> _catchedData = new();

    public static UserSkinSaveManager Instance => Instances.Current;

    static UserSkinSaveManager Loaded(Engine engine)
    {
        var m = MakeInstance<UserSkinSaveManager>(engine);
        m.SetDefaultItem();
        return m;
    }

    public override string GetKey() => KEY;

    protected override void Repair(UserSkinData record)
    {
        record.PlayerSkinAndColorDirectionary ??= new();
        if (string.IsNullOrEmpty(record.EquipedCharacter)) record.EquipedCharacter = "Character_0";
        if (string.IsNullOrEmpty(record.EquipedColor)) record.EquipedColor = "Color_Blue";
    }

    /// <summary>On a fresh install: the shop's default skin and colour, owned and equipped.</summary>
    public void SetDefaultItem()
    {
        var map = data.PlayerSkinAndColorDirectionary;
        if (map.Count > 0) return;
        var shop = SO_ShopRewardData.Instance;
        var skin = shop?.GetDefaultStickmanSkin();
        if (skin != null)
        {
            data.EquipedCharacter = skin.Name;
            Log.Info("Set Default Skin " + skin.Name);
        }
        var color = shop?.GetDefaultStickmanColor();
        if (color != null) data.EquipedColor = color.Name;
        if (!map.ContainsKey(data.EquipedCharacter)) map[data.EquipedCharacter] = new ItemData(true, true, true);
        if (!map.ContainsKey(data.EquipedColor)) map[data.EquipedColor] = new ItemData(true, true, true);
    }

    public SO_StickmanData? GetEquipedCharacter()
    {
        Log.Info("Try Get SkinData " + data.EquipedCharacter);
        return GetRewardableItemSOData(data.EquipedCharacter, _skinPath) as SO_StickmanData;
    }

    public SO_ColorData? GetEquipedColor() => GetRewardableItemSOData(data.EquipedColor, _colorPath) as SO_ColorData;

    public void SetEquipedCharacter(SO_StickmanData skin)
    {
        data.EquipedCharacter = skin.Name;
        Save();
    }

    public void SetEquipedColor(SO_ColorData color)
    {
        data.EquipedColor = color.Name;
        Save();
    }

    public void SetItemUnlocked(SO_RewardableItem item)
    {
        GetItemData(item.Name).IsOwned = true;
        Save();
    }

    public void SetItemNoticed(SO_RewardableItem item)
    {
        GetItemData(item.Name).IsNoticed = true;
        Save();
    }

    public void SetItemRewardAdGain(SO_RewardableItem item)
    {
        GetItemData(item.Name).RewardAdWatched++;
        Save();
    }

    public bool IsItemOwned(SO_RewardableItem item) =>
        data.PlayerSkinAndColorDirectionary.TryGetValue(item.Name, out var d) && d.IsOwned;

    public bool IsItemEquiped(SO_RewardableItem item) =>
        data.PlayerSkinAndColorDirectionary.ContainsKey(item.Name)
        && (item.Name == data.EquipedCharacter || item.Name == data.EquipedColor);

    public bool IsItemNoticed(SO_RewardableItem item) =>
        data.PlayerSkinAndColorDirectionary.TryGetValue(item.Name, out var d) && d.IsNoticed;

    public int GetItemRewardAdsWatched(SO_RewardableItem item) =>
        data.PlayerSkinAndColorDirectionary.TryGetValue(item.Name, out var d) ? d.RewardAdWatched : 0;

    public bool IsDiscoverNewItem()
    {
        foreach (var pair in data.PlayerSkinAndColorDirectionary)
            if (pair.Value.IsOwned && !pair.Value.IsNoticed) return true;
        return false;
    }

    void AddItemToDictionaryIfNotExisted(string name)
    {
        if (!data.PlayerSkinAndColorDirectionary.ContainsKey(name))
            data.PlayerSkinAndColorDirectionary[name] = new ItemData(false, false, false);
    }

    ItemData GetItemData(string name)
    {
        AddItemToDictionaryIfNotExisted(name);
        return data.PlayerSkinAndColorDirectionary[name];
    }

    /// <summary>Loads an item by name once; an absent one is remembered as absent.</summary>
    SO_RewardableItem? GetRewardableItemSOData(string name, string path)
    {
        var full = string.Format(path, name);
        if (_catchedData.TryGetValue(full, out var item)) return item;
        item = path == _skinPath ? Assets.Load<SO_StickmanData>(full) : Assets.Load<SO_ColorData>(full);
        _catchedData[full] = item;
        return item;
    }
}
