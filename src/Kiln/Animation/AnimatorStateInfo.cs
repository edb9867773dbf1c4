namespace Kiln.Animation;

/// <summary>What an animator plays now. <see cref="NormalizedTime"/> counts passes: 2.5 is halfway through the third loop.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Time)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, false, 0f);
}
