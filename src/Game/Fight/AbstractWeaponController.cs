using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Rendering;

/// <summary>
/// A hatched fighter (a dinosaur or a gun): a physics body steered through <see cref="IControllable"/>,
/// with hit points, a range trigger and the enemies inside it; it can be hit, die and revive.
/// </summary>
public abstract class AbstractWeaponController : Component, IControllable
{
    public int _hp;
    protected bool _isPlayer;
    protected Animator? _animator;
    protected MeshRenderer[] _skinMesh = Array.Empty<MeshRenderer>();
    protected Transform? _seat;
    protected float _moveSpeed;
    protected float _rotationSpeed = 1f;
    protected float _maxSpeed = 10f;
    protected float _speedMultiplier = 1f;
    public float _attackRange = 5f;
    public Rigidbody? _rigid;
    public RangeDetector? _rangeDetector;
    protected Vector3 _currentVel;
    protected Vector3 _moveDirection;
    protected Vector3 _targetVel;
    public Transform? _aimCameraTarget;
    // Room for every other fighter of a crowded level from the start: enemies come and go in range all fight long.
    [NonCloned] protected readonly List<AbstractWeaponController> _enemiesInRange = new(32);
    protected bool _isDead;
    protected bool _isFightReady;
    protected bool _isAttacking;
    [NonCloned] bool _reviveHooked;
    [NonCloned] Action? _onReviveSignal;

    /// <summary>Raised once per death.</summary>
    public event Action? OnDie;
    public event Action? OnRevive;

    public int HP { get => _hp; set => _hp = value; }
    public bool IsPlayer => _isPlayer;
    public bool IsDead => _isDead;
    public bool IsFightReady => _isFightReady;
    public Transform? Seat => _seat;
    public Rigidbody? Rigid => _rigid;
    public Animator? WeaponAnimator => _animator;
    public RangeDetector? RangeDetector => _rangeDetector;
    public IReadOnlyList<AbstractWeaponController> EnemiesInRange => _enemiesInRange;
    public Vector3 MoveDirection => _moveDirection;
    public float MaxSpeed => _maxSpeed;

    /// <summary>Whether a paid revive can bring this fighter back (the result screen asks before offering one).</summary>
    public virtual bool CanRevive => _isPlayer;

    protected override void OnFirstFrame()
    {
        if (_reviveHooked) return;
        _onReviveSignal ??= OnReviveSignal;
        FightRevive.Listen(Entity.Engine!, _onReviveSignal);
        _reviveHooked = true;
    }

    protected override void OnDestroyed()
    {
        var engine = Entity.Engine;
        if (engine != null)
        {
            if (HatchedLists.TryGet(engine, out var list)) list.Remove(this);
            if (_reviveHooked && _onReviveSignal != null) FightRevive.Unlisten(engine, _onReviveSignal);
        }
        _reviveHooked = false;
    }

    /// <summary>
    /// Looks up the fighter's parts and makes the storage its hatching will use (its skin's list, colour and glow
    /// slots), while the level is built; <see cref="SetUpWeapon"/> then finds them ready.
    /// </summary>
    public virtual void Prepare()
    {
        if (_rigid == null) _rigid = Get<Rigidbody>() ?? GetInChildren<Rigidbody>(true);
        _animator = GetInChildren<Animator>(true);
        _skinMesh = _animator != null ? _animator.Entity.GetAllInChildren<MeshRenderer>(true).ToArray() : Array.Empty<MeshRenderer>();
        _prepared.Clear();
        Entity.GetAllInChildren(_prepared, includeInactive: true);
        for (int i = 0; i < _prepared.Count; i++) _prepared[i].ReserveOverrides();
        _prepared.Clear();
        _seat = Transform.FindDeep(RigParts.Saddle) ?? Transform;
        HatchedLists.For(Entity.Engine!).EnsureCapacity(32);
        _isPrepared = true;
    }

    [NonCloned] bool _isPrepared;
    [NonCloned] readonly List<MeshRenderer> _prepared = new();

    public virtual void SetUpWeapon(bool isPlayer, int hp, SO_StickmanData? stickmanData)
    {
        if (_rigid == null) _rigid = Get<Rigidbody>() ?? GetInChildren<Rigidbody>(true);
        if (_rigid != null)
        {
            _rigid.IsKinematic = true;
            _rigid.Interpolate = true;
        }
        if (_rangeDetector != null)
        {
            _rangeDetector.Transform.LocalScale = new Vector3(_attackRange);
            _rangeDetector.Entity.SetActive(false);
        }
        _hp = hp;
        _isPlayer = isPlayer;
        var hatched = HatchedLists.For(Entity.Engine!);
        if (!hatched.Contains(this)) hatched.Add(this);
        if (!_isPrepared)
        {
            _animator = GetInChildren<Animator>(true);
            _skinMesh = _animator != null ? _animator.Entity.GetAllInChildren<MeshRenderer>(true).ToArray() : Array.Empty<MeshRenderer>();
            _seat = Transform.FindDeep(RigParts.Saddle) ?? Transform;
        }

        var config = SO_GameGlobalParameters.Instance;
        _maxSpeed = Transform.LossyScale.X + (config?.GetStickmanFightMoveSpeed(isPlayer) ?? 4f);
        _rotationSpeed = config?.GetStickmanRotationSpeed(isPlayer) ?? 1f;
    }

    /// <summary>The fight has started for this fighter: it moves, and its range trigger counts enemies.</summary>
    public void SetWeaponReadyToFight()
    {
        _isFightReady = true;
        if (_rigid != null) _rigid.IsKinematic = false;
        if (_rangeDetector != null)
        {
            _rangeDetector.Entity.SetActive(true);
            _rangeDetector.ToggleVisualActive(false);
        }
    }

    public void ToggleRangeDetectorVisibility(bool isOn) => _rangeDetector?.ToggleVisualActive(isOn);

    /// <summary>Kept for the brain, which shows the player's range circle when the fight starts.</summary>
    public void ToggleRangeDisplay(bool isOn) => ToggleRangeDetectorVisibility(isOn);

    /// <summary>Reach: half the range trigger's width.</summary>
    public float GetWeaponRange() => _attackRange * Transform.LocalScale.X * 0.5f;

    public virtual void Move(Vector3 direction)
    {
        if (_isDead || _rigid == null || _rigid.IsKinematic) return;
        _moveDirection = direction;
        MoveVel(direction);
        MoveRotate(direction);
    }

    public virtual void MoveVel(Vector3 targetDirection)
    {
        if (_rigid == null) return;
        float step = Time.FixedDeltaTime;
        _moveSpeed += (_maxSpeed * _speedMultiplier - _moveSpeed) * KMath.Clamp01(step * 4f);
        var v = _rigid.Velocity;
        _targetVel = targetDirection * _moveSpeed;
        _targetVel.Y = v.Y;
        _currentVel = Vector3.Lerp(v, _targetVel, KMath.Clamp01(step * 20f));
        // A resting body ignores a new velocity until it wakes.
        if (_rigid.IsSleeping && _currentVel.LengthSquared() > 1e-6f) _rigid.WakeUp();
        _rigid.Velocity = _currentVel;
    }

    public virtual void MoveRotate(Vector3 targetDirection) => TurnTowards(targetDirection);

    /// <summary>The shared turning rule: ease the heading towards a direction longer than 0.2.</summary>
    protected void TurnTowards(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (direction.Length() <= 0.2f || flat.LengthSquared() < 1e-10f)
        {
            if (_rigid != null && !_rigid.IsKinematic) _rigid.AngularVelocity = Vector3.Zero;
            return;
        }
        var want = KMath.LookRotation(flat);
        float t = KMath.Clamp01(Time.FixedDeltaTime * 10f * _rotationSpeed);
        bool dynamic = _rigid != null && !_rigid.IsKinematic;
        var from = dynamic ? _rigid!.Rotation : Transform.Rotation;
        var rot = Quaternion.Normalize(Quaternion.Lerp(from, want, t));
        if (dynamic) SpinTo(_rigid!, from, rot, Time.FixedDeltaTime);
        else Transform.Rotation = rot;
    }

    /// <summary>Turns a moving body by its spin over one step (writing its pose would teleport it back).</summary>
    static void SpinTo(Rigidbody body, Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (angle < 1e-5f || sin < 1e-6f || step <= 0f)
        {
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sin;
        body.AngularVelocity = axis * (angle / step);
    }

    public virtual void ShowUp() { }

    public virtual void GetHit() { }

    public virtual void Die()
    {
        if (_isDead) return;
        _isDead = true;
        if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._stickmanDie);
        DoDieBehavior();
        OnDie?.Invoke();
    }

    public virtual void DoDieBehavior() { }

    public virtual void Revive() => RaiseRevive();

    void OnReviveSignal()
    {
        if (!IsDestroyed) Revive();
    }

    protected void RaiseRevive() => OnRevive?.Invoke();

    /// <summary>The hit points a revived fighter comes back with: the strongest fighter of the level, plus 30.</summary>
    protected int GetReviveHP()
    {
        int best = _hp;
        if (Entity.Engine is { } engine && HatchedLists.TryGet(engine, out var hatched))
            for (int i = 0; i < hatched.Count; i++)
            {
                var w = hatched[i];
                if (!w.IsDestroyed && w._hp > best) best = w._hp;
            }
        return best + 30;
    }

    /// <summary>Every fighter of the running engine that has hatched and not been destroyed.</summary>
    public static IReadOnlyList<AbstractWeaponController> Hatched
    {
        get
        {
            var list = HatchedLists.Current;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].IsDestroyed) list.RemoveAt(i);
            return list;
        }
    }

    static readonly EngineLocal<List<AbstractWeaponController>> HatchedLists = new(static _ => new List<AbstractWeaponController>());

    public virtual void EatMeat(int bonusHP) => _hp += bonusHP;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Layer != GameConsts.SHOOTABLE_LAYER) return;
        var weapon = other.Entity.GetInParent<AbstractWeaponController>(true);
        if (weapon != null && weapon != this) OnShootableObjectEnter(weapon);
    }

    // Stay re-adds a fighter that was skipped while dead or protected and is still inside.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Entity.Layer != GameConsts.SHOOTABLE_LAYER) return;
        var weapon = other.Entity.GetInParent<AbstractWeaponController>(true);
        if (weapon != null && weapon != this && !weapon._isDead && !_enemiesInRange.Contains(weapon)) OnShootableObjectEnter(weapon);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Entity.Layer != GameConsts.SHOOTABLE_LAYER) return;
        var weapon = other.Entity.GetInParent<AbstractWeaponController>(true);
        if (weapon != null && weapon != this) OnShootableObjectExit(weapon);
    }

    public virtual void OnShootableObjectEnter(AbstractWeaponController shootingObject)
    {
        if (shootingObject.IsDead || _enemiesInRange.Contains(shootingObject)) return;
        _enemiesInRange.Add(shootingObject);
    }

    public virtual void OnShootableObjectExit(AbstractWeaponController shootingObject) => _enemiesInRange.Remove(shootingObject);

    /// <summary>Drops enemies that died or vanished while inside the range (they send no exit).</summary>
    protected void PruneEnemies()
    {
        for (int i = _enemiesInRange.Count - 1; i >= 0; i--)
        {
            var e = _enemiesInRange[i];
            if (e == null || e.IsDestroyed || e._isDead || !e.Entity.ActiveInHierarchy) _enemiesInRange.RemoveAt(i);
        }
    }

    protected static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        float len = d.Length();
        return len < 0.00001f ? Vector3.Zero : d / len;
    }
}
