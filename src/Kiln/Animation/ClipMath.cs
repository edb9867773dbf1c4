namespace Kiln.Animation;

/// <summary>Shapes the procedural clips are built from.</summary>
public static class ClipMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>sin of the cycle phase: one full wave per clip length.</summary>
    public static float Wave(float t, float length, float phase = 0f) => MathF.Sin(Tau * t / length + phase);

    public static float Cos(float t, float length, float phase = 0f) => MathF.Cos(Tau * t / length + phase);

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, smooth between.</summary>
    public static float Smooth(float a, float b, float v)
    {
        if (b <= a) return v >= b ? 1f : 0f;
        float x = KMath.Clamp01((v - a) / (b - a));
        return x * x * (3f - 2f * x);
    }

    /// <summary>A hump: 0 at <paramref name="a"/>, 1 in the middle, 0 at <paramref name="b"/>.</summary>
    public static float Bell(float a, float b, float v)
    {
        if (v <= a || v >= b) return 0f;
        return MathF.Sin(MathF.PI * (v - a) / (b - a));
    }

    /// <summary>Goes from <paramref name="from"/> to <paramref name="to"/> between times a and b, smoothly, holding outside.</summary>
    public static float Ramp(float from, float to, float a, float b, float v) => from + (to - from) * Smooth(a, b, v);

    /// <summary>Overshooting ease out, for pops (0 to 1, peaks about 10 % over).</summary>
    public static float BackOut(float x)
    {
        x = KMath.Clamp01(x);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float m = x - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }
}
