/*
 * Holds the game's sound entries as one shared configuration asset. Instance loads it on first use
 * through SingletonAsset; the OnLoaded hook then runs Check, which replaces missing entries and
 * has each one check its own values. Code that plays sounds can therefore read the fields without
 * null tests. A new sound needs its field, a line in Entries and a line in Check.
 */
using Kiln;

/// <summary>Every sound the game plays, "_GameSetting/SoundParameters".</summary>
public sealed class SO_GameSoundData : IAssetLoaded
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
        // The iterator is lazy: each field is read when the caller reaches it, so entries replaced
        // by Check are the ones returned.
        yield return _uiButtonClick; yield return _coin; yield return _collect; yield return _load;
        yield return _win; yield return _lose; yield return _powerUp; yield return _eggShake;
        yield return _eggOpen; yield return _dinoHatchedRoar; yield return _bite; yield return _revive;
        yield return _openTreasure; yield return _stickmanHit; yield return _stickmanDie; yield return _shot;
        yield return _music;
    }

    /// <summary>
    /// Implemented explicitly, so it is reachable only through IAssetLoaded; the path goes to
    /// ConfigCheck for its reports.
    /// </summary>
    void IAssetLoaded.OnLoaded(string path) => Check(new ConfigCheck(path));

    /// <summary>Missing entries get silent defaults; volumes, pitch spreads and haptic presets are kept in range.</summary>
    public void Check(ConfigCheck c)
    {
        // The result must be assigned back, because a missing entry comes back as a new object.
        // nameof keeps the reported name in step with the field.
        _uiButtonClick = Entry(c, nameof(_uiButtonClick), _uiButtonClick);
        _coin = Entry(c, nameof(_coin), _coin);
        _collect = Entry(c, nameof(_collect), _collect);
        _load = Entry(c, nameof(_load), _load);
        _win = Entry(c, nameof(_win), _win);
        _lose = Entry(c, nameof(_lose), _lose);
        _powerUp = Entry(c, nameof(_powerUp), _powerUp);
        _eggShake = Entry(c, nameof(_eggShake), _eggShake);
        _eggOpen = Entry(c, nameof(_eggOpen), _eggOpen);
        _dinoHatchedRoar = Entry(c, nameof(_dinoHatchedRoar), _dinoHatchedRoar);
        _bite = Entry(c, nameof(_bite), _bite);
        _revive = Entry(c, nameof(_revive), _revive);
        _openTreasure = Entry(c, nameof(_openTreasure), _openTreasure);
        _stickmanHit = Entry(c, nameof(_stickmanHit), _stickmanHit);
        _stickmanDie = Entry(c, nameof(_stickmanDie), _stickmanDie);
        _shot = Entry(c, nameof(_shot), _shot);
        _music = Entry(c, nameof(_music), _music);
    }

    /// <summary>
    /// The parameter is nullable because JSON can put null over a field's initialiser. Block has to
    /// come first, since Check is called on its result.
    /// </summary>
    static SoundData Entry(ConfigCheck c, string name, SoundData? entry)
    {
        var e = c.Block(name, entry);
        e.Check(c, name);
        return e;
    }

    // Read-only once loaded: one object serves every game of the process.
    static readonly SingletonAsset<SO_GameSoundData> Loaded = new(PATH);

    /// <summary>
    /// Null when the asset could not be loaded, so callers must allow for having no sounds.
    /// </summary>
    public static SO_GameSoundData? Instance => Loaded.Value;
}
