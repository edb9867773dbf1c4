using System.Numerics;
using Kiln;

/// <summary>
/// Lays out the shipped levels: a map shape per level that grows with the level, fences along its
/// edges, obstacles, a lake or decks on later levels, stickman markers around the map and fight spots in
/// the middle. Bots, collect time and bot traits rise with the level. The same level number always gives
/// the same layout.
/// </summary>
public static class LevelTemplateGenerator
{
    public const int LEVEL_COUNT = 25;

    enum Shape { Square, Octagon, Rectangle, Hexagon, Cross, Circle, LShape, Diamond, TShape, Oval }

    static readonly Shape[] ShapeOrder =
    {
        Shape.Square, Shape.Octagon, Shape.Rectangle, Shape.Hexagon, Shape.Circle,
        Shape.Cross, Shape.Diamond, Shape.LShape, Shape.Oval, Shape.TShape,
    };

    static readonly string[] ShapeNames =
    {
        "square", "octagon", "rectangle", "hexagon", "cross", "round", "L-shaped", "diamond", "T-shaped", "oval",
    };

    // Obstacles keep their own colours; one palette per theme (rock, crate, pillar, bush, lake, deck, arena).
    static readonly string[][] Palettes =
    {
        new[] { "#9A9A94", "#B07A45", "#D9CBB0", "#4E9E3F", "#4AA3DF", "#C8955B", "#E7F0C8" },
        new[] { "#C59A6A", "#8C5A32", "#E3C79A", "#6E8B3D", "#3FA7C9", "#A8703F", "#F4E2B8" },
        new[] { "#A7B4C2", "#8A6D52", "#DDE6EF", "#3C6E5A", "#8FC9F0", "#9C7A5B", "#FFFFFF" },
        new[] { "#E7A6C8", "#F29E4C", "#FFF4C7", "#7FD8B0", "#8AD1FF", "#F7C46C", "#FFE3F1" },
        new[] { "#4A3C56", "#7B4A36", "#8E7A9C", "#3E5C4A", "#FF8C42", "#6B4B3A", "#FFB38A" },
    };

    public static int BotsForLevel(int n) => n switch
    {
        <= 2 => 1,
        <= 4 => 2,
        <= 7 => 3,
        <= 10 => 4,
        <= 14 => 5,
        <= 19 => 6,
        _ => 7,
    };

    /// <summary>
    /// The bots' smartness and aggression per level, set by playing the levels over many seeds (the balance
    /// command): the first levels are nearly impossible to lose, then the bots sharpen steadily to the last.
    /// </summary>
    static readonly (float Smart, float Aggressive)[] BotTraits = BuildTraits();

    static (float Smart, float Aggressive)[] BuildTraits()
    {
        var traits = new (float, float)[LEVEL_COUNT];
        for (int n = 1; n <= LEVEL_COUNT; n++)
        {
            // The first three levels: bots that wander and never chase, picking up what lies in their way.
            if (n <= 3) { traits[n - 1] = (0f, 0f); continue; }
            float t = (n - 4) / (float)(LEVEL_COUNT - 4);
            traits[n - 1] = (Round2(0.3f + 0.7f * t), Round2(0.2f + 0.6f * t));
        }
        return traits;
    }

    /// <summary>The bots' traits on level <paramref name="n"/>; past the shipped levels a plain straight rise.</summary>
    public static (float Smart, float Aggressive) BotTraitsForLevel(int n)
    {
        if (n >= 1 && n <= BotTraits.Length) return BotTraits[n - 1];
        float t = (n - 1) / 24f;
        return (Round2(MathF.Min(1.2f, 0.25f + 0.55f * t)), Round2(MathF.Min(1.2f, 0.15f + 0.6f * t)));
    }

    /// <summary>
    /// The brick grid's spacing on levels 11 to 25 (2 before). Closer bricks help the bots most, who wander
    /// into them, while the player walks from brick to brick anyway: the spacing evens out maps that play
    /// easier or harder than their place in the curve. Level 25's grid stays within 400 bricks, the load the
    /// physics step is measured at in bench/.
    /// </summary>
    static readonly float[] LateBrickSpacing =
    {
        2.25f, 2.25f, 1.9f, 2.25f, 2.25f, 2.25f, 2.25f, 1.9f, 2.25f, 2.8f, 2.25f, 1.5f, 1.6f, 1.4f, 1.55f,
    };

    public static float BrickSpacingForLevel(int n) =>
        n <= 10 ? 2f : n - 11 < LateBrickSpacing.Length ? LateBrickSpacing[n - 11] : LateBrickSpacing[^1];

    /// <summary>The collect phase's seconds; the T-shaped level 20 plays hardest of all and gets the longest one.</summary>
    public static float CollectTimeForLevel(int n) =>
        n <= 1 ? 30f : n == 20 ? 60f : MathF.Min(60f, 25f + MathF.Round((n - 2) * 35f / 23f));

    public static LevelTemplateData Generate(int n)
    {
        var rnd = new Random(7919 * n + 17);
        int themeIndex = (n - 1) / 5 % Palettes.Length;
        var palette = Palettes[themeIndex];
        var shape = ShapeOrder[(n - 1) % ShapeOrder.Length];
        float size = 13f + n * 0.45f; // half-extent of the map
        int bots = BotsForLevel(n);

        var data = new LevelTemplateData
        {
            _name = "Level_" + n,
            _prepareTime = 0.5f,
            _collectTime = CollectTimeForLevel(n),
            _levelData = new LevelController.LevelData
            {
                _botSmart = BotTraitsForLevel(n).Smart,
                _botAggressive = BotTraitsForLevel(n).Aggressive,
            },
            _brickDistance = new Vector2(BrickSpacingForLevel(n)),
            _distanceAwayFromContainer = 5f,
        };

        var outline = Outline(shape, size);
        data._description = $"{ShapeNames[(int)shape]} map, {bots} bot{(bots == 1 ? "" : "s")}, {data._collectTime:0} s";

        var collect = new MapSectionData { _name = "Collect_Main", _groundType = StageController.GroundType.Collect };
        collect._meshes.Add(new MapMeshData
        {
            _name = "Ground_Main",
            _shape = MapMeshShape.Extrude,
            _outline = ToData(outline),
            _height = 1f,
            _layer = GameConsts.GROUND_LAYER,
        });
        AddFences(collect, outline);
        AddBorderDeco(collect, outline);
        data._sections.Add(collect);

        // Markers first: everything else keeps clear of them.
        var markers = PlaceMarkers(outline, size, bots + 1, rnd);
        data._player = Slot(markers[0]);
        for (int i = 1; i < markers.Count; i++) data._enemies.Add(Slot(markers[i]));
        // Spare slots on later levels stay unused, as authored templates often carry them.
        if (n >= 12) data._enemies.Add(new StickmanSlotData { _position = new Vector3(0f, 0f, 0f), _active = false });

        var blocked = new List<(Vector2 P, float R)>();
        foreach (var m in markers) blocked.Add((m, 5.5f));

        bool hasLake = n >= 9 && n % 3 == 0;
        if (hasLake)
        {
            float r = MathF.Min(4.5f, size * 0.2f);
            collect._meshes.Add(new MapMeshData
            {
                _name = "Lake",
                _shape = MapMeshShape.Cylinder,
                _radius = r,
                _height = 0.5f,
                _position = new Vector3(0f, 0.25f, 0f),
                _color = palette[4],
            });
            blocked.Add((Vector2.Zero, r + 2.5f));
        }

        bool hasArena = !hasLake && n >= 6 && n % 2 == 0;
        if (hasArena)
        {
            var fight = new MapSectionData { _name = "Fight_Arena", _groundType = StageController.GroundType.Fight };
            fight._meshes.Add(new MapMeshData
            {
                _name = "Arena_Plate",
                _shape = MapMeshShape.Cylinder,
                _radius = 4.5f,
                _height = 0.06f,
                _position = new Vector3(0f, 0.03f, 0f),
                _color = palette[6],
                _layer = GameConsts.GROUND_LAYER,
            });
            data._sections.Add(fight);
        }

        int decks = n >= 4 ? (n >= 16 ? 2 : 1) : 0;
        if (decks > 0)
        {
            var deckSection = new MapSectionData { _name = "Decks", _groundType = StageController.GroundType.NotUse };
            for (int i = 0; i < decks; i++)
            {
                if (!TryPlace(outline, rnd, blocked, 4.5f, 3.2f, out var p)) continue;
                deckSection._meshes.Add(new MapMeshData
                {
                    _name = "Deck_" + (i + 1),
                    _shape = MapMeshShape.Box,
                    _size = new Vector3(5f, 0.3f, 5f),
                    _position = new Vector3(p.X, 0.15f, p.Y),
                    _color = palette[5],
                    _layer = GameConsts.GROUND_LAYER,
                    _carriesBricks = true,
                    _brickDistance = new Vector2(1.2f, 1.2f),
                });
                blocked.Add((p, 4.2f));
            }
            if (deckSection._meshes.Count > 0) data._sections.Add(deckSection);
        }

        int obstacles = n == 1 ? 0 : Math.Min(10, 1 + n / 3);
        for (int i = 0; i < obstacles; i++)
        {
            if (!TryPlace(outline, rnd, blocked, 2.8f, 2.6f, out var p)) continue;
            collect._meshes.Add(Obstacle(i, p, rnd, palette));
            blocked.Add((p, 3.4f));
        }

        // Fight spots around the middle, clear of the lake.
        int spots = Math.Max(8, bots + 3);
        float ring = hasLake ? MathF.Min(size * 0.45f, 4.5f + 3f) : MathF.Min(size * 0.35f, 6f);
        for (int i = 0; i < spots; i++)
        {
            float a = MathF.Tau * i / spots;
            var p = new Vector2(MathF.Sin(a), MathF.Cos(a)) * ring;
            if (!Inside(outline, p, 1.5f)) p *= 0.5f;
            data._fightPositions.Add(new Vector3(p.X, 0f, p.Y));
        }

        if (n >= 8 && n % 4 == 0)
            data._meat.Add(new MeatData { _position = new Vector3(0f, 0.5f, hasLake ? -(MathF.Min(4.5f, size * 0.2f) + 1.5f) : 0f), _valueHeal = 3 + n / 4 });

        AddPickups(data, n, outline, blocked);
        return data;
    }

    // ---- pickups ----

    /// <summary>
    /// Levels with a magnet and levels with a speed boost. No boost on level 25: raced for with the bots, it still
    /// helped the player most and the last level played easier than the one before.
    /// </summary>
    static readonly int[] MagnetLevels = { 6, 9, 10, 12, 14, 15, 18, 21, 23, 24 };
    static readonly int[] SpeedLevels = { 8, 11, 13, 15, 16, 19, 20, 22 };
    /// <summary>Where the raising gate, the magnet or the boost asks for a rewarded ad.</summary>
    static readonly int[] AdGateLevels = { 14, 24 }, AdMagnetLevels = { 10, 18 }, AdSpeedLevels = { 20 };

    public const float GATE_PAIR_SPACING = 2.4f;

    /// <summary>From these levels the bots may take the magnet, and every other pickup without an ad, too.</summary>
    public const int SHARED_MAGNETS_FROM = 9, SHARED_PICKUPS_FROM = 11;
    /// <summary>Seconds before a magnet or a gate the bots may take too comes back.</summary>
    public const float MAGNET_RESET = 30f, SHARED_GATE_RESET = 20f;

    /// <summary>
    /// From level 3 a pair of gates side by side (where the map has room), one raising the stack and one lowering it, so running through
    /// the right one is a choice; magnets from level 6 and speed boosts from level 8; some ask for an ad, some
    /// may be taken by bots too. Placed after everything else, from a random source of their own, so the rest
    /// of the map is laid out as before.
    /// </summary>
    static void AddPickups(LevelTemplateData data, int n, List<Vector2> outline, List<(Vector2 P, float R)> blocked)
    {
        if (n < 3) return;
        var rnd = new Random(104729 * n + 3);
        // From level 11 the bots race the player for every pickup that asks for no ad.
        bool botsToo = n >= SHARED_PICKUPS_FROM;

        if (TryPlacePair(outline, rnd, blocked, out var pair))
        {
            blocked.Add((pair + new Vector2(GATE_PAIR_SPACING, 0f), 2.4f));
            blocked.Add((pair - new Vector2(GATE_PAIR_SPACING, 0f), 2.4f));
            bool ad = Array.IndexOf(AdGateLevels, n) >= 0;
            bool multiply = ad || n % 2 == 1 || n >= 20;
            var up = new PickupData
            {
                _kind = PickupKind.Gate,
                _position = new Vector3(pair.X - GATE_PAIR_SPACING, 0f, pair.Y),
                _gateType = multiply ? PowerGate.GateType.Mutiply : PowerGate.GateType.Add,
                // Times three where an ad pays for it or on some middle levels; the last levels' maps are too big for it.
                _amount = multiply ? ((ad || (n >= 9 && n % 5 == 4)) && n < 20 ? 3 : 2) : 5 + 5 * (n / 4),
                _playerPickOnly = !botsToo,
                // A gate only the player may take opens once: taken again and again it out-weighed every bot.
                _resetTime = n == 3 || !botsToo ? 0f : SHARED_GATE_RESET,
                _itemID = n == 3 ? "Run through!" : "",
            };
            if (ad)
            {
                up._adRequired = AbstractCollectableItem.AdRequired.Reward;
                up._playerPickOnly = true;
                up._resetTime = 0f;
            }
            bool divide = n % 3 == 1;
            var down = new PickupData
            {
                _kind = PickupKind.Gate,
                _position = new Vector3(pair.X + GATE_PAIR_SPACING, 0f, pair.Y),
                _gateType = divide ? PowerGate.GateType.Divide : PowerGate.GateType.Subtract,
                _amount = divide ? (n >= 13 ? 3 : 2) : 5 + n / 2,
                // From level 7 the bots can blunder into a lowering gate too.
                _playerPickOnly = n < 7,
                _resetTime = n == 3 ? 0f : 8f,
            };
            // The raising gate swaps sides from level to level.
            if (n % 2 == 0) (up._position, down._position) = (down._position, up._position);
            data._pickups.Add(up);
            data._pickups.Add(down);
        }

        // Later maps are bigger: one more raising gate on every fourth level up to 20, for bots and player alike
        // (on level 24 it made the player's stack run away from every bot's).
        if (n >= 12 && n <= 20 && n % 4 == 0 && TryPlace(outline, rnd, blocked, 2.6f, 4f, out var extra))
        {
            blocked.Add((extra, 2.4f));
            data._pickups.Add(new PickupData
            {
                _kind = PickupKind.Gate,
                _position = new Vector3(extra.X, 0f, extra.Y),
                _gateType = PowerGate.GateType.Add,
                _amount = 10 + n / 4,
                _playerPickOnly = false,
                _resetTime = SHARED_GATE_RESET,
            });
        }

        if (Array.IndexOf(MagnetLevels, n) >= 0 && TryPlace(outline, rnd, blocked, 2.6f, 3f, out var magnet))
        {
            blocked.Add((magnet, 2.2f));
            bool ad = Array.IndexOf(AdMagnetLevels, n) >= 0;
            data._pickups.Add(new PickupData
            {
                _kind = PickupKind.Magnet,
                _position = new Vector3(magnet.X, 0f, magnet.Y),
                _adRequired = ad ? AbstractCollectableItem.AdRequired.Reward : AbstractCollectableItem.AdRequired.NotRequired,
                // The first magnet is the player's to learn; later ones are raced for.
                _playerPickOnly = ad || (!botsToo && n < SHARED_MAGNETS_FROM),
                _resetTime = MAGNET_RESET,
                _itemID = n == MagnetLevels[0] ? "Magnet" : "",
            });
        }

        if (Array.IndexOf(SpeedLevels, n) >= 0 && TryPlace(outline, rnd, blocked, 2.6f, 3f, out var speed))
        {
            blocked.Add((speed, 2.2f));
            bool ad = Array.IndexOf(AdSpeedLevels, n) >= 0;
            data._pickups.Add(new PickupData
            {
                _kind = PickupKind.Speed,
                _position = new Vector3(speed.X, 0f, speed.Y),
                _adRequired = ad ? AbstractCollectableItem.AdRequired.Reward : AbstractCollectableItem.AdRequired.NotRequired,
                _playerPickOnly = ad || !botsToo,
                _resetTime = ad ? 25f : 15f,
                _itemID = n == SpeedLevels[0] ? "Speed" : "",
            });
        }
    }

    static float Round2(float v) => MathF.Round(v * 100f) / 100f;

    static StickmanSlotData Slot(Vector2 p) => new()
    {
        _position = new Vector3(p.X, 0f, p.Y),
        // Face the middle of the map.
        _yaw = MathF.Round(MathF.Atan2(-p.X, -p.Y) * KMath.Rad2Deg) + 0f, // + 0 turns -0 into 0
    };

    static List<Vector2Data> ToData(List<Vector2> pts)
    {
        var list = new List<Vector2Data>(pts.Count);
        foreach (var p in pts) list.Add(new Vector2Data(MathF.Round(p.X * 100f) / 100f, MathF.Round(p.Y * 100f) / 100f));
        return list;
    }

    // ---- shapes (counter-clockwise in x, z) ----

    static List<Vector2> Outline(Shape shape, float s)
    {
        switch (shape)
        {
            case Shape.Square: return Rect(s, s);
            case Shape.Rectangle: return Rect(s * 1.25f, s * 0.8f);
            case Shape.Octagon: return Polygon(8, s * 1.08f, MathF.PI / 8);
            case Shape.Hexagon: return Polygon(6, s * 1.12f, 0f);
            case Shape.Circle: return Polygon(24, s * 1.05f, 0f);
            case Shape.Diamond: return Polygon(4, s * 1.3f, 0f);
            case Shape.Oval:
            {
                var p = Polygon(20, 1f, 0f);
                for (int i = 0; i < p.Count; i++) p[i] = new Vector2(p[i].X * s * 1.3f, p[i].Y * s * 0.85f);
                return p;
            }
            case Shape.Cross:
            {
                float a = s * 0.58f, b = s * 1.1f;
                return Poly((-a, -b), (a, -b), (a, -a), (b, -a), (b, a), (a, a), (a, b), (-a, b), (-a, a), (-b, a), (-b, -a), (-a, -a));
            }
            case Shape.LShape:
            {
                float b = s * 1.05f, c = s * 0.2f;
                return Poly((-b, -b), (b, -b), (b, c), (c, c), (c, b), (-b, b));
            }
            case Shape.TShape:
            {
                float b = s * 1.1f, w = s * 0.55f, top = s * 0.1f;
                return Poly((-w, -b), (w, -b), (w, top), (b, top), (b, b), (-b, b), (-b, top), (-w, top));
            }
            default: return Rect(s, s);
        }
    }

    static List<Vector2> Rect(float hx, float hz) => Poly((-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz));

    static List<Vector2> Poly(params (float X, float Z)[] pts)
    {
        var list = new List<Vector2>(pts.Length);
        foreach (var (x, z) in pts) list.Add(new Vector2(x, z));
        return list;
    }

    static List<Vector2> Polygon(int sides, float radius, float phase)
    {
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = phase + MathF.Tau * i / sides;
            list.Add(new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius));
        }
        if (SignedArea(list) < 0) list.Reverse();
        return list;
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a * 0.5f;
    }

    // ---- fences and decoration ----

    // Knee-high: the camera looks down at 55°, and a taller fence on the near edge hides whoever stands behind it.
    // The tall invisible colliders along the fences keep everyone in.
    const float FenceHeight = 0.7f;

    static void AddFences(MapSectionData section, List<Vector2> outline)
    {
        int k = 1;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var e = b - a;
            float len = e.Length();
            if (len < 0.01f) continue;
            var dir = e / len;
            var outward = new Vector2(dir.Y, -dir.X);
            int pieces = Math.Max(1, (int)MathF.Ceiling(len / 6f));
            float piece = len / pieces;
            float yaw = MathF.Atan2(-dir.Y, dir.X) * KMath.Rad2Deg;
            for (int j = 0; j < pieces; j++)
            {
                var mid = a + dir * (piece * (j + 0.5f)) + outward * 0.3f;
                section._meshes.Add(new MapMeshData
                {
                    _name = "Fence_" + k++,
                    _shape = MapMeshShape.RoundedBox,
                    // A little longer than the piece so corners close.
                    _size = new Vector3(piece + 0.6f, FenceHeight, 0.6f),
                    _position = new Vector3(Round(mid.X), FenceHeight * 0.5f, Round(mid.Y)),
                    _rotation = new Vector3(0f, Round(yaw), 0f),
                });
            }
        }
    }

    static void AddBorderDeco(MapSectionData section, List<Vector2> outline)
    {
        int k = 1;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var e = b - a;
            float len = e.Length();
            if (len < 0.01f) continue;
            var dir = e / len;
            var outward = new Vector2(dir.Y, -dir.X);
            var mid = (a + b) * 0.5f + outward * 1.4f;
            section._meshes.Add(new MapMeshData
            {
                _name = "Border_Deco_" + k++,
                _shape = MapMeshShape.RoundedBox,
                _size = new Vector3(len + 1.2f, 0.5f, 1.4f),
                _position = new Vector3(Round(mid.X), -0.2f, Round(mid.Y)),
                _rotation = new Vector3(0f, Round(MathF.Atan2(-dir.Y, dir.X) * KMath.Rad2Deg), 0f),
                _collider = false,
            });
        }
    }

    static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    // ---- placement ----

    static List<Vector2> PlaceMarkers(List<Vector2> outline, float size, int count, Random rnd)
    {
        var result = new List<Vector2>();
        // The player starts near the front edge, the bots spread around the rest of the map.
        for (float r = 0.85f; r > 0.2f && result.Count == 0; r -= 0.03f)
        {
            var p = new Vector2(0f, -size * r);
            if (Inside(outline, p, 3f)) result.Add(p);
        }
        if (result.Count == 0) result.Add(Vector2.Zero);
        float phase = (float)rnd.NextDouble() * 0.2f;
        for (int i = 1; i < count; i++)
        {
            float a = MathF.PI + MathF.Tau * (i / (float)count) + phase;
            Vector2 best = Vector2.Zero;
            bool found = false;
            for (float r = 0.85f; r > 0.2f && !found; r -= 0.03f)
            {
                for (float da = 0f; da <= 0.6f && !found; da += 0.15f)
                {
                    foreach (float sign in new[] { 1f, -1f })
                    {
                        var p = new Vector2(-MathF.Sin(a + sign * da), MathF.Cos(a + sign * da)) * size * r;
                        if (!Inside(outline, p, 3f) || TooClose(result, p, 7.5f)) continue;
                        best = p;
                        found = true;
                        break;
                    }
                }
            }
            if (!found)
            {
                for (int tries = 0; tries < 400 && !found; tries++)
                {
                    var p = new Vector2((float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f) * size * 1.3f;
                    if (Inside(outline, p, 3f) && !TooClose(result, p, 6f)) { best = p; found = true; }
                }
            }
            result.Add(new Vector2(Round(best.X), Round(best.Y)));
        }
        return result;
    }

    static bool TooClose(List<Vector2> points, Vector2 p, float distance)
    {
        foreach (var q in points)
            if (Vector2.Distance(p, q) < distance) return true;
        return false;
    }

    static bool TryPlace(List<Vector2> outline, Random rnd, List<(Vector2 P, float R)> blocked, float edgeMargin, float radius, out Vector2 point)
    {
        var (min, max) = Extent(outline);
        for (int tries = 0; tries < 300; tries++)
        {
            var p = new Vector2(
                min.X + (float)rnd.NextDouble() * (max.X - min.X),
                min.Y + (float)rnd.NextDouble() * (max.Y - min.Y));
            if (!Inside(outline, p, edgeMargin)) continue;
            bool clear = true;
            foreach (var (q, r) in blocked)
                if (Vector2.Distance(p, q) < r + radius * 0.5f) { clear = false; break; }
            if (!clear) continue;
            point = new Vector2(Round(p.X), Round(p.Y));
            return true;
        }
        point = default;
        return false;
    }

    // Two gates side by side along x, each clear of the map's edge and of whatever stands there already.
    static bool TryPlacePair(List<Vector2> outline, Random rnd, List<(Vector2 P, float R)> blocked, out Vector2 centre)
    {
        var (min, max) = Extent(outline);
        var side = new Vector2(GATE_PAIR_SPACING, 0f);
        for (int tries = 0; tries < 600; tries++)
        {
            var p = new Vector2(
                min.X + (float)rnd.NextDouble() * (max.X - min.X),
                min.Y + (float)rnd.NextDouble() * (max.Y - min.Y));
            if (!Inside(outline, p - side, 2.4f) || !Inside(outline, p + side, 2.4f)) continue;
            bool clear = true;
            foreach (var (q, r) in blocked)
                if (Vector2.Distance(p - side, q) < r + 1.6f || Vector2.Distance(p + side, q) < r + 1.6f || Vector2.Distance(p, q) < r + 1f)
                { clear = false; break; }
            if (!clear) continue;
            centre = new Vector2(Round(p.X), Round(p.Y));
            return true;
        }
        centre = default;
        return false;
    }

    static (Vector2 Min, Vector2 Max) Extent(List<Vector2> pts)
    {
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Inside the polygon and at least <paramref name="margin"/> from every edge.</summary>
    static bool Inside(List<Vector2> poly, Vector2 p, float margin)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        if (!inside) return false;
        for (int i = 0; i < poly.Count; i++)
            if (DistanceToSegment(p, poly[i], poly[(i + 1) % poly.Count]) < margin) return false;
        return true;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static MapMeshData Obstacle(int i, Vector2 p, Random rnd, string[] palette)
    {
        int kind = rnd.Next(4);
        float yaw = MathF.Round((float)rnd.NextDouble() * 360f);
        switch (kind)
        {
            case 0:
            {
                float r = 0.9f + (float)rnd.NextDouble() * 0.5f;
                return new MapMeshData
                {
                    _name = "Rock_" + (i + 1), _shape = MapMeshShape.Sphere, _radius = Round(r),
                    _scale = new Vector3(1.2f, 0.75f, 1f), _position = new Vector3(p.X, Round(r * 0.45f), p.Y),
                    _rotation = new Vector3(0f, yaw, 0f), _color = palette[0],
                };
            }
            case 1:
                return new MapMeshData
                {
                    _name = "Crate_" + (i + 1), _shape = MapMeshShape.RoundedBox, _size = new Vector3(1.8f, 1.4f, 1.8f),
                    _position = new Vector3(p.X, 0.7f, p.Y), _rotation = new Vector3(0f, yaw, 0f), _color = palette[1],
                };
            case 2:
                return new MapMeshData
                {
                    _name = "Pillar_" + (i + 1), _shape = MapMeshShape.Cylinder, _radius = 0.7f, _height = 2.6f,
                    _position = new Vector3(p.X, 1.3f, p.Y), _color = palette[2],
                };
            default:
                return new MapMeshData
                {
                    _name = "Bush_" + (i + 1), _shape = MapMeshShape.Sphere, _radius = 1.1f,
                    _scale = new Vector3(1f, 0.8f, 1f), _position = new Vector3(p.X, 0.7f, p.Y), _color = palette[3],
                };
        }
    }
}
