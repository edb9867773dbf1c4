namespace Kiln.Audio;

/// <summary>Mono 16-bit PCM in memory: a sound effect or a music loop, made by <see cref="AudioSynth"/> or handed in.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive");
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;

    // The device's copy of the samples, made on first play.
    internal object? DeviceSound;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00} s)";
}
