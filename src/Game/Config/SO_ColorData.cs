/// <summary>A stickman colour: the main and dark materials, the ranking icon and row background.</summary>
public sealed class SO_ColorData : SO_RewardableItem
{
    public MaterialSetting _mainMaterial = new();
    public MaterialSetting _darkMaterial = new();
    public string _stickmanIcon = "";
    public string _rankBG = "";

    public MaterialSetting GetMainMaterial() => _mainMaterial;
    public MaterialSetting GetDarkMaterial() => _darkMaterial;
    public string GetStickmanRankIcon() => _stickmanIcon;
    public string GetRankBG() => _rankBG;
}
