using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// A pose of every slot of a <see cref="RigSkeleton"/> relative to the rest pose, with a mask of the slots a
/// clip wrote. Clips fill it through the setters; unwritten slots stay at rest. Slot 0 is the root.
/// </summary>
public sealed class RigPose
{
    readonly JointPose[] joints = new JointPose[RigSkeleton.MaxSlots];

    public RigPose() { Clear(); }

    /// <summary>Bit i set when slot i was written since the last <see cref="Clear"/>.</summary>
    public uint Mask { get; private set; }

    public ref JointPose this[int slot] => ref joints[slot];

    public void Clear()
    {
        for (int i = 0; i < joints.Length; i++) joints[i] = JointPose.Rest;
        Mask = 0;
    }

    public void CopyFrom(RigPose other)
    {
        Array.Copy(other.joints, joints, joints.Length);
        Mask = other.Mask;
    }

    public void Rotate(int slot, Quaternion rotation)
    {
        joints[slot].Rotation = rotation;
        Mask |= 1u << slot;
    }

    /// <summary>Euler angles in degrees (see <see cref="KMath.Euler(float,float,float)"/>).</summary>
    public void Rotate(int slot, float x, float y, float z) => Rotate(slot, KMath.Euler(x, y, z));

    public void Offset(int slot, Vector3 offset)
    {
        joints[slot].Offset = offset;
        Mask |= 1u << slot;
    }

    public void Offset(int slot, float x, float y, float z) => Offset(slot, new Vector3(x, y, z));

    public void Scale(int slot, Vector3 scale)
    {
        joints[slot].Scale = scale;
        Mask |= 1u << slot;
    }

    public void Scale(int slot, float uniform) => Scale(slot, new Vector3(uniform));

    /// <summary>This pose blended towards <paramref name="to"/> by <paramref name="t"/> (slerp for rotations), into <paramref name="result"/>.</summary>
    public static void Blend(RigPose from, RigPose to, float t, RigPose result)
    {
        for (int i = 0; i < RigSkeleton.MaxSlots; i++)
            result.joints[i] = JointPose.Lerp(from.joints[i], to.joints[i], t);
        result.Mask = from.Mask | to.Mask;
    }

    /// <summary>Layers <paramref name="additive"/> on top of this pose (rotations composed, offsets added, scales multiplied), weighted.</summary>
    public void AddOnTop(RigPose additive, float weight)
    {
        uint mask = additive.Mask;
        for (int i = 0; i < RigSkeleton.MaxSlots; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var a = ref additive.joints[i];
            ref var b = ref joints[i];
            var rot = weight >= 1f ? a.Rotation : Quaternion.Slerp(Quaternion.Identity, a.Rotation, weight);
            b.Rotation = Quaternion.Normalize(b.Rotation * rot);
            b.Offset += a.Offset * weight;
            b.Scale *= Vector3.Lerp(Vector3.One, a.Scale, weight);
        }
        Mask |= mask;
    }
}
