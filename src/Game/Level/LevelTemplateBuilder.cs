/*
 * Reads level JSON into a template entity tree that LevelController later plays. Once registered
 * with Assets, Read passes the text to ParseLevelFile, which rejects or checks it, and hands the
 * result to Build. Build puts the controller and its settings on the root first, because the map
 * helpers read them back from the controller, then adds map, markers, fight positions, brick
 * holders, meat and pickups as children. Nothing is baked and no stickman is placed here:
 * LevelController.SetupLevel does that on the instance, finding much of its content by layer,
 * component type or active state, so those must be right here.
 */
using System.Numerics;
using System.Text.Json;
using Kiln;
using Kiln.Navigation;
using Kiln.Physics;
using Kiln.Rendering;
using System.Globalization;
using System.Text;

/// <summary>
/// Turns a level file into a level template: the root with its level controller, phase states and
/// navigation surface, the map sections with their meshes and colliders, the stickman markers, fight
/// positions, brick holders, meat and pickups.
/// </summary>
public static class LevelTemplateBuilder
{
    public const string MAP = "Map";
    public const string MARKERS = "Markers";
    public const string PLAYER_MARKER = "Player_Pos";
    public const string BOT_MARKER = "Bot_Pos_{0}";
    public const string FIGHT_POSITIONS = "FightPositions";
    public const string BRICK_HOLDERS = "BrickHolders";
    public const string MEAT = "Meat_{0}";
    public const string PICKUPS = "Pickups";
    public const string PICKUP = "Pickup_{0}";
    public const string FENCE_COLLIDER = "Fence_Collider";

    /// <summary>
    /// Parsed once and reused with the invariant culture. Callers pass index + 1, so the first
    /// entry of a list is named Bot_Pos_1, Meat_1 or Pickup_1.
    /// </summary>
    static readonly CompositeFormat BotMarkerFormat = CompositeFormat.Parse(BOT_MARKER);
    static readonly CompositeFormat MeatFormat = CompositeFormat.Parse(MEAT);
    static readonly CompositeFormat PickupFormat = CompositeFormat.Parse(PICKUP);

    /// <summary>Lets <see cref="Assets"/> read level files as templates.</summary>
    public static void RegisterReader() => Assets.RegisterJsonTemplateReader(Read);

    /// <summary>
    /// A null result means the JSON is not a level, while a broken level throws from ParseLevelFile
    /// instead.
    /// </summary>
    static Entity? Read(string path, string json)
    {
        var data = ParseLevelFile(path, json);
        if (data == null) return null;
        return Build(data);
    }

    /// <summary>
    /// The level of a level file, named after its path when it names none; null for JSON that is not a level file
    /// (not ours to interpret). Touches nothing but the text, so it may run on any thread.
    /// </summary>
    public static LevelTemplateData? ParseLevelFile(string path, string json)
    {
        // A cheap look at the root decides whether this is a level before anything is bound to
        // LevelTemplateData. The mark of a level is an object with a _sections property; its
        // content is not looked at here.
        using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("_sections", out _))
            {
                // A file named as a level that holds no level is a broken level, not someone else's template.
                if (IsLevelName(path)) throw new InvalidDataException("not a playable level: it has no _sections (no map)");
                return null;
            }
        var data = JsonSerializer.Deserialize<LevelTemplateData>(json, Assets.Json)
                   ?? throw new InvalidDataException("empty level file");
        // Runs before the name is filled in, and only on this route: Parse and Build do not call
        // it.
        data.Check(new ConfigCheck(path));
        // Keeps what follows the last slash, so "a/b/Level_3" gives "Level_3". Without a slash
        // LastIndexOf returns -1, the slice starts at 0 and the whole path is the name.
        if (string.IsNullOrEmpty(data._name)) data._name = path[(path.LastIndexOf('/') + 1)..];
        return data;
    }

    /// <summary>
    /// True for a last path segment of "Level_" plus an integer: "Level_12" passes, "Level_12b" and
    /// a bare "Level_" do not. The 6 skips the length of "Level_", so change both together.
    /// </summary>
    static bool IsLevelName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.StartsWith("Level_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out _);
    }

    /// <summary>
    /// Binds the text and nothing more: no test for _sections, no Check and no name taken from a
    /// path. A level without a name is then called "Level" by Build.
    /// </summary>
    public static LevelTemplateData Parse(string json) =>
        JsonSerializer.Deserialize<LevelTemplateData>(json, Assets.Json) ?? throw new InvalidDataException("empty level file");

    /// <summary>A template of the level (outside every scene); instantiate it to play.</summary>
    public static Entity Build(LevelTemplateData data)
    {
        var root = Entity.NewTemplate(string.IsNullOrEmpty(data._name) ? "Level" : data._name);
        var level = root.Add<LevelController>();
        var prepare = root.Add<PrepareState>();
        var collect = root.Add<CollectState>();
        var fight = root.Add<FightState>();
        var nav = root.Add<NavSurface>();
        // The surface takes layer masks, not layer numbers, hence the shift for the default layer.
        // These settings must be in place before SetupLevel calls Bake.
        nav.WalkableLayers = GameConsts.GetGroundLayerMask();
        nav.ObstacleLayers = 1 << Layers.Default;
        nav.AgentRadius = 0.6f;
        nav.CellSize = 0.3f;

        level._prepareTime = data._prepareTime;
        level._collectTime = data._collectTime;
        level._forcePlayerDino = string.IsNullOrEmpty(data._forcePlayerDino) ? null : Assets.Load<SO_DinoData>(data._forcePlayerDino);
        // Theme and map data stay null here; SetupLevel fills them from the context it is given.
        level._levelData = new LevelController.LevelData
        {
            _botSmart = data._levelData._botSmart,
            _botAggressive = data._levelData._botAggressive,
        };
        level._brickDistance = data._brickDistance;
        level._distanceAwayFromContainer = data._distanceAwayFromContainer;
        level._playerBrain = LoadTemplate(data._playerBrain, "player brain");
        level._botBrain = LoadTemplate(data._botBrain, "bot brain");
        level._brickHolderPrefab = LoadTemplate(data._brickHolderPrefab, "brick holder");
        level._isConvexOn = data._isConvexOn;
        var pm = data._mapPhysicsMaterial;
        level._mapPhysicsMaterial = new PhysicsMaterial(pm._name, pm._friction, pm._bounciness);
        // SetupLevel and the game loop enter phases through these fields. EnterNewState returns
        // quietly on null, so a state left unassigned would make its phase be skipped without an
        // error.
        level._prepareState = prepare;
        level._collectState = collect;
        level._fightState = fight;
        level._navmeshSurface = nav;

        var map = new Entity(MAP, root.Transform);
        // Must come after the brick holder prefab, convex flag and physics material are set on the
        // controller, since BuildMesh reads all three from it.
        foreach (var section in data._sections) BuildSection(section, map.Transform, level);

        var markers = new Entity(MARKERS, root.Transform);
        // Only the marker is set; skin and colour come from the player's equipped items when the
        // level is set up.
        level._playerData = new LevelController.StickmanData { _stickmanPos = Marker(markers, PLAYER_MARKER, data._player) };
        level._enemyList = new List<LevelController.StickmanData>();
        for (int i = 0; i < data._enemies.Count; i++)
        {
            var slot = data._enemies[i];
            // A null skin or colour is a valid choice: AssignBotLooks fills it at set-up,
            // preferring colours nobody wears yet.
            level._enemyList.Add(new LevelController.StickmanData
            {
                _stickmanData = string.IsNullOrEmpty(slot._skin) ? null : Assets.Load<SO_StickmanData>(slot._skin),
                _stickmanColor = string.IsNullOrEmpty(slot._color) ? null : Assets.Load<SO_ColorData>(slot._color),
                _stickmanPos = Marker(markers, string.Format(CultureInfo.InvariantCulture, BotMarkerFormat, i + 1), slot),
            });
        }

        var fightParent = new Entity(FIGHT_POSITIONS, root.Transform);
        for (int i = 0; i < data._fightPositions.Count; i++)
        {
            // The layer is what makes this a fight position: CollectFightPositions walks the tree
            // under the parent and keeps the transforms on IGNORED_LAYER, whatever their names.
            var p = new Entity("FightPos_" + (i + 1), fightParent.Transform) { Layer = GameConsts.IGNORED_LAYER };
            p.Transform.LocalPosition = data._fightPositions[i];
        }
        level._fightPositions = fightParent.Transform;

        var holders = new Entity(BRICK_HOLDERS, root.Transform);
        level._brickHolder = holders;
        // These are the holders standing on their own; BuildMesh adds others beneath obstacles.
        // SetupLevel gathers both kinds by searching all children of the level. Without a prefab
        // the level is still built, just without bricks.
        if (level._brickHolderPrefab != null)
            foreach (var p in data._brickHolders) Entity.Instantiate(level._brickHolderPrefab, p, Quaternion.Identity, holders.Transform);

        for (int i = 0; i < data._meat.Count; i++) BuildMeat(data._meat[i], i, root.Transform);

        var pickups = new Entity(PICKUPS, root.Transform);
        for (int i = 0; i < data._pickups.Count; i++) BuildPickup(data._pickups[i], i, pickups.Transform, root.Name);
        return root;
    }

    /// <summary>Default amount of a gate whose level file gives none that works.</summary>
    public static int DefaultGateAmount(PowerGate.GateType type) => type is PowerGate.GateType.Add or PowerGate.GateType.Subtract ? 5 : 2;

    /// <summary>One pickup of the level file; an entry that makes no sense is reported and left out or mended.</summary>
    public static AbstractCollectableItem? BuildPickup(PickupData data, int index, Transform parent, string levelName)
    {
        string where = $"{levelName}: pickup {index + 1}";
        if (data == null) return null;
        // An enum can hold a number that has no named member, so a parsed value still needs this
        // test.
        if (!Enum.IsDefined(data._kind))
        {
            Log.Warning($"{where} is of no known kind ({(int)data._kind}); left out");
            return null;
        }
        var p = data._position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            Log.Warning($"{where} has no usable position; left out");
            return null;
        }
        var template = PickupTemplates.Load(data._kind);
        if (template == null)
        {
            Log.Error($"{where}: no {data._kind} template; left out");
            return null;
        }
        float yaw = float.IsFinite(data._yaw) ? data._yaw : 0f;
        // The holder takes the position and yaw from the level file, so the template's own
        // transform below it need not be changed.
        var holder = new Entity(string.Format(CultureInfo.InvariantCulture, PickupFormat, index + 1), parent);
        holder.Transform.LocalPosition = p;
        holder.Transform.LocalRotation = KMath.Euler(0f, yaw, 0f);
        var item = Entity.Instantiate(template, holder.Transform).Get<AbstractCollectableItem>();
        if (item == null)
        {
            Log.Error($"{where}: the {data._kind} template carries no pickup; left out");
            // The holder already hangs under the parent, so it is removed to leave no empty pickup
            // on the map.
            holder.Destroy();
            return null;
        }
        item._itemID = data._itemID ?? "";
        if (Enum.IsDefined(data._adRequired)) item._adRequired = data._adRequired;
        else
        {
            Log.Warning($"{where} asks for an unknown ad gate ({(int)data._adRequired}); it is free");
            item._adRequired = AbstractCollectableItem.AdRequired.NotRequired;
        }
        item._playerPickOnly = data._playerPickOnly;
        // NaN, infinity and negative times become 0, which the warning describes as not coming
        // back. A plain 0 in the file is accepted without a warning.
        if (float.IsFinite(data._resetTime) && data._resetTime >= 0f) item._resetTime = data._resetTime;
        else
        {
            Log.Warning($"{where} has a reset time of {data._resetTime}; it does not come back");
            item._resetTime = 0f;
        }
        if (item is PowerGate gate)
        {
            var type = data._gateType;
            if (!Enum.IsDefined(type))
            {
                Log.Warning($"{where} is a gate of no known type ({(int)type}); it adds");
                type = PowerGate.GateType.Add;
            }
            gate._gateType = type;
            int amount = data._amount;
            // Uses the type as already mended: an entry with an unknown type and amount 0 becomes
            // an Add gate of 5.
            if (amount < 1)
            {
                int fallback = DefaultGateAmount(type);
                Log.Warning($"{where}: a {type} gate needs an amount of 1 or more, not {amount}; it uses {fallback}");
                amount = fallback;
            }
            gate._amount = amount;
        }
        return item;
    }

    /// <summary>
    /// An empty path is logged and gives null, and Build carries on. A missing brain then shows up
    /// at set-up as a logged error and an absent stickman.
    /// </summary>
    static Entity? LoadTemplate(string path, string what)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"The level names no {what} template");
            return null;
        }
        return Assets.Load<Entity>(path);
    }

    static Transform Marker(Entity parent, string name, StickmanSlotData slot)
    {
        var m = new Entity(name, parent.Transform);
        m.Transform.LocalPosition = slot._position;
        m.Transform.LocalRotation = KMath.Euler(0f, slot._yaw, 0f);
        // An inactive bot marker switches its slot off, because IsSlotUsed asks for an active one.
        // The player's marker is not tested that way, so the player is placed even if it is
        // inactive.
        if (!slot._active) m.SetActive(false);
        return m.Transform;
    }

    /// <summary>
    /// Mesh positions in the file are relative to their section, so moving a section moves its
    /// meshes along.
    /// </summary>
    static void BuildSection(MapSectionData data, Transform parent, LevelController level)
    {
        var section = new Entity(data._name, parent) { Layer = data._layer };
        section.Transform.LocalPosition = data._position;
        section.Add<StageController>(s => s._groundType = data._groundType);
        foreach (var m in data._meshes) BuildMesh(m, section.Transform, level);
    }

    /// <summary>One map mesh: its renderer, its collider and, for brick-carrying obstacles, their holders.</summary>
    public static Entity BuildMesh(MapMeshData data, Transform parent, LevelController? level)
    {
        var e = new Entity(data._name, parent) { Layer = data._layer };
        e.Transform.LocalPosition = data._position;
        e.Transform.LocalRotation = KMath.Euler(data._rotation);
        e.Transform.LocalScale = data._scale;
        var mesh = MapMeshFactory.Build(data);
        var renderer = e.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SetMaterial(0, MaterialFor(data));
        });
        // Drawing and colliding are separate switches: a mesh with its renderer off can still get
        // a collider and block the way unseen.
        renderer.Enabled = data._renderer;
        if (data._collider)
            MapColliderFactory.Add(e, data, mesh, level?._isConvexOn ?? false, level?._mapPhysicsMaterial);
        if (data._carriesBricks)
        {
            e.Add<GroundComponentController>(g =>
            {
                g._canGenerateBrick = true;
                g._brickDistance = data._brickDistance;
            });
            if (level?._brickHolderPrefab != null)
                foreach (var p in data._brickHolders)
                {
                    var h = Entity.Instantiate(level._brickHolderPrefab, e.Transform);
                    // Sets Position, not LocalPosition as for the mesh itself, so the file's
                    // holder points are not offset by the mesh's position, rotation or scale.
                    h.Transform.Position = p;
                }
        }
        return e;
    }

    static readonly ConcurrentMaterialCache Materials = new();

    /// <summary>
    /// The colour text is the key, and a mesh that names no colour is drawn white.
    /// </summary>
    static Material MaterialFor(MapMeshData data) => Materials.Get(data._color ?? "#FFFFFF");

    /// <summary>
    /// Assembled from components in code, not from a template, so a level file only chooses where
    /// the meat lies and how much it heals.
    /// </summary>
    static void BuildMeat(MeatData data, int index, Transform parent)
    {
        var e = new Entity(string.Format(CultureInfo.InvariantCulture, MeatFormat, index + 1), parent);
        e.Transform.LocalPosition = data._position;
        e.Add<MeatController>(m => m._valueHeal = data._valueHeal);
        e.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshKit.Capsule(0.3f, 1f, 12, "Meat");
            r.SetMaterial(0, Materials.Get("#C8553D"));
        });
        e.Add<SphereCollider>(c => c.Radius = 0.5f);
    }
}
