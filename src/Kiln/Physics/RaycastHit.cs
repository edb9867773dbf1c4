using System.Numerics;

namespace Kiln.Physics;

/// <summary>Where a ray or a swept shape first touched a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Entity Entity => Collider.Entity;
    public readonly Transform Transform => Collider.Transform;

    public override readonly string ToString() => $"RaycastHit({Collider?.Name}, distance {Distance:0.###}, point {Point})";
}
