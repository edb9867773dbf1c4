/// <summary>Owned, noticed and equipped skins and colours.</summary>
public sealed class UserSkinData : JsonSaveData
{
    public string EquipedCharacter = "Character_0";
    public string EquipedColor = "Color_Blue";
    public bool NewItemNoticed;
    public Dictionary<string, ItemData> PlayerSkinAndColorDirectionary = new();
}
