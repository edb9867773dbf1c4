using Kiln.Audio;
using static Kiln.Audio.AudioSynth;

/// <summary>
/// The game's sound effects, made in code and registered as "Audio/{name}" under the names the sound settings
/// asset uses. Each one is short, starts and ends at silence and is mastered to a common loudness; the asset's
/// volumes do the mixing. Registering again (from any thread) changes nothing.
/// </summary>
public static class GameSounds
{
    public const string Click = "Click";
    public const string Coin = "Coin";
    public const string Collect = "Collect";
    public const string Load = "Load";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string PowerUp = "PowerUp";
    public const string EggShake = "EggShake";
    public const string EggOpen = "EggOpen";
    public const string Roar = "Roar";
    public const string RoarLow = "RoarLow";
    public const string Bite = "Bite";
    public const string BiteCrunch = "BiteCrunch";
    public const string Revive = "Revive";
    public const string Treasure = "Treasure";
    public const string Hit = "Hit";
    public const string Die = "Die";
    public const string Shot = "Shot";

    /// <summary>Every effect name, in the order of the sound asset.</summary>
    public static readonly string[] EffectNames =
    {
        Click, Coin, Collect, Load, Win, Lose, PowerUp, EggShake, EggOpen, Roar, RoarLow, Bite, BiteCrunch, Revive,
        Treasure, Hit, Die, Shot,
    };

    public static void Register()
    {
        AudioLibrary.Register(Click, () => Master(Click, MakeClick(), 0.2f));
        AudioLibrary.Register(Coin, () => Master(Coin, MakeCoin()));
        AudioLibrary.Register(Collect, () => Master(Collect, MakeCollect(), 0.17f));
        AudioLibrary.Register(Load, () => Master(Load, MakeLoad()));
        AudioLibrary.Register(Win, () => Master(Win, MakeWin(), 0.18f));
        AudioLibrary.Register(Lose, () => Master(Lose, MakeLose(), 0.18f));
        AudioLibrary.Register(PowerUp, () => Master(PowerUp, MakePowerUp(), 0.18f));
        AudioLibrary.Register(EggShake, () => Master(EggShake, MakeEggShake()));
        AudioLibrary.Register(EggOpen, () => Master(EggOpen, MakeEggOpen()));
        AudioLibrary.Register(Roar, () => Master(Roar, MakeRoar(1f, 1.4f, 41), 0.22f));
        AudioLibrary.Register(RoarLow, () => Master(RoarLow, MakeRoar(0.78f, 1.6f, 43), 0.22f));
        AudioLibrary.Register(Bite, () => Master(Bite, MakeBite(false)));
        AudioLibrary.Register(BiteCrunch, () => Master(BiteCrunch, MakeBite(true)));
        AudioLibrary.Register(Revive, () => Master(Revive, MakeRevive(), 0.17f));
        AudioLibrary.Register(Treasure, () => Master(Treasure, MakeTreasure(), 0.17f));
        AudioLibrary.Register(Hit, () => Master(Hit, MakeHit()));
        AudioLibrary.Register(Die, () => Master(Die, MakeDie(), 0.18f));
        AudioLibrary.Register(Shot, () => Master(Shot, MakeShot(), 0.18f));
        GameMusic.Register();
    }

    // A bell-like note: the fundamental, a soft octave and an inharmonic shimmer that dies first.
    static void Bell(float[] b, float at, float length, float f, float gain, float decay)
    {
        Tone(b, at, length, f, f, gain, Waveform.Sine, Envelope.Pluck(decay, 0.04f));
        Tone(b, at, length, 2f * f, 2f * f, gain * 0.3f, Waveform.Sine, Envelope.Pluck(decay * 0.5f, 0.04f), phase: 0.25f);
        Tone(b, at, length * 0.6f, 2.76f * f, 2.76f * f, gain * 0.12f, Waveform.Sine, Envelope.Pluck(decay * 0.25f, 0.03f));
    }

    /// <summary>A soft wooden tick: short, round, never harsh however often it is heard.</summary>
    static float[] MakeClick()
    {
        var b = Buffer(0.07f);
        Tone(b, 0f, 0.07f, 1700f, 1050f, 0.55f, Waveform.Sine, Envelope.Pluck(0.012f, 0.012f));
        Tone(b, 0f, 0.07f, 820f, 620f, 0.35f, Waveform.Sine, Envelope.Pluck(0.018f, 0.015f));
        Noise(b, 0f, 0.012f, 0.18f, Envelope.Pluck(0.003f, 0.004f), 7, lowCut: 2000f, highCut: 9000f);
        return b;
    }

    /// <summary>The two-note ding of a coin: a short B, then an E a fourth above that rings.</summary>
    static float[] MakeCoin()
    {
        var b = Buffer(0.5f);
        float b5 = Note(14), e6 = Note(19);
        Tone(b, 0f, 0.085f, b5, b5, 0.3f, Waveform.Sine, Envelope.Pluck(0.05f, 0.012f));
        Tone(b, 0f, 0.085f, b5, b5, 0.09f, Waveform.Pulse, Envelope.Pluck(0.04f, 0.012f), width: 0.25f);
        Bell(b, 0.075f, 0.42f, e6, 0.36f, 0.14f);
        Tone(b, 0.075f, 0.3f, e6, e6, 0.08f, Waveform.Pulse, Envelope.Pluck(0.07f, 0.05f), width: 0.25f);
        return b;
    }

    /// <summary>A bubbly upward blip for each brick picked up.</summary>
    static float[] MakeCollect()
    {
        var b = Buffer(0.12f);
        Tone(b, 0f, 0.12f, 520f, 1250f, 0.55f, Waveform.Sine, new Envelope(0.003f, 0.045f, 0f, 0.03f));
        Tone(b, 0f, 0.1f, 1040f, 2500f, 0.12f, Waveform.Triangle, new Envelope(0.003f, 0.03f, 0f, 0.03f));
        return b;
    }

    /// <summary>
    /// A mallet note for each brick fed into the egg. It is played at a rising pitch (0.5 to 2), so it is a clean,
    /// pitched C that reads as a climbing scale.
    /// </summary>
    static float[] MakeLoad()
    {
        var b = Buffer(0.2f);
        float c5 = Note(3);
        Tone(b, 0f, 0.2f, c5, c5, 0.6f, Waveform.Sine, Envelope.Pluck(0.06f, 0.03f));
        Tone(b, 0f, 0.06f, 4f * c5, 4f * c5, 0.16f, Waveform.Sine, Envelope.Pluck(0.012f, 0.01f));
        Tone(b, 0f, 0.03f, 180f, 120f, 0.25f, Waveform.Sine, Envelope.Pluck(0.01f, 0.01f));
        return b;
    }

    /// <summary>A bright fanfare: C, E, G rising into a ringing C major chord.</summary>
    static float[] MakeWin()
    {
        var b = Buffer(1.7f);
        float[] run = { 3, 7, 10 };
        for (int i = 0; i < run.Length; i++)
        {
            float f = Note(run[i]);
            Tone(b, i * 0.11f, 0.2f, f, f, 0.2f, Waveform.Pulse, Envelope.Pluck(0.09f, 0.04f), width: 0.3f);
            Tone(b, i * 0.11f, 0.2f, f, f, 0.22f, Waveform.Triangle, Envelope.Pluck(0.12f, 0.04f));
        }
        float[] chord = { -9, 3, 7, 10, 15 };
        for (int i = 0; i < chord.Length; i++)
        {
            float f = Note(chord[i]);
            var env = new Envelope(0.012f, 0.5f, 0.35f, 0.45f);
            Tone(b, 0.33f, 1.37f, f, f, 0.15f, Waveform.Triangle, env, vibrato: i == 4 ? 0.12f : 0f, vibratoRate: 5.5f);
            Tone(b, 0.33f, 1.37f, f * 1.003f, f * 1.003f, 0.05f, Waveform.Pulse, env, width: 0.3f, phase: 0.3f * i);
        }
        Bell(b, 0.33f, 1f, Note(27), 0.1f, 0.35f);
        LowPass(b, 6000f);
        Echo(b, 0.13f, 0.25f, 0.18f);
        return b;
    }

    /// <summary>A deflating "wah wah wah waaah": four notes sliding down, the last one wobbling.</summary>
    static float[] MakeLose()
    {
        var b = Buffer(1.5f);
        float[] notes = { -2, -3, -4 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            Tone(b, i * 0.3f, 0.27f, f, f * 0.985f, 0.3f, Waveform.Saw, new Envelope(0.03f, 0.5f, 0.5f, 0.07f));
            Tone(b, i * 0.3f, 0.27f, f, f * 0.985f, 0.25f, Waveform.Sine, new Envelope(0.03f, 0.5f, 0.5f, 0.07f));
        }
        float last = Note(-5);
        Tone(b, 0.9f, 0.6f, last, last * 0.94f, 0.3f, Waveform.Saw, new Envelope(0.03f, 0f, 1f, 0.25f), vibrato: 0.35f, vibratoRate: 5f);
        Tone(b, 0.9f, 0.6f, last, last * 0.94f, 0.25f, Waveform.Sine, new Envelope(0.03f, 0f, 1f, 0.25f), vibrato: 0.35f, vibratoRate: 5f);
        // A muted, brassy colour: the saw's top taken off.
        LowPass(b, 1400f);
        return b;
    }

    /// <summary>A sparkling climb: a fast arpeggio over a rising, shimmering sweep.</summary>
    static float[] MakePowerUp()
    {
        var b = Buffer(0.75f);
        float[] run = { 3, 7, 10, 15, 19, 22, 27 };
        for (int i = 0; i < run.Length; i++)
        {
            float f = Note(run[i]);
            Tone(b, i * 0.055f, 0.2f, f, f, 0.16f, Waveform.Pulse, Envelope.Pluck(0.07f, 0.04f), width: i % 2 == 0 ? 0.5f : 0.25f);
            Tone(b, i * 0.055f, 0.2f, f, f, 0.12f, Waveform.Sine, Envelope.Pluck(0.1f, 0.04f));
        }
        Tone(b, 0f, 0.7f, 260f, 1300f, 0.18f, Waveform.Triangle, new Envelope(0.03f, 0f, 1f, 0.3f), vibrato: 0.4f, vibratoRate: 11f);
        LowPass(b, 7000f);
        Echo(b, 0.09f, 0.3f, 0.2f);
        return b;
    }

    /// <summary>The egg rattling on the ground, the knocks coming faster and louder until it bursts (about 1.5 s).</summary>
    static float[] MakeEggShake()
    {
        var b = Buffer(1.45f);
        float t = 0f;
        int k = 0;
        while (t < 1.36f)
        {
            float u = t / 1.36f;
            float gain = 0.45f + 0.55f * u;
            uint seed = (uint)(101 + k);
            Noise(b, t, 0.05f, 0.55f * gain, Envelope.Pluck(0.012f, 0.01f), seed, lowCut: 350f, highCut: 2600f);
            float f = 300f - 40f * (k % 3);
            Tone(b, t, 0.06f, f, f * 0.8f, 0.45f * gain, Waveform.Sine, Envelope.Pluck(0.02f, 0.01f));
            t += 0.21f - 0.14f * u;
            k++;
        }
        return b;
    }

    /// <summary>The shell cracks, the egg pops and a few chimes sparkle.</summary>
    static float[] MakeEggOpen()
    {
        var b = Buffer(0.95f);
        Noise(b, 0f, 0.07f, 0.9f, Envelope.Pluck(0.014f, 0.01f), 31, lowCut: 1200f, highCut: 9000f);
        Noise(b, 0.028f, 0.06f, 0.6f, Envelope.Pluck(0.012f, 0.01f), 32, lowCut: 800f, highCut: 6000f);
        Tone(b, 0.035f, 0.13f, 190f, 900f, 0.7f, Waveform.Sine, new Envelope(0.002f, 0.045f, 0f, 0.03f));
        float[] chime = { 19, 23, 26, 31 };
        for (int i = 0; i < chime.Length; i++) Bell(b, 0.12f + i * 0.055f, 0.8f - i * 0.055f, Note(chime[i]), 0.16f, 0.2f);
        Echo(b, 0.1f, 0.25f, 0.18f);
        return b;
    }

    /// <summary>
    /// A dinosaur's roar: a growling, rough voice that swells up in pitch and sinks away, breath under it.
    /// <paramref name="scale"/> lowers the whole voice for the bigger variant.
    /// </summary>
    static float[] MakeRoar(float scale, float length, uint seed)
    {
        var b = Buffer(length);
        var env = new Envelope(0.1f, 0f, 1f, length * 0.45f);
        float Contour(float u) => scale * (u < 0.25f ? 85f + 45f * (u / 0.25f) : 130f - 70f * ((u - 0.25f) / 0.75f));
        Sweep(b, 0f, length, Contour, 0.4f, Waveform.Saw, env);
        Sweep(b, 0f, length, u => Contour(u) * 1.49f, 0.22f, Waveform.Saw, env, phase: 0.37f);
        Sweep(b, 0f, length, u => Contour(u) * 0.5f, 0.3f, Waveform.Triangle, env);
        // Growl: the voice flutters about thirty times a second.
        Tremolo(b, 0f, length, 27f, 0.55f);
        Noise(b, 0f, length, 0.35f, new Envelope(0.08f, 0f, 1f, length * 0.5f), seed, lowCut: 250f, highCut: 2800f, highCutEnd: 900f);
        Drive(b, 2.2f);
        LowPass(b, 1800f);
        return b;
    }

    /// <summary>A jaw snapping shut with a thump; the crunch variant grinds longer and lower.</summary>
    static float[] MakeBite(bool crunch)
    {
        var b = Buffer(crunch ? 0.36f : 0.28f);
        Noise(b, 0f, 0.04f, 0.8f, Envelope.Pluck(0.01f, 0.008f), crunch ? 61u : 51u, lowCut: 700f, highCut: 5500f);
        Tone(b, 0f, 0.13f, crunch ? 130f : 160f, 48f, 0.9f, Waveform.Sine, Envelope.Pluck(0.045f, 0.03f));
        int grains = crunch ? 6 : 3;
        for (int i = 0; i < grains; i++)
        {
            float at = 0.065f + i * (crunch ? 0.038f : 0.028f);
            float gain = (crunch ? 0.55f : 0.5f) * (1f - i / (float)(grains + 1));
            Noise(b, at, 0.03f, gain, Envelope.Pluck(0.006f, 0.006f), (uint)(70 + i), lowCut: crunch ? 500f : 1400f, highCut: crunch ? 4000f : 7000f);
        }
        return b;
    }

    /// <summary>Coming back to life: a rising harp run over a warm, shimmering chord.</summary>
    static float[] MakeRevive()
    {
        var b = Buffer(1.3f);
        float[] harp = { 3, 7, 10, 14, 17, 22 };
        for (int i = 0; i < harp.Length; i++)
        {
            float f = Note(harp[i]);
            Tone(b, i * 0.07f, 0.8f, f, f, 0.2f, Waveform.Triangle, Envelope.Pluck(0.25f, 0.1f));
            Tone(b, i * 0.07f, 0.8f, 2f * f, 2f * f, 0.06f, Waveform.Sine, Envelope.Pluck(0.12f, 0.1f));
        }
        var pad = new Envelope(0.35f, 0f, 1f, 0.5f);
        Tone(b, 0.05f, 1.25f, Note(15), Note(15), 0.1f, Waveform.Sine, pad, vibrato: 0.08f, vibratoRate: 5f);
        Tone(b, 0.05f, 1.25f, Note(22) * 1.002f, Note(22) * 1.002f, 0.07f, Waveform.Sine, pad, vibrato: 0.08f, vibratoRate: 4.3f);
        Noise(b, 0.05f, 1.2f, 0.05f, pad, 81, lowCut: 6000f, highCut: 12000f);
        Echo(b, 0.09f, 0.35f, 0.22f);
        return b;
    }

    /// <summary>A creaking lid, then a sparkling rise over a warm chord.</summary>
    static float[] MakeTreasure()
    {
        var b = Buffer(1.1f);
        Tone(b, 0f, 0.28f, 170f, 250f, 0.3f, Waveform.Saw, new Envelope(0.02f, 0f, 1f, 0.06f));
        Tremolo(b, 0f, 0.28f, 38f, 0.7f);
        LowPass(b, 1500f);
        float[] sparkle = { 22, 26, 29, 34 };
        for (int i = 0; i < sparkle.Length; i++) Bell(b, 0.28f + i * 0.06f, 0.75f, Note(sparkle[i]), 0.13f, 0.25f);
        float[] chord = { 3, 7, 10 };
        foreach (var n in chord) Tone(b, 0.28f, 0.8f, Note(n), Note(n), 0.09f, Waveform.Triangle, new Envelope(0.02f, 0.4f, 0.3f, 0.35f));
        Echo(b, 0.1f, 0.3f, 0.2f);
        return b;
    }

    /// <summary>A cartoon bonk: a knock and a falling, round tone.</summary>
    static float[] MakeHit()
    {
        var b = Buffer(0.3f);
        Tone(b, 0f, 0.25f, 430f, 140f, 0.75f, Waveform.Sine, Envelope.Pluck(0.06f, 0.04f));
        Tone(b, 0f, 0.18f, 860f, 280f, 0.2f, Waveform.Triangle, Envelope.Pluck(0.04f, 0.04f));
        Noise(b, 0f, 0.035f, 0.5f, Envelope.Pluck(0.01f, 0.008f), 91, lowCut: 200f, highCut: 2500f);
        return b;
    }

    /// <summary>A wobbling slide down: the sound of a fighter going down.</summary>
    static float[] MakeDie()
    {
        var b = Buffer(0.9f);
        var env = new Envelope(0.01f, 0f, 1f, 0.3f);
        Tone(b, 0f, 0.88f, 540f, 130f, 0.35f, Waveform.Triangle, env, vibrato: 0.7f, vibratoRate: 9f);
        Tone(b, 0f, 0.88f, 540f, 130f, 0.15f, Waveform.Saw, env, vibrato: 0.7f, vibratoRate: 9f, phase: 0.2f);
        LowPass(b, 2500f);
        return b;
    }

    /// <summary>A short laser "pew" for each shot.</summary>
    static float[] MakeShot()
    {
        var b = Buffer(0.17f);
        Tone(b, 0f, 0.15f, 1500f, 240f, 0.45f, Waveform.Pulse, Envelope.Pluck(0.05f, 0.03f), width: 0.25f);
        Tone(b, 0f, 0.15f, 750f, 120f, 0.3f, Waveform.Sine, Envelope.Pluck(0.05f, 0.03f));
        Noise(b, 0f, 0.05f, 0.35f, Envelope.Pluck(0.012f, 0.01f), 111, lowCut: 1000f, highCut: 6500f);
        LowPass(b, 7000f);
        return b;
    }
}
