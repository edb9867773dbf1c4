using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// Turns a rig's head towards a world target on top of the animation: most of the turn in the Head, some
/// in the Neck and the Spine (or Body). The turn is measured against this entity's facing and clamped to
/// <see cref="MaxYaw"/> and <see cref="MaxPitch"/>; it eases in and out, as does <see cref="Weight"/>.
/// Runs in <c>LateTick</c>, after the animator.
/// </summary>
public sealed class HeadLook : Component
{
    public Transform? Target;
    /// <summary>Used when <see cref="Target"/> is null: a fixed world point to look at.</summary>
    public Vector3? TargetPosition;
    /// <summary>Added to the target's world position (look at a head rather than at feet).</summary>
    public Vector3 FollowOffset;
    /// <summary>Blend amount: 1 looks, 0 leaves the animation alone. Changes ease in over <see cref="Smoothing"/>.</summary>
    public float Weight = 1f;
    public float MaxYaw = 70f;
    public float MaxPitch = 40f;
    /// <summary>How fast the look follows, per second (higher is snappier); 0 or less snaps.</summary>
    public float Smoothing = 8f;
    /// <summary>Shares of the turn for the Head, the Neck and the Spine (or Body); parts the rig lacks pass their share on.</summary>
    public float HeadShare = 0.6f, NeckShare = 0.25f, SpineShare = 0.15f;
    public bool UseRealTime;
    /// <summary>Part names it turns; the spine falls back to the body part on rigs without a spine.</summary>
    public string HeadPart = "Head", NeckPart = "Neck", SpinePart = "Spine", BodyPart = "Body";

    [NonCloned] readonly Transform?[] parts = new Transform?[3];
    [NonCloned] readonly float[] shares = new float[3];
    [NonCloned] readonly Quaternion[] baseRot = new Quaternion[3];
    [NonCloned] readonly Quaternion[] writtenRot = new Quaternion[3];
    [NonCloned] bool bound, wrote, warned;
    [NonCloned] float yaw, pitch, weight;

    /// <summary>The turn applied last frame, in degrees (yaw to the left, pitch downward), after limits and easing.</summary>
    public Vector2 CurrentAngles => new(yaw * weight, pitch * weight);

    /// <summary>Finds the Head, Neck and Spine (or Body) again.</summary>
    public void Rebind()
    {
        bound = false;
        wrote = false;
        Bind();
    }

    void Bind()
    {
        if (bound) return;
        bound = true;
        parts[0] = Find(SpinePart) ?? Find(BodyPart);
        parts[1] = Find(NeckPart);
        parts[2] = Find(HeadPart);
        if (parts[2] == null && !warned)
        {
            warned = true;
            Log.Warning($"Head-look on '{Name}' found no '{HeadPart}' below it; it does nothing");
        }
        float s0 = parts[0] != null ? SpineShare : 0f, s1 = parts[1] != null ? NeckShare : 0f, s2 = parts[2] != null ? HeadShare : 0f;
        float sum = s0 + s1 + s2;
        shares[0] = sum > 0 ? s0 / sum : 0f;
        shares[1] = sum > 0 ? s1 / sum : 0f;
        shares[2] = sum > 0 ? s2 / sum : 0f;
    }

    Transform? Find(string name) => RigSkeleton.FindPart(Transform, name);

    protected override void LateTick()
    {
        Bind();
        if (parts[2] == null) return;
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float k = Smoothing > 0f ? 1f - MathF.Exp(-Smoothing * dt) : 1f;

        // Start from the animated pose: a part still showing our last write was not re-posed this frame.
        for (int i = 0; i < 3; i++)
        {
            var t = parts[i];
            if (t == null) continue;
            if (!wrote || t.LocalRotation != writtenRot[i]) baseRot[i] = t.LocalRotation;
            else t.LocalRotation = baseRot[i];
        }

        bool hasTarget = Target != null && !Target.Entity.IsDestroyed || Target == null && TargetPosition.HasValue;
        float wantYaw = 0f, wantPitch = 0f, wantWeight = hasTarget ? KMath.Clamp01(Weight) : 0f;
        if (hasTarget)
        {
            var point = (Target != null ? Target.Position : TargetPosition!.Value) + FollowOffset;
            var dir = Transform.InverseTransformDirection(point - parts[2]!.Position);
            if (dir.LengthSquared() > 1e-8f)
            {
                wantYaw = Math.Clamp(MathF.Atan2(dir.X, dir.Z) * KMath.Rad2Deg, -MaxYaw, MaxYaw);
                float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
                wantPitch = Math.Clamp(-MathF.Atan2(dir.Y, flat) * KMath.Rad2Deg, -MaxPitch, MaxPitch);
            }
        }
        yaw += (wantYaw - yaw) * k;
        pitch += (wantPitch - pitch) * k;
        weight += (wantWeight - weight) * k;
        if (weight < 1e-4f && wantWeight == 0f)
        {
            weight = 0f;
            if (wrote)
            {
                for (int i = 0; i < 3; i++)
                    if (parts[i] != null) parts[i]!.LocalRotation = baseRot[i];
                wrote = false;
            }
            return;
        }

        // Each part takes a share of one rotation about one axis, so the shares add up exactly along the
        // chain; the rotation is expressed in this entity's frame and applied parents first.
        var facing = Transform.Rotation;
        var facingInv = Quaternion.Inverse(facing);
        var full = KMath.Euler(pitch * weight, yaw * weight, 0f);
        for (int i = 0; i < 3; i++)
        {
            var t = parts[i];
            if (t == null || shares[i] <= 0f) { if (t != null) writtenRot[i] = t.LocalRotation; continue; }
            var turn = facing * Quaternion.Slerp(Quaternion.Identity, full, shares[i]) * facingInv;
            t.LocalRotation = PoseMath.ToLocal(t.Parent, Quaternion.Normalize(turn * t.Rotation));
            writtenRot[i] = t.LocalRotation;
        }
        wrote = true;
    }
}
