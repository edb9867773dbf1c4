using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;

/// <summary>
/// Keeps a head-look aimed at the nearest target inside its trigger: a hatched dinosaur turns its head to the
/// enemy closest to it. Targets nearer than 2 units when they come in are left alone until they go out and come
/// back farther away; gone or switched-off targets are dropped twice a second.
/// </summary>
public sealed class AutoLookController : Component
{
    public const float MIN_DISTANCE = 2f;

    public HeadLook? _lookAnimator;
    /// <summary>Layers of the bodies worth looking at.</summary>
    public int _targetLayerMask;
    // Room for a crowded fight, so a target coming in never grows the list mid-fight.
    [NonCloned] public readonly List<Transform> _targetsInRange = new(32);
    [NonCloned] float _checkTimer;
    public float _checkInterval = 0.5f;

    [NonCloned] Transform? _current;

    /// <summary>What the head looks at now, if anything.</summary>
    public Transform? CurrentTarget => _current;

    protected override void OnFirstFrame() => FindLook();

    void FindLook() => _lookAnimator ??= GetInChildren<HeadLook>(true) ?? Entity.Transform.Parent?.Entity.GetInChildren<HeadLook>(true);

    /// <summary>Blends the look in (1) or out (0).</summary>
    public void ToggleAutoLook(bool isOn)
    {
        FindLook();
        if (_lookAnimator == null) return;
        _lookAnimator.Enabled = true;
        _lookAnimator.Weight = isOn ? 1f : 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || (_targetLayerMask & (1 << other.Entity.Layer)) == 0) return;
        var t = body.Transform;
        if (_targetsInRange.Contains(t)) return;
        if (Vector3.Distance(t.Position, Transform.Position) <= MIN_DISTANCE) return;
        _targetsInRange.Add(t);
        ChooseClosest();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        if (_targetsInRange.Remove(body.Transform)) ChooseClosest();
    }

    protected override void Tick()
    {
        _checkTimer += Time.DeltaTime;
        if (_checkTimer < _checkInterval) return;
        _checkTimer = 0f;
        bool removed = false;
        for (int i = _targetsInRange.Count - 1; i >= 0; i--)
        {
            var t = _targetsInRange[i];
            if (t == null || t.Entity.IsDestroyed || !t.Entity.ActiveInHierarchy)
            {
                _targetsInRange.RemoveAt(i);
                removed = true;
            }
        }
        if (removed) ChooseClosest();
    }

    /// <summary>The listed target nearest to this object (the first of equals) becomes the look target, aimed above its pivot.</summary>
    void ChooseClosest()
    {
        FindLook();
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var p = Transform.Position;
        for (int i = 0; i < _targetsInRange.Count; i++)
        {
            float d = Vector3.Distance(p, _targetsInRange[i].Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = _targetsInRange[i];
            }
        }
        _current = best;
        if (_lookAnimator == null) return;
        _lookAnimator.Target = best;
        _lookAnimator.FollowOffset = best != null ? new Vector3(0f, 1.5f * best.LossyScale.Y, 0f) : Vector3.Zero;
    }
}
