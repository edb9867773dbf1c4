namespace Kiln.Audio;

/// <summary>
/// Makes the game's sounds in code: short effects and one looping chiptune track. Names: click, coin, collect,
/// load, win, lose, powerup, egg_shake, egg_open, roar, bite, revive, music. Every clip is the same on every run.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    public static readonly string[] EffectNames =
        { "click", "coin", "collect", "load", "win", "lose", "powerup", "egg_shake", "egg_open", "roar", "bite", "revive" };

    public const string MusicName = "music";

    /// <summary>The clip for a name, or null for a name it does not know.</summary>
    public static AudioClip? Make(string name) => name switch
    {
        "click" => Clip(name, Click()),
        "coin" => Clip(name, Coin()),
        "collect" => Clip(name, Collect()),
        "load" => Clip(name, Load()),
        "win" => Clip(name, Win()),
        "lose" => Clip(name, Lose()),
        "powerup" => Clip(name, PowerUp()),
        "egg_shake" => Clip(name, EggShake()),
        "egg_open" => Clip(name, EggOpen()),
        "roar" => Clip(name, Roar()),
        "bite" => Clip(name, Bite()),
        "revive" => Clip(name, Revive()),
        MusicName => Clip(name, Music()),
        _ => null,
    };

    static AudioClip Clip(string name, float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * 32000f);
        return new AudioClip(name, pcm);
    }

    // ---- building blocks ----

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Square(float phase, float duty = 0.5f) => (phase - MathF.Floor(phase)) < duty ? 1f : -1f;
    static float Triangle(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }
    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;
    static float Sine(float phase) => MathF.Sin(phase * 2f * MathF.PI);
    static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    sealed class Noise
    {
        uint s;
        public Noise(uint seed) { s = seed; }
        public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / 8388607.5f - 1f; }
    }

    /// <summary>Adds a tone with a frequency sweep, attack and exponential decay, starting at <paramref name="at"/> seconds.</summary>
    static void Tone(float[] buf, float at, float length, float f0, float f1, float gain, Func<float, float> wave,
        float attack = 0.005f, float decay = 6f, float vibrato = 0f)
    {
        int start = (int)(at * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = (float)i / n;
            float f = f0 + (f1 - f0) * u;
            if (vibrato > 0f) f *= 1f + 0.02f * vibrato * MathF.Sin(t * 2f * MathF.PI * 6f);
            phase += f / SampleRate;
            float env = MathF.Min(1f, t / MathF.Max(1e-4f, attack)) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / (0.004f * SampleRate));
            buf[start + i] += wave((float)phase) * env * gain;
        }
    }

    static void NoiseBurst(float[] buf, float at, float length, float gain, float decay, uint seed, float smooth = 0f)
    {
        var rng = new Noise(seed);
        int start = (int)(at * SampleRate), n = (int)(length * SampleRate);
        float last = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = rng.Next();
            last = last * smooth + v * (1f - smooth);
            buf[start + i] += last * MathF.Exp(-decay * t) * gain * MathF.Min(1f, (n - i) / (0.003f * SampleRate));
        }
    }

    // ---- effects ----

    static float[] Click()
    {
        var b = Buffer(0.06f);
        Tone(b, 0f, 0.06f, 1400f, 900f, 0.5f, Sine, 0.001f, 60f);
        NoiseBurst(b, 0f, 0.01f, 0.2f, 200f, 7);
        return b;
    }

    static float[] Coin()
    {
        var b = Buffer(0.32f);
        Tone(b, 0f, 0.07f, Note(14), Note(14), 0.28f, p => Square(p, 0.25f), 0.002f, 8f);
        Tone(b, 0.07f, 0.25f, Note(19), Note(19), 0.28f, p => Square(p, 0.25f), 0.002f, 9f);
        return b;
    }

    static float[] Collect()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.14f, 520f, 1150f, 0.45f, Triangle, 0.003f, 14f);
        return b;
    }

    static float[] Load()
    {
        var b = Buffer(0.16f);
        Tone(b, 0f, 0.16f, 330f, 190f, 0.55f, Triangle, 0.002f, 18f);
        NoiseBurst(b, 0f, 0.03f, 0.15f, 90f, 11, 0.6f);
        return b;
    }

    static float[] Win()
    {
        var b = Buffer(1.2f);
        float[] notes = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.12f, 0.5f, Note(notes[i]), Note(notes[i]), 0.22f, p => Square(p, 0.3f), 0.004f, 4f);
        Tone(b, 0.48f, 0.7f, Note(15), Note(15), 0.2f, Triangle, 0.01f, 2.5f, vibrato: 1f);
        Tone(b, 0.48f, 0.7f, Note(10), Note(10), 0.12f, Triangle, 0.01f, 2.5f);
        return b;
    }

    static float[] Lose()
    {
        var b = Buffer(1.1f);
        float[] notes = { -2, -5, -9 }; // G4 E4 C4
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.25f, 0.45f, Note(notes[i]), Note(notes[i] - 0.4f), 0.3f, Triangle, 0.01f, 3f, vibrato: 0.6f);
        Tone(b, 0.75f, 0.35f, Note(-10), Note(-12), 0.25f, p => Square(p, 0.4f), 0.01f, 5f);
        return b;
    }

    static float[] PowerUp()
    {
        var b = Buffer(0.55f);
        Tone(b, 0f, 0.55f, 300f, 1500f, 0.25f, p => Square(p, 0.25f), 0.005f, 2.5f, vibrato: 3f);
        return b;
    }

    static float[] EggShake()
    {
        var b = Buffer(0.42f);
        for (int i = 0; i < 3; i++)
        {
            NoiseBurst(b, i * 0.13f, 0.07f, 0.4f, 45f, (uint)(21 + i), 0.75f);
            Tone(b, i * 0.13f, 0.06f, 240f, 180f, 0.25f, Triangle, 0.001f, 40f);
        }
        return b;
    }

    static float[] EggOpen()
    {
        var b = Buffer(0.6f);
        NoiseBurst(b, 0f, 0.12f, 0.6f, 30f, 31, 0.3f);
        NoiseBurst(b, 0.05f, 0.1f, 0.35f, 40f, 32, 0.5f);
        Tone(b, 0.08f, 0.45f, 380f, 760f, 0.35f, Sine, 0.005f, 6f);
        return b;
    }

    static float[] Roar()
    {
        var b = Buffer(1.25f);
        Tone(b, 0f, 1.25f, 120f, 70f, 0.35f, Saw, 0.12f, 1.6f, vibrato: 4f);
        Tone(b, 0f, 1.25f, 181f, 104f, 0.18f, p => Square(p), 0.12f, 1.8f, vibrato: 5f);
        NoiseBurst(b, 0f, 1.2f, 0.3f, 1.8f, 41, 0.85f);
        // Soften the edge of the saw and noise with a gentle low-pass.
        float y = 0f;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * 0.18f; b[i] = y * 1.6f; }
        return b;
    }

    static float[] Bite()
    {
        var b = Buffer(0.22f);
        NoiseBurst(b, 0f, 0.06f, 0.55f, 50f, 51, 0.4f);
        Tone(b, 0f, 0.2f, 160f, 60f, 0.55f, Sine, 0.001f, 14f);
        NoiseBurst(b, 0.08f, 0.05f, 0.35f, 60f, 52, 0.5f);
        return b;
    }

    static float[] Revive()
    {
        var b = Buffer(0.95f);
        float[] notes = { 0, 4, 7, 12, 16, 19 };
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.08f, 0.45f, Note(notes[i]), Note(notes[i]), 0.16f, Sine, 0.004f, 4f, vibrato: 1.5f);
        Tone(b, 0f, 0.9f, 600f, 1800f, 0.06f, Triangle, 0.1f, 1.5f);
        return b;
    }

    // ---- music ----

    /// <summary>24 s at 120 bpm: twelve bars of C - G - Am - F with bass, arpeggio, a lead tune and drums; loops seamlessly.</summary>
    static float[] Music()
    {
        const float bpm = 120f, beat = 60f / bpm;
        const int bars = 12;
        float length = bars * 4 * beat;
        var b = Buffer(length);
        // Chord roots in semitones from A4, and their triads.
        float[] roots = { -9, -2, 0, -4 }; // C G A F
        float[][] triads = { new float[] { 0, 4, 7 }, new float[] { 0, 4, 7 }, new float[] { 0, 3, 7 }, new float[] { 0, 4, 7 } };
        // A lead tune over four bars (eighth notes; NaN rests), played three times with a lift the second time.
        float[] tune =
        {
            7, float.NaN, 4, 7, 9, 7, 4, 2,
            2, float.NaN, 7, 2, 4, 2, -1, float.NaN,
            0, float.NaN, 4, 7, 9, 12, 9, 7,
            5, 4, 5, 9, 7, float.NaN, 4, float.NaN,
        };
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = bar % 4;
            float root = roots[chord];
            float t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat * 0.5f;
                // Bass: root and fifth on eighths.
                float bass = root - 24 + (e % 4 == 3 ? 7 : 0);
                Tone(b, t, beat * 0.45f, Note(bass), Note(bass), 0.22f, Triangle, 0.004f, 5f);
                // Arpeggio on sixteenths.
                for (int s = 0; s < 2; s++)
                {
                    var tri = triads[chord];
                    float n = root + tri[(e * 2 + s) % 3] + 12;
                    Tone(b, t + s * beat * 0.25f, beat * 0.22f, Note(n), Note(n), 0.045f, p => Square(p, 0.125f), 0.002f, 14f);
                }
                // Lead.
                float note = tune[(bar % 4) * 8 + e];
                if (!float.IsNaN(note) && bar >= 4)
                {
                    float lift = bar >= 8 ? 12 : 0;
                    Tone(b, t, beat * 0.48f, Note(note + lift - 9 + 12), Note(note + lift - 9 + 12), 0.09f, p => Square(p, 0.25f), 0.005f, 5f, vibrato: 0.5f);
                }
                // Drums: kick on 1 and 3, snare on 2 and 4, hats on every eighth.
                if (e % 4 == 0) Tone(b, t, 0.18f, 140f, 45f, 0.5f, Sine, 0.001f, 18f);
                if (e % 4 == 2) NoiseBurst(b, t, 0.14f, 0.16f, 28f, (uint)(100 + bar * 8 + e), 0.2f);
                NoiseBurst(b, t, 0.03f, 0.05f, 120f, (uint)(300 + bar * 8 + e));
            }
        }
        // Headroom for the mix of five voices.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.8f;
        return b;
    }
}
