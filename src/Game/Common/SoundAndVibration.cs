using Kiln;

/// <summary>The sound and haptics service (stand-in: logs what would be played).</summary>
public sealed class SoundAndVibration
{
    public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

    static readonly EngineLocal<SoundAndVibration> Instances = new(static _ => new SoundAndVibration());

    /// <summary>The running engine's sound service.</summary>
    public static SoundAndVibration Instance => Instances.Current;

    /// <summary>Raised for every sound entry asked for, with its pitch (1 unless raised), so quiet runs can follow them.</summary>
    public event Action<SoundData, float>? OnSoundRequested;

    public void PlaySoundWithData(SoundData? data, float volumeMultiplier = 1f)
    {
        if (data != null) OnSoundRequested?.Invoke(data, 1f);
    }

    public void PlaySoundWithPitchIncrease(SoundData? data, float pitch)
    {
        if (data != null) OnSoundRequested?.Invoke(data, pitch);
    }

    public void PlayHaptic(HapticTypes type) => Log.Info("Haptic " + type);
    public void PlayWinSound(float volumeMultiplier = 1f) => Log.Info("Sound win");
    public void PlayLoseSound(float volumeMultiplier = 1f) => Log.Info("Sound lose");
}
