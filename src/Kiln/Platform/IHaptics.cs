namespace Kiln.Platform;

/// <summary>
/// Plays haptic presets on whatever the player holds. Register one in <c>Engine.Services</c> to make the game rumble;
/// without one the game uses <see cref="NoRumbleHaptics"/>.
/// </summary>
public interface IHaptics
{
    /// <summary>True when presets are really felt.</summary>
    bool CanRumble { get; }

    void Play(HapticPreset preset);
}
