/*
 * Supplies a single Jitter box to the base collider. A changed size marks the shape dirty,
 * BuildShapes wraps a new box in a proxy, and Resize alters that same box in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; MarkShapeDirty(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Abs also lifts each edge to at least 1e-4, so a zero or negative scale still gives
        // positive edges: size 2 at scale -3 becomes 6.
        var s = new Vector3(Abs(size.X * scale.X), Abs(size.Y * scale.Y), Abs(size.Z * scale.Z));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), scale, offset, rotation, Quaternion.Identity));
    }

    internal override bool Resize(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (shapes.Count != 1 || shapes[0] is not ConvexProxy { OriginalShape: BoxShape box } proxy) return false;
        box.Size = new Jitter2.LinearMath.JVector(Abs(size.X * scale.X), Abs(size.Y * scale.Y), Abs(size.Z * scale.Z));
        Replace(proxy, scale, offset, rotation, Quaternion.Identity);
        return true;
    }
}
