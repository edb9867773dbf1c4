namespace Kiln;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; an <see cref="System.Collections.IEnumerator"/>
/// runs nested; a <see cref="Routine"/> or a <see cref="Task"/> is waited for.
/// Instances of the seconds waits can be kept and yielded again.
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);

    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly WaitFixedStep FixedStep = new();

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
}

/// <summary>Game seconds: stretched by the time scale, frozen at 0.</summary>
public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }

public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
public sealed class WaitWhile(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
public sealed class WaitFixedStep { internal WaitFixedStep() { } }
public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
