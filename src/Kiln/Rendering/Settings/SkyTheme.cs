/*
 * Bundles of sky, sun and ambient colours that RenderSettings.Apply copies field by field into the
 * live settings; RenderSettings also starts from Meadow. Intensities, shadow strength, fog, rim
 * light and darkness are not part of a theme, so they keep their values when one is applied.
 */
using System.Numerics;

namespace Kiln.Rendering;

/// <summary>A ready look for <see cref="RenderSettings.Apply"/>: sky gradient, sun and ambient light.</summary>
public sealed record SkyTheme(string Name, Color SkyTop, Color SkyHorizon, Color SkyBottom, Color SunColor, Vector3 SunDirection,
    Color AmbientSky, Color AmbientGround, Color ShadowTint)
{
    public static readonly SkyTheme Meadow = new("Meadow", Color.Hex("#4FA8F5"), Color.Hex("#BFE6FF"), Color.Hex("#E9F6FF"),
        Color.Hex("#FFF1D6"), new Vector3(-0.45f, -1f, -0.55f), Color.Hex("#B9D7F2"), Color.Hex("#8C9A6E"), Color.Hex("#5B6FB0"));

    public static readonly SkyTheme Desert = new("Desert", Color.Hex("#5BB4F0"), Color.Hex("#FFE1B0"), Color.Hex("#FFF1D9"),
        Color.Hex("#FFE2B8"), new Vector3(0.4f, -1f, -0.5f), Color.Hex("#D8C9B8"), Color.Hex("#B08A5C"), Color.Hex("#8A5E6E"));

    public static readonly SkyTheme Snow = new("Snow", Color.Hex("#7FB9F2"), Color.Hex("#E4F1FF"), Color.Hex("#F7FBFF"),
        Color.Hex("#FFFFFF"), new Vector3(-0.3f, -1f, -0.4f), Color.Hex("#CFE0F5"), Color.Hex("#A9B8CC"), Color.Hex("#6E86C4"));

    public static readonly SkyTheme Candy = new("Candy", Color.Hex("#FF8FCB"), Color.Hex("#FFD6EC"), Color.Hex("#FFF0F8"),
        Color.Hex("#FFF0E6"), new Vector3(-0.5f, -1f, -0.3f), Color.Hex("#F2C6E4"), Color.Hex("#B58DB8"), Color.Hex("#9A5FA8"));

    /// <summary>
    /// The sun sits lowest here: Y is -0.6 against a sideways 0.7, about 37 degrees above the
    /// horizon, where Meadow's is near 55.
    /// </summary>
    public static readonly SkyTheme Sunset = new("Sunset", Color.Hex("#3B4BA8"), Color.Hex("#FF9E6B"), Color.Hex("#FFD3A8"),
        Color.Hex("#FFC08A"), new Vector3(0.7f, -0.6f, -0.4f), Color.Hex("#A794C9"), Color.Hex("#8A6A6A"), Color.Hex("#4B3E8C"));

    /// <summary>
    /// Must stay below the themes: static fields initialise in textual order, so a theme declared
    /// later would be stored here as null.
    /// </summary>
    public static readonly SkyTheme[] All = { Meadow, Desert, Snow, Candy, Sunset };
}
