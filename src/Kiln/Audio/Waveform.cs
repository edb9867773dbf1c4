namespace Kiln.Audio;

/// <summary>Oscillator shapes of <see cref="AudioSynth.Tone"/>; saw and pulse are band-limited so high notes do not alias.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    /// <summary>A pulse whose duty cycle is the tone's width (0.5 is a square).</summary>
    Pulse,
}
