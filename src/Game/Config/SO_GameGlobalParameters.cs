using System.Numerics;
using System.Text.Json.Serialization;
using Kiln;

/// <summary>
/// Global tuning and content lists of the game, "_GameSetting/GameParameters". Like every configuration asset it
/// is read-only once loaded: one object serves every game of the process, so what changes while a game runs
/// (the remote theme preview) is kept per game, outside the asset.
/// </summary>
public sealed class SO_GameGlobalParameters : IAssetLoaded
{
    public const string PATH = "_GameSetting/GameParameters";

    public bool _changeBrickColorUponCollected;
    public bool CanShowAd = true;
    public int MAX_LEVEL = 25;
    public int RESET_LEVEL = 1;
    public StickmanStatsData _playerStickmanData = new();
    public StickmanStatsData _botStickmanData = new();
    public StickmanInteractionData _stickmanInteractionData = new();
    public ContainerInteractionData _containerInteractionData = new();
    public CameraData _cameraData = new();
    public WinLoseReward _endGameReward = new();
    public DebuggerData _debugData = new();
    public int _levelsPerTheme = 5;
    public List<GameThemeData> _themes = new();
    public List<DinoData> _dinoDatas = new();
    [JsonConverter(typeof(AssetRefList<SO_StickmanData>))] public List<SO_StickmanData> _botSkins = new();
    [JsonConverter(typeof(AssetRefList<SO_ColorData>))] public List<SO_ColorData> _enemyBotColor = new();

    /// <summary>A game's remote theme preview: "theme_config" read once, and the level it previews on.</summary>
    sealed class ThemePreview
    {
        public int ConfigIndex = Math.Max(0, RemoteConfigHelper.GetInt("theme_config", 0));
        public int Level = -1;
    }

    static readonly EngineLocal<ThemePreview> Previews = new(static _ => new ThemePreview());

    // Read-only once loaded: one object serves every game of the process.
    static readonly SingletonAsset<SO_GameGlobalParameters> Loaded = new(PATH);

    public static SO_GameGlobalParameters? Instance => Loaded.Value;

    void IAssetLoaded.OnLoaded(string path) => Check(new ConfigCheck(path));

    /// <summary>
    /// Mends what the file got wrong before any game reads it: each tuning value out of its range gets the
    /// default, a missing block gets the defaults, empty list entries go; one warning for each.
    /// </summary>
    public void Check(ConfigCheck c)
    {
        var d = new SO_GameGlobalParameters();
        MAX_LEVEL = c.Range(nameof(MAX_LEVEL), MAX_LEVEL, 1, 100_000, d.MAX_LEVEL);
        RESET_LEVEL = c.Range(nameof(RESET_LEVEL), RESET_LEVEL, 1, MAX_LEVEL, 1);
        _playerStickmanData = c.Block(nameof(_playerStickmanData), _playerStickmanData);
        _playerStickmanData.Check(c, nameof(_playerStickmanData));
        _botStickmanData = c.Block(nameof(_botStickmanData), _botStickmanData);
        _botStickmanData.Check(c, nameof(_botStickmanData));
        _stickmanInteractionData = c.Block(nameof(_stickmanInteractionData), _stickmanInteractionData);
        _stickmanInteractionData.Check(c, nameof(_stickmanInteractionData));
        _containerInteractionData = c.Block(nameof(_containerInteractionData), _containerInteractionData);
        _containerInteractionData.Check(c, nameof(_containerInteractionData));
        _cameraData = c.Block(nameof(_cameraData), _cameraData);
        _cameraData.Check(c, nameof(_cameraData));
        _endGameReward = c.Block(nameof(_endGameReward), _endGameReward);
        _endGameReward.Check(c, nameof(_endGameReward));
        _debugData = c.Block(nameof(_debugData), _debugData);
        _levelsPerTheme = c.Range(nameof(_levelsPerTheme), _levelsPerTheme, 1, 10_000, d._levelsPerTheme);
        _themes = c.List(nameof(_themes), _themes);
        for (int i = 0; i < _themes.Count; i++)
        {
            var t = _themes[i];
            t._name ??= "";
            t._skyBox = c.Block($"{nameof(_themes)}[{i}]._skyBox", t._skyBox);
            t._skyBox.Check(c, $"{nameof(_themes)}[{i}]._skyBox");
        }
        // An entry whose dinosaur did not load would hatch nothing.
        _dinoDatas = c.List(nameof(_dinoDatas), _dinoDatas, static e => e._dino != null);
        _botSkins = c.List(nameof(_botSkins), _botSkins);
        _enemyBotColor = c.List(nameof(_enemyBotColor), _enemyBotColor);
    }

    public float GetStickmanMoveSpeed(bool isPlayer) => Stats(isPlayer)._moveSpeed;
    public float GetStickmanFightMoveSpeed(bool isPlayer) => Stats(isPlayer)._fightMoveSpeed;
    public float GetStickmanRotationSpeed(bool isPlayer) => Stats(isPlayer)._rotationSpeed;
    StickmanStatsData Stats(bool isPlayer) => isPlayer ? _playerStickmanData : _botStickmanData;

    public bool GetCanChangeBrickColorUponCollected() => _changeBrickColorUponCollected;
    public float GetBrickCollectFlySpeed() => _stickmanInteractionData._brickCollectFlySpeed;
    public float GetStickmanCollectRadius() => _stickmanInteractionData._collectRadius;
    public float GetStickmanDropRadius() => _stickmanInteractionData._brickDropRadius;
    public float GetCameraZoomDistancePerBrick() => _cameraData._amountZoomPerBrick;
    public float GetCameraZoomDistancePerWeaponHP() => _cameraData._amountZoomPerWeaponHP;
    public float GetMaxZoomOutDistanceCollectPhase() => _cameraData._maxZoomDistance;
    public float GetMaxZoomOutDistanceFightPhase() => _cameraData._maxZoomDistanceFight;
    public float GetCameraLookAheadCollectPhase() => _cameraData._lookAheadCollect;
    public float GetCameraLookAheadFightPhase() => _cameraData._lookAheadFight;
    public float GetFeedContainerTimeInterval() => _containerInteractionData._dropBricksToContainerInterval;
    public float GetContainerSizeIncreasePerBrick() => _containerInteractionData._sizeIncreasePerBrick;
    public float GetContainerMaxSize() => _containerInteractionData._containerMaxSize;
    public float GetWeaponMaxSize() => _containerInteractionData._weaponMaxSize;
    public bool GetIsDebuggerOn() => _debugData._isDebugOn;
    public List<SO_StickmanData> GetBotAvailableSkins() => _botSkins;
    public List<SO_ColorData> GetBotColorData() => _enemyBotColor;

    /// <summary>The theme of a level: each theme lasts <c>_levelsPerTheme</c> levels, then the next, wrapping.</summary>
    public GameThemeData GetCurrentTheme(int levelIndex)
    {
        int count = _themes.Count;
        if (count == 0) throw new InvalidOperationException("The game configuration lists no themes");
        int perTheme = Math.Max(1, _levelsPerTheme);
        int index = ThemeIndexForLevel(levelIndex, perTheme, count);
        var preview = Previews.CurrentIfRunning;
        if (preview != null && preview.ConfigIndex != 0)
        {
            // A remote override (n >= 1 shows theme n - 1) previews a theme on the first level the game plays;
            // every lookup of that level agrees (map and sky), the next level ends it.
            if (preview.Level < 0) preview.Level = levelIndex;
            if (preview.Level == levelIndex)
            {
                if (preview.ConfigIndex - 1 < count) index = preview.ConfigIndex - 1;
            }
            else preview.ConfigIndex = 0;
        }
        return _themes[index];
    }

    /// <summary>Level-based theme index; levels below 1 count as level 1.</summary>
    public static int ThemeIndexForLevel(int levelIndex, int levelsPerTheme, int themeCount)
    {
        int l = Math.Max(1, levelIndex);
        return ((l - 1) / Math.Max(1, levelsPerTheme)) % themeCount;
    }

    public Vector3 GetContainerSizeBasedOnHP(int hp) => GrowthScale(hp);

    public Vector3 GetWeaponSizeBasedOnHP(int hp) => GrowthScale(hp);

    Vector3 GrowthScale(int hp)
    {
        float max = _containerInteractionData._containerMaxSize;
        float s = 1f + _containerInteractionData._sizeIncreasePerBrick * hp;
        return s >= max ? new Vector3(max) : new Vector3(s);
    }

    public float GetEndLevelReward(bool isWin, int levelIndex)
    {
        var r = _endGameReward;
        return isWin
            ? r.WinBaseReward + r.WinAdditionPerLevel * (levelIndex - 1)
            : r.LoseBaseReward + r.LoseAdditionPerlevel * (levelIndex - 1);
    }

    public SO_DinoData? GetDinoDataBasedOnLevel(int level)
    {
        if (_dinoDatas.Count == 0)
        {
            Log.Error("The game configuration lists no dinosaurs");
            return null;
        }
        // Uniform among the entries this level has reached; with none reached, among all of them.
        int eligible = 0;
        for (int i = 0; i < _dinoDatas.Count; i++)
            if (_dinoDatas[i]._fromLevel <= level) eligible++;
        if (eligible == 0) return _dinoDatas[Rng.RangeExclusive(0, _dinoDatas.Count)]._dino;
        int pick = Rng.RangeExclusive(0, eligible);
        for (int i = 0; i < _dinoDatas.Count; i++)
        {
            if (_dinoDatas[i]._fromLevel > level) continue;
            if (pick-- == 0) return _dinoDatas[i]._dino;
        }
        return _dinoDatas[^1]._dino;
    }
}
