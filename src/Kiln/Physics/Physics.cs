/*
 * Forwards physics settings and spatial queries to the PhysicsModule of the current engine, which
 * the property M looks up on each use. Without a module, queries report no hit, settings read as
 * defaults and writes are dropped. Shape queries first check their size, then build a Jitter
 * support primitive and hand it to the module's Sweep or Overlap along with a bound on its extent;
 * rays go straight to the module's Raycast. Variants that take a list append to it without
 * clearing it, so a caller that reuses a list must clear it first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>
/// Physics settings and queries of the running engine. Queries see static colliders as soon as they exist
/// (even before the first step) and bodies as of the last step. Masks are layer bit masks
/// (<see cref="Layers.Mask"/>); directions need not be normalised.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>
    /// Has all 32 bits set, so it includes "Ignore Raycast". The overlap and check queries default
    /// to this mask, while rays and sweeps default to DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    // Once per engine: a missing module is a set-up fault of that game, not news on every query.
    static readonly EngineLocal<object> WarnedMissing = new(static _ => new object());

    /// <summary>
    /// Callers read this once into a local when they need it twice, because each read repeats the
    /// lookup and may log. The result can be null and has to be checked.
    /// </summary>
    static PhysicsModule? M
    {
        get
        {
            // A static facade, like Time: it serves the engine running on this (the main) thread.
            var engine = Engine.CurrentOrNull;
            var m = PhysicsModule.For(engine);
            // The warning needs an engine to be remembered against, so a query made while no
            // engine is current stays silent and simply gets null.
            if (m == null && engine != null && !WarnedMissing.TryGet(engine, out _))
            {
                // Creating the entry is what marks this engine as warned: the TryGet above then
                // succeeds on later queries and the log is not flooded.
                WarnedMissing.For(engine);
                Log.Warning("Physics query without a physics module; install StandardModules.InstallCore. Nothing will be hit.");
            }
            return m;
        }
    }

    public static Vector3 Gravity
    {
        // The fallback is earth gravity in metres per second squared along negative Y, returned
        // when there is no module to ask.
        get => M?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { var m = M; if (m != null) m.Gravity = value; }
    }

    /// <summary>Whether queries that pass <see cref="QueryTriggers.UseGlobal"/> report triggers (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => M?.QueriesHitTriggers ?? true;
        set { var m = M; if (m != null) m.QueriesHitTriggers = value; }
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other and never trigger.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => M?.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// False without a module means that no layer pair has been set to be ignored.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => M?.GetIgnoreLayerCollision(a, b) ?? false;

    /// <summary>Pushes moved transforms into the physics world now (queries do this themselves).</summary>
    public static void SyncTransforms() => M?.SyncColliders();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // An out parameter must be set even when the module is missing and the && below skips the
        // call that would fill it.
        hit = default;
        var m = M;
        return m != null && m.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit, null);
    }

    /// <summary>Appends every collider along the ray (nearest first) to <paramref name="results"/>; returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // The list may already hold hits from earlier queries, so the return value is the growth
        // and not the final count: 3 entries before and 5 after gives 2.
        int before = results.Count;
        M?.Raycast(origin, direction, maxDistance, layerMask, triggers, out _, results);
        return results.Count - before;
    }

    // ---- swept shapes ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        var m = M;
        // The module is tested first, so a bad radius is only reported when there is a module that
        // could have run the sweep.
        if (m == null || !ValidRadius(radius, nameof(SphereCast))) return false;
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The radius goes in twice: once inside the support shape and once as a plain number
        // bounding its reach from the centre. A sphere looks the same at any angle, hence the
        // identity rotation.
        return m.Sweep(in sphere, radius, Quaternion.Identity, origin, direction, maxDistance, layerMask, triggers, out hit, null);
    }

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidRadius(radius, nameof(SphereCastAll))) return 0;
        int before = results.Count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The single hit is discarded here because the caller reads the list instead.
        m.Sweep(in sphere, radius, Quaternion.Identity, origin, direction, maxDistance, layerMask, triggers, out _, results);
        return results.Count - before;
    }

    /// <summary>Sweeps a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/> from <paramref name="center"/>.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        var m = M;
        if (m == null || !ValidExtents(halfExtents, nameof(BoxCast))) return false;
        var box = SupportPrimitives.CreateBox(JitterConvert.ToJ(halfExtents));
        // The length of the half extents is the distance from centre to corner, so it bounds the
        // box at any orientation. Half extents (3, 4, 12) give 13.
        return m.Sweep(in box, halfExtents.Length(), orientation, center, direction, maxDistance, layerMask, triggers, out hit, null);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    public static int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, List<RaycastHit> results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidExtents(halfExtents, nameof(BoxCastAll))) return 0;
        int before = results.Count;
        var box = SupportPrimitives.CreateBox(JitterConvert.ToJ(halfExtents));
        m.Sweep(in box, halfExtents.Length(), orientation, center, direction, maxDistance, layerMask, triggers, out _, results);
        return results.Count - before;
    }

    // ---- overlaps ----

    /// <summary>Appends every collider touching the sphere to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidRadius(radius, nameof(OverlapSphere))) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The Vector3 holds the half extents of the axis-aligned box around the sphere, which is
        // the radius on each axis.
        return m.Overlap(in sphere, center, Quaternion.Identity, new Vector3(radius), layerMask, triggers, results, false);
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidExtents(halfExtents, nameof(OverlapBox))) return 0;
        var box = SupportPrimitives.CreateBox(JitterConvert.ToJ(halfExtents));
        // A turned box reaches further along the world axes than its own half extents say, so the
        // bound is worked out from the orientation. Passing the raw half extents would understate
        // it for a rotated box.
        return m.Overlap(in box, center, orientation, PhysicsModule.RotatedExtents(halfExtents, orientation), layerMask, triggers, results, false);
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidRadius(radius, nameof(CheckSphere))) return false;
        var sphere = SupportPrimitives.CreateSphere(radius);
        // No list is passed, since only whether the count is above zero matters; the last argument
        // is true here and in CheckBox, and false in the queries that collect colliders.
        return m.Overlap(in sphere, center, Quaternion.Identity, new Vector3(radius), layerMask, triggers, null, true) > 0;
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var m = M;
        if (m == null || !ValidExtents(halfExtents, nameof(CheckBox))) return false;
        var box = SupportPrimitives.CreateBox(JitterConvert.ToJ(halfExtents));
        return m.Overlap(in box, center, orientation, PhysicsModule.RotatedExtents(halfExtents, orientation), layerMask, triggers, null, true) > 0;
    }

    static bool ValidRadius(float r, string query)
    {
        // NaN fails the first comparison and positive infinity fails the second, so both are
        // refused along with zero and negative values.
        if (r > 0f && float.IsFinite(r)) return true;
        Log.Warning($"{query}: radius must be positive, got {r}");
        return false;
    }

    static bool ValidExtents(Vector3 e, string query)
    {
        // With the three parts known to be positive, their sum is infinite if one of them is, so a
        // single finiteness test covers them. A flat box such as (1, 0, 1) is refused, because
        // each half extent must be above zero.
        if (e.X > 0f && e.Y > 0f && e.Z > 0f && float.IsFinite(e.X + e.Y + e.Z)) return true;
        Log.Warning($"{query}: half extents must be positive, got {e}");
        return false;
    }
}
