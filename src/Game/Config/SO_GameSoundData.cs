/// <summary>Every sound the game plays, "_GameSetting/SoundParameters".</summary>
public sealed class SO_GameSoundData
{
    public const string PATH = "_GameSetting/SoundParameters";

    public SoundData _uiButtonClick = new();
    public SoundData _coin = new();
    public SoundData _collect = new();
    public SoundData _load = new();
    public SoundData _win = new();
    public SoundData _lose = new();
    public SoundData _powerUp = new();
    public SoundData _eggShake = new();
    public SoundData _eggOpen = new();
    public SoundData _dinoHatchedRoar = new();
    public SoundData _bite = new();
    public SoundData _revive = new();
    public SoundData _openTreasure = new();
    public SoundData _stickmanHit = new();
    public SoundData _stickmanDie = new();
    /// <summary>A gun fighter fires.</summary>
    public SoundData _shot = new();
    /// <summary>The gameplay music loop (its volume is the music's level).</summary>
    public SoundData _music = new();

    /// <summary>Every entry, in the order of the asset.</summary>
    public IEnumerable<SoundData> Entries()
    {
        yield return _uiButtonClick; yield return _coin; yield return _collect; yield return _load;
        yield return _win; yield return _lose; yield return _powerUp; yield return _eggShake;
        yield return _eggOpen; yield return _dinoHatchedRoar; yield return _bite; yield return _revive;
        yield return _openTreasure; yield return _stickmanHit; yield return _stickmanDie; yield return _shot;
        yield return _music;
    }

    // Read-only once loaded: one object serves every game of the process.
    static readonly SingletonAsset<SO_GameSoundData> Loaded = new(PATH);

    public static SO_GameSoundData? Instance => Loaded.Value;
}
