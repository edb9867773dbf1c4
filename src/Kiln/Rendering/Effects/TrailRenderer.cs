using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A ribbon left behind by its entity: points older than <see cref="Time"/> seconds drop off, width and
/// colour run from the head (<see cref="StartWidth"/>, <see cref="StartColor"/>) to the tail. Point storage
/// is a fixed ring, so trails cost nothing to allocate while they run.
/// </summary>
public sealed class TrailRenderer : Component, IPreparedOnCopy
{
    public float Time = 0.4f;
    public float StartWidth = 0.25f;
    public float EndWidth;
    /// <summary>Multiplies the width along the trail (0 = head, 1 = tail); null = linear start to end.</summary>
    public Curve? WidthCurve;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    /// <summary>Adds a point once the head moved this far.</summary>
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    public bool UseRealTime;
    public bool Additive;

    const int Capacity = 64;
    [NonCloned] Vector3[]? points;
    [NonCloned] float[]? stamps;
    [NonCloned] int head, count;
    [NonCloned] float clock;

    public int PointCount => count;

    /// <summary>Point <paramref name="i"/> from the head (0) to the tail, with its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int i)
    {
        int idx = (head - i + Capacity) % Capacity;
        return (points![idx], clock - stamps![idx]);
    }

    public float WidthAt(float t)
    {
        float w = StartWidth + (EndWidth - StartWidth) * t;
        return WidthCurve != null ? StartWidth * WidthCurve.Evaluate(t) : w;
    }

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public void Clear() => count = 0;

    void IPreparedOnCopy.PrepareCopy() => EnsureStorage();

    protected override void OnCreate() => EnsureStorage();

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(points), nameof(stamps))]
    void EnsureStorage()
    {
        points ??= new Vector3[Capacity];
        stamps ??= new float[Capacity];
    }

    internal void Simulate(float gameDt, float realDt)
    {
        clock += UseRealTime ? realDt : gameDt;
        EnsureStorage();
        // Drop points from the tail once they are older than the trail's time.
        while (count > 0)
        {
            int tail = (head - (count - 1) + Capacity) % Capacity;
            if (clock - stamps[tail] <= Time) break;
            count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        float min2 = MinVertexDistance * MinVertexDistance;
        if (count == 1 && Vector3.DistanceSquared(points[head], pos) < min2)
        {
            stamps[head] = clock;
            return;
        }
        if (count > 1 && Vector3.DistanceSquared(points[(head - 1 + Capacity) % Capacity], pos) < min2)
        {
            // The head slides with the object until it is far enough from the last fixed point.
            points[head] = pos;
            stamps[head] = clock;
            return;
        }
        head = (head + 1) % Capacity;
        points[head] = pos;
        stamps[head] = clock;
        if (count < Capacity) count++;
    }

    protected override void OnEnabled()
    {
        RenderWorld.Of(Entity.Engine!).Trails.Add(this);
        count = 0;
    }

    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Trails.Remove(this);
}
