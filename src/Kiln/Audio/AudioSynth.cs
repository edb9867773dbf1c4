namespace Kiln.Audio;

/// <summary>
/// Building blocks for sounds made in code: buffers of float samples in [-1, 1] at <see cref="SampleRate"/>,
/// band-limited oscillators with pitch glides, filtered noise, filters, echo, soft drive, and the mastering steps
/// (DC removal, edge fades, loudness normalisation) that turn a buffer into a clean <see cref="AudioClip"/>.
/// Everything is deterministic: the same calls give the same samples on every run. Loops can be rendered with
/// <c>wrap</c>, so a note that rings past the end continues at the start and the loop point is seamless.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>Frequency of the note <paramref name="semitonesFromA4"/> semitones above (or below) A4 = 440 Hz.</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Adds an oscillator note: from <paramref name="at"/> for <paramref name="length"/> seconds, gliding
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz, shaped by <paramref name="envelope"/>.
    /// </summary>
    /// <param name="vibrato">Vibrato depth in semitones (0 for none) at <paramref name="vibratoRate"/> Hz.</param>
    /// <param name="width">Duty cycle of <see cref="Waveform.Pulse"/>.</param>
    /// <param name="phase">Start phase in cycles, so stacked voices need not line up.</param>
    public static void Tone(float[] buf, float at, float length, float f0, float f1, float gain, Waveform wave, Envelope envelope,
        float vibrato = 0f, float vibratoRate = 6f, float width = 0.5f, float phase = 0f, bool wrap = false)
    {
        int start = ToSamples(at), n = ToSamples(length);
        if (n <= 0 || f0 <= 0f) return;
        if (f1 <= 0f) f1 = f0;
        double ph = phase - Math.Floor(phase);
        double freq = f0;
        double glide = Math.Pow(f1 / (double)f0, 1.0 / n);
        float vibStep = 2f * MathF.PI * vibratoRate / SampleRate;
        float vibScale = vibrato / 12f * MathF.Log(2f);
        width = Math.Clamp(width, 0.02f, 0.98f);
        var env = new EnvelopeRunner(envelope, n);
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= buf.Length) { if (!wrap) break; j %= buf.Length; }
            double f = freq;
            if (vibrato != 0f) f *= MathF.Exp(vibScale * MathF.Sin(vibStep * i));
            float s = Oscillator(wave, (float)ph, (float)(f / SampleRate), width);
            buf[j] += s * gain * env.Next();
            ph += f / SampleRate;
            if (ph >= 1.0) ph -= Math.Floor(ph);
            freq *= glide;
        }
    }

    /// <summary>
    /// Adds an oscillator note whose frequency follows <paramref name="frequencyAt"/> (Hz at a fraction 0..1 of the
    /// note), for contours a single glide cannot draw (a swell that rises and falls).
    /// </summary>
    public static void Sweep(float[] buf, float at, float length, Func<float, float> frequencyAt, float gain, Waveform wave,
        Envelope envelope, float width = 0.5f, float phase = 0f, bool wrap = false)
    {
        int start = ToSamples(at), n = ToSamples(length);
        if (n <= 0) return;
        double ph = phase - Math.Floor(phase);
        width = Math.Clamp(width, 0.02f, 0.98f);
        var env = new EnvelopeRunner(envelope, n);
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= buf.Length) { if (!wrap) break; j %= buf.Length; }
            double f = Math.Max(0f, frequencyAt((float)i / n));
            buf[j] += Oscillator(wave, (float)ph, (float)(f / SampleRate), width) * gain * env.Next();
            ph += f / SampleRate;
            if (ph >= 1.0) ph -= Math.Floor(ph);
        }
    }

    /// <summary>Amplitude wobble over a stretch of the buffer: 1 - depth at the troughs (a growl, a creak, a shimmer).</summary>
    public static void Tremolo(float[] buf, float at, float length, float rate, float depth)
    {
        int start = ToSamples(at), n = ToSamples(length);
        float step = 2f * MathF.PI * rate / SampleRate;
        depth = Math.Clamp(depth, 0f, 1f);
        for (int i = 0; i < n && start + i < buf.Length; i++)
            buf[start + i] *= 1f - depth * (0.5f + 0.5f * MathF.Sin(step * i));
    }

    /// <summary>
    /// Adds a burst of noise, band-limited between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz
    /// (0 leaves that side open); the high cut may sweep to <paramref name="highCutEnd"/> over the burst.
    /// </summary>
    public static void Noise(float[] buf, float at, float length, float gain, Envelope envelope, uint seed,
        float lowCut = 0f, float highCut = 0f, float highCutEnd = -1f, bool wrap = false)
    {
        int start = ToSamples(at), n = ToSamples(length);
        if (n <= 0) return;
        var rng = new NoiseSource(seed);
        var env = new EnvelopeRunner(envelope, n);
        float lp1 = 0f, lp2 = 0f, hpIn = 0f, hpOut = 0f;
        if (highCutEnd < 0f) highCutEnd = highCut;
        float hpA = lowCut > 0f ? HighPassCoefficient(lowCut) : 0f;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= buf.Length) { if (!wrap) break; j %= buf.Length; }
            float x = rng.Next();
            if (highCut > 0f)
            {
                float fc = highCut + (highCutEnd - highCut) * i / n;
                float a = LowPassCoefficient(fc);
                lp1 += (x - lp1) * a;
                lp2 += (lp1 - lp2) * a;
                x = lp2;
            }
            if (lowCut > 0f)
            {
                float y = hpA * (hpOut + x - hpIn);
                hpIn = x;
                hpOut = y;
                x = y;
            }
            buf[j] += x * gain * env.Next();
        }
    }

    /// <summary>Two-pole low-pass (two one-pole stages) over the buffer.</summary>
    public static void LowPass(float[] buf, float cutoff, bool wrap = false)
    {
        float a = LowPassCoefficient(cutoff);
        float y1 = 0f, y2 = 0f;
        if (wrap) Prime(buf, (x, _) => { y1 += (x - y1) * a; y2 += (y1 - y2) * a; return y2; });
        for (int i = 0; i < buf.Length; i++)
        {
            y1 += (buf[i] - y1) * a;
            y2 += (y1 - y2) * a;
            buf[i] = y2;
        }
    }

    /// <summary>One-pole high-pass over the buffer: takes out rumble and any DC offset below <paramref name="cutoff"/>.</summary>
    public static void HighPass(float[] buf, float cutoff, bool wrap = false)
    {
        float a = HighPassCoefficient(cutoff);
        float xPrev = 0f, y = 0f;
        if (wrap) Prime(buf, (x, _) => { y = a * (y + x - xPrev); xPrev = x; return y; });
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            y = a * (y + x - xPrev);
            xPrev = x;
            buf[i] = y;
        }
    }

    // Runs a filter over the buffer's last half second so its state at the loop point is what the end left.
    static void Prime(float[] buf, Func<float, int, float> step)
    {
        int from = Math.Max(0, buf.Length - SampleRate / 2);
        for (int i = from; i < buf.Length; i++) step(buf[i], i);
    }

    /// <summary>Feedback echo: repeats <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> as loud, mixed in at <paramref name="mix"/>.</summary>
    public static void Echo(float[] buf, float delay, float feedback, float mix, float damping = 0.3f, bool wrap = false)
    {
        int d = Math.Max(1, ToSamples(delay));
        var line = new float[d];
        int passes = wrap ? 2 : 1;
        float lp = 0f;
        for (int pass = 0; pass < passes; pass++)
        {
            int k = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float echoed = line[k];
                lp += (echoed - lp) * (1f - damping);
                // On the warm-up pass of a loop only the delay line fills; the buffer is written once.
                line[k] = buf[i] + lp * feedback;
                if (pass == passes - 1) buf[i] += lp * mix;
                if (++k == d) k = 0;
            }
        }
    }

    /// <summary>Soft saturation: warmer, denser sound without hard clipping.</summary>
    public static void Drive(float[] buf, float amount)
    {
        if (amount <= 0f) return;
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * amount) * norm;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="at"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public static void Mix(float[] dst, float[] src, float at, float gain = 1f, bool wrap = false)
    {
        int start = ToSamples(at);
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j >= dst.Length) { if (!wrap) break; j %= dst.Length; }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Takes out any DC offset: the mean, then a gentle 20 Hz high-pass for slow drift.</summary>
    public static void RemoveDc(float[] buf, bool wrap = false)
    {
        double sum = 0;
        for (int i = 0; i < buf.Length; i++) sum += buf[i];
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
        HighPass(buf, 20f, wrap);
    }

    /// <summary>Smooth fades at the start and end, so a clip starts and stops at silence.</summary>
    public static void FadeEdges(float[] buf, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(buf.Length / 2, Math.Max(1, ToSamples(fadeIn)));
        int b = Math.Min(buf.Length / 2, Math.Max(1, ToSamples(fadeOut)));
        for (int i = 0; i < a; i++) buf[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
    }

    /// <summary>
    /// Scales the buffer to a loudness of <paramref name="targetRms"/> (root mean square over its loud part), but never
    /// above <paramref name="peak"/>, so clips of different shapes sit at a similar level and none clips.
    /// </summary>
    public static void Normalize(float[] buf, float targetRms = 0.2f, float peak = 0.89f)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max <= 1e-6f) return;
        // Loudness of the part that is actually heard: samples within 30 dB of the peak.
        double sum = 0;
        int count = 0;
        float floor = max * 0.0316f;
        for (int i = 0; i < buf.Length; i++)
        {
            float v = MathF.Abs(buf[i]);
            if (v < floor) continue;
            sum += v * v;
            count++;
        }
        float rms = count > 0 ? (float)Math.Sqrt(sum / count) : max;
        float gain = MathF.Min(targetRms / MathF.Max(rms, 1e-6f), peak / max);
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>The usual last steps for a one-shot effect: no DC, silent edges, a normalised level.</summary>
    public static AudioClip Master(string name, float[] buf, float targetRms = 0.2f, float peak = 0.89f)
    {
        RemoveDc(buf);
        FadeEdges(buf);
        Normalize(buf, targetRms, peak);
        return ToClip(name, buf);
    }

    /// <summary>The last steps for a loop: no DC and a normalised level; no edge fades, the loop point is continuous.</summary>
    public static AudioClip MasterLoop(string name, float[] buf, float targetRms = 0.16f, float peak = 0.8f)
    {
        RemoveDc(buf, wrap: true);
        Normalize(buf, targetRms, peak);
        return ToClip(name, buf);
    }

    /// <summary>Converts to 16-bit samples; values beyond [-1, 1] are held at full scale.</summary>
    public static AudioClip ToClip(string name, float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(buf[i], -1f, 1f) * 32767f);
        return new AudioClip(name, pcm, SampleRate);
    }

    static float Frac(float x) => x - MathF.Floor(x);

    static float Oscillator(Waveform wave, float p, float dt, float width) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
        // The last term takes out the pulse's own offset, so narrow pulses carry no DC.
        _ => (p < width ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Frac(p + 1f - width), dt) + 1f - 2f * width,
    };

    // Smooths the jump of a saw or pulse over one sample, which is what keeps high notes from aliasing.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

    static float HighPassCoefficient(float cutoff)
    {
        float rc = 1f / (2f * MathF.PI * MathF.Max(cutoff, 1f));
        float dt = 1f / SampleRate;
        return rc / (rc + dt);
    }

    /// <summary>An envelope walked sample by sample, its exponential done by multiplication.</summary>
    struct EnvelopeRunner
    {
        readonly Envelope e;
        readonly int n, attack, release;
        readonly float fall;
        float decayed;
        int i;

        public EnvelopeRunner(Envelope envelope, int samples)
        {
            e = envelope;
            n = samples;
            attack = Math.Max(1, ToSamples(envelope.Attack));
            release = Math.Max(1, Math.Min(samples, ToSamples(envelope.Release)));
            fall = envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * SampleRate)) : 1f;
            decayed = 1f;
            i = 0;
        }

        public float Next()
        {
            float level = e.Decay > 0f ? e.Sustain + (1f - e.Sustain) * decayed : 1f;
            decayed *= fall;
            if (i < attack) level *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack);
            int left = n - 1 - i;
            if (left < release) level *= 0.5f - 0.5f * MathF.Cos(MathF.PI * left / release);
            i++;
            return level;
        }
    }

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    struct NoiseSource
    {
        uint s;
        public NoiseSource(uint seed) { s = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            return (s & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }
}
