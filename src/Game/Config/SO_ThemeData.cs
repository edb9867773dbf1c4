using Kiln;

/// <summary>The brick and container templates of a theme, and the colour its bricks wear on the map.</summary>
public sealed class SO_ThemeData : IAssetLoaded, IAssetPath
{
    public string _brickPrefab = "Rigs/Brick";
    public string _containerPrefab = "Rigs/Egg";
    public MaterialSetting _brickMaterial = new();

    public string AssetPath { get; private set; } = "";

    public void OnLoaded(string path) => AssetPath = path;

    public Entity? GetBrickPrefab() => Assets.Load<Entity>(_brickPrefab);

    public Entity? GetContainerPrefab() => Assets.Load<Entity>(_containerPrefab);

    public MaterialSetting GetBrickMaterial() => _brickMaterial;
}
