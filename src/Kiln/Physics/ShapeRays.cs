/*
 * Casts a ray at one shape and reports the world-space normal and lambda, the hit's position along
 * the ray. RayCast sends a proxied box attached to a body to RayBox and leaves other shapes to
 * their own test. RayBox turns the ray into the box's axes, then has Slab narrow one shared tMin
 * to tMax interval axis by axis; an empty interval is a miss.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>Ray tests with a closed-form answer for boxes (most of a level), Jitter's general one otherwise.</summary>
internal static class ShapeRays
{
    public static bool RayCast(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (shape is ConvexProxy proxy && proxy.OriginalShape is BoxShape box && proxy.RigidBody is { } body)
            return RayBox(proxy, box, body, origin, direction, out normal, out lambda);
        return shape.RayCast(in origin, in direction, out normal, out lambda);
    }

    static bool RayBox(ConvexProxy proxy, BoxShape box, Jitter2.Dynamics.RigidBody body, JVector origin, JVector direction,
        out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var bo = body.Orientation;
        var m = proxy.Transformation;
        var rel = origin - body.Position;
        var o = JVector.ConjugatedTransform(in rel, in bo) - proxy.Translation;
        o = JVector.TransposedTransform(in o, in m);
        // The direction is rotated but not normalized, so lambda counts in lengths of the caller's
        // direction.
        var d = JVector.ConjugatedTransform(in direction, in bo);
        d = JVector.TransposedTransform(in d, in m);
        var half = box.Size * 0.5f;

        // Starting at 0 rejects a box behind the origin, whose exit time is negative.
        float tMin = 0f, tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        if (!Slab(o.X, d.X, half.X, 0, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(o.Y, d.Y, half.Y, 1, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(o.Z, d.Z, half.Z, 2, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (axis < 0) return true; // the origin is inside: a hit at 0 with no normal, as Jitter reports it
        var local = axis == 0 ? new JVector(sign, 0f, 0f) : axis == 1 ? new JVector(0f, sign, 0f) : new JVector(0f, 0f, sign);
        local = JVector.Transform(in local, in m);
        normal = JVector.Transform(in local, in bo);
        lambda = tMin;
        return true;
    }

    static bool Slab(float o, float d, float half, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -half && o <= half;
        float inv = 1f / d;
        // With half = 1, o = -3 and d = 1 give entry at 2 and exit at 4 through the negative face
        // first; o = 3 and d = -1 swap the times, so the sign becomes 1.
        float t1 = (-half - o) * inv, t2 = (half - o) * inv;
        float s = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        if (t1 > tMin) { tMin = t1; axis = index; sign = s; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
