using System.Numerics;

namespace Kiln.Navigation;

/// <summary>Queries against every baked <see cref="NavSurface"/> of the running engine.</summary>
public static class NavMesh
{
    /// <summary>How far a path's start may lie from the surface and still be snapped onto it.</summary>
    public const float PathSnapDistance = 3f;

    /// <summary>How far off the surface a path's target may lie; beyond the snap distance the path is partial.</summary>
    public const float PathTargetSearchDistance = 25f;

    // A static facade, like Time: the surfaces of the engine running on this (the main) thread.
    static List<NavSurface>? Surfaces => NavigationModule.For(Engine.CurrentOrNull)?.Surfaces;

    public static bool HasSurface
    {
        get
        {
            var list = Surfaces;
            return list != null && list.Count > 0;
        }
    }

    /// <summary>The point of the walkable surface nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var list = Surfaces;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var grid = list[i].Grid;
            if (grid == null) continue;
            float limit = hit.Hit ? MathF.Min(maxDistance, hit.Distance) : maxDistance;
            if (grid.Sample(point, limit, out var p, out float d) && (!hit.Hit || d < hit.Distance))
                hit = new NavMeshHit { Position = p, Distance = d, Hit = true };
        }
        return hit.Hit;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with corners from <paramref name="from"/> to <paramref name="to"/>.
    /// True for a complete or partial path; see <see cref="NavPath.Status"/>. No allocation once the path
    /// object has grown to size.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var list = Surfaces;
        if (list == null) return false;
        NavGrid? grid = null;
        Vector3 start = default;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i].Grid;
            if (g != null && g.Sample(from, MathF.Min(PathSnapDistance, bestD), out var p, out float d) && d < bestD)
            {
                grid = g;
                start = p;
                bestD = d;
            }
        }
        if (grid == null) return false;

        bool targetOnMesh = grid.Sample(to, PathSnapDistance, out var end, out _);
        if (!targetOnMesh && !grid.Sample(to, PathTargetSearchDistance, out end, out _)) end = to;

        int startCell = grid.CellOf(start);
        int goalCell = grid.CellOf(end);
        bool reached = grid.Walkable[goalCell] && grid.FindPath(startCell, goalCell, path.Cells);
        if (!reached && !grid.Walkable[goalCell]) grid.FindPath(startCell, goalCell, path.Cells);
        if (!reached)
        {
            // End at the nearest point we can get to.
            end = grid.CellCenter(path.Cells[^1]);
        }
        grid.Straighten(path.Cells, start, end, path.CornerList);
        path.Status = reached && targetOnMesh ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>A uniformly chosen walkable point of any surface (seeded by the engine's random source).</summary>
    public static bool RandomPoint(out Vector3 point)
    {
        point = default;
        var list = Surfaces;
        if (list == null) return false;
        int total = 0;
        for (int i = 0; i < list.Count; i++) total += list[i].Grid?.WalkableCells.Length ?? 0;
        if (total == 0) return false;
        var rng = Rng.Source;
        int pick = rng.RangeExclusive(0, total);
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i].Grid;
            if (g == null) continue;
            if (pick >= g.WalkableCells.Length) { pick -= g.WalkableCells.Length; continue; }
            var c = g.CellCenter(g.WalkableCells[pick]);
            float half = g.Cell * 0.5f;
            point = new Vector3(c.X + rng.Range(-half, half), c.Y, c.Z + rng.Range(-half, half));
            return true;
        }
        return false;
    }

    /// <summary>A random point of a horizontal disk around <paramref name="center"/>, moved onto the surface.</summary>
    public static bool RandomPointInRadius(Vector3 center, float radius, out Vector3 point, float searchDistance = 25f)
    {
        var rng = Rng.Source;
        float a = rng.Range(0f, MathF.PI * 2f);
        float r = radius * MathF.Sqrt(rng.Value);
        var p = center + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        bool ok = SamplePosition(p, out var hit, searchDistance);
        point = ok ? hit.Position : center;
        return ok;
    }

    /// <summary>Whether a straight walk between two surface points stays on the surface.</summary>
    public static bool IsStraightWalkable(Vector3 from, Vector3 to)
    {
        var list = Surfaces;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i].Grid;
            if (g != null && g.Sample(from, g.Cell, out var a, out _) && g.Clear(a, to)) return true;
        }
        return false;
    }
}
