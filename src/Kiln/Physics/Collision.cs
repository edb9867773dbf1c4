using System.Numerics;

namespace Kiln.Physics;

/// <summary>
/// What a collision message carries: the other collider and where the two touch. The physics module reuses
/// one instance per message, so read it inside the handler and do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly Vector3[] Points = new Vector3[4];

    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's attached rigid body, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The first contact point.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the receiver relative to the other collider.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }
    public Entity Entity => Collider.Entity;
    public Transform Transform => Collider.Transform;

    public Vector3 GetContactPoint(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Points[index];
    }
}
