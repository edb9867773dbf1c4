using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.Rendering;

/// <summary>
/// Runs one level: builds its navigation, places the player and the bots at their markers, steps through
/// prepare, collect and fight, keeps the crown on the best collector, and ends the level when the
/// player's or the last bot's dinosaur dies. Bots and stickman parts ask it where bricks, fight spots and
/// other stickmen are.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>Theme, map and bot tuning of this level.</summary>
    [CopiedWithOwner]
    public sealed class LevelData
    {
        [System.Text.Json.Serialization.JsonIgnore] public SO_ThemeData? _themeData;
        [System.Text.Json.Serialization.JsonIgnore] public SO_ThemeMapData? _mapData;
        public float _botSmart;
        public float _botAggressive;
    }

    /// <summary>One stickman slot: skin, colour (either may be empty for a bot) and the marker it starts at.</summary>
    [CopiedWithOwner]
    public sealed class StickmanData
    {
        public SO_StickmanData? _stickmanData;
        public SO_ColorData? _stickmanColor;
        public Transform? _stickmanPos;
    }

    public const float NAV_SAMPLE_DISTANCE = 25f;
    public static readonly Vector3 NO_BRICK_POSITION = new(-101f, -101f, -101f);
    static readonly Vector3 CrownOffset = new(0f, 3.5f, -1f);
    static readonly Vector3 CrownParking = new(0f, -1000f, 0f);
    static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    public LevelData _levelData = new();
    public float _prepareTime = 0.5f;
    public float _collectTime = 30f;
    public SO_DinoData? _forcePlayerDino;
    public StickmanData _playerData = new();
    public List<StickmanData> _enemyList = new();
    public List<AbstractStickmanLogicController> _stickmansInLevel = new();
    public AbstractStickmanLogicController? _playerBrainController;
    public int _numberOfEnemiesLeft;
    public Vector2 _brickDistance = new(2.5f, 2.5f);
    public float _distanceAwayFromContainer = 5f;
    public Entity? _playerBrain;
    public Entity? _botBrain;
    public Transform? _fightPositions;
    public List<Transform> _fightPosList = new();
    public Entity? _brickHolder;
    public Entity? _brickHolderPrefab;
    public List<BrickHolder> _brickHolders = new();
    public AbstractLevelState? _currentState;
    public AbstractLevelState? _prepareState;
    public AbstractLevelState? _collectState;
    public AbstractLevelState? _fightState;
    public bool _isConvexOn;
    public Kiln.Physics.PhysicsMaterial? _mapPhysicsMaterial;
    public Kiln.Navigation.NavSurface? _navmeshSurface;
    public bool _isTimePaused;
    public Entity? _kingCrown;
    public StickmanController? _topStickman;

    readonly List<Vector3> _brickScratch = new();
    Action<GameEvents>? _onGameEvent;
    [NonCloned] LevelContext? _context;

    /// <summary>What the level was set up with; null before <see cref="SetupLevel(LevelContext)"/>.</summary>
    public LevelContext? Context => _context;

    public float CollectTime => _collectTime;
    public SO_DinoData? ForcedPlayerDino => _forcePlayerDino;
    public IReadOnlyList<AbstractStickmanLogicController> StickmansInLevel => _stickmansInLevel;
    public AbstractStickmanLogicController? PlayerBrainController => _playerBrainController;
    public AbstractStickmanLogicController? PlayerBrain => _playerBrainController;
    public float BotSmart => _levelData._botSmart;
    public float BotAggressive => _levelData._botAggressive;
    public AbstractLevelState? CurrentState => _currentState;
    public int NumberOfEnemiesLeft => _numberOfEnemiesLeft;
    public Entity? KingCrown => _kingCrown;

    protected override void OnEnabled()
    {
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
    }

    protected override void OnDisabled()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
    }

    void OnGameEvent(GameEvents e)
    {
        if (e.eventType == GameEvents.EventType.PauseGameplayTime) _isTimePaused = true;
    }

    // ---- set-up ----

    /// <summary>Builds a level that plays on its own, without a gameplay screen (hand-made test levels): level 1.</summary>
    public void SetupLevel() => SetupLevel(LevelContext.Standalone());

    /// <summary>Builds the level the gameplay screen hands down: navigation, fight spots, theme, stickmen, brick holders, crown.</summary>
    public void SetupLevel(LevelContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        Log.Info("Set Up level");
        _navmeshSurface ??= Get<Kiln.Navigation.NavSurface>();
        if (_navmeshSurface == null) Log.Error($"Level '{Entity.Name}' has no navigation surface; bots cannot find their way");
        else _navmeshSurface.Bake();
        Log.Info("Build Navmesh");

        CollectFightPositions();

        var config = context.Config;
        if (context.Theme is { } theme)
        {
            _levelData._themeData = theme._themeData;
            _levelData._mapData = theme._themeMapData;
        }
        else Log.Error("No theme for the level: the game configuration is missing or lists no themes");

        SetUpMapMaterials();
        SetUpPlayerAndBots(config);
        EnterNewState(_prepareState);

        _brickHolders.Clear();
        Entity.GetAllInChildren(_brickHolders, includeInactive: true);
        if (_levelData._themeData != null)
            foreach (var holder in _brickHolders) _levelData._themeData.PaintBrick(holder.Entity);
        CollectPickups();

        var crown = SO_GlobalPrefab.Instance?.KingCrown;
        if (crown != null) _kingCrown = Entity.Instantiate(crown, CrownParking, Quaternion.Identity, Transform);
        ReserveEffects();
        // The whole map goes to the GPU behind the loading overlay, with room for all of it in view at once.
        RenderWorld.Of(Entity.Engine!).Preload(Entity);
    }

    /// <summary>
    /// Effects that overlap in play come from pools; they are topped up now, while the level is built, so a busy
    /// moment of play (many pick-ups, many bites) never has to make a new one.
    /// </summary>
    // A stack as it reaches a multiplying gate, and a bound on the bricks held ready for gates.
    const int GateStackGuess = 40;
    const int MaxGateBricks = 240;
    const int MaxReservedStack = 320;
    const int BulletsPerStickman = 6;
    // Gate bricks' pick-up effects alive at once: a second's worth at a frame each, and a second gate beside.
    const int GateEffectsAtOnce = 90;

    void ReserveEffects()
    {
        int stickmen = Math.Max(1, _stickmansInLevel.Count);
        // Raising gates add their bricks by hand, one a frame; a gate taken mid-level must not make new ones.
        int gateBricks = 0;
        for (int i = 0; i < _pickups.Count; i++)
            if (_pickups[i] is PowerGate { IsRaising: true } gate)
                gateBricks += gate.Type == PowerGate.GateType.Add ? gate.Amount : (gate.Amount - 1) * GateStackGuess;
        gateBricks = Math.Min(gateBricks, MaxGateBricks);
        // A stickman's stack may hold a good part of the map and what the gates add.
        int stack = Math.Clamp(_brickHolders.Count / 2 + gateBricks, BricksHolderController.PREPARED_RECORDS, MaxReservedStack);
        int picks = Math.Max(StickmanInventory.PREPARED_PICKS, _brickHolders.Count + gateBricks);
        for (int i = 0; i < _stickmansInLevel.Count; i++)
            _stickmansInLevel[i]?.Character?.Inventory?.ReserveForLevel(stack, picks);
        for (int i = 0; i < _brickHolders.Count; i++)
        {
            var pick = _brickHolders[i]?.Brick?._onPickedVfxPrefab;
            if (pick == null) continue;
            // A pick-up effect lasts a second; a stickman running through a cluster picks several a second, and
            // a gate's bricks arrive one a frame, each with its own effect.
            Reserve(pick, 6 * stickmen + Math.Min(gateBricks, GateEffectsAtOnce));
            break;
        }
        var prefabs = SO_GlobalPrefab.Instance;
        if (prefabs != null)
            foreach (var path in prefabs._attackVfxs)
                if (Assets.Load<Entity>(path) is { } bite) Reserve(bite, 2 * stickmen);
        if (Assets.Load<Entity>(Dinosaur.MEAT_TEMPLATE) is { } meat) Reserve(meat, stickmen);
        if (gateBricks > 0 && GetLevelBrickPrefab() is { } brick) Reserve(brick, gateBricks);
        // A gun fires bursts of a few bullets, each ending in a small hit effect that lasts half a second.
        if (Assets.Load<Entity>(FighterTemplates.BULLET) is { } bullet) Reserve(bullet, BulletsPerStickman * stickmen);
        if (Assets.Load<Entity>(FighterTemplates.BULLET_HIT) is { } bulletHit) Reserve(bulletHit, BulletsPerStickman * stickmen);
        // Every holder shrinks away at once when the fight begins; a thrown stack sends a few dozen bricks flying.
        Entity.Engine!.Tweens.ReserveTransformTweens(Math.Max(128, _brickHolders.Count + 64));
    }

    // Parked ahead of play, and drawn once behind the loading overlay so its first use uploads nothing either.
    void Reserve(Entity template, int count)
    {
        Pool.Reserve(template, count);
        RenderWorld.Of(Entity.Engine!).Preload(template);
    }

    void CollectFightPositions()
    {
        _fightPosList.Clear();
        if (_fightPositions == null) return;
        CollectIgnoredLayer(_fightPositions, _fightPosList);
        for (int i = 0; i < _fightPosList.Count; i++) _fightPosList[i].Entity.SetActive(false);
    }

    static void CollectIgnoredLayer(Transform t, List<Transform> into)
    {
        if (t.Entity.Layer == GameConsts.IGNORED_LAYER) into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectIgnoredLayer(t.GetChild(i), into);
    }

    void SetUpPlayerAndBots(SO_GameGlobalParameters? config)
    {
        var skins = UserSkinSaveManager.Instance;
        var playerSkin = skins.GetEquipedCharacter();
        var playerColor = skins.GetEquipedColor();
        Log.Info("Set Player Skin " + (playerSkin?.Name ?? "(none)"));
        Log.Info("Set Player Color " + (playerColor?.Name ?? "(none)"));
        _playerData._stickmanData = playerSkin;
        _playerData._stickmanColor = playerColor;
        SetUpStickman(_playerData, _playerBrain, isPlayer: true);

        AssignBotLooks(_enemyList, config?._botSkins ?? new List<SO_StickmanData>(),
            config?._enemyBotColor ?? new List<SO_ColorData>(), playerSkin, playerColor);

        for (int i = 0; i < _enemyList.Count; i++)
        {
            var slot = _enemyList[i];
            if (!IsSlotUsed(slot)) continue;
            if (SetUpStickman(slot, _botBrain, isPlayer: false) != null) _numberOfEnemiesLeft++;
        }
    }

    /// <summary>
    /// Gives every used bot slot without a preset skin a random bot skin, and without a preset colour a
    /// colour nobody wears yet (not the player's, not a preset one); colours repeat only once every free
    /// one is taken.
    /// </summary>
    public static void AssignBotLooks(List<StickmanData> slots, List<SO_StickmanData> botSkins, List<SO_ColorData> botColors,
        SO_StickmanData? playerSkin, SO_ColorData? playerColor)
    {
        var taken = new List<SO_ColorData>();
        foreach (var slot in slots)
            if (slot._stickmanColor != null && IsSlotUsed(slot)) taken.Add(slot._stickmanColor);

        var freeColors = new List<SO_ColorData>();
        foreach (var c in botColors)
            if (c != playerColor && !taken.Contains(c)) freeColors.Add(c);

        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!IsSlotUsed(slot)) continue;
            if (slot._stickmanData == null)
            {
                if (botSkins.Count > 0) slot._stickmanData = botSkins[Rng.RangeExclusive(0, botSkins.Count)];
                else
                {
                    Log.Error($"Bot slot {i} has no skin and the configuration lists no bot skins; it wears the player's");
                    slot._stickmanData = playerSkin;
                }
            }
            if (slot._stickmanColor == null)
            {
                if (freeColors.Count > 0)
                {
                    int k = Rng.RangeExclusive(0, freeColors.Count);
                    slot._stickmanColor = freeColors[k];
                    freeColors.RemoveAt(k);
                }
                else if (botColors.Count > 0) slot._stickmanColor = botColors[Rng.RangeExclusive(0, botColors.Count)];
                else
                {
                    Log.Error($"Bot slot {i} has no colour and the configuration lists no bot colours; it wears the player's");
                    slot._stickmanColor = playerColor;
                }
            }
        }
    }

    static bool IsSlotUsed(StickmanData slot) => slot._stickmanPos != null && slot._stickmanPos.Entity.ActiveInHierarchy;

    AbstractStickmanLogicController? SetUpStickman(StickmanData slot, Entity? brainTemplate, bool isPlayer)
    {
        var marker = slot._stickmanPos;
        if (marker == null)
        {
            Log.Error(isPlayer ? "The level has no player marker" : "A bot slot has no marker");
            return null;
        }
        marker.Entity.SetActive(false);
        if (brainTemplate == null)
        {
            Log.Error($"The level has no {(isPlayer ? "player" : "bot")} brain template; nobody stands at '{marker.Name}'");
            return null;
        }
        var go = Entity.Instantiate(brainTemplate, Transform);
        var brain = go.Get<AbstractStickmanLogicController>();
        if (brain == null)
        {
            Log.Error($"Brain template '{brainTemplate.Name}' carries no stickman brain");
            go.Destroy();
            return null;
        }
        go.Name = isPlayer ? "Player_Brain" : UniqueBotName(slot);

        var forward = marker.Forward;
        forward.Y = 0f;
        var rotation = forward.LengthSquared() > 1e-8f ? KMath.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        go.Transform.SetPositionAndRotation(marker.Position, rotation);

        brain.SetUpStickman(slot._stickmanData, slot._stickmanColor, _levelData._themeData, isPlayer);
        _stickmansInLevel.Add(brain);
        if (isPlayer) _playerBrainController = brain;
        brain.OnDie += OnStickmanDie;
        return brain;
    }

    // Stickmen know each other (and their containers) by brain name, so two bots with the same skin and
    // colour must not share one: the later one gets a number.
    string UniqueBotName(StickmanData slot)
    {
        string baseName = string.Format("Bot_Brain_{0}_{1}", slot._stickmanData?.Name ?? "", slot._stickmanColor?.Name ?? "");
        string name = baseName;
        for (int n = 2; NameTaken(name); n++) name = baseName + "_" + n;
        return name;
    }

    bool NameTaken(string name)
    {
        for (int i = 0; i < _stickmansInLevel.Count; i++)
            if (_stickmansInLevel[i].Entity.Name == name) return true;
        return false;
    }

    // ---- phases ----

    /// <summary>Starts the game loop: prepare wait, collect countdown, fight.</summary>
    public void StartLevel() => StartRoutine(Co_StartGameLoop());

    public void EnterNewState(AbstractLevelState? newState)
    {
        if (newState == null || newState == _currentState) return;
        _currentState?.ExitState();
        _currentState = newState;
        newState.EnterState(this);
    }

    IEnumerator Co_StartGameLoop()
    {
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelStarted);
        Log.Info("Start Level " + Entity.Name);
        Log.Info("Enter Ready Phase");
        yield return Wait.Seconds(_prepareTime);

        Log.Info("Enter Collect Phase");
        yield return null;
        EnterNewState(_collectState);
        StartRoutine(Co_KingCrown());

        while (_collectTime > 0f)
        {
            if (!_isTimePaused) _collectTime -= 1f;
            yield return OneSecond;
            if (_collectTime <= 10f) GameEvents.TriggerGameEvent(GameEvents.EventType.OnFightWarningStarted);
        }

        Log.Info("Enter Fight Phase");
        EnterNewState(_fightState);
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnCollectEnd);
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnFightStarted);
        _kingCrown?.SetActive(false);
    }

    IEnumerator Co_KingCrown()
    {
        while (_currentState == _collectState)
        {
            yield return OneSecond;
            if (_currentState == _collectState && _stickmansInLevel.Count > 0) PickKing();
        }
    }

    /// <summary>The stickman that has picked up the most bricks wears the crown; ties go to the earlier one.</summary>
    void PickKing()
    {
        AbstractStickmanLogicController? best = null;
        int bestCount = -1;
        for (int i = 0; i < _stickmansInLevel.Count; i++)
        {
            var brain = _stickmansInLevel[i];
            int count = brain.Character?.Inventory?._bricksInInventory.Count ?? 0;
            if (count > bestCount)
            {
                best = brain;
                bestCount = count;
            }
        }
        _topStickman = best?.Character;
    }

    protected override void Tick()
    {
        if (GameInput.DevKeyPressed(Key.W)) EnterNewState(_collectState);
        else if (GameInput.DevKeyPressed(Key.E)) EnterNewState(_fightState);
    }

    protected override void LateTick()
    {
        if (_topStickman != null && _kingCrown != null && !_topStickman.IsDestroyed)
            _kingCrown.Transform.Position = _topStickman.Transform.Position + CrownOffset;
    }

    // ---- end of level ----

    void OnStickmanDie(AbstractStickmanLogicController brain)
    {
        if (brain.IsPlayer)
        {
            GameplayController.Instance?.Lose();
            return;
        }
        _numberOfEnemiesLeft--;
        if (_numberOfEnemiesLeft <= 0) GameplayController.Instance?.Win();
    }

    // ---- queries ----

    public LevelData GetLevelData() => _levelData;

    public AbstractStickmanLogicController? GetPlayerBrain() => _playerBrainController;

    public Vector3 GetPlayerPostition() => _playerBrainController?.Character?.Transform.Position ?? Vector3.Zero;

    public List<AbstractStickmanLogicController> GetAllStickmanBrainsInLevel() => _stickmansInLevel;

    public List<BrickHolder> GetBrickHolderList() => _brickHolders;

    public Entity? GetLevelBrickPrefab() => _levelData._themeData?.GetBrickPrefab();

    /// <summary>A new list of where the bricks that can be picked up are; per-frame callers use the queries below.</summary>
    public List<Vector3> GetAvailableBrickList(AbstractStickmanLogicController? requestingStickman)
    {
        var list = new List<Vector3>();
        FillAvailableBricks(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with where the bricks that can be picked up are.</summary>
    public void GetAvailableBricks(List<Vector3> into)
    {
        into.Clear();
        FillAvailableBricks(into);
    }

    public int CountAvailableBricks()
    {
        int n = 0;
        for (int i = 0; i < _brickHolders.Count; i++)
        {
            var h = _brickHolders[i];
            if (h != null && !h.IsDestroyed && h.IsBrickAvailable()) n++;
        }
        return n;
    }

    /// <summary>The available brick nearest to <paramref name="from"/> (the first of equals); false, and <paramref name="from"/>, when there is none.</summary>
    public bool TryGetNearestAvailableBrick(Vector3 from, out Vector3 position)
    {
        position = from;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < _brickHolders.Count; i++)
        {
            var h = _brickHolders[i];
            if (h == null || h.IsDestroyed || !h.IsBrickAvailable()) continue;
            var p = h.GetBrickPosition();
            float d = Vector3.Distance(from, p);
            if (!found || d < best) { best = d; position = p; found = true; }
        }
        return found;
    }

    void FillAvailableBricks(List<Vector3> into)
    {
        for (int i = 0; i < _brickHolders.Count; i++)
        {
            var h = _brickHolders[i];
            if (h != null && !h.IsDestroyed && h.IsBrickAvailable()) into.Add(h.GetBrickPosition());
        }
    }

    public Vector3 GetRandomBrickPosition(AbstractStickmanLogicController? requestingStickman)
    {
        _brickScratch.Clear();
        FillAvailableBricks(_brickScratch);
        return _brickScratch.Count == 0 ? NO_BRICK_POSITION : _brickScratch[Rng.RangeExclusive(0, _brickScratch.Count)];
    }

    public Vector3 GetRandomFightPos()
    {
        if (_fightPosList.Count == 0) return Vector3.Zero;
        int i = Rng.RangeExclusive(0, _fightPosList.Count);
        var t = _fightPosList[i];
        _fightPosList.RemoveAt(i);
        return t.Position;
    }

    public Vector3 GetRandomPositionOnMap(Vector3 startPos, float distance)
    {
        var d = Rng.InsideUnitCircle() * distance;
        var p = new Vector3(startPos.X + d.X, startPos.Y, startPos.Z + d.Y);
        return GetClosetNavMeshPos(p);
    }

    public Vector3 GetClosetNavMeshPos(Vector3 position) =>
        Kiln.Navigation.NavMesh.SamplePosition(position, out var hit, NAV_SAMPLE_DISTANCE) ? hit.Position : position;

    /// <summary>A new list of the other stickmen free for action; per-frame callers use the overloads below.</summary>
    public List<AbstractStickmanLogicController> GetOtherAvailableStickman(AbstractStickmanLogicController? requestingBrain)
    {
        var list = new List<AbstractStickmanLogicController>();
        GetOtherAvailableStickman(requestingBrain, list);
        return list;
    }

    /// <summary>Appends the other stickmen free for action to <paramref name="into"/>, in level order.</summary>
    public void GetOtherAvailableStickman(AbstractStickmanLogicController? requestingBrain, List<AbstractStickmanLogicController> into)
    {
        for (int i = 0; i < _stickmansInLevel.Count; i++)
        {
            var b = _stickmansInLevel[i];
            if (b != requestingBrain && b.IsAvailableForAction()) into.Add(b);
        }
    }

    public int CountOtherAvailableStickman(AbstractStickmanLogicController? requestingBrain)
    {
        int n = 0;
        for (int i = 0; i < _stickmansInLevel.Count; i++)
        {
            var b = _stickmansInLevel[i];
            if (b != requestingBrain && b.IsAvailableForAction()) n++;
        }
        return n;
    }

    /// <summary>The <paramref name="index"/>-th of the other stickmen free for action (in level order), or null.</summary>
    public AbstractStickmanLogicController? GetOtherAvailableStickman(AbstractStickmanLogicController? requestingBrain, int index)
    {
        for (int i = 0; i < _stickmansInLevel.Count; i++)
        {
            var b = _stickmansInLevel[i];
            if (b == requestingBrain || !b.IsAvailableForAction()) continue;
            if (index-- == 0) return b;
        }
        return null;
    }
}
