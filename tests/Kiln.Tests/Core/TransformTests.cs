/*
 * Checks transform parenting and the rotation helpers in KMath against poses worked out by hand.
 * The parenting tests create entities under a host, while the rotation tests call pure functions
 * and need none. Results go through Near, which allows a distance of 0.0001 for float rounding.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_follows_parent_rotation_then_position()
    {
        using var host = new HeadlessHost();
        var parent = new Entity("P").Transform;
        var child = new Entity("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent moves after the child's local position is set, so the child's world pose must
        // follow: (0, 0, 2) turns to (2, 0, 0), plus (1, 0, 0) gives (3, 0, 0).
        parent.Position = new Vector3(1, 0, 0);
        parent.Rotation = KMath.Euler(0, 90, 0);
        // Yaw 90 turns +Z forward to +X.
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // A transform's own position is the origin of its own space, so the first term is zero.
        Near(new Vector3(0, 0, 2), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 2));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        using var host = new HeadlessHost();
        var a = new Entity("A").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.LocalScale = new Vector3(2);
        var item = new Entity("Item").Transform;
        item.Position = new Vector3(6, 1, 0);

        // Relative to A the item is at (1, 1, 0), and A's scale of 2 halves that to (0.5, 0.5, 0).
        // Detaching without keeping the pose turns these local numbers into world ones.
        item.SetParent(a, keepWorldPose: true);
        Near(new Vector3(6, 1, 0), item.Position);
        Near(new Vector3(0.5f, 0.5f, 0), item.LocalPosition);

        item.SetParent(null, keepWorldPose: false);
        Near(new Vector3(0.5f, 0.5f, 0), item.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    [InlineData(0, 270, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = KMath.Euler(x, y, z);
        // Rotations are compared, not angles, because different triples can mean the same turn,
        // such as 200 and -160 degrees.
        var back = KMath.Euler(KMath.ToEuler(q));
        Assert.True(KMath.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_faces_the_direction_with_up_kept_up()
    {
        var q = KMath.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        // Up stays exactly Y only because the direction is horizontal.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }
}
