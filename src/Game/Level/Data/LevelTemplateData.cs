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
}
