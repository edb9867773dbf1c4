/*
 * Builds one sphere shape from the radius and world scale, or resizes the existing one in place
 * when the shape list still fits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest world scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapeDirty(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Absolute values let mirrored scales work: radius 0.5 at scale (1, -3, 2) gives 1.5.
        // Resize must use the same formula.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(Place(new SphereShape(Abs(radius * s)), scale, offset, rotation, Quaternion.Identity));
    }

    internal override bool Resize(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Returns false before changing anything unless the list holds exactly one proxied sphere.
        if (shapes.Count != 1 || shapes[0] is not ConvexProxy { OriginalShape: SphereShape sphere } proxy) return false;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        sphere.Radius = Abs(radius * s);
        Replace(proxy, scale, offset, rotation, Quaternion.Identity);
        return true;
    }
}
