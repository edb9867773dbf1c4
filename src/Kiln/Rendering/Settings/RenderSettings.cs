using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// The scene's light and sky, set by game code (per theme): a three-colour sky gradient, a sun with soft
/// shadows, a sky/ground ambient, a rim light and distance fog that fades into the horizon colour.
/// <see cref="Darkness"/> dims everything towards night (tween it for a "turn dark" moment).
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => RenderWorld.Current.Settings;

    public Color SkyTop = SkyTheme.Meadow.SkyTop;
    public Color SkyHorizon = SkyTheme.Meadow.SkyHorizon;
    public Color SkyBottom = SkyTheme.Meadow.SkyBottom;

    /// <summary>Direction the sunlight travels (pointing down into the scene); need not be normalised.</summary>
    public Vector3 SunDirection = SkyTheme.Meadow.SunDirection;
    public Color SunColor = SkyTheme.Meadow.SunColor;
    public float SunIntensity = 0.85f;

    public Color AmbientSky = SkyTheme.Meadow.AmbientSky;
    public Color AmbientGround = SkyTheme.Meadow.AmbientGround;
    public float AmbientIntensity = 0.75f;

    /// <summary>Colour shadows lean towards (cool shadows read as sunny).</summary>
    public Color ShadowTint = SkyTheme.Meadow.ShadowTint;
    /// <summary>0 = shadows invisible, 1 = full.</summary>
    public float ShadowStrength = 0.6f;
    /// <summary>Half the side of the square around the camera's focus that casts shadows.</summary>
    public float ShadowDistance = 22f;

    public Color RimColor = Color.White;
    public float RimStrength = 0.35f;

    public bool Fog = true;
    public float FogStart = 35f;
    public float FogEnd = 90f;

    /// <summary>0 = day, 1 = night.</summary>
    public float Darkness;

    public Vector3 SunDirectionNormalized
    {
        get
        {
            var d = SunDirection;
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : new Vector3(0, -1, 0);
        }
    }

    public void Apply(SkyTheme theme)
    {
        SkyTop = theme.SkyTop;
        SkyHorizon = theme.SkyHorizon;
        SkyBottom = theme.SkyBottom;
        SunColor = theme.SunColor;
        SunDirection = theme.SunDirection;
        AmbientSky = theme.AmbientSky;
        AmbientGround = theme.AmbientGround;
        ShadowTint = theme.ShadowTint;
    }

    /// <summary>Sky colour in a world direction (what the sky gradient shows there).</summary>
    public Color SkyColorAt(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0f;
        var c = y >= 0 ? Color.Lerp(SkyHorizon, SkyTop, MathF.Pow(y, 0.6f)) : Color.Lerp(SkyHorizon, SkyBottom, MathF.Pow(-y, 0.5f));
        return Dim(c);
    }

    internal Color Dim(Color c)
    {
        float k = 1f - 0.7f * Math.Clamp(Darkness, 0f, 1f);
        return new Color(c.R * k, c.G * k, c.B * (k + (1 - k) * 0.25f), c.A);
    }
}
