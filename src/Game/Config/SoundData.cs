/// <summary>One game sound: a clip or random clips by name, volume, pitch spread and haptic preset.</summary>
public sealed class SoundData
{
    public string _sound = "";
    public List<string> _randomSounds = new();
    public float _volume = 1f;
    public float _randomPitch;
    /// <summary>Haptic preset number; -1 for none.</summary>
    public int pattern = -1;
}
