namespace Kiln.Animation;

/// <summary>A state of an animator controller: a clip, its speed, and its ways out.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    /// <summary>Float parameter that multiplies the speed (e.g. "Speed" for a run cycle), or null.</summary>
    public string? SpeedParameter { get; private set; }
    /// <summary>Lowest multiplier taken from <see cref="SpeedParameter"/>, so a slow walk still moves its legs.</summary>
    public float MinSpeedMultiplier { get; private set; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    internal int SpeedParameterIndex = -1;

    public AnimatorState WithSpeedParameter(string parameter, float minMultiplier = 0f)
    {
        SpeedParameter = parameter;
        MinSpeedMultiplier = minMultiplier;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorTransition transition)
    {
        TransitionList.Add(transition);
        return transition;
    }

    public AnimatorTransition AddTransition(string destination, float duration, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(destination, duration, conditions));

    public override string ToString() => $"AnimatorState({Name})";
}
