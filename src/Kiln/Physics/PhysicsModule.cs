using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln.Physics;

/// <summary>
/// Runs the physics world: keeps Jitter bodies in step with entities, steps the world once per fixed step
/// (after the components' <c>PhysicsTick</c>), works out trigger and collision pairs and sends the enter,
/// stay and exit messages. Jitter has no triggers, so trigger shapes never reach its solver: the broad
/// phase drops them and a pass of our own tests them against everything after the step. A pair needs a
/// rigid body (dynamic or kinematic) on at least one side; static-against-static never reports.
/// </summary>
public sealed partial class PhysicsModule : EngineModule, IDisposable
{
    /// <summary>Moves longer than this in one step teleport a kinematic body instead of sweeping it.</summary>
    const float TeleportDistance = 2.5f;

    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly Dictionary<ulong, RigidBodyShape> shapesById = new();
    readonly uint[] collideMasks = new uint[32];
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Collider> colliderScratch = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Action<Arbiter> beginCollide;
    int nextId;
    int shapesAddedSinceOptimize;
    int syncedStamp = int.MinValue;
    bool disposed;
    float fixedDelta = 0.02f;

    internal bool StructureDirty = true;

    public PhysicsModule()
    {
        world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.SubstepCount = 2; // our step is 1/50 s; Jitter is happiest at 1/100
        // The regular solver's contact order changes from process to process, so the same seed could end a
        // level differently on another run; replays and repeatable tests need the same order every time.
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = TreeFilter;
        for (int i = 0; i < 32; i++) collideMasks[i] = uint.MaxValue;
        beginCollide = OnBeginCollide;
    }

    /// <summary>Physics modules order first so interpolated poses are in place before cameras look.</summary>
    public override int Order => -100;

    public Vector3 Gravity
    {
        get => JitterConvert.ToN(world.Gravity);
        set => world.Gravity = JitterConvert.ToJ(value);
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Bytes the physics library allocated inside its own calls on the game thread (its steps, and taking shapes and
    /// bodies out and back). Our code makes nothing per frame; the library grows its per-body contact and island
    /// sets the first times bodies of a new level meet, a few hundred bytes now and then, which the allocation tests
    /// and the level bench count apart.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    internal static PhysicsModule? For(Engine? engine) => engine?.GetModule<PhysicsModule>();

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Log.Warning($"IgnoreLayerCollision: layers run from 0 to 31 (got {a}, {b})");
            return;
        }
        if (ignore)
        {
            collideMasks[a] &= ~(1u << b);
            collideMasks[b] &= ~(1u << a);
        }
        else
        {
            collideMasks[a] |= 1u << b;
            collideMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (collideMasks[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (collideMasks[a] & (1u << b)) != 0;

    /// <summary>
    /// Keeps pairs that can never touch out of the potential-pair set: shapes of one body (Jitter's own rule) and
    /// two static bodies. A level's map meshes are thousands of triangles whose boxes overlap along every seam;
    /// left in, those pairs cost the narrow phase milliseconds a step until Jitter's pruning slowly drains them.
    /// Pure and stateless because the tree may call it from worker threads.
    /// </summary>
    static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return true;
        if (ba == bb) return false;
        return ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsModule module;
        public PairFilter(PhysicsModule module) { this.module = module; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false; // the trigger pass handles these
            return module.LayersCollide(ca.Entity.Layer, cb.Entity.Layer);
        }
    }

    // ---- registration ----

    internal static Rigidbody? FindBody(Collider c, bool requireRegistered)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Entity.Get<Rigidbody>();
            if (rb != null && (!requireRegistered || rb.Module != null)) return rb;
        }
        return null;
    }

    internal void Register(Collider c)
    {
        if (disposed || c.Module == this) return;
        c.Module = this;
        c.Id = ++nextId;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        Rebuild(c, FindBody(c, requireRegistered: true));
        StructureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Module != this) return;
        if (!disposed && !c.ShapeDirty && !c.IsDestroyed && c.Proxies.Count > 0) Park(c);
        else
        {
            RemoveProxies(c);
            if (c.StaticBody != null)
            {
                if (!disposed) world.Remove(c.StaticBody);
                c.StaticBody = null;
            }
        }
        int index = c.ListIndex;
        int last = colliders.Count - 1;
        if (index >= 0 && index <= last && colliders[index] == c)
        {
            colliders[index] = colliders[last];
            colliders[index].ListIndex = index;
            colliders.RemoveAt(last);
        }
        else colliders.Remove(c);
        c.ListIndex = -1;
        QueueExits(c);
        c.Module = null;
        c.Attached = null;
        if (c.ParkedIn == null) c.ShapeDirty = true;
        StructureDirty = true;
    }

    /// <summary>Takes a collider's shapes out of the world but keeps them (and its static body, empty) for its return.</summary>
    void Park(Collider c)
    {
        c.ParkedShapes.Clear();
        for (int i = 0; i < c.Proxies.Count; i++)
        {
            var shape = c.Proxies[i];
            shapesById.Remove(shape.ShapeId);
            long lib = GC.GetAllocatedBytesForCurrentThread();
            shape.RigidBody?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
            c.ParkedShapes.Add(shape);
        }
        if (c.Attached != null) c.Attached.MassDirty = true;
        c.Proxies.Clear();
        c.ParkedFor = c.Attached;
        c.ParkedIn = this;
    }

    // A collider below an object being switched off still reads as active while the switch walks down to it.
    static bool GoingAway(Collider c)
    {
        if (!c.Enabled || c.IsDestroyed) return true;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (!t.Entity.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>A switched-off body is destroyed: its parked Jitter body leaves the world.</summary>
    internal void DropParkedBody(Rigidbody rb)
    {
        if (rb.ParkedIn != this || rb.ParkedBody == null) return;
        var jb = rb.ParkedBody;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        jb.BeginCollide -= beginCollide;
        if (!disposed) world.Remove(jb);
    }

    /// <summary>Forgets what a collider parked (it changed, or is gone): its static body leaves the world.</summary>
    internal void DropParked(Collider c)
    {
        if (c.ParkedIn != this) return;
        c.ParkedShapes.Clear();
        c.ParkedFor = null;
        c.ParkedIn = null;
        if (c.Module == null && c.StaticBody != null)
        {
            if (!disposed) world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.ShapeDirty = true;
    }

    /// <summary>Puts parked shapes back when the collider returns unchanged, on the same body, at the same pose and scale.</summary>
    bool TryRestore(Collider c, Rigidbody? rb)
    {
        if (c.ParkedIn != this) return false;
        var t = c.Transform;
        Vector3 p = default, s;
        Quaternion r = default;
        bool same;
        if (rb == null)
        {
            s = t.LossyScale;
            same = c.ParkedFor == null && c.StaticBody != null && s == c.PoseScale;
        }
        else
        {
            RelativePose(c, rb, out p, out r, out s);
            same = c.ParkedFor == rb && rb.JBody != null && p == c.PosePosition && r == c.PoseRotation && s == c.PoseScale;
        }
        if (!same || c.ShapeDirty)
        {
            DropParked(c);
            return false;
        }
        JRigidBody target;
        if (rb == null)
        {
            target = c.StaticBody!;
            var pos = t.Position;
            var rot = t.Rotation;
            target.Position = JitterConvert.ToJ(pos);
            target.Orientation = JitterConvert.ToJ(rot);
            var m = c.EffectiveMaterial;
            target.Friction = MathF.Max(0f, m.Friction);
            target.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            c.PosePosition = pos;
            c.PoseRotation = rot;
        }
        else
        {
            target = rb.JBody!;
            rb.MassDirty = true;
        }
        for (int i = 0; i < c.ParkedShapes.Count; i++)
        {
            var shape = c.ParkedShapes[i];
            long lib = GC.GetAllocatedBytesForCurrentThread();
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
            c.Proxies.Add(shape);
            shapesById[shape.ShapeId] = shape;
        }
        c.ParkedShapes.Clear();
        c.ParkedFor = null;
        c.ParkedIn = null;
        c.Attached = rb;
        if (rb == null) target.SetActivationState(false);
        c.ShapeDirty = false;
        c.SyncedVersion = t.Version;
        return true;
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (disposed || rb.Module == this) return;
        rb.Module = this;
        rb.Id = ++nextId;
        bodies.Add(rb);
        JRigidBody jb;
        if (rb.ParkedIn == this && rb.ParkedBody != null)
        {
            jb = rb.ParkedBody;
            rb.ParkedBody = null;
            rb.ParkedIn = null;
            long lib = GC.GetAllocatedBytesForCurrentThread();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(true);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
        }
        else
        {
            jb = world.CreateRigidBody();
            jb.BeginCollide += beginCollide;
        }
        jb.Tag = rb;
        rb.JBody = jb;
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        jb.Position = JitterConvert.ToJ(p);
        jb.Orientation = JitterConvert.ToJ(r);
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(rb);
        rb.TakePendingVelocity(out var v, out var w);
        if (!rb.IsKinematic)
        {
            jb.Velocity = JitterConvert.ToJ(v);
            jb.AngularVelocity = JitterConvert.ToJ(w);
        }
        ResetPoseRecords(rb, p, r);

        // Colliders already on this entity or below it now move with the body.
        colliderScratch.Clear();
        rb.Entity.GetAllInChildren(colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            if (c.Module != this) continue;
            var owner = FindBody(c, requireRegistered: true);
            if (owner != c.Attached) Rebuild(c, owner);
        }
        colliderScratch.Clear();
        UpdateMass(rb);
        StructureDirty = true;
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.Module != this) return;
        var jb = rb.JBody!;
        bool park = !disposed && !rb.IsDestroyed;
        colliderScratch.Clear();
        for (int i = 0; i < jb.Shapes.Count; i++)
            if (jb.Shapes[i] is IColliderProxy p && !colliderScratch.Contains(p.Owner)) colliderScratch.Add(p.Owner);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            // A collider going off with its body (the object switched off) waits with it for its return.
            if (park && !c.ShapeDirty && GoingAway(c) && c.Proxies.Count > 0)
            {
                Park(c);
                colliderScratch[i] = null!;
            }
            else RemoveProxies(c);
            c.Attached = null;
        }
        colliderScratch.RemoveAll(static c => c == null);
        if (park)
        {
            long lib = GC.GetAllocatedBytesForCurrentThread();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(false);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
            jb.Tag = null;
            rb.ParkedBody = jb;
            rb.ParkedIn = this;
        }
        else
        {
            jb.BeginCollide -= beginCollide;
            if (!disposed) world.Remove(jb);
        }
        rb.JBody = null;
        rb.Module = null;
        bodies.Remove(rb);
        // What was attached falls back to a body further up, or turns static.
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            if (c.Module == this) Rebuild(c, FindBody(c, requireRegistered: true));
        }
        colliderScratch.Clear();
        StructureDirty = true;
    }

    void RemoveProxies(Collider c)
    {
        for (int i = 0; i < c.Proxies.Count; i++)
        {
            var shape = c.Proxies[i];
            shapesById.Remove(shape.ShapeId);
            if (shape.RigidBody != null && !disposed) shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.Proxies.Count > 0 && c.Attached != null) c.Attached.MassDirty = true;
        c.Proxies.Clear();
    }

    /// <summary>Recreates a collider's shapes on its static body or on <paramref name="rb"/>.</summary>
    void Rebuild(Collider c, Rigidbody? rb)
    {
        if (TryRestore(c, rb) || TryResize(c, rb)) return;
        RemoveProxies(c);
        c.Attached = rb;
        shapeScratch.Clear();
        var t = c.Transform;
        JRigidBody target;
        try
        {
            if (rb == null)
            {
                var p = t.Position;
                var r = t.Rotation;
                var s = t.LossyScale;
                if (c.StaticBody == null)
                {
                    c.StaticBody = world.CreateRigidBody();
                    c.StaticBody.MotionType = MotionType.Static;
                    c.StaticBody.Tag = c;
                }
                target = c.StaticBody;
                target.Position = JitterConvert.ToJ(p);
                target.Orientation = JitterConvert.ToJ(r);
                var m = c.EffectiveMaterial;
                target.Friction = MathF.Max(0f, m.Friction);
                target.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
                c.BuildShapes(shapeScratch, s, Vector3.Zero, Quaternion.Identity);
                c.PosePosition = p;
                c.PoseRotation = r;
                c.PoseScale = s;
            }
            else
            {
                if (c.StaticBody != null)
                {
                    world.Remove(c.StaticBody);
                    c.StaticBody = null;
                }
                target = rb.JBody!;
                RelativePose(c, rb, out var rp, out var rr, out var s);
                c.BuildShapes(shapeScratch, s, rp, rr);
                c.PosePosition = rp;
                c.PoseRotation = rr;
                c.PoseScale = s;
                rb.MassDirty = true;
            }
        }
        catch (Exception ex)
        {
            Log.Exception($"Building the shape of {c}", ex);
            shapeScratch.Clear();
            c.ShapeDirty = false;
            return;
        }
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var shape = shapeScratch[i];
            try
            {
                target.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Proxies.Add(shape);
                shapesById[shape.ShapeId] = shape;
                shapesAddedSinceOptimize++;
            }
            catch (Exception ex) { Log.Exception($"Adding the shape of {c}", ex); }
        }
        shapeScratch.Clear();
        // Jitter creates bodies awake; a static one would keep its proxies in the per-step broad-phase
        // update until it fell asleep on its own a second later (a level's map is thousands of them).
        if (rb == null) target.SetActivationState(false);
        c.ShapeDirty = false;
        c.SyncedVersion = t.Version;
    }

    /// <summary>Same collider on the same body, only scaled or moved within it: the shapes it has are set to fit.</summary>
    bool TryResize(Collider c, Rigidbody? rb)
    {
        if (c.ShapeDirty || c.Proxies.Count == 0 || c.Attached != rb) return false;
        var t = c.Transform;
        Vector3 rp = Vector3.Zero, s;
        Quaternion rr = Quaternion.Identity;
        JRigidBody? target;
        if (rb == null)
        {
            target = c.StaticBody;
            s = t.LossyScale;
        }
        else
        {
            target = rb.JBody;
            RelativePose(c, rb, out rp, out rr, out s);
        }
        if (target == null) return false;
        // Out of the tree at the old size, back in at the new one, so its box is right even on a sleeping body.
        long lib = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < c.Proxies.Count; i++)
            if (c.Proxies[i].RigidBody == target) target.RemoveShape(c.Proxies[i], MassInertiaUpdateMode.Preserve);
        bool resized;
        try { resized = c.Resize(c.Proxies, s, rp, rr); }
        catch (ArgumentOutOfRangeException) { resized = false; }
        for (int i = 0; i < c.Proxies.Count; i++) target.AddShape(c.Proxies[i], MassInertiaUpdateMode.Preserve);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
        if (!resized) return false;
        if (rb == null)
        {
            var p = t.Position;
            var r = t.Rotation;
            target.Position = JitterConvert.ToJ(p);
            target.Orientation = JitterConvert.ToJ(r);
            c.PosePosition = p;
            c.PoseRotation = r;
            target.SetActivationState(false);
        }
        else
        {
            c.PosePosition = rp;
            c.PoseRotation = rr;
            rb.MassDirty = true;
        }
        c.PoseScale = s;
        c.SyncedVersion = t.Version;
        return true;
    }

    static void RelativePose(Collider c, Rigidbody rb, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        scale = t.LossyScale;
        if (c.Entity == rb.Entity)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        position = Vector3.Transform(t.Position - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation);
    }

    static void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var jb = rb.JBody;
        if (jb == null) return;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float total = 0f;
        foreach (var shape in jb.Shapes)
        {
            if (shape is not IColliderProxy p || p.Owner.IsTrigger || shape is TriangleShape) continue;
            try
            {
                shape.CalculateMassInertia(out var inertia, out _, out var m);
                if (m > 0f && float.IsFinite(m))
                {
                    sum = sum + inertia;
                    total += m;
                }
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { }
        }
        float mass = rb.Mass;
        var final = total > 0f ? sum * (mass / total) : JSymmetricMatrix.CreateScale(mass, mass, mass);
        try { jb.SetMassInertia(in final, mass, false); }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.CreateScale(mass, mass, mass);
            jb.SetMassInertia(in fallback, mass, false);
        }
        // The first solid collider's material stands for the body where Jitter needs one value.
        foreach (var shape in jb.Shapes)
            if (shape is IColliderProxy p && !p.Owner.IsTrigger)
            {
                var m = p.Owner.EffectiveMaterial;
                jb.Friction = MathF.Max(0f, m.Friction);
                jb.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
                break;
            }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.JBody == null) return;
        float dt = fixedDelta;
        float lin = Math.Clamp(rb.Drag * dt / (1f + rb.Drag * dt), 0f, 1f);
        float ang = Math.Clamp(rb.AngularDrag * dt / (1f + rb.AngularDrag * dt), 0f, 1f);
        rb.JBody.Damping = (lin, ang);
    }

    internal static void ApplyMotionType(Rigidbody rb)
    {
        var jb = rb.JBody;
        if (jb == null) return;
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        // A resting body is out of its island; waking it first keeps the switch from touching a missing island.
        jb.SetActivationState(true);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Position = JitterConvert.ToJ(p);
        jb.Orientation = JitterConvert.ToJ(r);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        ResetPoseRecords(rb, p, r);
        UpdateMass(rb);
        jb.SetActivationState(true);
    }

    internal static void Teleport(Rigidbody rb)
    {
        var jb = rb.JBody;
        if (jb == null) return;
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        jb.Position = JitterConvert.ToJ(p);
        jb.Orientation = JitterConvert.ToJ(r);
        ResetPoseRecords(rb, p, r);
    }

    static void ResetPoseRecords(Rigidbody rb, Vector3 p, Quaternion r)
    {
        rb.WrittenPosition = rb.PreviousPosition = rb.CurrentPosition = rb.MoveTargetPosition = p;
        rb.WrittenRotation = rb.PreviousRotation = rb.CurrentRotation = rb.MoveTargetRotation = r;
        rb.HasMoveTarget = false;
        rb.DrivenByMoves = false;
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) return;
        if (s1 is not IColliderProxy p1 || s2 is not IColliderProxy p2) return;
        var m1 = p1.Owner.EffectiveMaterial;
        var m2 = p2.Owner.EffectiveMaterial;
        cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(m1.Friction, m1.FrictionCombine, m2.Friction, m2.FrictionCombine));
        cd.Restitution = Math.Clamp(PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine), 0f, 1f);
    }

    // ---- syncing entities and bodies ----

    /// <summary>Brings collider shapes up to date with their transforms if anything moved since the last sync.</summary>
    internal void SyncIfMoved()
    {
        if (disposed) return;
        if (StructureDirty || syncedStamp != Engine.TransformChangeStamp) SyncColliders();
    }

    internal void SyncColliders()
    {
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].MassDirty) UpdateMass(bodies[i]);
        StructureDirty = false;
        syncedStamp = Engine.TransformChangeStamp;
    }

    void SyncCollider(Collider c)
    {
        var t = c.Transform;
        // Untouched since the last sync: nothing moved, nothing was re-parented.
        if (!c.ShapeDirty && t.Version == c.SyncedVersion && (c.Attached == null || c.Attached.Module == this)) return;
        var rb = FindBody(c, requireRegistered: true);
        if (rb != c.Attached || c.ShapeDirty)
        {
            Rebuild(c, rb);
            return;
        }
        if (rb == null)
        {
            var s = t.LossyScale;
            if (s != c.PoseScale) { Rebuild(c, null); return; }
            var p = t.Position;
            var r = t.Rotation;
            if (p != c.PosePosition || r != c.PoseRotation)
            {
                var body = c.StaticBody!;
                body.Position = JitterConvert.ToJ(p);
                body.Orientation = JitterConvert.ToJ(r);
                c.PosePosition = p;
                c.PoseRotation = r;
            }
        }
        else
        {
            RelativePose(c, rb, out var rp, out var rr, out var s);
            if (s != c.PoseScale || Vector3.DistanceSquared(rp, c.PosePosition) > 1e-8f ||
                MathF.Abs(Quaternion.Dot(rr, c.PoseRotation)) < 0.999999f)
                Rebuild(c, rb);
        }
        c.SyncedVersion = t.Version;
    }

    static void PreStep(Rigidbody rb, float dt)
    {
        var jb = rb.JBody!;
        var t = rb.Transform;
        if (!rb.IsKinematic)
        {
            // The game moved the transform itself: that is a teleport.
            var p = t.Position;
            if (p != rb.WrittenPosition)
            {
                jb.Position = JitterConvert.ToJ(p);
                rb.PreviousPosition = rb.CurrentPosition = rb.WrittenPosition = p;
            }
            var r = t.Rotation;
            if (r != rb.WrittenRotation)
            {
                jb.Orientation = JitterConvert.ToJ(r);
                rb.PreviousRotation = rb.CurrentRotation = rb.WrittenRotation = r;
            }
            return;
        }

        Vector3 tp;
        Quaternion tr;
        if (rb.HasMoveTarget)
        {
            tp = rb.MoveTargetPosition;
            tr = rb.MoveTargetRotation;
            rb.HasMoveTarget = false;
        }
        else if (rb.DrivenByMoves && t.Position == rb.WrittenPosition && t.Rotation == rb.WrittenRotation)
        {
            tp = rb.CurrentPosition;
            tr = rb.CurrentRotation;
        }
        else
        {
            rb.DrivenByMoves = false;
            tp = t.Position;
            tr = t.Rotation;
        }
        rb.MoveTargetPosition = tp;
        rb.MoveTargetRotation = tr;

        var jp = JitterConvert.ToN(jb.Position);
        var d = tp - jp;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            jb.Position = JitterConvert.ToJ(tp);
            jb.Velocity = JVector.Zero;
        }
        else jb.Velocity = JitterConvert.ToJ(d / dt);

        var jr = JitterConvert.ToN(jb.Orientation);
        var dq = Quaternion.Normalize(tr * Quaternion.Inverse(jr));
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (angle > MathF.PI * 0.5f)
        {
            jb.Orientation = JitterConvert.ToJ(tr);
            jb.AngularVelocity = JVector.Zero;
        }
        else if (angle > 1e-6f)
        {
            float sin = MathF.Sqrt(MathF.Max(1e-12f, 1f - dq.W * dq.W));
            var axis = new Vector3(dq.X, dq.Y, dq.Z) / sin;
            jb.AngularVelocity = JitterConvert.ToJ(axis * (angle / dt));
        }
        else jb.AngularVelocity = JVector.Zero;
    }

    static void PostStep(Rigidbody rb)
    {
        var jb = rb.JBody!;
        var t = rb.Transform;
        if (!rb.IsKinematic)
        {
            var p = JitterConvert.ToN(jb.Position);
            var r = JitterConvert.ToN(jb.Orientation);
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = p;
            rb.CurrentRotation = r;
            t.Position = p;
            t.Rotation = r;
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
            return;
        }

        var tp = rb.MoveTargetPosition;
        var tr = rb.MoveTargetRotation;
        // Integration lands within rounding of the target; only snap when it did not (setting the
        // pose drops the contact cache, which would make pushing rougher).
        if (Vector3.DistanceSquared(JitterConvert.ToN(jb.Position), tp) > 1e-8f) jb.Position = JitterConvert.ToJ(tp);
        if (MathF.Abs(Quaternion.Dot(JitterConvert.ToN(jb.Orientation), tr)) < 0.99999f) jb.Orientation = JitterConvert.ToJ(tr);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.CurrentPosition = tp;
        rb.CurrentRotation = tr;
        if (rb.DrivenByMoves)
        {
            t.Position = tp;
            t.Rotation = tr;
        }
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    // ---- the loop ----

    protected internal override void OnAttached()
    {
        fixedDelta = Engine.Clock.FixedDeltaTime;
    }

    protected internal override void FixedStep(float dt)
    {
        if (disposed || dt <= 0f) return;
        if (MathF.Abs(dt - fixedDelta) > 1e-6f)
        {
            fixedDelta = dt;
            for (int i = 0; i < bodies.Count; i++) ApplyDamping(bodies[i]);
        }
        SyncColliders();
        if (shapesAddedSinceOptimize > Math.Max(32, shapesById.Count / 2))
        {
            // Shapes added one by one leave the tree lopsided; regroup once the level has been built.
            shapesAddedSinceOptimize = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.DynamicTree.Optimize(1, 1f, false);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        long stepStart = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i]);
        syncedStamp = Engine.TransformChangeStamp; // our own writes moved attached colliders with their bodies
        FindTriggerPairs();
        FindCollisionPairs();
        Dispatch();
    }

    protected internal override void LateFrame()
    {
        if (disposed) return;
        float alpha = Engine.Clock.InterpolationAlpha;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Interpolate || rb.JBody == null) continue;
            if (rb.IsKinematic && !rb.DrivenByMoves) continue;
            var t = rb.Transform;
            if (t.Position != rb.WrittenPosition || t.Rotation != rb.WrittenRotation)
            {
                // Moved by the game since the step: its pose wins over the smoothing.
                if (rb.IsKinematic) rb.DrivenByMoves = false;
                else
                {
                    if (t.Position != rb.WrittenPosition)
                    {
                        var p = t.Position;
                        rb.JBody.Position = JitterConvert.ToJ(p);
                        rb.PreviousPosition = rb.CurrentPosition = rb.WrittenPosition = p;
                    }
                    if (t.Rotation != rb.WrittenRotation)
                    {
                        var r = t.Rotation;
                        rb.JBody.Orientation = JitterConvert.ToJ(r);
                        rb.PreviousRotation = rb.CurrentRotation = rb.WrittenRotation = r;
                    }
                }
                continue;
            }
            t.Position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha);
            t.Rotation = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }

    protected internal override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
