/*
 * Answers ray, shape-sweep and overlap queries against the physics world. Each query first syncs
 * collider shapes with moved transforms, then asks the broad-phase tree for candidates, filters
 * them by layer and trigger setting, and runs an exact test on each remaining shape. The queries
 * share the module's one candidates list, clearing it before and after use, so a query must not
 * start while another is looping. Results are appended to the caller's list, and entries already
 * there are neither compared nor reordered.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

public sealed partial class PhysicsModule
{
    /// <summary>Queries stop looking this far away, whatever distance they ask for.</summary>
    const float MaxQueryDistance = 100_000f;

    /// <summary>
    /// Kept in a static field so sorting creates no comparer per query. List sorting is unstable,
    /// so hits at equal distance have no promised order.
    /// </summary>
    static readonly IComparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create(static (a, b) => a.Distance.CompareTo(b.Distance));

    bool Accepts(Collider c, int mask, QueryTriggers triggers)
    {
        if (c.Module != this || !Layers.InMask(c.Entity.Layer, mask)) return false;
        if (!c.IsTrigger) return true;
        // Reached only for triggers: UseGlobal follows QueriesHitTriggers, and any value other
        // than Include or UseGlobal leaves the trigger out.
        return triggers == QueryTriggers.Include || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
    }

    static bool Direction(Vector3 direction, float maxDistance, out Vector3 dir, out float reach)
    {
        float len = direction.Length();
        reach = MathF.Min(maxDistance, MaxQueryDistance);
        // The comparisons are negated so that NaN fails them too. An infinite maxDistance passes,
        // because reach is already capped; an infinite direction length does not.
        if (!(len > 1e-8f) || !(maxDistance > 0f) || !float.IsFinite(len))
        {
            dir = default;
            return false;
        }
        dir = direction / len;
        return true;
    }

    /// <summary>Keeps only the nearest hit per collider (a mesh collider is many shapes).</summary>
    static void AddHit(List<RaycastHit> hits, int start, in RaycastHit hit)
    {
        for (int i = start; i < hits.Count; i++)
        {
            if (hits[i].Collider != hit.Collider) continue;
            // Replacing in place keeps one entry per collider from start onwards; on a tie the
            // earlier hit stays.
            if (hit.Distance < hits[i].Distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        out RaycastHit best, List<RaycastHit>? all)
    {
        best = default;
        if (disposed || !Direction(direction, maxDistance, out var dir, out float reach)) return false;
        // Must run before the tree is queried, since syncing can move, add or remove the shapes it
        // holds.
        SyncIfMoved();
        var jo = JitterConvert.ToJ(origin);
        // The ray vector spans the whole reach, so lambda is a fraction of it. Direction (0,0,2)
        // with maxDistance 10 gives dir (0,0,1) and reach 10; a lambda of 0.25 then means 2.5
        // units.
        var jd = JitterConvert.ToJ(dir * reach);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in jo, in jd);
        int start = all?.Count ?? 0;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderProxy p) continue;
            var c = p.Owner;
            if (!Accepts(c, mask, triggers)) continue;
            if (!ShapeRays.RayCast(shape, in jo, in jd, out var n, out float lambda)) continue;
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue; // the ray starts inside: not a hit
            float d = lambda * reach;
            if (d > maxDistance || d < 0f) continue;
            var hit = new RaycastHit
            {
                Point = origin + dir * d,
                Normal = Vector3.Normalize(JitterConvert.ToN(n)),
                Distance = d,
                Collider = c,
            };
            // When a list is given, best stays at its default and only the list and the return
            // value carry the result.
            if (all != null) AddHit(all, start, hit);
            else if (!any || d < best.Distance) best = hit;
            any = true;
        }
        candidates.Clear();
        // Sorts just this query's range, and only after the loop, because AddHit may still lower a
        // distance until then.
        if (all != null && all.Count - start > 1) all.Sort(start, all.Count - start, ByDistance);
        return any;
    }

    internal bool Sweep<T>(in T support, float boundRadius, Quaternion orientation, Vector3 origin, Vector3 direction,
        float maxDistance, int mask, QueryTriggers triggers, out RaycastHit best, List<RaycastHit>? all)
        where T : struct, ISupportMappable
    {
        best = default;
        if (disposed || !Direction(direction, maxDistance, out var dir, out float reach)) return false;
        SyncIfMoved();
        var sweep = dir * reach;
        var end = origin + sweep;
        var pad = new Vector3(boundRadius);
        // Encloses the whole path, so boundRadius must cover the shape in its given orientation. A
        // sweep from (0,0,0) to (10,0,0) with radius 1 searches (-1,-1,-1) to (11,1,1).
        var box = new JBoundingBox(JitterConvert.ToJ(Vector3.Min(origin, end) - pad), JitterConvert.ToJ(Vector3.Max(origin, end) + pad));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var jo = JitterConvert.ToJ(origin);
        var jq = JitterConvert.ToJ(orientation);
        var js = JitterConvert.ToJ(sweep);
        int start = all?.Count ?? 0;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderProxy p) continue;
            var c = p.Owner;
            if (!Accepts(c, mask, triggers)) continue;
            if (!shape.Sweep(in support, in jq, in jo, in js, out _, out var pointB, out var n, out float lambda)) continue;
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue; // overlapping at the start: not a hit
            float d = lambda * reach;
            if (d > maxDistance || d < 0f) continue;
            var hit = new RaycastHit
            {
                Point = JitterConvert.ToN(pointB),
                Normal = Vector3.Normalize(-JitterConvert.ToN(n)),
                Distance = d,
                Collider = c,
            };
            if (all != null) AddHit(all, start, hit);
            else if (!any || d < best.Distance) best = hit;
            any = true;
        }
        candidates.Clear();
        if (all != null && all.Count - start > 1) all.Sort(start, all.Count - start, ByDistance);
        return any;
    }

    /// <summary>
    /// The halfBox is the world-axis half size around the already rotated shape, as RotatedExtents
    /// computes it; too small a box loses candidates before the exact test. Results may be null
    /// when only the returned number matters.
    /// </summary>
    internal int Overlap<T>(in T support, Vector3 center, Quaternion orientation, Vector3 halfBox, int mask,
        QueryTriggers triggers, List<Collider>? results, bool firstOnly)
        where T : struct, ISupportMappable
    {
        if (disposed) return 0;
        SyncIfMoved();
        var box = new JBoundingBox(JitterConvert.ToJ(center - halfBox), JitterConvert.ToJ(center + halfBox));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var jc = JitterConvert.ToJ(center);
        var jq = JitterConvert.ToJ(orientation);
        int start = results?.Count ?? 0;
        int found = 0;
        Collider? last = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderProxy p) continue;
            var c = p.Owner;
            // Since last is set only after a confirmed overlap, a collider whose first shape
            // missed still gets its other shapes tested.
            if (c == last || !Accepts(c, mask, triggers)) continue;
            if (results != null && ContainsFrom(results, start, c)) continue;
            var body = shape.RigidBody;
            // The exact test needs the body's pose to place the shape in the world, so a shape
            // without a body is skipped.
            if (body == null) continue;
            var bo = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in jq, in bo, in jc, in bp)) continue;
            last = c;
            found++;
            results?.Add(c);
            if (firstOnly) break;
        }
        candidates.Clear();
        return found;
    }

    static bool ContainsFrom(List<Collider> list, int start, Collider c)
    {
        for (int i = start; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }

    /// <summary>Half size of the world box around an oriented box.</summary>
    internal static Vector3 RotatedExtents(Vector3 half, Quaternion q)
    {
        // Vectors are rows here, so each world axis sums one matrix column. Absolute values pick
        // the farthest corner: half (2,1,1) turned 90 degrees about Z gives about (1,2,1), and 45
        // degrees gives about (2.12,2.12,1).
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
