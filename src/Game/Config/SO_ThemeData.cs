using Kiln;
using Kiln.Rendering;

/// <summary>The brick and container templates of a theme, and the colour its bricks wear on the map.</summary>
public sealed class SO_ThemeData : IAssetLoaded, IAssetPath
{
    public string _brickPrefab = "Rigs/Brick";
    public string _containerPrefab = "Rigs/Egg";
    public MaterialSetting _brickMaterial = new();

    public string AssetPath { get; private set; } = "";

    public void OnLoaded(string path) => AssetPath = path;

    Entity? _themedBrick;
    Material? _brickDark;
    readonly object _gate = new();

    /// <summary>The theme's brick: the brick template painted in the theme's brick colours (made once).</summary>
    public Entity? GetBrickPrefab()
    {
        lock (_gate)
        {
            if (_themedBrick != null) return _themedBrick;
            var source = Assets.Load<Entity>(_brickPrefab);
            if (source == null) return null;
            // A copy, not a wrapper: the brick must stay the template's root, because feeding detaches the
            // brick from every parent and only the root goes back to the pool.
            var themed = Entity.CopyAsTemplate(source);
            PaintBrick(themed);
            _themedBrick = themed;
            return themed;
        }
    }

    /// <summary>Paints every renderer of a brick: the light slot in the theme's colour, the dark slot in its shade.</summary>
    public void PaintBrick(Entity brick)
    {
        var light = _brickMaterial.GetMaterial();
        lock (_gate)
            _brickDark ??= new Material(light.Name + " Dark", string.IsNullOrEmpty(_brickMaterial._secondaryColor)
                ? light.Color * new Color(0.72f, 0.72f, 0.72f, 1f)
                : _brickMaterial.GetSecondaryColor());
        foreach (var r in brick.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SlotCount > 0) r.SetMaterial(0, light);
            if (r.SlotCount > 1) r.SetMaterial(1, _brickDark);
        }
    }

    public Entity? GetContainerPrefab() => Assets.Load<Entity>(_containerPrefab);

    public MaterialSetting GetBrickMaterial() => _brickMaterial;
}
