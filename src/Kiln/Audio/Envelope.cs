namespace Kiln.Audio;

/// <summary>
/// The loudness shape of one synthesised note: a smooth rise over <see cref="Attack"/> seconds, an exponential fall
/// with time constant <see cref="Decay"/> towards <see cref="Sustain"/>, and a smooth fade over the last
/// <see cref="Release"/> seconds of the note. Both ends start and stop at zero, so a note never clicks.
/// </summary>
public readonly struct Envelope
{
    public readonly float Attack, Decay, Sustain, Release;

    /// <param name="decay">Time constant of the fall in seconds; 0 holds full level until the release.</param>
    public Envelope(float attack, float decay, float sustain = 0f, float release = 0.01f)
    {
        Attack = MathF.Max(attack, MinRamp);
        Decay = MathF.Max(decay, 0f);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = MathF.Max(release, MinRamp);
    }

    /// <summary>Shortest ramp at either end; anything shorter is heard as a click.</summary>
    public const float MinRamp = 0.0015f;

    /// <summary>A struck sound: instant rise, exponential fall.</summary>
    public static Envelope Pluck(float decay, float release = 0.01f) => new(0.002f, decay, 0f, release);

    /// <summary>A held sound: rise, stay, fade.</summary>
    public static Envelope Hold(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-t / Decay) : 1f;
        if (t < Attack) level *= Smooth(t / Attack);
        float left = length - t;
        if (left < Release) level *= Smooth(left / Release);
        return level;
    }

    // Raised cosine: zero slope at both ends, so the ramp itself adds no edge.
    static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
}
