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

    // Read-only once loaded: one object serves every game of the process.
    static readonly Lazy<SO_GameSoundData?> Loaded = new(static () => SingletonAsset.Load<SO_GameSoundData>(PATH));

    public static SO_GameSoundData? Instance => Loaded.Value;
}
