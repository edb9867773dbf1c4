using System.Runtime.CompilerServices;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// Recolours the renderers below its object with a stickman colour: listed slots take the main
/// material, the dark-listed ones the dark material. Procedural rigs are many small renderers (one per
/// limb), so every renderer below is painted, not only the first; the eyes keep their own look.
/// </summary>
public sealed class MaterialUpdateController : Component
{
    public List<int> _replacingMaterialIndexs = new();
    public List<int> _replacingMaterialDarkIndexs = new();
    public bool _isChangeColorOnly = true;

    static readonly ConditionalWeakTable<MaterialSetting, Material> Built = new();
    [NonCloned] readonly List<MeshRenderer> _renderers = new();

    public void UpdateMaterial(SO_ColorData colorData)
    {
        if (_replacingMaterialIndexs.Count == 0) return;
        var main = colorData.GetMainMaterial();
        var dark = colorData.GetDarkMaterial();
        _renderers.Clear();
        Entity.GetAllInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Name == RigSlots.EyesName) continue;
            for (int slot = 0; slot < r.SlotCount; slot++)
            {
                MaterialSetting? replacement = _replacingMaterialIndexs.Contains(slot) ? main
                    : _replacingMaterialDarkIndexs.Contains(slot) ? dark : null;
                if (replacement == null) continue;
                if (_isChangeColorOnly) r.SetColorOverride(slot, replacement.GetColor());
                else r.SetMaterial(slot, MaterialOf(replacement));
            }
        }
    }

    static Material MaterialOf(MaterialSetting s) => Built.GetValue(s, static m => new Material(
        string.IsNullOrEmpty(m._name) ? "Stickman Colour" : m._name, m.GetColor())
    {
        SecondaryColor = m.GetSecondaryColor(),
        EmissionColor = m.GetEmission(),
        Unlit = m._unlit,
    });
}
