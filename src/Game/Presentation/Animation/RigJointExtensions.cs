using System.Numerics;
using Kiln.Animation;

/// <summary>The pose, animator and ragdoll calls by <see cref="RigJoint"/>, so the game's clips read as joints rather than slot numbers.</summary>
public static class RigJointExtensions
{
    public static void Rotate(this RigPose pose, RigJoint joint, Quaternion rotation) => pose.Rotate((int)joint, rotation);

    /// <summary>Euler angles in degrees.</summary>
    public static void Rotate(this RigPose pose, RigJoint joint, float x, float y, float z) => pose.Rotate((int)joint, x, y, z);

    public static void Offset(this RigPose pose, RigJoint joint, Vector3 offset) => pose.Offset((int)joint, offset);

    public static void Offset(this RigPose pose, RigJoint joint, float x, float y, float z) => pose.Offset((int)joint, x, y, z);

    public static void Scale(this RigPose pose, RigJoint joint, Vector3 scale) => pose.Scale((int)joint, scale);

    public static void Scale(this RigPose pose, RigJoint joint, float uniform) => pose.Scale((int)joint, uniform);

    /// <summary>The joint an animator bound to <paramref name="joint"/>, or null when its rig lacks it.</summary>
    public static Kiln.Transform? GetJoint(this Animator animator, RigJoint joint) => animator.GetJoint((int)joint);

    public static Vector3 GetPointPosition(this Ragdoll ragdoll, RigJoint joint) => ragdoll.GetPointPosition(RigJoints.NameOf(joint));
}
