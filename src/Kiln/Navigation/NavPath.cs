using System.Numerics;

namespace Kiln.Navigation;

/// <summary>
/// The result of a path query: a status and the corners to walk, from the start to the end. Keep one per
/// agent and pass it to every query; its storage is reused.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new(32);
    internal readonly List<int> Cells = new(256);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public IReadOnlyList<Vector3> Corners => CornerList;
    public int CornerCount => CornerList.Count;

    /// <summary>Length of the corner line.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Cells.Clear();
        Status = NavPathStatus.Invalid;
    }
}
