using Kiln;

/// <summary>The sound and haptics service (stand-in: logs what would be played).</summary>
public sealed class SoundAndVibration
{
    public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

    [ThreadStatic] static SoundAndVibration? _instance;
    public static SoundAndVibration Instance => _instance ??= new SoundAndVibration();

    public void PlayHaptic(HapticTypes type) => Log.Info("Haptic " + type);
    public void PlayWinSound(float volumeMultiplier = 1f) => Log.Info("Sound win");
    public void PlayLoseSound(float volumeMultiplier = 1f) => Log.Info("Sound lose");
}
