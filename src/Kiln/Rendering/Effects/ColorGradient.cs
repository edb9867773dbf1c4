namespace Kiln.Rendering;

/// <summary>Colour from <see cref="Start"/> through an optional <see cref="Middle"/> to <see cref="End"/> over t in [0, 1].</summary>
public readonly record struct ColorGradient(Color Start, Color End, Color? Middle = null)
{
    public static readonly ColorGradient White = new(Color.White, Color.White);
    /// <summary>Opaque white fading to clear.</summary>
    public static readonly ColorGradient FadeOut = new(Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Middle is not { } m) return Color.LerpUnclamped(Start, End, t);
        return t < 0.5f ? Color.LerpUnclamped(Start, m, t * 2f) : Color.LerpUnclamped(m, End, t * 2f - 1f);
    }
}
