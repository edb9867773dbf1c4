/*
 * Holds the data of one step, which SimpleAnimSequenceRunner reads by its type: show and hide
 * steps use targetObject, wait steps use waitDuration.
 */
using Kiln;

namespace Farrowdale.SimpleAnimation;

/// <summary>One step of a sequence runner: show or hide another animation object, or wait.</summary>
[ClonedData]
public sealed class SimpleAnimSequence
{
    /// <summary>
    /// Wait is the zero value, so a step made with the empty constructor is a wait of 0 s and holds
    /// nothing up.
    /// </summary>
    public enum Type { Wait = 0, Show = 1, Hide = 2 }

    public Type sequenceType;
    public SimpleAnimObject? targetObject;
    public float waitDuration;

    public SimpleAnimSequence() { }

    public SimpleAnimSequence(Type type, SimpleAnimObject? target = null, float wait = 0f)
    {
        sequenceType = type;
        targetObject = target;
        waitDuration = wait;
    }

    public Type SequenceType => sequenceType;
    public SimpleAnimObject? TargetObject => targetObject;
    public float WaitDuration => waitDuration;

    /// <summary>
    /// The copy has its own fields but points at the same target object.
    /// </summary>
    public SimpleAnimSequence Clone() => new(sequenceType, targetObject, waitDuration);
}
