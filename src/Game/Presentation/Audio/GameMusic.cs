/*
 * Renders one looping clip from oscillators, noise and the note tables below. Register hands Make
 * to the audio library; Make walks the bars once while the Add helpers write each bar's notes, at
 * absolute times, into one buffer per instrument. It then filters and echoes some of those
 * buffers, mixes them and masters the sum. The notes must be in place first, since filters and
 * echoes work on what a buffer already holds. The static tables are only read, so nothing carries
 * over between calls.
 */
using Kiln.Audio;
using static Kiln.Audio.AudioSynth;

/// <summary>
/// The gameplay music, made in code: 24 s at 120 bpm, twelve bars of C - G - Am - F. Four bars of groove (bass, soft
/// chords, arpeggio, drums), then a tune, then the tune's answer; every note that rings past the end carries on at
/// the start, so the loop has no seam. Registered as "Audio/Music".
/// </summary>
public static class GameMusic
{
    public const string Name = "Music";

    const float Bpm = 120f;
    const float Beat = 60f / Bpm;
    const float Eighth = Beat / 2f;
    const float Bar = 4f * Beat;
    /// <summary>
    /// Keep this a multiple of four, or the loop jumps back to C from the middle of the
    /// progression.
    /// </summary>
    const int Bars = 12;
    /// <summary>
    /// Test for it with float.IsNaN, since NaN is unequal even to itself; 0 cannot mark a rest
    /// because it is A4.
    /// </summary>
    const float R = float.NaN;

    // Semitones from A4.
    static readonly float[] BassRoots = { -21, -26, -24, -28 }; // C3 G2 A2 F2
    /// <summary>
    /// Rows pair with BassRoots by index, and AddArpeggio reads notes 0 to 2 of each.
    /// </summary>
    static readonly float[][] Chords =
    {
        new float[] { -9, -5, -2 },  // C4 E4 G4
        new float[] { -10, -7, -2 }, // B3 D4 G4
        new float[] { -9, -5, 0 },   // C4 E4 A4
        new float[] { -9, -4, 0 },   // C4 F4 A4
    };

    // Eighth notes per bar, four bars each; NaN rests (a note holds through the rests after it).
    static readonly float[] TuneA =
    {
        7, R, 10, 7, 5, 3, 5, 7,
        5, R, 2, R, 5, 10, R, R,
        3, R, 7, 12, 10, 7, R, 3,
        8, 7, 3, 0, 3, R, R, R,
    };

    static readonly float[] TuneB =
    {
        10, R, 7, 10, 15, R, 14, 10,
        14, R, 10, R, 5, R, 10, R,
        12, R, 10, 7, 3, R, 7, 10,
        8, R, 12, R, 10, 8, 7, 5,
    };

    public static void Register() => AudioLibrary.Register(Name, Make);

    public static AudioClip Make()
    {
        float length = Bars * Bar;
        var bass = Buffer(length);
        var pad = Buffer(length);
        var arp = Buffer(length);
        var lead = Buffer(length);
        var drums = Buffer(length);

        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % 4;
            float t0 = bar * Bar;
            AddBass(bass, t0, BassRoots[chord]);
            AddChord(pad, t0, Chords[chord]);
            AddArpeggio(arp, t0, Chords[chord], bar);
            AddDrums(drums, t0, bar);
            // The chord index doubles as the bar within the four-bar tune: bar 9 plays TuneB's
            // second row over G.
            if (bar >= 4) AddTune(lead, t0, bar < 8 ? TuneA : TuneB, chord);
        }

        LowPass(pad, 1800f, wrap: true);
        LowPass(arp, 3200f, wrap: true);
        LowPass(lead, 5000f, wrap: true);
        // A dotted-eighth echo gives the tune its lilt.
        Echo(lead, 1.5f * Eighth, 0.3f, 0.22f, wrap: true);
        // Three eighths are 0.75 s, or six arpeggio steps, so repeats land on the sixteenth grid.
        Echo(arp, 3f * Eighth, 0.25f, 0.15f, wrap: true);

        var mix = Buffer(length);
        Mix(mix, bass, 0f, 1f);
        Mix(mix, pad, 0f, 0.8f);
        Mix(mix, arp, 0f, 0.55f);
        Mix(mix, lead, 0f, 0.9f);
        Mix(mix, drums, 0f, 0.85f);
        return MasterLoop(Name, mix, 0.14f, 0.75f);
    }

    static void AddBass(float[] b, float t0, float root)
    {
        // Eighth slots and lengths (in eighths) of a bouncing root-fifth line.
        int[] slots = { 0, 3, 4, 6, 7 };
        // Each length stops short of the next slot (0 + 2.6 before 3, 4 + 1.8 before 6), which
        // keeps the line detached.
        float[] lengths = { 2.6f, 0.9f, 1.8f, 0.9f, 0.9f };
        float[] intervals = { 0, 0, 7, 12, 0 };
        for (int i = 0; i < slots.Length; i++)
        {
            float f = Note(root + intervals[i]);
            float at = t0 + slots[i] * Eighth;
            float len = lengths[i] * Eighth;
            Tone(b, at, len, f, f, 0.32f, Waveform.Triangle, new Envelope(0.004f, 0.35f, 0.4f, 0.04f), wrap: true);
            Tone(b, at, len, f * 0.5f, f * 0.5f, 0.22f, Waveform.Sine, new Envelope(0.004f, 0.4f, 0.5f, 0.04f), wrap: true);
        }
    }

    static void AddChord(float[] b, float t0, float[] chord)
    {
        var env = new Envelope(0.08f, 1.2f, 0.55f, 0.2f);
        for (int i = 0; i < chord.Length; i++)
        {
            float f = Note(chord[i]);
            Tone(b, t0, Bar, f, f, 0.09f, Waveform.Triangle, env, phase: 0.13f * i, wrap: true);
            // Tuned about 7 cents sharp of the triangle, so the two beat slowly against each other
            // and thicken the chord.
            Tone(b, t0, Bar, f * 1.004f, f * 1.004f, 0.06f, Waveform.Saw, env, phase: 0.41f * i, wrap: true);
        }
    }

    static void AddArpeggio(float[] b, float t0, float[] chord, int bar)
    {
        int[] order = { 0, 1, 2, 1 };
        float sixteenth = Eighth / 2f;
        for (int s = 0; s < 16; s++)
        {
            // One octave above the pad, and two in the second half of odd bars: in bar 1, step 10
            // gives -2 + 12 + 12 = 22.
            float n = chord[order[s % 4]] + 12f + (s >= 8 && bar % 2 == 1 ? 12f : 0f);
            float f = Note(n);
            float accent = s % 4 == 0 ? 1f : 0.7f;
            Tone(b, t0 + s * sixteenth, sixteenth * 0.9f, f, f, 0.07f * accent, Waveform.Pulse, Envelope.Pluck(0.06f, 0.02f),
                width: 0.25f, wrap: true);
        }
    }

    static void AddTune(float[] b, float t0, float[] tune, int chord)
    {
        for (int e = 0; e < 8; e++)
        {
            float n = tune[chord * 8 + e];
            if (float.IsNaN(n)) continue;
            // Counts the note's own eighth plus the rests after it, stopping at the bar line, so a
            // rest that opens a bar stays silent. In TuneA the opening 7, R holds 2 and lasts 2 *
            // 0.25 * 0.92 = 0.46 s.
            int hold = 1;
            while (e + hold < 8 && float.IsNaN(tune[chord * 8 + e + hold])) hold++;
            float f = Note(n);
            float at = t0 + e * Eighth;
            float len = hold * Eighth * 0.92f;
            var env = new Envelope(0.008f, 0.5f, 0.6f, 0.05f);
            Tone(b, at, len, f, f, 0.2f, Waveform.Triangle, env, vibrato: hold > 1 ? 0.1f : 0f, vibratoRate: 5.5f, wrap: true);
            Tone(b, at, len, f, f, 0.06f, Waveform.Pulse, env, width: 0.25f, wrap: true);
            Tone(b, at, len, 2f * f, 2f * f, 0.04f, Waveform.Sine, env, wrap: true);
        }
    }

    static void AddDrums(float[] b, float t0, int bar)
    {
        bool full = bar >= 2;
        for (int e = 0; e < 8; e++)
        {
            float at = t0 + e * Eighth;
            // Differs for each slot, from 1000 to 1095; the 500 and 900 added below keep the three
            // noise layers' seeds from overlapping.
            uint seed = (uint)(1000 + bar * 8 + e);
            // Kick on beats one and three, plus a pickup on the last eighth of bars 3, 7 and 11
            // that leads into the next four bars.
            if (e == 0 || e == 4 || (full && bar % 4 == 3 && e == 7))
            {
                Tone(b, at, 0.24f, 150f, 45f, 0.85f, Waveform.Sine, Envelope.Pluck(0.09f, 0.03f), wrap: true);
                Noise(b, at, 0.006f, 0.2f, Envelope.Pluck(0.002f, 0.002f), seed, lowCut: 1500f, wrap: true);
            }
            if (full && (e == 2 || e == 6))
            {
                Noise(b, at, 0.17f, 0.4f, Envelope.Pluck(0.05f, 0.03f), seed + 500, lowCut: 1200f, highCut: 9000f, wrap: true);
                Tone(b, at, 0.08f, 200f, 170f, 0.28f, Waveform.Triangle, Envelope.Pluck(0.03f, 0.02f), wrap: true);
            }
            float hat = e % 2 == 1 ? 0.16f : 0.1f;
            Noise(b, at, 0.045f, hat, Envelope.Pluck(0.012f, 0.01f), seed + 900, lowCut: 7000f, wrap: true);
        }
    }
}
