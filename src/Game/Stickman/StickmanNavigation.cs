using System.Numerics;
using Kiln;
using Kiln.Navigation;

/// <summary>
/// Where on the walkable map a stickman may stand and how it gets there. Without a baked surface (a
/// bare test map) points stand as given and paths are straight lines.
/// </summary>
public static class StickmanNavigation
{
    public const float SAMPLE_RADIUS = 25f;

    // Scratch for one synchronous search whose corners are copied out before it returns: one per running game.
    static readonly EngineLocal<NavPath> Paths = new(static _ => new NavPath());

    /// <summary>The nearest walkable point within 25 units, or the point itself when there is none.</summary>
    public static Vector3 ClosestPoint(Vector3 point) => SamplePosition(point, out var hit) ? hit : point;

    public static bool SamplePosition(Vector3 point, out Vector3 hit)
    {
        if (NavMesh.SamplePosition(point, out var h, SAMPLE_RADIUS))
        {
            hit = h.Position;
            return true;
        }
        hit = point;
        return false;
    }

    /// <summary>Corners of a walkable path from one point to another; false when none was found.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!NavMesh.HasSurface)
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }
        var path = Paths.Current;
        if (!NavMesh.CalculatePath(from, to, path)) return false;
        var list = path.Corners;
        for (int i = 0; i < list.Count; i++) corners.Add(list[i]);
        return true;
    }
}
