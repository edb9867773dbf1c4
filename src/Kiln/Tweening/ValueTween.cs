namespace Kiln.Tweening;

/// <summary>Tweens whatever a getter reads and a setter writes, from its value at start to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly IValueOps<T> ops;
    readonly T endOrBy;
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

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> instead of the current one, and shows it at once.</summary>
    public ValueTween<T> From(T value)
    {
        hasFrom = true;
        from = value;
        setter(value);
        return this;
    }

    protected override void Begin()
    {
        start = hasFrom ? from : getter();
        end = IsRelative ? ops.Add(start, endOrBy) : endOrBy;
        firstStart = start;
        firstEnd = end;
    }

    protected override void Apply(float eased, float linear) => setter(ops.Lerp(start, end, eased));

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
}

/// <summary>Waits, then calls back. Also the interval of a sequence.</summary>
public sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action? callback) : base(delay)
    {
        if (callback != null) OnComplete(callback);
    }

    protected override void Begin() { }
    protected override void Apply(float eased, float linear) { }
}
