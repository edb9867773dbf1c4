using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;

/// <summary>
/// A fighter hatched from a container: a physics body with hit points, a size that follows them, a seat
/// for its rider, and the steering the brain drives in the fight. Combat itself lives in the subclasses.
/// </summary>
public abstract class AbstractWeaponController : Component, IControllable
{
    public int _hp;
    public bool _isPlayer;
    public Animator? _animator;
    public Transform? _seat;
    public float _moveSpeed;
    public float _rotationSpeed = 1f;
    public float _maxSpeed = 10f;
    public float _speedMultiplier = 1f;
    public float _attackRange = 5f;
    public Rigidbody? _rigid;
    public Vector3 _moveDirection;
    public bool _isDead;
    public bool _isFightReady;

    public event Action? OnDie;
    public event Action? OnRevive;

    public int HP { get => _hp; set => _hp = value; }
    public bool IsPlayer => _isPlayer;
    public Animator? WeaponAnimator => _animator;
    public Transform? Seat => _seat;
    public Rigidbody? Rigid => _rigid;
    public bool IsDead => _isDead;

    /// <summary>Takes the owner's side and hit points; the body waits kinematic until the fight starts.</summary>
    public virtual void SetUpWeapon(bool isPlayer, int hp, SO_StickmanData? stickmanData)
    {
        _isPlayer = isPlayer;
        _hp = hp;
        _animator ??= GetInChildren<Animator>(true);
        _seat ??= Transform.FindDeep(RigParts.Saddle) ?? Transform;
        _rigid ??= Get<Rigidbody>();
        if (_rigid != null)
        {
            _rigid.IsKinematic = true;
            _rigid.Interpolate = true;
        }
        var config = SO_GameGlobalParameters.Instance;
        if (config != null)
        {
            _maxSpeed = Transform.LossyScale.X + config.GetStickmanFightMoveSpeed(isPlayer);
            _rotationSpeed = config.GetStickmanRotationSpeed(isPlayer);
        }
    }

    public virtual void Move(Vector3 targetDirection)
    {
        _moveDirection = targetDirection;
        if (_isDead || !_isFightReady || _rigid == null || _rigid.IsKinematic) return;
        float dt = Time.DeltaTime;
        var flat = KMath.Flat(targetDirection);
        float wanted = MathF.Min(flat.Length(), 1f) * _maxSpeed * _speedMultiplier;
        _moveSpeed = KMath.Lerp(_moveSpeed, wanted, dt * 4f);
        var v = _rigid.Velocity;
        var dir = KMath.NormalizedOrZero(flat);
        _rigid.Velocity = new Vector3(dir.X * _moveSpeed, v.Y, dir.Z * _moveSpeed);
        if (dir != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, KMath.LookRotation(dir), KMath.Clamp01(dt * 10f * _rotationSpeed));
        _animator?.SetFloat("SpeedMove", _moveSpeed / MathF.Max(_maxSpeed, 0.01f));
    }

    /// <summary>Shows or hides the ring that marks the fighter's reach.</summary>
    public virtual void ToggleRangeDisplay(bool isOn) { }

    /// <summary>The fighter appears out of its egg.</summary>
    public virtual void ShowUp() { }

    /// <summary>The fight starts for this fighter: physics takes over.</summary>
    public virtual void SetWeaponReadyToFight()
    {
        _isFightReady = true;
        if (_rigid != null) _rigid.IsKinematic = false;
    }

    public virtual void Die()
    {
        if (_isDead) return;
        _isDead = true;
        _animator?.SetTrigger("Die");
        _animator?.SetBool("Dead", true);
        if (_rigid != null) _rigid.IsKinematic = true;
        OnDie?.Invoke();
    }

    public virtual void Revive()
    {
        _isDead = false;
        _animator?.SetBool("Dead", false);
        _animator?.SetTrigger("Revive");
        OnRevive?.Invoke();
    }
}
