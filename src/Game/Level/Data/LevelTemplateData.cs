using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>
/// A level template as stored in "LevelData/Level_{n}": the level controller's settings, the stickman
/// slots, the map sections with their meshes, fight positions, brick holders, meat and pickups.
/// Positions are relative to the level root.
/// </summary>
public sealed class LevelTemplateData
{
    public const int FORMAT = 1;

    public int _format = FORMAT;
    public string _name = "";
    public string _description = "";
    public float _prepareTime = 0.5f;
    public float _collectTime = 30f;
    /// <summary>Resource path of a dinosaur the player always hatches, or null.</summary>
    public string? _forcePlayerDino;
    public LevelController.LevelData _levelData = new();
    [JsonConverter(typeof(Vector2Json))] public Vector2 _brickDistance = new(2.5f, 2.5f);
    public float _distanceAwayFromContainer = 5f;
    public string _playerBrain = StickmanTemplates.PLAYER_BRAIN;
    public string _botBrain = StickmanTemplates.BOT_BRAIN;
    public string _brickHolderPrefab = BrickTemplates.BRICK_HOLDER;
    public bool _isConvexOn;
    public PhysicsMaterialData _mapPhysicsMaterial = new();
    public StickmanSlotData _player = new();
    public List<StickmanSlotData> _enemies = new();
    public List<Vector3Data> _fightPositions = new();
    public List<MapSectionData> _sections = new();
    /// <summary>Brick holders on the map, written by the authoring tool.</summary>
    public List<Vector3Data> _brickHolders = new();
    public List<MeatData> _meat = new();
    /// <summary>Gates and power-ups on the collect map.</summary>
    [JsonConverter(typeof(PickupListJson))] public List<PickupData> _pickups = new();

    /// <summary>
    /// Mends the level's tuning values (one warning each, the default instead) and refuses, with the reason, a
    /// file that cannot make a level: no player, no bots, no map, an empty entry, a place that is not a number.
    /// </summary>
    public void Check(ConfigCheck c)
    {
        var d = new LevelTemplateData();
        _name ??= "";
        _description ??= "";
        _prepareTime = c.Range(nameof(_prepareTime), _prepareTime, 0f, 30f, d._prepareTime);
        // Below a few seconds the fight starts before anyone moves; far above, the level never ends.
        _collectTime = c.Range(nameof(_collectTime), _collectTime, 5f, 600f, d._collectTime);
        if (_levelData == null)
        {
            // Without its block a level's bots are middling, as a bot without a level is.
            c.Warn($"{nameof(_levelData)} is missing (null); using the defaults");
            _levelData = new LevelController.LevelData { _botSmart = 0.5f, _botAggressive = 0.5f };
        }
        // Each bot draws ±0.2 around these and clamps to 0..1, so 0.2 past either end still means something.
        _levelData._botSmart = c.Range("_levelData._botSmart", _levelData._botSmart, -0.2f, 1.2f, 0.5f);
        _levelData._botAggressive = c.Range("_levelData._botAggressive", _levelData._botAggressive, -0.2f, 1.2f, 0.5f);
        _brickDistance = new Vector2(
            c.Range("_brickDistance.x", _brickDistance.X, 0.5f, 50f, d._brickDistance.X),
            c.Range("_brickDistance.y", _brickDistance.Y, 0.5f, 50f, d._brickDistance.Y));
        _distanceAwayFromContainer = c.Range(nameof(_distanceAwayFromContainer), _distanceAwayFromContainer, 0f, 100f, d._distanceAwayFromContainer);
        _playerBrain = c.Path(nameof(_playerBrain), _playerBrain, d._playerBrain);
        _botBrain = c.Path(nameof(_botBrain), _botBrain, d._botBrain);
        _brickHolderPrefab = c.Path(nameof(_brickHolderPrefab), _brickHolderPrefab, d._brickHolderPrefab);
        _mapPhysicsMaterial = c.Block(nameof(_mapPhysicsMaterial), _mapPhysicsMaterial);
        _mapPhysicsMaterial._name ??= d._mapPhysicsMaterial._name;
        _mapPhysicsMaterial._friction = c.Range("_mapPhysicsMaterial._friction", _mapPhysicsMaterial._friction, 0f, 10f, d._mapPhysicsMaterial._friction);
        _mapPhysicsMaterial._bounciness = c.Range("_mapPhysicsMaterial._bounciness", _mapPhysicsMaterial._bounciness, 0f, 1f, d._mapPhysicsMaterial._bounciness);

        Slot(nameof(_player), _player ?? throw Refuse($"{nameof(_player)} is missing (null): the level has no player"));
        if (_enemies == null || _enemies.Count == 0) throw Refuse($"{nameof(_enemies)} is {(_enemies == null ? "missing (null)" : "empty")}: the level has no bots");
        for (int i = 0; i < _enemies.Count; i++) Slot($"{nameof(_enemies)}[{i}]", _enemies[i] ?? throw Refuse($"{nameof(_enemies)}[{i}] is empty (null)"));

        if (_sections == null || _sections.Count == 0) throw Refuse($"{nameof(_sections)} is {(_sections == null ? "missing (null)" : "empty")}: the level has no map");
        bool ground = false;
        for (int i = 0; i < _sections.Count; i++)
        {
            var section = _sections[i] ?? throw Refuse($"{nameof(_sections)}[{i}] is empty (null)");
            string at = $"{nameof(_sections)}[{i}]";
            section._name ??= "Section";
            Finite($"{at}._position", section._position);
            if (section._meshes == null) throw Refuse($"{at}._meshes is missing (null)");
            for (int j = 0; j < section._meshes.Count; j++)
            {
                var mesh = section._meshes[j] ?? throw Refuse($"{at}._meshes[{j}] is empty (null)");
                Mesh($"{at}._meshes[{j}]", mesh);
                ground |= mesh._collider;
            }
        }
        if (!ground) throw Refuse("no mesh of the map collides: there is nothing to stand on");

        _fightPositions = Points(nameof(_fightPositions), _fightPositions);
        _brickHolders = Points(nameof(_brickHolders), _brickHolders);
        _meat ??= new List<MeatData>();
        for (int i = 0; i < _meat.Count; i++)
        {
            var m = _meat[i] ?? throw Refuse($"{nameof(_meat)}[{i}] is empty (null)");
            Finite($"{nameof(_meat)}[{i}]._position", m._position);
            m._valueHeal = c.Range($"{nameof(_meat)}[{i}]._valueHeal", m._valueHeal, 0, 1_000_000, new MeatData()._valueHeal);
        }
        // A pickup is a bonus: one that cannot be placed is left out, the level still plays.
        _pickups ??= new List<PickupData>();
        for (int i = _pickups.Count - 1; i >= 0; i--)
        {
            var p = _pickups[i];
            if (p == null || !float.IsFinite(p._position.X) || !float.IsFinite(p._position.Y) || !float.IsFinite(p._position.Z) || !float.IsFinite(p._yaw))
            {
                c.Warn($"{nameof(_pickups)}[{i}] is not a place; left out");
                _pickups.RemoveAt(i);
                continue;
            }
            p._resetTime = c.Range($"{nameof(_pickups)}[{i}]._resetTime", p._resetTime, 0f, 600f, 0f);
        }
    }

    static void Slot(string at, StickmanSlotData slot)
    {
        Finite(at + "._position", slot._position);
        if (!float.IsFinite(slot._yaw)) throw Refuse($"{at}._yaw is not a number");
    }

    static void Mesh(string at, MapMeshData m)
    {
        m._name ??= "Mesh";
        m._outline ??= new List<Vector2Data>();
        m._brickHolders = Points(at + "._brickHolders", m._brickHolders);
        Finite(at + "._position", m._position);
        Finite(at + "._rotation", m._rotation);
        Finite(at + "._scale", m._scale);
        Finite(at + "._size", m._size);
        if (!float.IsFinite(m._radius) || !float.IsFinite(m._height)) throw Refuse($"{at}: its radius or height is not a number");
        foreach (var p in m._outline)
            if (!float.IsFinite(p.Value.X) || !float.IsFinite(p.Value.Y)) throw Refuse($"{at}._outline holds a point that is not a number");
    }

    static List<Vector3Data> Points(string at, List<Vector3Data>? points)
    {
        if (points == null) return new List<Vector3Data>();
        for (int i = 0; i < points.Count; i++) Finite($"{at}[{i}]", points[i]);
        return points;
    }

    static void Finite(string at, Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw Refuse($"{at} = {v} is not a place");
    }

    static InvalidDataException Refuse(string reason) => new("not a playable level: " + reason);
}
