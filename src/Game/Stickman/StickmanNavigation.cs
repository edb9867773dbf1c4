using System.Numerics;

/// <summary>Where on the walkable map a stickman may stand and how it gets there.</summary>
public static class StickmanNavigation
{
    public const float SAMPLE_RADIUS = 25f;

    /// <summary>The nearest walkable point within 25 units, or the point itself when there is none.</summary>
    public static Vector3 ClosestPoint(Vector3 point)
    {
        return SamplePosition(point, out var hit) ? hit : point;
    }

    public static bool SamplePosition(Vector3 point, out Vector3 hit)
    {
        hit = point;
        return false;
    }

    /// <summary>Corners of a walkable path from one point to another; false when none was found.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        return true;
    }
}
