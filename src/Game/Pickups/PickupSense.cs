using System.Numerics;
using Kiln;

/// <summary>
/// How a stickman steered by code (a bot, the autoplay pilot) reads the pickups of its level: which one is
/// worth a detour, where to aim to run through it, and how to walk round a gate that would take bricks away.
/// Allocation-free: it walks the level's list and edits the caller's path in place.
/// </summary>
public static class PickupSense
{
    /// <summary>Bricks a unit of detour costs: about what a stickman picks up on the way instead.</summary>
    public const float COST_PER_UNIT = 0.25f;
    /// <summary>Below this a pickup is not worth leaving the way for.</summary>
    public const float MIN_WORTH = 3f;
    public const float MAX_DETOUR = 18f;
    /// <summary>How far past a gate's middle a stickman aims so that it runs right through.</summary>
    public const float RUN_THROUGH = 2.5f;
    /// <summary>Clearance kept round the end of a gate when walking past it.</summary>
    public const float PASS_MARGIN = 1.3f;
    const float BODY_RADIUS = 0.45f;

    /// <summary>The pickup most worth a detour for <paramref name="who"/> from <paramref name="from"/>, or null.</summary>
    public static AbstractCollectableItem? BestDetour(LevelController? level, StickmanController who, Vector3 from)
    {
        if (level == null) return null;
        var list = level.Pickups;
        AbstractCollectableItem? best = null;
        float bestScore = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p == null || p.IsDestroyed || !p.Entity.ActiveInHierarchy || !p.CanBeTriggeredBy(who)) continue;
            // An ad the player cannot be shown yet leaves the pickup closed; no use running there.
            if (who.IsPlayer && p.NeedsAd && !AdsUlti.CanShowRewarded(TovelGames.TovelAdsManager.API.PlacementIDs.Reward_PowerUp)) continue;
            float value = p.ValueFor(who);
            if (value < MIN_WORTH) continue;
            var d = p.Transform.Position - from;
            d.Y = 0f;
            float distance = d.Length();
            if (distance > MAX_DETOUR) continue;
            float score = value - COST_PER_UNIT * distance;
            if (score > bestScore)
            {
                bestScore = score;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// Where to head to take <paramref name="pickup"/>: its middle, or for a gate a point past it on the line
    /// through its middle, so that the way there runs right through it whatever side it is come at from.
    /// </summary>
    public static Vector3 AimPoint(AbstractCollectableItem pickup, Vector3 from)
    {
        var centre = pickup.Transform.Position;
        if (pickup is not PowerGate) return centre;
        var through = centre - from;
        through.Y = 0f;
        float len = through.Length();
        var dir = len > 1e-3f ? through / len : Flat(pickup.Transform.Forward);
        return centre + dir * RUN_THROUGH;
    }

    /// <summary>
    /// Walks the path round every gate that would take bricks away from <paramref name="who"/>: where a leg of
    /// the path would cross one, a corner past its nearer end is put in. True when the path was changed.
    /// </summary>
    public static bool AvoidLoweringGates(List<Vector3> corners, LevelController? level, StickmanController who)
    {
        if (level == null || corners.Count < 2) return false;
        var list = level.Pickups;
        bool changed = false;
        for (int g = 0; g < list.Count; g++)
        {
            if (list[g] is not PowerGate gate || gate.IsDestroyed || !gate.Entity.ActiveInHierarchy || !gate.CanBeTriggeredBy(who)) continue;
            if (gate.ValueFor(who) >= 0f) continue;
            // A few legs at most: a path seldom has many corners, and each detour adds one.
            for (int i = 0; i + 1 < corners.Count && i < 16; i++)
            {
                if (!Crosses(gate, corners[i], corners[i + 1], out var near, out var far, out bool through)) continue;
                corners.Insert(i + 1, near);
                if (through) corners.Insert(i + 2, far);
                changed = true;
                break;
            }
        }
        return changed;
    }

    /// <summary>
    /// Whether the leg a→b runs through the gate (its width, with the body's room), and the corners to go by
    /// instead: past the gate's nearer end on the leg's side and, when the leg goes right through, on the far side.
    /// </summary>
    public static bool Crosses(PowerGate gate, Vector3 a, Vector3 b, out Vector3 near, out Vector3 far, out bool through)
    {
        var t = gate.Transform;
        var centre = t.Position;
        var right = Flat(t.Right);
        var normal = Flat(t.Forward);
        float half = PickupTemplates.GATE_HALF_WIDTH * gate.Transform.LossyScale.X + BODY_RADIUS;
        // Into the gate's frame: x across it, z through it.
        float ax = Vector3.Dot(a - centre, right), az = Vector3.Dot(a - centre, normal);
        float bx = Vector3.Dot(b - centre, right), bz = Vector3.Dot(b - centre, normal);
        near = far = default;
        through = false;
        const float depth = 0.4f + BODY_RADIUS;
        // The leg must reach through the gate's slab, and where it does so it must be within the gate's width.
        if ((az > depth && bz > depth) || (az < -depth && bz < -depth)) return false;
        float x;
        if (MathF.Abs(bz - az) < 1e-4f) x = (ax + bx) * 0.5f;
        else
        {
            float k = Math.Clamp(-az / (bz - az), 0f, 1f);
            x = ax + (bx - ax) * k;
        }
        if (MathF.Abs(x) > half) return false;
        float end = x >= 0f ? half + PASS_MARGIN : -(half + PASS_MARGIN);
        // First on the side the leg starts from, so the walk there does not cross the gate itself.
        float z = az >= 0f ? depth : -depth;
        near = StickmanNavigation.ClosestPoint(centre + right * end + normal * z);
        far = StickmanNavigation.ClosestPoint(centre + right * end - normal * z);
        through = (az >= 0f) != (bz >= 0f);
        return true;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitZ;
    }
}
