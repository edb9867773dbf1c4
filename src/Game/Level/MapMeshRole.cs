/// <summary>How the theme paints a map mesh, by its name.</summary>
public enum MapMeshRole
{
    Other,
    Ground,
    Border,
    Decoration,
}
