using Kiln;

/// <summary>Recolours the renderers of its object with a stickman colour's main and dark materials.</summary>
public sealed class MaterialUpdateController : Component
{
    public List<int> _replacingMaterialIndexs = new();
    public List<int> _replacingMaterialDarkIndexs = new();
    public bool _isChangeColorOnly = true;

    public Color MainColor { get; private set; } = Color.White;
    public Color DarkColor { get; private set; } = Color.White;

    public void UpdateMaterial(SO_ColorData colorData)
    {
        if (_replacingMaterialIndexs.Count == 0) return;
        MainColor = colorData.GetMainMaterial().GetColor();
        DarkColor = colorData.GetDarkMaterial().GetColor();
    }
}
