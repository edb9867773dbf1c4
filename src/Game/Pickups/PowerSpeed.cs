using System.Numerics;
using Kiln;
using Kiln.Tweening;

/// <summary>A speed boost: for a while the stickman runs twice as fast, streaming a trail.</summary>
public sealed class PowerSpeed : AbstractCollectableItem
{
    public const float TRAIL_GROW = 0.2f, TRAIL_SHRINK = 0.2f;

    public float _speedIncrease = 2f;
    public float _effectTime = 8f;
    /// <summary>The trail that rides on the stickman while the boost lasts.</summary>
    public Entity? _speedTrailFx;
    public StickmanController? _activationStickman;

    // Each boost running: its taker, when its current stage ends, and whether the trail is already shrinking.
    [NonCloned] readonly List<(StickmanController Stickman, double Due, bool Shrinking)> _users = new(4);

    /// <summary>Boosts running now.</summary>
    public int RunningEffects => _users.Count;

    public override float ValueFor(StickmanController stickman) => 4f;

    protected override void StartUp()
    {
        base.StartUp();
        _speedTrailFx?.SetActive(false);
    }

    public override void ActivateItem(StickmanController stickmanController)
    {
        base.ActivateItem(stickmanController);
        _activationStickman = stickmanController;
        BeginEffect(stickmanController);
        if (stickmanController.IsPlayer) GameplayController.Instance?.AddSpeedUsed();
    }

    void BeginEffect(StickmanController stickman)
    {
        _users.Add((stickman, Now + _effectTime, false));
        stickman.SetSpeedIncrease(_speedIncrease);
        var trail = _speedTrailFx;
        if (trail == null) return;
        var tt = trail.Transform;
        Tweens.Kill(tt);
        tt.SetParent(stickman.Transform, keepWorldPose: false);
        tt.LocalPosition = Vector3.Zero;
        tt.LocalRotation = Quaternion.Identity;
        tt.LocalScale = Vector3.Zero;
        trail.SetActive(true);
        trail.Get<SpeedTrailFx>()?.Restart();
        tt.ScaleTo(1f, TRAIL_GROW);
    }

    protected override void StepEffects()
    {
        if (_users.Count == 0) return;
        double now = Now + ResetTolerance;
        for (int i = 0; i < _users.Count; i++)
        {
            var (stickman, due, shrinking) = _users[i];
            if (now < due) continue;
            if (!shrinking)
            {
                // The boost ends; the trail shrinks away before it is parked.
                if (!stickman.IsDestroyed) stickman.SetSpeedIncrease(0f);
                var trail = _speedTrailFx;
                if (trail != null && !trail.IsDestroyed) trail.Transform.ScaleTo(0f, TRAIL_SHRINK);
                _users[i] = (stickman, due + TRAIL_SHRINK, true);
                continue;
            }
            _users.RemoveAt(i--);
            // A second boost still running keeps the trail.
            if (_users.Count == 0) ParkTrail();
        }
    }

    void ParkTrail()
    {
        var trail = _speedTrailFx;
        if (trail == null || trail.IsDestroyed) return;
        Tweens.Kill(trail.Transform);
        trail.SetActive(false);
        trail.Transform.SetParent(Transform, keepWorldPose: false);
        trail.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void HideForFight()
    {
        base.HideForFight();
        if (_users.Count == 0) return;
        for (int i = 0; i < _users.Count; i++)
            if (!_users[i].Stickman.IsDestroyed) _users[i].Stickman.SetSpeedIncrease(0f);
        _users.Clear();
        ParkTrail();
    }

    // The trail rides on the stickman; it must come home with the pickup's level.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var trail = _speedTrailFx;
        if (trail != null && !trail.IsDestroyed && trail.Transform.Parent != Transform) trail.Destroy();
    }
}
