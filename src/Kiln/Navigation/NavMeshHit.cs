using System.Numerics;

namespace Kiln.Navigation;

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    /// <summary>Distance from the query point.</summary>
    public float Distance;
    public bool Hit;
}
