/// <summary>One game sound: a clip or random clips by name, volume, pitch spread and haptic preset.</summary>
public sealed class SoundData
{
    public string _sound = "";
    public List<string> _randomSounds = new();
    public float _volume = 1f;
    public float _randomPitch;
    /// <summary>Haptic preset number; -1 for none.</summary>
    public int pattern = -1;

    public void Check(ConfigCheck c, string at)
    {
        _sound ??= "";
        _randomSounds = c.List(at + "._randomSounds", _randomSounds);
        _volume = c.Range(at + "._volume", _volume, 0f, 4f, 1f);
        _randomPitch = c.Range(at + "._randomPitch", _randomPitch, 0f, 0.9f, 0f);
        pattern = c.Range(at + ".pattern", pattern, -1, Enum.GetValues<SoundAndVibration.HapticTypes>().Length - 1, -1);
    }
}
