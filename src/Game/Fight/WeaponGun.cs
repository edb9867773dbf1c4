using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Tweening;

/// <summary>
/// A ranged fighter: turns to the nearest enemy in range and fires bursts of pooled bullets on a timer.
/// Bullets take away no hit points; like a dinosaur's bites, enough bursts that land kill a target the gun
/// outweighs (more hit points, or as many for the player's). It shoots from afar, so it takes more bursts
/// than a dinosaur takes bites.
/// </summary>
public sealed class WeaponGun : AbstractWeaponController
{
    public enum GunType { Gun = 0, FlameThrower = 1 }

    [CopiedWithOwner]
    public sealed class GunStats
    {
        public Entity? _bulletPrefab;
        public GunType _gunType;
        public float _timeBetweenShoot = 1.2f;
        public float _timeBetweenBullets = 0.1f;
        public int _bulletsPerShoot = 3;
        public float _spreadValue = 0.08f;
        /// <summary>Bursts that land on one target before the gun may kill it.</summary>
        public int _burstsToKill = 4;
    }

    [CopiedWithOwner]
    public sealed class GunComponents
    {
        public Transform? _shootPoint;
        public ParticleSystem? _muzzleFx;
    }

    public GunStats _gunStats = new();
    public GunComponents _gunComponents = new();
    AbstractWeaponController? _aimingTarget;
    AnimationEventController? _animationEventController;
    float _shootCountDown;
    bool _isShooting;

    [NonCloned] Action? _onShoot;
    [NonCloned] bool _shootHooked;
    [NonCloned] AbstractWeaponController? _hitTarget;
    [NonCloned] int _burstsOnTarget;
    [NonCloned] bool _burstLanded;

    public AbstractWeaponController? AimingTarget => _aimingTarget;
    public bool IsShooting => _isShooting;

    /// <summary>Bullets launched so far (what the muzzle let out, for tests and the debug panel).</summary>
    public int BulletsFired { get; private set; }

    /// <summary>Bursts that have landed on the target being worn down.</summary>
    public int BurstsOnTarget => _burstsOnTarget;

    public override bool CanRevive => _isPlayer;

    public override void SetUpWeapon(bool isPlayer, int hp, SO_StickmanData? stickmanData)
    {
        base.SetUpWeapon(isPlayer, hp, stickmanData);
        _animationEventController = _animator != null ? _animator.Entity.GetInChildren<AnimationEventController>(true) : null;
        // Listening starts with the set-up, so the first burst of the fight makes nothing.
        HookShoot(false);
    }

    public override void ShowUp()
    {
        var t = Transform;
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(scale, 0.4f).SetEase(Ease.OutBack);
    }

    public override void MoveRotate(Vector3 targetDirection)
    {
        if (_aimingTarget == null) base.MoveRotate(targetDirection);
    }

    public override void OnShootableObjectEnter(AbstractWeaponController shootingObject)
    {
        base.OnShootableObjectEnter(shootingObject);
        UpdateAimingTarget();
    }

    public override void OnShootableObjectExit(AbstractWeaponController shootingObject)
    {
        base.OnShootableObjectExit(shootingObject);
        UpdateAimingTarget();
    }

    // Sticky: the current target is kept until an enemy in range is strictly closer.
    void UpdateAimingTarget()
    {
        if (_enemiesInRange.Count == 0)
        {
            _aimingTarget = null;
            return;
        }
        var p = Transform.Position;
        float best = _aimingTarget != null && !_aimingTarget.IsDestroyed ? Vector3.Distance(p, _aimingTarget.Transform.Position) : float.PositiveInfinity;
        for (int i = 0; i < _enemiesInRange.Count; i++)
        {
            var e = _enemiesInRange[i];
            float d = Vector3.Distance(p, e.Transform.Position);
            if (d < best) { best = d; _aimingTarget = e; }
        }
    }

    protected override void PhysicsTick()
    {
        if (_isDead) return;
        int before = _enemiesInRange.Count;
        PruneEnemies();
        // A dead target is no target; the sticky choice would keep it otherwise.
        if (_aimingTarget != null && (_aimingTarget.IsDead || _aimingTarget.IsDestroyed)) _aimingTarget = null;
        if (_enemiesInRange.Count != before || _aimingTarget == null) UpdateAimingTarget();
        if (!_isFightReady || _aimingTarget == null) return;

        TurnTowards(FlatDirection(Transform.Position, _aimingTarget.Transform.Position));
        if (_isShooting) return;
        _shootCountDown += Time.FixedDeltaTime;
        if (_shootCountDown >= _gunStats._timeBetweenShoot) Shoot();
    }

    public void Shoot()
    {
        if (_isShooting) return;
        _isShooting = true;
        _shootCountDown = 0f;
        HookShoot(true);
        // A burst runs on the gun's own clock, so a shot makes nothing: the bullets one spacing apart, then half a second.
        _burstBulletsLeft = _gunStats._timeBetweenBullets <= 0f ? 0 : _gunStats._bulletsPerShoot;
        _burstTail = false;
        _burstNextAt = Entity.Engine!.Clock.Elapsed;
        if (_gunStats._timeBetweenBullets <= 0f)
        {
            FireTrigger();
            BeginBurstTail();
        }
        else AdvanceBurst();
    }

    [NonCloned] int _burstBulletsLeft;
    [NonCloned] bool _burstTail;
    [NonCloned] double _burstNextAt;

    void BeginBurstTail()
    {
        _burstTail = true;
        _burstNextAt = Entity.Engine!.Clock.Elapsed + 0.5f;
    }

    void AdvanceBurst()
    {
        if (_burstTail)
        {
            _isShooting = false;
            HookShoot(false);
            if (_burstLanded) BurstLanded();
            return;
        }
        if (_burstBulletsLeft <= 0)
        {
            BeginBurstTail();
            return;
        }
        _burstBulletsLeft--;
        FireTrigger();
        _burstNextAt = Entity.Engine!.Clock.Elapsed + _gunStats._timeBetweenBullets;
    }

    protected override void Tick()
    {
        base.Tick();
        // The same slack as a timed wait: frame times are not exact in binary.
        if (_isShooting && !_isDead && Entity.Engine!.Clock.Elapsed + 1e-4 >= _burstNextAt) AdvanceBurst();
    }

    /// <summary>One of this gun's bullets struck <paramref name="target"/>.</summary>
    public void OnBulletHit(AbstractWeaponController target)
    {
        if (_isDead || target == this || target.IsDead || target.IsDestroyed) return;
        target.GetHit();
        if (target != _hitTarget)
        {
            _hitTarget = target;
            _burstsOnTarget = 0;
        }
        _burstLanded = true;
    }

    void BurstLanded()
    {
        _burstLanded = false;
        var target = _hitTarget;
        if (target == null || target.IsDestroyed || target.IsDead) return;
        _burstsOnTarget++;
        if (_isPlayer) GameplayCameraSystem.Instance?.DoDinoHitFeedback();
        if (_burstsOnTarget < _gunStats._burstsToKill || !Dinosaur.WinsAgainst(_hp, target.HP, _isPlayer)) return;
        target.Die();
        _enemiesInRange.Remove(target);
        if (_aimingTarget == target) _aimingTarget = null;
        _hitTarget = null;
        _burstsOnTarget = 0;
        if (_isPlayer)
        {
            SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._stickmanDie);
            GameplayCameraSystem.Instance?.SetTimeScale(0.5f, 0.3f);
        }
        UpdateAimingTarget();
    }

    void FireTrigger()
    {
        // Without an animation to time the release, the bullets leave with the trigger.
        if (_animator != null && _animationEventController != null) _animator.SetTrigger("Shoot");
        else SpawnBullets();
    }

    void HookShoot(bool on)
    {
        _shootHooked = on;
        var events = _animationEventController;
        if (events == null || events == _shootListenedOn) return;
        // The rig's own shoot handler, set once and let through only while a burst runs: joining an event others
        // listen to would make a new delegate on every burst.
        _onShoot ??= OnShootEvent;
        if (_shootListenedOn != null && _shootListenedOn.OwnShoot == _onShoot) _shootListenedOn.OwnShoot = null;
        events.OwnShoot = _onShoot;
        _shootListenedOn = events;
    }

    [NonCloned] AnimationEventController? _shootListenedOn;

    void OnShootEvent()
    {
        if (_shootHooked) SpawnBullets();
    }

    /// <summary>The shoot event: one bullet per trigger, or the whole burst at once when it has no spacing.</summary>
    void SpawnBullets()
    {
        if (_isDead) return;
        _gunComponents._muzzleFx?.Play();
        var prefab = _gunStats._bulletPrefab ?? Assets.Load<Entity>(FighterTemplates.BULLET);
        if (prefab == null) return;
        int count = _gunStats._timeBetweenBullets <= 0f ? _gunStats._bulletsPerShoot : 1;
        if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._shot);
        var from = _gunComponents._shootPoint != null ? _gunComponents._shootPoint.Position : Transform.Position + Vector3.UnitY;
        // A big gun's muzzle can reach past an enemy standing close: then the bullets leave from inside the
        // turret, at the muzzle's height, so they still meet it.
        var fwd = Transform.Forward;
        var target = _aimingTarget;
        if (target != null && !target.IsDestroyed)
        {
            var p = Transform.Position;
            var tp = target.Transform.Position;
            var flatMuzzle = new Vector3(from.X - p.X, 0f, from.Z - p.Z).Length();
            var flatTarget = new Vector3(tp.X - p.X, 0f, tp.Z - p.Z).Length();
            if (flatTarget < flatMuzzle + 0.5f) from = new Vector3(p.X, from.Y, p.Z);
            // Level with the gun's turn, tipped up or down to the enemy's middle: a gun grown tall with its
            // bricks would otherwise shoot over a small one.
            var flat = new Vector3(fwd.X, 0f, fwd.Z);
            float across = new Vector3(tp.X - from.X, 0f, tp.Z - from.Z).Length();
            if (flat.LengthSquared() > 1e-6f && across > 0.1f)
            {
                float rise = tp.Y + 0.8f * target.Transform.LossyScale.Y - from.Y;
                fwd = Vector3.Normalize(Vector3.Normalize(flat) * across + Vector3.UnitY * rise);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var dir = fwd + Rng.InsideUnitSphere() * _gunStats._spreadValue;
            if (dir.LengthSquared() < 1e-8f) dir = fwd;
            var bullet = Pool.Spawn(prefab, from, KMath.LookRotation(dir));
            var bc = bullet.Get<BulletController>();
            if (bc == null)
            {
                Log.Error($"Bullet template '{prefab.Name}' has no BulletController");
                Pool.Despawn(bullet);
                return;
            }
            bc.Owner = this;
            bc.Shoot(_attackRange);
            BulletsFired++;
        }
    }

    public override void Die()
    {
        if (_isDead) return;
        base.Die();
        StopAllRoutines();
        HookShoot(false);
        _isShooting = false;
        if (_rigid != null) _rigid.IsKinematic = true;
        Entity.SetActive(false);
    }

    // A paid revive brings the player's gun back like a dinosaur: stronger, after a short protection.
    public override void Revive()
    {
        if (!_isPlayer || !_isDead) return;
        Entity.SetActive(true);
        RaiseRevive();
        if (_rigid != null) _rigid.IsKinematic = false;
        _hp = GetReviveHP();
        var size = SO_GameGlobalParameters.Instance?.GetWeaponSizeBasedOnHP(_hp) ?? new Vector3(MathF.Min(1f + 0.1f * _hp, 2.5f));
        Transform.ScaleTo(size, 0.3f).SetEase(Ease.OutBack);
        GameplayCameraSystem.Instance?.SetUpCameraFight(this);
        SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._revive);
        StartRoutine(Co_Protect());
    }

    IEnumerator Co_Protect()
    {
        yield return Wait.Seconds(1.5f);
        _isDead = false;
        _shootCountDown = 0f;
        UpdateAimingTarget();
    }
}
