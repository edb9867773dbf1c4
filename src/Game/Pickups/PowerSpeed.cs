using System.Collections;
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

    [NonCloned] readonly List<StickmanController> _users = new();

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
        StartRoutine(Co_Effect(stickmanController));
        if (stickmanController.IsPlayer) GameplayController.Instance?.AddSpeedUsed();
    }

    static readonly WaitSeconds TrailShrinkWait = Wait.Seconds(TRAIL_SHRINK);
    [NonCloned] WaitSeconds? _effectWait;

    IEnumerator Co_Effect(StickmanController stickman)
    {
        _users.Add(stickman);
        stickman.SetSpeedIncrease(_speedIncrease);
        var trail = _speedTrailFx;
        if (trail != null)
        {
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
        if (_effectWait == null || _effectWait.Seconds != _effectTime) _effectWait = Wait.Seconds(_effectTime);
        yield return _effectWait;
        if (!stickman.IsDestroyed) stickman.SetSpeedIncrease(0f);
        if (trail != null && !trail.IsDestroyed) trail.Transform.ScaleTo(0f, TRAIL_SHRINK);
        yield return TrailShrinkWait;
        _users.Remove(stickman);
        // A second boost still running keeps the trail.
        if (_users.Count == 0) ParkTrail();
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
        StopAllRoutines();
        for (int i = 0; i < _users.Count; i++)
            if (!_users[i].IsDestroyed) _users[i].SetSpeedIncrease(0f);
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
