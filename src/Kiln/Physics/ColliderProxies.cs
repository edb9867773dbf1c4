using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A Jitter shape that knows which collider it stands for.</summary>
internal interface IColliderProxy
{
    Collider Owner { get; }
}

/// <summary>A convex piece of a collider, placed in its body's frame.</summary>
internal sealed class ConvexProxy : TransformedShape, IColliderProxy
{
    public ConvexProxy(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, in translation, in transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a static triangle-mesh collider.</summary>
internal sealed class TriangleProxy : TriangleShape, IColliderProxy
{
    public TriangleProxy(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
