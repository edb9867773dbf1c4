using System.Numerics;

namespace Kiln.Animation;

/// <summary>One joint of a pose, relative to its rest pose: a rotation after the rest rotation, an offset added to the rest position, a scale multiplier.</summary>
public struct JointPose
{
    public Quaternion Rotation;
    public Vector3 Offset;
    public Vector3 Scale;

    public static readonly JointPose Rest = new() { Rotation = Quaternion.Identity, Offset = Vector3.Zero, Scale = Vector3.One };

    public static JointPose Lerp(in JointPose a, in JointPose b, float t) => new()
    {
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}
