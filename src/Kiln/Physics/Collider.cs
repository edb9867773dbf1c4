using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln.Physics;

/// <summary>
/// A physics shape on an entity, on the entity's layer. It belongs to the nearest <see cref="Rigidbody"/> on
/// its entity or above it (<see cref="AttachedRigidbody"/>); without one it is static, and moving its
/// transform still moves it for queries and triggers. Sizes are in the entity's local units and follow its
/// world scale.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    PhysicsMaterial? material;

    // Run-time state: a copy starts unregistered.
    [NonCloned] internal PhysicsModule? Module;
    [NonCloned] internal int Id;
    [NonCloned] internal int ListIndex = -1;
    [NonCloned] internal Rigidbody? Attached;
    [NonCloned] internal JRigidBody? StaticBody;
    [NonCloned] internal List<RigidBodyShape> Proxies = new();
    [NonCloned] internal bool ShapeDirty = true;
    [NonCloned] internal Vector3 PosePosition;
    [NonCloned] internal Quaternion PoseRotation = Quaternion.Identity;
    [NonCloned] internal Vector3 PoseScale;
    [NonCloned] internal int SyncedVersion = -1;
    // A collider switched off keeps its shapes (and its static body, emptied) so switching it on again, as bricks
    // do on every pick-up and respawn, costs no new physics objects when nothing about it changed meanwhile.
    [NonCloned] internal PhysicsModule? ParkedIn;
    [NonCloned] internal Rigidbody? ParkedFor;
    [NonCloned] internal List<RigidBodyShape> ParkedShapes = new(1);

    /// <summary>Overlaps are reported, but nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Offset of the shape from the entity's origin, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; MarkShapeDirty(); } }
    }

    /// <summary>Surface response; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    public int Layer => Entity.Layer;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Module != null ? Attached : PhysicsModule.FindBody(this, requireRegistered: false);

    /// <summary>World-space box around the collider (as of the last physics sync).</summary>
    public Bounds Bounds
    {
        get
        {
            Module?.SyncIfMoved();
            bool any = false;
            JBoundingBox total = default;
            foreach (var shape in Proxies)
            {
                var body = shape.RigidBody;
                if (body == null) continue;
                var ori = body.Orientation;
                var pos = body.Position;
                shape.CalculateBoundingBox(in ori, in pos, out var box);
                if (!any) { total = box; any = true; }
                else
                {
                    total.Min = JVector.Min(total.Min, box.Min);
                    total.Max = JVector.Max(total.Max, box.Max);
                }
            }
            if (!any) return Bounds.FromCenterSize(Transform.TransformPoint(center), Vector3.Zero);
            return Bounds.FromMinMax(JitterConvert.ToN(total.Min), JitterConvert.ToN(total.Max));
        }
    }

    /// <summary>The shape is rebuilt at the next physics sync.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (Module != null) Module.StructureDirty = true;
    }

    protected override void OnEnabled() => PhysicsModule.For(Entity.Engine)?.Register(this);

    protected override void OnDisabled() => Module?.Unregister(this);

    protected override void OnDestroyed() => ParkedIn?.DropParked(this);

    /// <summary>
    /// Builds the Jitter shapes for a collider with world scale <paramref name="scale"/> whose frame sits at
    /// <paramref name="offset"/>/<paramref name="rotation"/> in its body's frame.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>
    /// Sets already built shapes to a new scale and placement instead of making new ones (a growing egg or dinosaur
    /// would make new shapes every step); false when the shape has to be built afresh.
    /// </summary>
    internal virtual bool Resize(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation) => false;

    internal void Replace(ConvexProxy proxy, Vector3 scale, Vector3 offset, Quaternion rotation, Quaternion shapeRotation)
    {
        var translation = offset + Vector3.Transform(center * scale, rotation);
        proxy.Translation = JitterConvert.ToJ(translation);
        proxy.Transformation = JitterConvert.Rotation(rotation * shapeRotation);
    }

    internal ConvexProxy Place(RigidBodyShape inner, Vector3 scale, Vector3 offset, Quaternion rotation, Quaternion shapeRotation)
    {
        var translation = offset + Vector3.Transform(center * scale, rotation);
        return new ConvexProxy(this, inner, JitterConvert.ToJ(translation), JitterConvert.Rotation(rotation * shapeRotation));
    }

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
