namespace Kiln.UI;

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies the alpha of every widget below,
/// <see cref="Interactable"/> off makes buttons and sliders below ignore the pointer (they still block it),
/// and <see cref="BlocksRaycasts"/> off lets the pointer pass through to whatever is underneath.
/// </summary>
public sealed class AlphaGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Start afresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups;
}
