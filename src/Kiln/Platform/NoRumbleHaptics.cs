namespace Kiln.Platform;

/// <summary>
/// The desktop build's haptics: raylib has no gamepad rumble, so presets are accepted and dropped. The first one
/// says so in the log, so a missing buzz is never a mystery.
/// </summary>
public sealed class NoRumbleHaptics : IHaptics
{
    bool announced;

    public bool CanRumble => false;

    /// <summary>Presets asked for so far (none of them felt).</summary>
    public int Requests { get; private set; }

    public void Play(HapticPreset preset)
    {
        Requests++;
        if (announced) return;
        announced = true;
        Log.Info($"Haptics: no rumble on this backend; '{preset}' and later presets are not felt");
    }
}
