using System.Numerics;

namespace Kiln.Tweening;

/// <summary>The running tweens of one engine, advanced once per frame after routines.</summary>
public sealed class TweenManager
{
    readonly Engine engine;
    readonly List<Tween> tweens = new(512);
    readonly Dictionary<Type, Stack<Tween>> pool = new();
    bool updating;
    int killing;

    internal TweenManager(Engine engine) { this.engine = engine; }

    /// <summary>Tweens alive and not part of a sequence.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive && !t.InSequence) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        if (t.Listed) return;
        t.Listed = true;
        tweens.Add(t);
    }

    /// <summary>A parked tween of exactly this type, or null (the caller makes one).</summary>
    internal T? Rent<T>() where T : Tween
    {
        if (!pool.TryGetValue(typeof(T), out var s) || s.Count == 0) return null;
        return (T)s.Pop();
    }

    /// <summary>
    /// Parks <paramref name="count"/> of each transform tween ahead of play (a level being built), so a burst of them
    /// (a whole stack thrown, every egg fed at once) finds them ready.
    /// </summary>
    public void ReserveTransformTweens(int count)
    {
        Transform dummy = null!;
        Reserve<ValueTween<Vector3>>(count, () => ValueTween<Vector3>.OnTransform(dummy, TransformChannel.Position, default, 0f, Vector3Ops.I));
        Reserve<ValueTween<Quaternion>>(count, () => ValueTween<Quaternion>.OnTransform(dummy, TransformChannel.Rotation, Quaternion.Identity, 0f, QuaternionOps.I));
        Reserve<JumpTween>(count, () => JumpTween.Make(dummy, default, 0f, 1, 0f, false));
        // Colour flashes (a fighter hit): several at once in a crowded fight.
        Reserve<ValueTween<Color>>(count, () => ValueTween<Color>.Make(static () => default, static _ => { }, default, 0f, ColorOps.I));
        Reserve<RotateTween>(count, () => RotateTween.Make(dummy, default, 0f, RotateMode.Fast, false));
        Reserve<DelayedCall>(count, () => DelayedCall.Make(0f, null));
    }

    void Reserve<T>(int count, Func<T> make) where T : Tween
    {
        // The parked ones step aside, so the factory makes new ones instead of handing them back.
        if (!pool.TryGetValue(typeof(T), out var parked)) pool[typeof(T)] = parked = new Stack<Tween>(256);
        int missing = count - parked.Count;
        if (missing <= 0) return;
        pool.Remove(typeof(T));
        int listed = tweens.Count;
        for (int i = 0; i < missing; i++) parked.Push(make());
        // Made straight into the pool: never run, never listed.
        tweens.RemoveRange(listed, tweens.Count - listed);
        foreach (var t in parked)
            if (!t.Pooled) { t.Listed = false; t.Park(); }
        pool[typeof(T)] = parked;
    }

    internal void Recycle(Tween t)
    {
        if (t.Pooled) return;
        t.Park();
        var type = t.GetType();
        // Room for a busy moment's worth from the start, so a pool reaching a new high does not grow mid-play.
        if (!pool.TryGetValue(type, out var s)) pool[type] = s = new Stack<Tween>(256);
        s.Push(t);
    }

    internal void Update()
    {
        updating = true;
        float scaled = engine.Clock.FrameDelta, real = engine.Clock.UnscaledDeltaTime;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.InSequence) continue;
            t.Advance(t.UsesRealTime ? real : scaled);
        }
        updating = false;
        if (killing == 0) Sweep();
    }

    void Sweep()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.InSequence) { tweens[w++] = t; continue; }
            t.Listed = false;
            if (!t.IsActive && !t.InSequence && t.Recyclable) Recycle(t);
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    // Kills walk the live list by index: callbacks may add tweens (at the end) or kill more, and the list is only
    // squeezed once the outermost walk is over, so nothing needs a copy.
    int KillWhere(Func<Tween, object?, bool> match, object? key, bool complete)
    {
        int killed = 0;
        killing++;
        try
        {
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t.IsActive && !t.InSequence && match(t, key)) { t.Kill(complete); killed++; }
            }
        }
        finally { killing--; }
        if (!updating && killing == 0) Sweep();
        return killed;
    }

    static readonly Func<Tween, object?, bool> ByTarget = static (t, target) => t.MatchesTarget(target!);
    static readonly Func<Tween, object?, bool> ById = static (t, id) => Equals(t.Id, id);
    static readonly Func<Tween, object?, bool> Any = static (_, _) => true;

    /// <summary>Kills every tween on <paramref name="target"/> (an entity also matches its transform). Returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(ByTarget, target, complete);

    public int KillById(object id, bool complete = false) => KillWhere(ById, id, complete);

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && !t.InSequence && t.MatchesTarget(target)) return true;
        return false;
    }

    public void KillAll(bool complete = false) => KillWhere(Any, null, complete);
}
