using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// A pose of every <see cref="RigJoint"/> slot relative to the rest pose, with a mask of the slots a clip
/// wrote. Clips fill it through the setters; unwritten slots stay at rest.
/// </summary>
public sealed class RigPose
{
    readonly JointPose[] joints = new JointPose[RigJoints.Count];

    public RigPose() { Clear(); }

    /// <summary>Bit i set when slot i was written since the last <see cref="Clear"/>.</summary>
    public uint Mask { get; private set; }

    public ref JointPose this[RigJoint joint] => ref joints[(int)joint];
    public ref JointPose this[int joint] => ref joints[joint];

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

    public void Rotate(RigJoint joint, Quaternion rotation)
    {
        joints[(int)joint].Rotation = rotation;
        Mask |= 1u << (int)joint;
    }

    /// <summary>Euler angles in degrees (see <see cref="KMath.Euler(float,float,float)"/>).</summary>
    public void Rotate(RigJoint joint, float x, float y, float z) => Rotate(joint, KMath.Euler(x, y, z));

    public void Offset(RigJoint joint, Vector3 offset)
    {
        joints[(int)joint].Offset = offset;
        Mask |= 1u << (int)joint;
    }

    public void Offset(RigJoint joint, float x, float y, float z) => Offset(joint, new Vector3(x, y, z));

    public void Scale(RigJoint joint, Vector3 scale)
    {
        joints[(int)joint].Scale = scale;
        Mask |= 1u << (int)joint;
    }

    public void Scale(RigJoint joint, float uniform) => Scale(joint, new Vector3(uniform));

    /// <summary>This pose blended towards <paramref name="to"/> by <paramref name="t"/> (slerp for rotations), into <paramref name="result"/>.</summary>
    public static void Blend(RigPose from, RigPose to, float t, RigPose result)
    {
        for (int i = 0; i < RigJoints.Count; i++)
            result.joints[i] = JointPose.Lerp(from.joints[i], to.joints[i], t);
        result.Mask = from.Mask | to.Mask;
    }

    /// <summary>Layers <paramref name="additive"/> on top of this pose (rotations composed, offsets added, scales multiplied), weighted.</summary>
    public void AddOnTop(RigPose additive, float weight)
    {
        uint mask = additive.Mask;
        for (int i = 0; i < RigJoints.Count; i++)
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
