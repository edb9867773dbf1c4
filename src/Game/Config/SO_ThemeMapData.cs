using Kiln;

/// <summary>The materials a theme paints a map with: ground, fences and walls, border decoration.</summary>
public sealed class SO_ThemeMapData : IAssetLoaded, IAssetPath
{
    public MaterialSetting _mapMainMaterial = new();
    public MaterialSetting _borderMaterial = new();
    public MaterialSetting _borderDecoMaterial = new();

    public string AssetPath { get; private set; } = "";

    public void OnLoaded(string path) => AssetPath = path;

    public MaterialSetting GetMapMainMaterial() => _mapMainMaterial;
    public MaterialSetting GetBorderMaterial() => _borderMaterial;
    public MaterialSetting GetBorderDecoMaterial() => _borderDecoMaterial;
}
