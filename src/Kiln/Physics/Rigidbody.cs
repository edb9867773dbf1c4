using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln.Physics;

/// <summary>
/// Puts its entity (and the colliders on it and below it) under physics. A dynamic body is moved by the
/// simulation and writes its pose to the transform after every step; setting the transform yourself
/// teleports it. A kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic
/// bodies out of the way on the way there. Switching between the two keeps the body where it is and at
/// rest: a body turning kinematic stops, one turning dynamic starts from zero velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool interpolate;
    RigidbodyConstraints constraints;

    [NonCloned] internal PhysicsModule? Module;
    [NonCloned] internal JRigidBody? JBody;
    // A body switched off keeps its Jitter body (empty, asleep) for when it comes back: pooled objects and
    // ragdolls go off and on again without making physics objects each time.
    [NonCloned] internal JRigidBody? ParkedBody;
    [NonCloned] internal PhysicsModule? ParkedIn;
    [NonCloned] internal int Id;
    [NonCloned] internal bool MassDirty;
    [NonCloned] internal Vector3 WrittenPosition;
    [NonCloned] internal Quaternion WrittenRotation = Quaternion.Identity;
    [NonCloned] internal Vector3 PreviousPosition, CurrentPosition;
    [NonCloned] internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    [NonCloned] internal bool HasMoveTarget;
    [NonCloned] internal bool DrivenByMoves;
    [NonCloned] internal Vector3 MoveTargetPosition;
    [NonCloned] internal Quaternion MoveTargetRotation = Quaternion.Identity;
    [NonCloned] Vector3 pendingVelocity, pendingAngularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Rigidbody on '{Name}': mass must be positive, got {value}; kept {mass}");
                return;
            }
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear slowing per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); Module?.ApplyDamping(this); }
    }

    /// <summary>Angular slowing per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); Module?.ApplyDamping(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (JBody != null) JBody.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Module != null) PhysicsModule.ApplyMotionType(this);
        }
    }

    /// <summary>Smooths the drawn pose between physics steps (the transform shows an interpolated pose).</summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            interpolate = value;
            PreviousPosition = CurrentPosition;
            PreviousRotation = CurrentRotation;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (JBody != null) JBody.AllowedMotion = PhysicsModule.ToMotionAxes(value); }
    }

    public Vector3 Velocity
    {
        get => JBody != null ? JitterConvert.ToN(JBody.Velocity) : pendingVelocity;
        set
        {
            if (JBody == null) { pendingVelocity = value; return; }
            if (JBody.MotionType != MotionType.Dynamic) return; // a kinematic body's speed comes from its moves
            JBody.Velocity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody != null ? JitterConvert.ToN(JBody.AngularVelocity) : pendingAngularVelocity;
        set
        {
            if (JBody == null) { pendingAngularVelocity = value; return; }
            if (JBody.MotionType != MotionType.Dynamic) return;
            JBody.AngularVelocity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>Pose of the body in the simulation (the transform may show an interpolated one).</summary>
    public Vector3 Position
    {
        get => JBody != null ? JitterConvert.ToN(JBody.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Module != null) PhysicsModule.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => JBody != null ? JitterConvert.ToN(JBody.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Module != null) PhysicsModule.Teleport(this);
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => JBody != null && !JBody.IsActive;

    public void Sleep() => JBody?.SetActivationState(false);
    public void WakeUp() => JBody?.SetActivationState(true);

    /// <summary>Kinematic: travel to this position over the next step, pushing what is in the way. Dynamic: teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic) { Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = JBody != null ? JitterConvert.ToN(JBody.Orientation) : Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
        DrivenByMoves = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic) { Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = JBody != null ? JitterConvert.ToN(JBody.Position) : Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
        DrivenByMoves = true;
    }

    /// <summary>A continuous force (newtons) for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (JBody == null || isKinematic) return;
        var f = JitterConvert.ToJ(force);
        JBody.AddForce(in f, true);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (JBody == null || isKinematic) return;
        var f = JitterConvert.ToJ(force);
        var p = JitterConvert.ToJ(worldPoint);
        JBody.AddForce(in f, in p, true);
    }

    /// <summary>An instant change of momentum (mass × velocity).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (JBody == null || isKinematic) return;
        var i = JitterConvert.ToJ(impulse);
        JBody.ApplyImpulse(in i, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (JBody == null || isKinematic) return;
        var i = JitterConvert.ToJ(impulse);
        var p = JitterConvert.ToJ(worldPoint);
        JBody.ApplyImpulse(in i, in p, true);
    }

    /// <summary>Sets the velocity change directly, ignoring mass.</summary>
    public void AddVelocity(Vector3 deltaVelocity) => Velocity += deltaVelocity;

    internal void TakePendingVelocity(out Vector3 linear, out Vector3 angular)
    {
        linear = pendingVelocity;
        angular = pendingAngularVelocity;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    internal void StashVelocity(Vector3 linear, Vector3 angular)
    {
        pendingVelocity = linear;
        pendingAngularVelocity = angular;
    }

    protected override void OnEnabled() => PhysicsModule.For(Entity.Engine)?.RegisterBody(this);

    protected override void OnDisabled() => Module?.UnregisterBody(this);

    protected override void OnDestroyed() => ParkedIn?.DropParkedBody(this);
}
