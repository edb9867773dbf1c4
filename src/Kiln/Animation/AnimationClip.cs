namespace Kiln.Animation;

/// <summary>
/// A procedural clip: a function of time that poses named joints, a length, whether it loops, and event
/// markers. Clips are immutable once built and shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    readonly AnimationEventMarker[] events;

    public AnimationClip(string name, float length, bool loop, PoseSampler sampler, params AnimationEventMarker[] events)
    {
        Name = name;
        if (!(length > 0f))
        {
            Log.Warning($"Animation clip '{name}' has length {length}; using 1 s");
            length = 1f;
        }
        Length = length;
        Loop = loop;
        Sampler = sampler;
        var copy = (AnimationEventMarker[])events.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            if (copy[i].Time < 0f || copy[i].Time > length)
            {
                Log.Warning($"Animation clip '{name}': event '{copy[i].Name}' at {copy[i].Time} s lies outside 0..{length} s and is clamped");
                copy[i] = copy[i] with { Time = Math.Clamp(copy[i].Time, 0f, length) };
            }
        }
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        this.events = copy;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseSampler Sampler { get; }
    public ReadOnlySpan<AnimationEventMarker> Events => events;
    public int EventCount => events.Length;
    public AnimationEventMarker GetEvent(int index) => events[index];

    /// <summary>A clip that holds the rest pose (for states that only wait).</summary>
    public static AnimationClip Empty(string name = "Empty", float length = 1f, bool loop = true) =>
        new(name, length, loop, static (_, _, _) => { });

    bool faultReported;

    public void Sample(RigPose pose, float time)
    {
        try { Sampler(pose, time, Length); }
        catch (Exception ex)
        {
            // A broken clip would otherwise flood the log every frame.
            if (faultReported) return;
            faultReported = true;
            Log.Exception($"Animation clip '{Name}'", ex);
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}
