/*
 * Finds which colliders touch after a step and turns the changes into enter, stay and exit
 * messages. FindTriggerPairs tests shapes for overlap and FindCollisionPairs reads Jitter's
 * contacts; both fill a found list and a key set that Dispatch relies on, so they must run before
 * it. Dispatch compares these with the active dictionaries, which persist between passes and hold
 * the pairs still open. Colliders that leave the world go through QueueExits, which moves their
 * open pairs to pendingExits. Send then tells both sides of a pair, and Deliver calls the
 * components.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kiln.Physics;

public sealed partial class PhysicsModule
{
    /// <summary>
    /// A snapshot taken when the pair is found. Entities and bodies are stored rather than looked
    /// up later, so an exit can still be addressed after a collider has left the world or changed
    /// its body.
    /// </summary>
    struct ContactPair
    {
        public long Key;
        public Collider A, B;          // A has the lower id
        public Entity EntityA, EntityB;
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
        public Vector3 NormalOnA;      // pushes A away from B
        public Vector3 VelocityA, VelocityB;
        public int Count;
        /// <summary>
        /// Contact points in world space; only the first Count of them are filled. Separate fields
        /// keep the pair free of an array allocation.
        /// </summary>
        public Vector3 P0, P1, P2, P3;
    }

    /// <summary>
    /// The names matter: Deliver appends them to the hook name when it logs, giving for example
    /// OnTriggerEnter.
    /// </summary>
    enum Phase { Enter, Stay, Exit }

    // Room for a crowded arena from the start (bricks, pickups and grown dinosaurs all touching triggers), so the
    // pair sets never grow in the middle of a fight, the first time more bodies meet than ever before.
    const int TriggerRoom = 2048, CollisionRoom = 512;
    /// <summary>
    /// Pairs that have been announced with an enter and not yet closed by an exit.
    /// </summary>
    readonly Dictionary<long, ContactPair> activeTriggers = new(TriggerRoom);
    readonly Dictionary<long, ContactPair> activeCollisions = new(CollisionRoom);
    readonly List<ContactPair> foundTriggers = new(TriggerRoom);
    readonly List<ContactPair> foundCollisions = new(CollisionRoom);
    /// <summary>
    /// Holds the same keys as foundTriggers, for quick duplicate checks while searching and for
    /// spotting ended pairs in DispatchSet.
    /// </summary>
    readonly HashSet<long> triggerKeys = new(TriggerRoom);
    readonly HashSet<long> collisionKeys = new(CollisionRoom);
    readonly List<ContactPair> pendingExits = new(CollisionRoom);
    readonly List<long> keyScratch = new(TriggerRoom);
    readonly Collision collisionMessage = new();
    static readonly Comparison<ContactPair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    /// <summary>
    /// The lower id fills the upper 32 bits, so both argument orders give one key: (7, 3) and (3,
    /// 7) both become 3 · 2^32 + 7 = 12884901895. The cast to uint stops a negative id from
    /// sign-extending over the upper half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static ContactPair MakePair(Collider x, Collider y, bool trigger)
    {
        // The swap must agree with PairKey, because the code that fills in normals and velocities
        // relies on A being the lower id.
        if (x.Id > y.Id) (x, y) = (y, x);
        return new ContactPair
        {
            Key = PairKey(x.Id, y.Id),
            A = x, B = y,
            EntityA = x.Entity, EntityB = y.Entity,
            BodyA = x.Attached, BodyB = y.Attached,
            Trigger = trigger,
        };
    }

    /// <summary>Every overlap involving a trigger, found from the shapes of the bodies.</summary>
    void FindTriggerPairs()
    {
        foundTriggers.Clear();
        triggerKeys.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].JBody;
            if (jb == null) continue;
            foreach (var shape in jb.Shapes)
            {
                if (shape is not IColliderProxy pa) continue;
                var a = pa.Owner;
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                // The tree only compares bounding boxes, so candidates may not really touch;
                // Overlaps decides that further down.
                tree.Query(candidates, in box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other || other is not IColliderProxy pb) continue;
                    var b = pb.Owner;
                    if (b == a || (!a.IsTrigger && !b.IsTrigger)) continue;
                    // Two colliders without a body also compare equal here, as both are null, so
                    // they form no trigger pair.
                    if (b.Attached == a.Attached) continue; // parts of one body do not trigger each other
                    // Only shapes of bodies are walked by the outer loop. With a = 9 and b = 4
                    // both on bodies, the pair is taken when 4 is walked; if 4 has no body, it
                    // never gets a turn, so the pair must be kept here.
                    if (b.Attached != null && b.Id < a.Id) continue; // found from b's side
                    if (!LayersCollide(a.Entity.Layer, b.Entity.Layer)) continue;
                    long key = PairKey(a.Id, b.Id);
                    if (triggerKeys.Contains(key)) continue;
                    if (!Overlaps(shape, other)) continue;
                    // The key is recorded only after a real overlap. A collider can own several
                    // shapes, and one that misses must not stop another shape of the same pair
                    // from being tested.
                    triggerKeys.Add(key);
                    foundTriggers.Add(MakePair(a, b, trigger: true));
                }
            }
        }
        candidates.Clear();
        // Sorting by key makes the message order follow collider ids instead of the order in which
        // the tree returned its candidates.
        foundTriggers.Sort(ByKey);
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        // Most trigger pairs are spheres against spheres or boxes: answer those without GJK.
        if (a is ConvexProxy ca && b is ConvexProxy cb)
        {
            if (ca.OriginalShape is SphereShape sa)
            {
                if (cb.OriginalShape is SphereShape sb)
                {
                    // Comparing squares avoids a root, and exact touching counts: radii 1 and 0.5
                    // overlap up to a distance of 1.5, tested as 2.25.
                    float r = sa.Radius + sb.Radius;
                    var d = Center(ca, ba) - Center(cb, bb);
                    return d.X * d.X + d.Y * d.Y + d.Z * d.Z <= r * r;
                }
                if (cb.OriginalShape is BoxShape boxB) return SphereBox(Center(ca, ba), sa.Radius, cb, boxB, bb);
            }
            else if (ca.OriginalShape is BoxShape boxA && cb.OriginalShape is SphereShape sb2)
                return SphereBox(Center(cb, bb), sb2.Radius, ca, boxA, ba);
        }
        // Remaining combinations, such as box against box, hulls and mesh triangles, go through
        // Jitter's general test.
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// World position of the proxy's origin. The proxy's own rotation is left out, since turning a
    /// sphere about its centre does not move it.
    /// </summary>
    static JVector Center(ConvexProxy p, Jitter2.Dynamics.RigidBody body)
    {
        var t = p.Translation;
        var o = body.Orientation;
        return body.Position + JVector.Transform(in t, in o);
    }

    static bool SphereBox(JVector center, float radius, ConvexProxy boxProxy, BoxShape box, Jitter2.Dynamics.RigidBody body)
    {
        // Into the box's frame: body pose, then the proxy's own placement (a pure rotation here).
        var o = body.Orientation;
        var rel = center - body.Position;
        // The body's rotation is undone before the translation is subtracted, because that
        // translation is given in the body's frame.
        var local = JVector.ConjugatedTransform(in rel, in o) - boxProxy.Translation;
        var m = boxProxy.Transformation;
        // The transpose undoes the placement only while the matrix is a pure rotation; a scaled
        // one would need a true inverse.
        local = JVector.TransposedTransform(in local, in m);
        var half = box.Size * 0.5f;
        // Distance beyond the face on each axis, or 0 within the slab. For half size 1 and a
        // centre at (2, 0.5, -1.5) this gives 1, 0 and 0.5, a squared distance of 1.25: radius 1
        // misses and radius 1.2 (1.44) hits. A centre inside the box gives 0.
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    /// <summary>Solid contacts, read from Jitter's arbiters after the step.</summary>
    void FindCollisionPairs()
    {
        foundCollisions.Clear();
        collisionKeys.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].JBody;
            if (jb == null) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // Bit n is set while contact slot n is in use; an arbiter with none of the four
                // set has no touching point to report.
                uint used = cd.UsageMask & ContactData.MaskContactAll;
                if (used == 0) continue;
                if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (s1 is not IColliderProxy p1 || s2 is not IColliderProxy p2) continue;
                var c1 = p1.Owner;
                var c2 = p2.Owner;
                if (c1 == c2) continue;
                long key = PairKey(c1.Id, c2.Id);
                // The same pair can come up again from the other body's contacts or from another
                // shape of a collider. The first arbiter with live contacts supplies the points
                // and normal, and later ones are not merged in.
                if (collisionKeys.Contains(key)) continue;
                collisionKeys.Add(key);
                var pair = MakePair(c1, c2, trigger: false);

                var body1 = arbiter.Body1;
                var origin = body1.Position;
                int n = 0;
                JVector normal = JVector.Zero;
                for (int slot = 0; slot < 4; slot++)
                {
                    // Used slots need not be adjacent. A mask of 1010 in binary puts slot 1 into
                    // P0 and slot 3 into P1, with a count of 2 and the normal of slot 1.
                    if ((used & (1u << slot)) == 0) continue;
                    ref var contact = ref Slot(ref cd, slot);
                    var wp = JitterConvert.ToN(origin + contact.RelativePosition1);
                    if (n == 0) { pair.P0 = wp; normal = contact.Normal; }
                    else if (n == 1) pair.P1 = wp;
                    else if (n == 2) pair.P2 = wp;
                    else pair.P3 = wp;
                    n++;
                }
                pair.Count = n;
                // Jitter's normal pushes body 2 along it; turn it to push our A away from B.
                var shapeOfA = pair.A == c1 ? s1 : s2;
                // Neither the key order nor A's lower id says which body is Jitter's first, so it
                // is checked through the shape that belongs to A.
                bool aIsBody1 = shapeOfA.RigidBody == body1;
                var nn = JitterConvert.ToN(normal);
                pair.NormalOnA = aIsBody1 ? -nn : nn;
                // A side without a body counts as standing still.
                pair.VelocityA = pair.BodyA?.JBody != null ? JitterConvert.ToN(pair.BodyA.JBody.Velocity) : Vector3.Zero;
                pair.VelocityB = pair.BodyB?.JBody != null ? JitterConvert.ToN(pair.BodyB.JBody.Velocity) : Vector3.Zero;
                foundCollisions.Add(pair);
            }
        }
        foundCollisions.Sort(ByKey);
    }

    /// <summary>
    /// Returns a reference to the field, so reading a contact does not copy the struct.
    /// </summary>
    static ref ContactData.Contact Slot(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---- messages ----

    /// <summary>A collider leaves the world: its open pairs get their exit at the next message pass.</summary>
    void QueueExits(Collider c)
    {
        QueueExits(c, activeTriggers);
        QueueExits(c, activeCollisions);
    }

    void QueueExits(Collider c, Dictionary<long, ContactPair> active)
    {
        if (active.Count == 0) return;
        // Keys are gathered and sorted first so that exits are queued in id order, not in
        // dictionary order.
        keyScratch.Clear();
        foreach (var kv in active)
            if (kv.Value.A == c || kv.Value.B == c) keyScratch.Add(kv.Key);
        keyScratch.Sort();
        for (int i = 0; i < keyScratch.Count; i++)
            if (active.Remove(keyScratch[i], out var pair)) pendingExits.Add(pair);
        keyScratch.Clear();
    }

    /// <summary>
    /// Exits queued since the last pass go out first, then triggers, then collisions. The final
    /// flush covers colliders that handlers removed during this pass, so their exits do not wait
    /// for the next one.
    /// </summary>
    void Dispatch()
    {
        FlushPendingExits();
        DispatchSet(activeTriggers, foundTriggers, triggerKeys);
        DispatchSet(activeCollisions, foundCollisions, collisionKeys);
        FlushPendingExits();
    }

    void FlushPendingExits()
    {
        // Count is read again on each turn, so exits that a handler queues during this loop are
        // sent in the same loop.
        for (int i = 0; i < pendingExits.Count; i++) Send(Phase.Exit, pendingExits[i]);
        pendingExits.Clear();
    }

    void DispatchSet(Dictionary<long, ContactPair> active, List<ContactPair> found, HashSet<long> foundKeys)
    {
        keyScratch.Clear();
        // An active pair that was not found again has ended. With 5 and 8 active and 8 and 9
        // found, 5 gets an exit, then 8 a stay and 9 an enter.
        foreach (var kv in active)
            if (!foundKeys.Contains(kv.Key)) keyScratch.Add(kv.Key);
        keyScratch.Sort();
        for (int i = 0; i < keyScratch.Count; i++)
            if (active.Remove(keyScratch[i], out var gone)) Send(Phase.Exit, gone);
        keyScratch.Clear();

        for (int i = 0; i < found.Count; i++)
        {
            var pair = found[i];
            if (pair.A.Module != this || pair.B.Module != this) continue; // removed by an earlier handler
            bool known = active.ContainsKey(pair.Key);
            // Stored before sending: if the handler removes one of the colliders, QueueExits finds
            // this pair and queues its exit. It also refreshes the data, so a later exit carries
            // the points and velocities of the last contact.
            active[pair.Key] = pair;
            Send(known ? Phase.Stay : Phase.Enter, pair);
        }
    }

    void Send(Phase phase, in ContactPair pair)
    {
        if (pair.Trigger)
        {
            SendTrigger(phase, pair.EntityA, pair.BodyA, pair.B);
            SendTrigger(phase, pair.EntityB, pair.BodyB, pair.A);
        }
        else
        {
            SendCollision(phase, pair, sideA: true);
            SendCollision(phase, pair, sideA: false);
        }
    }

    static void SendTrigger(Phase phase, Entity self, Rigidbody? body, Collider other)
    {
        DeliverTrigger(phase, self, other);
        // A collider on a child entity also reports to the entity of its body. The inequality
        // prevents a double message when both are the same entity.
        if (body != null && !body.IsDestroyed && body.Entity != self) DeliverTrigger(phase, body.Entity, other);
    }

    /// <summary>
    /// A static delegate that gets its data as arguments, so sending a message does not allocate a
    /// closure.
    /// </summary>
    static readonly Action<Component, Phase, Collider> TriggerCall = static (c, phase, other) =>
    {
        if (phase == Phase.Enter) c.CallOnTriggerEnter(other);
        else if (phase == Phase.Stay) c.CallOnTriggerStay(other);
        else c.CallOnTriggerExit(other);
    };

    static readonly Action<Component, Phase, Collision> CollisionCall = static (c, phase, message) =>
    {
        if (phase == Phase.Enter) c.CallOnCollisionEnter(message);
        else if (phase == Phase.Stay) c.CallOnCollisionStay(message);
        else c.CallOnCollisionExit(message);
    };

    static void DeliverTrigger(Phase phase, Entity target, Collider other) => Deliver(phase, target, other, TriggerCall, "OnTrigger");

    static void DeliverCollision(Phase phase, Entity target, Collision message) => Deliver(phase, target, message, CollisionCall, "OnCollision");

    static void Deliver<T>(Phase phase, Entity target, T arg, Action<Component, Phase, T> call, string hook)
    {
        // Applies to exits too: an entity that is destroyed or inactive by now receives none.
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // Handlers may add or remove components, so the loop runs over a snapshot. Use n and not
        // the array's length, since a pooled array can be longer.
        var comps = target.Components.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            // Checked at each turn because an earlier handler in this loop may have disabled the
            // component.
            if (!c.IsActiveAndEnabled) continue;
            try { call(c, phase, arg); }
            catch (Exception ex) { Log.Exception($"{hook}{phase} of {c}", ex); }
        }
        ArrayPoolHelper.Return(comps);
    }

    void SendCollision(Phase phase, in ContactPair pair, bool sideA)
    {
        var self = sideA ? pair.EntityA : pair.EntityB;
        var body = sideA ? pair.BodyA : pair.BodyB;
        // The one shared message is refilled for each side, so its fields must be set before each
        // delivery.
        var m = collisionMessage;
        m.Collider = sideA ? pair.B : pair.A;
        m.Rigidbody = sideA ? pair.BodyB : pair.BodyA;
        m.Normal = sideA ? pair.NormalOnA : -pair.NormalOnA;
        // Receiver minus other: if A falls at (0, -5, 0) onto a resting B, A reads (0, -5, 0) and
        // B reads (0, 5, 0).
        m.RelativeVelocity = sideA ? pair.VelocityA - pair.VelocityB : pair.VelocityB - pair.VelocityA;
        m.ContactCount = pair.Count;
        // All four are overwritten, clearing points left by an earlier message; ContactCount
        // limits what GetContactPoint will return.
        m.Points[0] = pair.P0; m.Points[1] = pair.P1; m.Points[2] = pair.P2; m.Points[3] = pair.P3;
        m.Point = pair.P0;
        DeliverCollision(phase, self, m);
        if (body != null && !body.IsDestroyed && body.Entity != self) DeliverCollision(phase, body.Entity, m);
    }

}
