using Kiln;

/// <summary>Shop and gift content.</summary>
public sealed class SO_ShopRewardData
{
    public const string PATH = "_GameSetting/ShopRewardSetting";

    public string _defaultStickmanSkin = "Character_0";
    public string _defaultStickmanColor = "Color_Blue";

    public static SO_ShopRewardData? Instance => Assets.Load<SO_ShopRewardData>(PATH);

    public SO_StickmanData? GetDefaultStickmanSkin() => Assets.Load<SO_StickmanData>(string.Format(UserSkinSaveManager.SKIN_PATH, _defaultStickmanSkin));
    public SO_ColorData? GetDefaultStickmanColor() => Assets.Load<SO_ColorData>(string.Format(UserSkinSaveManager.COLOR_PATH, _defaultStickmanColor));
}
