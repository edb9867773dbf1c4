namespace Kiln.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set (the trigger is consumed when the transition is taken).</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
