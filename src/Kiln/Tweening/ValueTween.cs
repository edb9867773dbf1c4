/*
 * Moves a value from a start captured in Begin to an end, reading and writing either through a
 * getter and setter or straight on a transform channel via TransformAccess. The factories rent a
 * parked tween from the engine's TweenManager, or construct one, and mark it Recyclable so that
 * the manager's sweep can park it again. DelayedCall uses the same pooling but changes no value;
 * only its duration and completion callback matter.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kiln.Tweening;

/// <summary>What of a transform a value tween drives when it has no getter and setter of its own.</summary>
internal enum TransformChannel { Position, LocalPosition, PositionY, LocalPositionY, LocalScale, Rotation }

/// <summary>Tweens whatever a getter reads and a setter writes, from its value at start to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    Func<T>? getter;
    Action<T>? setter;
    IValueOps<T> ops;
    /// <summary>
    /// The end value itself, or an offset from the start when IsRelative; Begin decides which.
    /// </summary>
    T endOrBy;
    // Transform tweens read and write the transform directly: no closures to make for each one.
    Transform? transform;
    TransformChannel channel;
    /// <summary>
    /// The current range, which Increment moves, and the range Begin first resolved, kept for
    /// ResetIncrements.
    /// </summary>
    T start = default!, end = default!, firstStart = default!, firstEnd = default!;
    bool hasFrom;
    T from = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, IValueOps<T> ops) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.ops = ops;
        endOrBy = end;
    }

    ValueTween(Transform t, TransformChannel channel, T end, float duration, IValueOps<T> ops) : base(duration)
    {
        transform = t;
        this.channel = channel;
        this.ops = ops;
        endOrBy = end;
    }

    /// <summary>A pooled tween on a channel of <paramref name="t"/>, targeted at it.</summary>
    internal static ValueTween<T> OnTransform(Transform t, TransformChannel channel, T end, float duration, IValueOps<T> ops)
    {
        // Shares one pool per T with Make, so the rented tween may last have used delegates.
        // Getter and setter are not cleared here; they must already be null from
        // ReleaseReferences, because Read and Write prefer them to the transform.
        var tween = Engine.Current.Tweens.Rent<ValueTween<T>>();
        if (tween == null) tween = new ValueTween<T>(t, channel, end, duration, ops);
        else
        {
            tween.Revive(duration);
            tween.transform = t;
            tween.channel = channel;
            tween.ops = ops;
            tween.endOrBy = end;
            tween.hasFrom = false;
        }
        tween.Recyclable = true;
        tween.SetTarget(t);
        return tween;
    }

    /// <summary>A pooled tween over a getter and setter the caller keeps (cached delegates make it cost nothing).</summary>
    internal static ValueTween<T> Make(Func<T> getter, Action<T> setter, T end, float duration, IValueOps<T> ops)
    {
        var tween = Engine.Current.Tweens.Rent<ValueTween<T>>();
        if (tween == null) tween = new ValueTween<T>(getter, setter, end, duration, ops);
        else
        {
            tween.Revive(duration);
            tween.getter = getter;
            tween.setter = setter;
            tween.ops = ops;
            tween.endOrBy = end;
            // Otherwise Begin would start from the previous user's From value.
            tween.hasFrom = false;
        }
        tween.Recyclable = true;
        return tween;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> instead of the current one, and shows it at once.</summary>
    public ValueTween<T> From(T value)
    {
        hasFrom = true;
        from = value;
        // Written now so the value shows before the tween begins; Begin then uses the stored copy
        // instead of reading.
        Write(value);
        return this;
    }

    T Read() => getter != null ? getter() : TransformAccess.Read<T>(transform!, channel);

    void Write(T value)
    {
        if (setter != null) setter(value);
        else TransformAccess.Write(transform!, channel, value);
    }

    protected override void Begin()
    {
        // Read here rather than at construction, so changes made in between count. With start 3
        // and endOrBy 5, a relative tween ends at 8, an absolute one at 5.
        start = hasFrom ? from : Read();
        end = IsRelative ? ops.Add(start, endOrBy) : endOrBy;
        firstStart = start;
        firstEnd = end;
    }

    protected override void Apply(float eased, float linear) => Write(ops.Lerp(start, end, eased));

    /// <summary>
    /// Slides the range on by its own length: 0 to 10 becomes 10 to 20, then 20 to 30.
    /// </summary>
    protected override void Increment()
    {
        var span = ops.Sub(end, start);
        start = end;
        end = ops.Add(end, span);
    }

    protected override void ResetIncrements()
    {
        start = firstStart;
        end = firstEnd;
    }

    /// <summary>
    /// Drops the references so a parked tween keeps no transform or closure alive, and so its next
    /// use can be of either kind.
    /// </summary>
    internal override void ReleaseReferences()
    {
        transform = null;
        getter = null;
        setter = null;
    }
}

internal static class TransformAccess
{
    /// <summary>
    /// Reinterprets the value's bits as T without boxing or any check, so T must match the channel:
    /// float for the two Y channels, Quaternion for Rotation, Vector3 for the rest. A mismatch
    /// would yield garbage rather than an exception.
    /// </summary>
    public static T Read<T>(Transform t, TransformChannel channel)
    {
        switch (channel)
        {
            case TransformChannel.Position: { var v = t.Position; return Unsafe.As<Vector3, T>(ref v); }
            case TransformChannel.LocalPosition: { var v = t.LocalPosition; return Unsafe.As<Vector3, T>(ref v); }
            case TransformChannel.PositionY: { float y = t.Position.Y; return Unsafe.As<float, T>(ref y); }
            case TransformChannel.LocalPositionY: { float y = t.LocalPosition.Y; return Unsafe.As<float, T>(ref y); }
            case TransformChannel.LocalScale: { var v = t.LocalScale; return Unsafe.As<Vector3, T>(ref v); }
            default: { var q = t.Rotation; return Unsafe.As<Quaternion, T>(ref q); }
        }
    }

    public static void Write<T>(Transform t, TransformChannel channel, T value)
    {
        switch (channel)
        {
            case TransformChannel.Position: t.Position = Unsafe.As<T, Vector3>(ref value); break;
            case TransformChannel.LocalPosition: t.LocalPosition = Unsafe.As<T, Vector3>(ref value); break;
            // Takes the current position and replaces only Y, so X and Z changes made elsewhere
            // during the tween survive.
            case TransformChannel.PositionY: { var p = t.Position; p.Y = Unsafe.As<T, float>(ref value); t.Position = p; break; }
            case TransformChannel.LocalPositionY: { var p = t.LocalPosition; p.Y = Unsafe.As<T, float>(ref value); t.LocalPosition = p; break; }
            case TransformChannel.LocalScale: t.LocalScale = Unsafe.As<T, Vector3>(ref value); break;
            default: t.Rotation = Unsafe.As<T, Quaternion>(ref value); break;
        }
    }
}

/// <summary>Waits, then calls back. Also the interval of a sequence.</summary>
public sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action? callback) : base(delay)
    {
        if (callback != null) OnComplete(callback);
    }

    internal static DelayedCall Make(float delay, Action? callback)
    {
        var d = Engine.Current.Tweens.Rent<DelayedCall>();
        // Passes null because the callback is attached below, for new and revived instances alike.
        if (d == null) d = new DelayedCall(delay, null);
        else d.Revive(delay);
        d.Recyclable = true;
        if (callback != null) d.OnComplete(callback);
        return d;
    }

    protected override void Begin() { }
    /// <summary>
    /// Nothing to write: the wait is just the base duration running out.
    /// </summary>
    protected override void Apply(float eased, float linear) { }
}
