/*
 * Turns radius, height and axis into one Jitter capsule, or a sphere when no straight part remains
 * between the caps. BuildShapes and Resize both take their numbers from Measure, so a new shape
 * and a resized one agree. The setters mark the shape dirty only when the value really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>
/// A capsule along <see cref="Axis"/>: <see cref="Height"/> is the full length including both caps.
/// A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis axis = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapeDirty(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; MarkShapeDirty(); } }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set { if (axis != value) { axis = value; MarkShapeDirty(); } }
    }

    void Measure(Vector3 scale, out float r, out float length, out Quaternion turn)
    {
        float ax, r1, r2;
        switch (axis)
        {
            case CapsuleAxis.X:
                ax = scale.X; r1 = scale.Y; r2 = scale.Z;
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // Jitter's capsule runs along Y
                break;
            case CapsuleAxis.Z:
                ax = scale.Z; r1 = scale.X; r2 = scale.Y;
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                ax = scale.Y; r1 = scale.X; r2 = scale.Z;
                turn = Quaternion.Identity;
                break;
        }
        // The larger of the two cross scales sets the radius, as a round section cannot stretch
        // into an ellipse.
        r = Abs(radius * MathF.Max(MathF.Abs(r1), MathF.Abs(r2)));
        // Jitter's length leaves out the caps: height 2 and radius 0.5 at scale 1 give 1, while
        // doubling one cross scale makes r 1 and the length 0.
        length = MathF.Max(0f, height * MathF.Abs(ax) - 2f * r);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Measure(scale, out float r, out float length, out var turn);
        RigidBodyShape inner = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(inner, scale, offset, rotation, turn));
    }

    internal override bool Resize(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (shapes.Count != 1 || shapes[0] is not ConvexProxy proxy) return false;
        Measure(scale, out float r, out float length, out var turn);
        // The existing shape must suit the new length, by the same 1e-4 limit as in BuildShapes; a
        // capsule shrunk to a sphere, or the reverse, returns false with nothing changed.
        if (length > 1e-4f && proxy.OriginalShape is CapsuleShape capsule)
        {
            capsule.Radius = r;
            capsule.Length = length;
        }
        else if (length <= 1e-4f && proxy.OriginalShape is SphereShape sphere) sphere.Radius = r;
        else return false;
        Replace(proxy, scale, offset, rotation, turn);
        return true;
    }
}
