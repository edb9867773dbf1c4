using System.Numerics;
using Kiln;

/// <summary>The gameplay cameras (stand-in: remembers what to follow and which view the joystick uses).</summary>
public sealed class GameplayCameraSystem : Component
{
    [ThreadStatic] static GameplayCameraSystem? _instance;

    public static GameplayCameraSystem? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public Transform? ViewTransform;
    public Transform? FollowTarget;

    protected override void OnEnabled() => _instance = this;
    protected override void OnDisabled() { if (_instance == this) _instance = null; }

    public void SetUpCameraCollect(StickmanController body) => FollowTarget = body.Transform;
    public void DoHitTargetSlomoEffect(Vector3 position) { }
    public void ToggleDinoRoarCamera(Transform? target, bool isOn) { }
    public void SetUpCameraFight(AbstractWeaponController weapon) => FollowTarget = weapon.Transform;
}
