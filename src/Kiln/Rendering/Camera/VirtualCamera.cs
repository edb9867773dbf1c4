using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can choose: the live one with the highest
/// <see cref="Priority"/> wins (the most recently enabled among equals). With a <see cref="Follow"/> target
/// it frames the target from <see cref="CameraDistance"/> back along its own forward axis (the entity's
/// rotation sets the viewing angle); with a <see cref="LookAt"/> target it aims at it. Both move with
/// damping in game time (or real time with <see cref="UseRealTime"/>, so slow motion keeps it smooth).
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>World offset added to the follow target's position: the point being framed.</summary>
    public Vector3 FollowOffset;
    public Vector3 LookAtOffset;
    /// <summary>Distance from the framed point back along the view axis (the framing body's camera distance).</summary>
    public float CameraDistance = 14f;
    /// <summary>Seconds to close most of the gap to the wanted position (0 = rigid).</summary>
    public float PositionDamping = 0.2f;
    public float RotationDamping = 0.1f;
    public float FieldOfView = 50f;
    public bool UseRealTime;
    /// <summary>Blend used when the brain switches to this camera (null = the brain's default).</summary>
    public CameraBlend? BlendIn;

    [NonCloned] internal long ActivationStamp;
    [NonCloned] bool hasState;
    [NonCloned] Vector3 position;
    [NonCloned] Quaternion rotation = Quaternion.Identity;

    /// <summary>The pose computed on the last camera update.</summary>
    public CameraState CurrentState => new(position, rotation, FieldOfView);

    /// <summary>Live: enabled on an active entity.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Drops the damping history: the next update jumps straight to the wanted pose.</summary>
    public void SnapToTarget() => hasState = false;

    /// <summary>Adds to <see cref="CameraDistance"/> (zooming out for a bigger target).</summary>
    public void AddDistance(float amount) => CameraDistance += amount;

    /// <summary>Where this camera wants to be now, without damping.</summary>
    public CameraState ComputeDesired()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Follow != null && !Follow.Entity.IsDestroyed)
        {
            var framed = Follow.Position + FollowOffset;
            pos = framed - Vector3.Transform(Vector3.UnitZ, rot) * CameraDistance;
        }
        if (LookAt != null && !LookAt.Entity.IsDestroyed)
        {
            var dir = LookAt.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-8f) rot = KMath.LookRotation(dir, Vector3.UnitY);
        }
        return new CameraState(pos, rot, FieldOfView);
    }

    internal void UpdateState(float gameDt, float realDt)
    {
        var want = ComputeDesired();
        if (!hasState)
        {
            position = want.Position;
            rotation = want.Rotation;
            hasState = true;
            return;
        }
        float dt = UseRealTime ? realDt : gameDt;
        position = Vector3.Lerp(position, want.Position, DampFactor(PositionDamping, dt));
        rotation = Quaternion.Normalize(Quaternion.Slerp(rotation, want.Rotation, DampFactor(RotationDamping, dt)));
    }

    static float DampFactor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);

    protected override void OnEnabled()
    {
        var world = RenderWorld.Of(Entity.Engine!);
        ActivationStamp = ++world.ActivationCounter;
        hasState = false;
        world.VirtualCameras.Add(this);
    }

    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).VirtualCameras.Remove(this);
}
