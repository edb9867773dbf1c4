using System.Numerics;
using Kiln;

/// <summary>
/// Steers the player's stickman like a bot, for unattended runs (<c>--autoplay</c>): it gives the first
/// nudge that starts the level, then roams the map from one random walkable point to the next along the
/// navigation path (in the fight it steers the dinosaur the same way).
/// </summary>
public sealed class AutoplayPilot : Component
{
    public float RetargetMin = 2f, RetargetMax = 5f;

    PlayerController? _player;
    [NonCloned] readonly List<Vector3> _path = new();
    [NonCloned] Func<Vector2>? _steer;
    Vector3 _target;
    int _corner;
    float _retargetAt;
    bool _hasTarget;
    [NonCloned] Vector3 _progressFrom;
    [NonCloned] float _progressAt;
    [NonCloned] bool _unstick;

    /// <summary>Seconds without getting anywhere before the pilot tries another way (its own egg is in no map).</summary>
    public const float STUCK_TIME = 1f;

    protected override void OnEnabled()
    {
        _player = Get<PlayerController>();
        if (_player == null) { Log.Warning("Autoplay needs a PlayerController on the same object"); return; }
        _steer ??= Steer;
        _player.SetAutopilot(_steer);
    }

    protected override void OnDisabled() => _player?.SetAutopilot(null);

    Vector2 Steer()
    {
        var body = _player?.Character;
        if (body == null) return Vector2.Zero;
        // Before the level runs, a small push is the "drag" that starts it.
        if (!_player!.IsDrag) return new Vector2(0f, 0.5f);
        var from = _player.FightWeapon != null && _player.FightWeapon.Entity.ActiveInHierarchy
            ? _player.FightWeapon.Transform.Position : body.Transform.Position;
        if (Time.Elapsed - _progressAt >= STUCK_TIME)
        {
            if (_hasTarget && _corner < _path.Count && Vector3.Distance(from, _progressFrom) < 0.4f)
            {
                _unstick = true;
                _retargetAt = Time.Elapsed;
            }
            _progressFrom = from;
            _progressAt = Time.Elapsed;
        }
        if (!_hasTarget || Time.Elapsed >= _retargetAt || _corner >= _path.Count) PickTarget(from);
        if (_corner >= _path.Count) return Vector2.Zero;
        var d = _path[_corner] - from;
        d.Y = 0f;
        if (d.Length() < 0.6f) { _corner++; return Vector2.Zero; }
        d = Vector3.Normalize(d);
        // The player's brain reads the stick against the camera; hand it a stick that means this direction.
        var view = _player._viewCamera ?? GameplayCameraSystem.Instance?.ViewTransform;
        var right = PlayerController.ToGroundDirection(Vector2.UnitX, view);
        var forward = PlayerController.ToGroundDirection(Vector2.UnitY, view);
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
    }

    void PickTarget(Vector3 from)
    {
        _hasTarget = true;
        _retargetAt = Time.Elapsed + Rng.Range(RetargetMin, RetargetMax);
        var level = GameplayController.Instance?.GetLevelController();
        bool unstick = _unstick;
        _unstick = false;
        // Held up by something the map does not know (an egg, a crowd): a short way somewhere else first.
        if (unstick) _retargetAt = Time.Elapsed + 1f;
        _target = level != null ? (unstick ? level.GetRandomPositionOnMap(from, 6f) : ChooseGoal(level, from))
            : StickmanNavigation.ClosestPoint(MathWrapper.GetRandomCircleRadiousPosition(from, 10f));
        _corner = 0;
        if (!StickmanNavigation.CalculatePath(from, _target, _path)) _path.Clear();
        else if (level != null && _player!.Character is { } body && _player.FightWeapon == null) PickupSense.AvoidLoweringGates(_path, level, body);
    }

    /// <summary>
    /// Plays like a sensible person: runs through a gate that raises the stack or grabs a power-up close by,
    /// walks round a gate that would lower it, gathers the nearest bricks, brings a full stack home, and in the
    /// fight goes for the nearest dinosaur; wanders only when there is nothing better to do.
    /// </summary>
    Vector3 ChooseGoal(LevelController level, Vector3 from)
    {
        var player = _player!;
        var weapon = player.FightWeapon;
        if (weapon != null && weapon.Entity.ActiveInHierarchy)
        {
            AbstractWeaponController? nearest = null;
            float best = float.PositiveInfinity;
            var all = level.StickmansInLevel;
            for (int i = 0; i < all.Count; i++)
            {
                var w = all[i].FightWeapon;
                if (w == null || w == weapon || w.IsDead || !w.Entity.ActiveInHierarchy) continue;
                float d = Vector3.Distance(from, w.Transform.Position);
                if (d < best) { best = d; nearest = w; }
            }
            if (nearest != null) return nearest.Transform.Position;
        }
        else
        {
            int carried = player.Character?.GetNumberOfBrickLeft() ?? 0;
            // A gate that raises the stack, or a power-up close by, beats the next brick.
            if (player.Character is { } body && PickupSense.BestDetour(level, body, from) is { } pickup)
                return PickupSense.AimPoint(pickup, from);
            bool anyBrick = level.TryGetNearestAvailableBrick(from, out var nearestBrick);
            var container = player.Container;
            if (container != null && (carried >= 12 || (!anyBrick && carried > 0)))
                return level.GetClosetNavMeshPos(container.Transform.Position + KMath.NormalizedOrZero(container.Transform.Position - from));
            if (anyBrick) return nearestBrick;
        }
        return level.GetRandomPositionOnMap(from, 10f);
    }
}
