namespace Kiln.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time,
/// once the state's normalised time has reached it. Poses cross-fade over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, float duration, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Duration = MathF.Max(0f, duration);
        Conditions = conditions;
    }

    public string Destination { get; }
    public float Duration { get; }
    public AnimatorCondition[] Conditions { get; }
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised time of the source state (1 = the end of its first pass).</summary>
    public float ExitTime { get; private set; }
    /// <summary>For any-state transitions: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal int DestinationIndex = -1;
    internal int[] ParameterIndices = Array.Empty<int>();

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition AllowSelf(bool value = true)
    {
        CanTransitionToSelf = value;
        return this;
    }
}
