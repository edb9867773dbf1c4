/*
 * Plays tweens and callbacks on one timeline while being a tween itself, with a duration that
 * grows as pieces are added. The building methods store each piece with its start time; Apply then
 * turns progress into a timeline position and hands each child only the time passed since the last
 * call. Children keep their own easing, delay and loops, but the sequence's own ease has no
 * effect.
 */
namespace Kiln.Tweening;

/// <summary>Tweens and callbacks laid out on one timeline. Added tweens leave the manager and are driven from here.</summary>
public sealed class Sequence : Tween
{
    readonly List<(float At, Tween Tween)> items = new();
    readonly List<(float At, Action Call)> calls = new();
    float lastItemStart;
    float position = -1f; // -1: nothing played yet, so callbacks at 0 still fire

    public Sequence() : base(0f) { }

    internal static Sequence Make()
    {
        var s = Engine.Current.Tweens.Rent<Sequence>();
        if (s == null) s = new Sequence();
        else s.Revive(0f);
        s.Recyclable = true;
        return s;
    }

    internal override void ReleaseReferences()
    {
        foreach (var (_, t) in items)
            if (t.Recyclable) Manager.Recycle(t);
        items.Clear();
        calls.Clear();
        lastItemStart = 0f;
        position = -1f;
    }

    /// <summary>After everything added so far.</summary>
    public Sequence Append(Tween t) => Insert(Duration, t, append: true);

    /// <summary>At the start of the last appended item.</summary>
    public Sequence Join(Tween t) => Insert(lastItemStart, t, append: true);

    /// <summary>
    /// Leaves lastItemStart alone, so a later Join still lines up with the last appended item.
    /// </summary>
    public Sequence Insert(float at, Tween t) => Insert(at, t, append: false);

    public Sequence AppendInterval(float seconds)
    {
        lastItemStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action call)
    {
        calls.Add((Duration, call));
        return this;
    }

    public Sequence InsertCallback(float at, Action call)
    {
        calls.Add((at, call));
        if (at > Duration) Duration = at;
        return this;
    }

    Sequence Insert(float at, Tween t, bool append)
    {
        if (t.InSequence) throw new InvalidOperationException("A tween can be in one sequence only");
        t.InSequence = true;
        if (t.Loops < 0) t.SetLoops(1, t.LoopType);
        items.Add((at, t));
        if (append) lastItemStart = at;
        // The child's length is read here, so set its delay and loops before adding it.
        Duration = MathF.Max(Duration, at + t.FullDuration);
        return this;
    }

    protected override void Begin() { }

    protected override void Apply(float eased, float linear)
    {
        float target = linear * Duration;
        if (position >= 0f && target < position)
        {
            // A new loop: start the timeline over.
            foreach (var (_, t) in items) t.Rewind();
            position = -1f;
        }
        float prev = position;
        foreach (var (at, t) in items)
        {
            if (!t.IsActive || target < at) continue;
            // From 0.9 to 1.2, a child placed at 1 gets 0.2 seconds, not 0.3.
            float from = MathF.Max(prev, at);
            float end = at + t.FullDuration;
            float to = MathF.Min(target, end);
            // The extra 1e-4 keeps float rounding from leaving a child just short of its end.
            if (to >= from) t.Advance(to - from + (to >= end ? 1e-4f : 0f));
        }
        foreach (var (at, call) in calls)
        {
            // The window excludes prev and includes target, so steady forward play fires a
            // callback once per pass.
            if (at <= prev || at > target) continue;
            try { call(); }
            catch (Exception ex) { Log.Exception("Sequence callback", ex); }
        }
        position = target;
    }

    protected override void ResetIncrements()
    {
        foreach (var (_, t) in items) t.Rewind();
        position = -1f;
    }
}
