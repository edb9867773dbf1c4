using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Tweening;

/// <summary>
/// The physical stickman of the collect phase: a rigid body run by velocity along its facing, turned
/// toward the requested direction, and knocked over when it bumps into a stickman carrying more bricks.
/// A body thrown off the map dies and its brain puts it back at its start.
/// </summary>
public sealed class StickmanController : Component, IControllable
{
    const string SPEED = "Speed", IS_RUNNING = "IsRunning", IS_ATTACKED = "IsAttacked", IS_CARRYING = "IsCarrying";

    AbstractStickmanLogicController? _brain;
    bool _isPlayer;
    public float _maxMoveSpeed = 8f;
    float _targetMoveSpeed = 8f;
    float _actualMoveSpeed;
    public float _rotationSpeed = 1f;
    Vector3 _moveDirection;
    public Transform? _hip;
    public Rigidbody? _characterRigid;
    public float _distanceToGround = 0.2f;
    Vector3 _targetVel;
    public Animator? _animator;
    public StickmanInventory? _inventory;
    bool _isRunning;
    bool _isAttacked;
    public Entity? _getHitVfx;
    public Entity? _stunnedVfx;

    // A knock-over runs on its own clock, not a routine, so being knocked over makes nothing: the stun ends at
    // _stunEndsAt (game time), and a landing off the ground ends the stickman there.
    [NonCloned] bool _stunned;
    [NonCloned] double _stunEndsAt;
    [NonCloned] bool _stunFellOff;

    /// <summary>A knocked-over body did not land on ground.</summary>
    public event Action? OnDie;
    public event Action? OnGethit;
    /// <summary>This body knocked the given one over.</summary>
    public event Action<StickmanController>? OnHitOther;

    public AbstractStickmanLogicController? Brain => _brain;
    public bool IsPlayer => _isPlayer;
    public Transform? Hip => _hip;
    public Rigidbody? CharacterRigid => _characterRigid;
    public Animator? CharacterAnimator => _animator;
    public StickmanInventory? Inventory => _inventory;
    public bool IsAttacked => _isAttacked;
    public bool IsRunning => _isRunning;
    public float ActualMoveSpeed => _actualMoveSpeed;
    public float TargetMoveSpeed => _targetMoveSpeed;
    public Vector3 TargetVelocity => _targetVel;

    protected override void OnCreate() => FindParts();

    void FindParts()
    {
        _characterRigid ??= Get<Rigidbody>() ?? GetInChildren<Rigidbody>(true);
        _animator ??= GetInChildren<Animator>(true);
        _inventory ??= GetInChildren<StickmanInventory>(true);
        _hip ??= Transform.FindDeep(RigParts.Hips);
    }

    public void SetUpStickmanController(AbstractStickmanLogicController brain)
    {
        _brain = brain;
        _isPlayer = brain.IsPlayer;
        var p = SO_GameGlobalParameters.Instance;
        if (p != null)
        {
            _maxMoveSpeed = p.GetStickmanMoveSpeed(_isPlayer);
            _rotationSpeed = p.GetStickmanRotationSpeed(_isPlayer);
        }
        _targetMoveSpeed = _maxMoveSpeed;
        FindParts();
    }

    bool Kinematic => _characterRigid == null || _characterRigid.IsKinematic;

    protected override void PhysicsTick()
    {
        if (!Kinematic)
        {
            _isRunning = _moveDirection.Length() > 0.1f;
            _animator?.SetBool(IS_RUNNING, _isRunning);
        }
        _actualMoveSpeed += (_targetMoveSpeed - _actualMoveSpeed) * Math.Clamp(Time.FixedDeltaTime * 4f, 0f, 1f);
        if (_animator != null)
        {
            _animator.SetFloat(SPEED, _maxMoveSpeed > 0f ? _actualMoveSpeed / _maxMoveSpeed : 0f);
            _animator.SetBool(IS_CARRYING, GetNumberOfBrickLeft() > 0);
        }
    }

    /// <summary>Runs along the facing; the facing catches up with the input when it is longer than 0.2.</summary>
    public void Move(Vector3 direction)
    {
        if (Kinematic) return;
        _moveDirection = direction;
        float a = direction.Length();
        var body = _characterRigid!;
        var facing = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        float yaw = MathF.Atan2(facing.X, facing.Z) * KMath.Rad2Deg;
        float turn = 0f;
        if (a > 0.2f)
        {
            // The interpolated turn of one step, given as a spin so the body keeps its smoothed pose.
            float wanted = MathF.Atan2(direction.X, direction.Z) * KMath.Rad2Deg;
            float t = Math.Clamp(Time.FixedDeltaTime * 30f * _rotationSpeed, 0f, 1f);
            turn = KMath.DeltaAngle(yaw, wanted) * t;
        }
        float dt = Time.FixedDeltaTime;
        body.AngularVelocity = dt > 0f ? new Vector3(0f, turn * KMath.Deg2Rad / dt, 0f) : Vector3.Zero;
        float newYaw = (yaw + turn) * KMath.Deg2Rad;
        var forward = new Vector3(MathF.Sin(newYaw), 0f, MathF.Cos(newYaw));
        var v = forward * (a * _actualMoveSpeed);
        _targetVel = new Vector3(v.X, body.Velocity.Y, v.Z);
        body.Velocity = _targetVel;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.Layer != GameConsts.STICKMAN_LAYER) return;
        var other = collision.Rigidbody?.Get<StickmanController>() ?? collision.Collider.GetInParent<StickmanController>();
        if (other == null || other == this || other._isAttacked) return;
        if (other.GetNumberOfBrickLeft() >= GetNumberOfBrickLeft()) return;
        var d = other.Transform.Position - Transform.Position;
        var fly = KMath.NormalizedOrZero(new Vector3(d.X, 0f, d.Z));
        OnHitOther?.Invoke(other);
        if (_isPlayer || other._isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._stickmanHit);
        other.GetHit(fly, collision.Point);
    }

    /// <summary>Knocks the body over: it drops its bricks, flies 4–5 units and lies stunned a moment.</summary>
    public void GetHit(Vector3 flyDirection, Vector3 hitPoint)
    {
        if (_isAttacked) return;
        _isAttacked = true;
        OnGethit?.Invoke();
        _inventory?.DropAllBrick();
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Knock-over not played: '{Name}' is inactive or destroyed");
            return;
        }
        KnockOver(flyDirection);
    }

    void KnockOver(Vector3 flyDirection)
    {
        var t = Transform;
        if (_getHitVfx != null)
        {
            _getHitVfx.Transform.Position = t.Position + 0.5f * flyDirection + Vector3.UnitY;
            StickmanEffects.Play(_getHitVfx);
        }
        StickmanEffects.Play(_stunnedVfx);
        if (_characterRigid != null) _characterRigid.IsKinematic = true;
        _animator?.SetBool(IS_ATTACKED, true);

        flyDirection.Y = 0f;
        float r = Rng.Range(4f, 5f);
        var landing = StickmanNavigation.ClosestPoint(t.Position + r * flyDirection);
        float j = Rng.Range(3f, 4f);
        float duration = (r + j) / 15f;
        bool failed = false;
        if (!Physics.Raycast(landing + Vector3.UnitY, -Vector3.UnitY, 3f, GameConsts.GetGroundLayerMask()))
        {
            Log.Info("Hit Ground Failed");
            failed = true;
            duration += 0.5f;
            landing.Y -= 5f;
        }

        if (_characterRigid != null) _characterRigid.Interpolate = false;
        Tweens.Kill(t);
        t.JumpTo(landing, j, 1, duration);
        var away = flyDirection.LengthSquared() > 1e-8f ? KMath.LookRotation(-flyDirection) : t.Rotation;
        t.RotateTo(away, duration * 0.5f);

        _stunned = true;
        _stunEndsAt = Entity.Engine!.Clock.Elapsed + duration + 0.3f;
        _stunFellOff = failed;
    }

    protected override void Tick()
    {
        // The same slack as a timed wait: frame times are not exact in binary.
        if (_stunned && Entity.Engine!.Clock.Elapsed + 1e-4 >= _stunEndsAt) EndStun();
    }

    void EndStun()
    {
        bool failed = _stunFellOff;
        _stunned = false;
        if (_characterRigid != null)
        {
            _characterRigid.IsKinematic = false;
            _characterRigid.Interpolate = true;
        }
        _isAttacked = false;
        _animator?.SetBool(IS_ATTACKED, false);
        StickmanEffects.Stop(_stunnedVfx);
        if (failed) OnDie?.Invoke();
        _actualMoveSpeed = 0f;
    }

    protected override void OnDisabled()
    {
        // Switched off while stunned, the stun is dropped: it must not leave the body stunned for good.
        if (!_stunned) return;
        _stunned = false;
        _isAttacked = false;
        _animator?.SetBool(IS_ATTACKED, false);
        StickmanEffects.Stop(_stunnedVfx);
    }

    public void ToggleRigidKinematic(bool isOn)
    {
        if (_characterRigid != null) _characterRigid.IsKinematic = isOn;
    }

    public void TurnOffInventoryAndAnimatorTriggerCollider()
    {
        _inventory?.Entity.SetActive(false);
        var c = _animator?.Get<Collider>();
        if (c != null) c.Enabled = false;
    }

    public string GetStickmanID() => _brain != null ? _brain.Name : Name;

    public int GetNumberOfBrickLeft() => _inventory != null ? _inventory.GetNumberOfBricksLeft() : 0;

    public void SetSpeedIncrease(float speedIncrease) =>
        _targetMoveSpeed = speedIncrease > 0f ? _maxMoveSpeed * speedIncrease : _maxMoveSpeed;

    public void SetCollectBrickSizeIncrease(float mutiplyAmount) => _inventory?.SetInventoryCollectSizeIncrease(mutiplyAmount);

    public void DieFromFall() => OnDie?.Invoke();
}
