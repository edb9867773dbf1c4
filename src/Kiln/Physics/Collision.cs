using System.Numerics;

namespace Kiln.Physics;

/// <summary>What a collision message carries: the other collider and where the two touch.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public Entity Entity => Collider.Entity;
}
