using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Tweening;

/// <summary>A pooled bullet: flies straight out to about the gun's range and bursts on the first thing it touches.</summary>
public sealed class BulletController : Component
{
    public float _flySpeed = 50f;
    public Entity? _hitPrefab;

    [NonCloned] Tween? _move;
    [NonCloned] bool _flying;
    [NonCloned] Action? _onArrived;

    public bool IsFlying => _flying;

    sealed class HitSignal
    {
        public Action<BulletController, Collider>? Hit;
    }

    static readonly EngineLocal<HitSignal> HitSignals = new(static _ => new HitSignal());

    /// <summary>Any bullet of the running engine touched something (the bullet, what it touched).</summary>
    public static event Action<BulletController, Collider>? Hit
    {
        add => HitSignals.Current.Hit += value;
        remove => HitSignals.Current.Hit -= value;
    }

    /// <summary>The gun that fired it; its own body never stops the bullet.</summary>
    [NonCloned] public AbstractWeaponController? Owner;

    /// <summary>Launches along the bullet's forward axis over a distance drawn from [distance, 1.2 × distance].</summary>
    public void Shoot(float distance)
    {
        float d = Rng.Range(distance, 1.2f * distance);
        var end = Transform.Position + Transform.Forward * d;
        _onArrived ??= OnArrived;
        _move?.Kill();
        _flying = true;
        // Kept to kill later, so never handed out to anyone else meanwhile.
        _move = Transform.MoveTo(end, d / MathF.Max(_flySpeed, 0.01f)).OnComplete(_onArrived).SetRecyclable(false);
    }

    void OnArrived()
    {
        _move = null;
        if (!_flying) return;
        _flying = false;
        Despawn(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Range circles and pickups are triggers, not things a bullet hits.
        if (!_flying || other.IsTrigger) return;
        if (Owner != null && other.Entity.GetInParent<AbstractWeaponController>(true) == Owner) return;
        _flying = false;
        if (Owner is WeaponGun gun)
        {
            var victim = other.Entity.GetInParent<AbstractWeaponController>(true);
            if (victim != null && victim != Owner) gun.OnBulletHit(victim);
        }
        if (Entity.Engine is { } engine && HitSignals.TryGet(engine, out var signal)) signal.Hit?.Invoke(this, other);
        var hit = _hitPrefab ?? Assets.Load<Entity>(FighterTemplates.BULLET_HIT);
        if (hit != null) Pool.Despawn(Pool.Spawn(hit, Transform.Position, Transform.Rotation), 0.5f);
        _move?.Kill();
        _move = null;
        Despawn(0.1f);
    }

    void Despawn(float delay)
    {
        var engine = Entity.Engine;
        if (engine != null && engine.Pools.IsPooled(Entity)) Pool.Despawn(Entity, delay);
        else Entity.Destroy(delay);
    }

    protected override void OnDisabled()
    {
        _move?.Kill();
        _move = null;
        _flying = false;
        // A bullet resting in the pool must not hold the gun: through it the whole finished level stayed alive.
        Owner = null;
    }
}
