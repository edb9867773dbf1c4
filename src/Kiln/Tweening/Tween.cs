namespace Kiln.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// Base of every tween: timing, easing, loops, callbacks and life. Tweens start on the next tween update
/// after they are made, capture their start values after their delay, and die quietly when their target
/// (an entity, transform or component) is destroyed.
/// </summary>
public abstract class Tween
{
    Ease ease = Ease.Unset;
    Curve? curve;
    float overshoot = Easing.DefaultOvershoot;
    int loops = 1;
    LoopType loopType;
    float elapsed, delayElapsed;
    int loopIndex;
    bool begun, started;
    Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
        // Tweens are made from game code on the main thread and belong to the engine running it.
        Manager = Engine.Current.Tweens;
        Manager.Add(this);
    }

    internal TweenManager Manager { get; }
    internal bool InSequence { get; set; }
    /// <summary>Made by a factory that nobody else holds: handed out again once it is over.</summary>
    internal bool Recyclable;
    internal bool Pooled;
    /// <summary>In the manager's list (a pooled tween handed out again before the list was squeezed is still in it).</summary>
    internal bool Listed;

    public object? Target { get; private set; }
    public object? Id { get; private set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public bool IsRelative { get; private set; }
    public bool UsesRealTime { get; private set; }
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public int CompletedLoops => loopIndex;
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    protected bool IsBackwards => loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
    protected int LoopIndex => loopIndex;

    /// <summary>Delay plus all loops; infinite loops count once.</summary>
    public float FullDuration => Delay + Duration * Math.Max(1, loops);

    /// <summary>
    /// Tweens made by the transform, delayed-call and sequence factories go back to a pool once over and are handed
    /// out again; a caller that keeps a reference after that (to kill it later) turns this off for its tween.
    /// </summary>
    public Tween SetRecyclable(bool recyclable) { Recyclable = recyclable; return this; }

    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(object? id) { Id = id; return this; }
    public Tween SetEase(Ease value, float overshootOrAmplitude = Easing.DefaultOvershoot) { ease = value; overshoot = overshootOrAmplitude; curve = null; return this; }
    public Tween SetEase(Curve value) { curve = value; ease = Ease.Custom; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    /// <summary>Loops; -1 repeats until killed.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetRelative(bool relative = true) { IsRelative = relative; return this; }
    /// <summary>True: advance by real time, so the tween runs while the time scale is 0.</summary>
    public Tween SetUpdate(bool realTime) { UsesRealTime = realTime; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }
    public Tween OnStepComplete(Action a) { onStepComplete += a; return this; }

    /// <summary>A pooled tween made new: every setting back to what a fresh one has, and running again.</summary>
    internal void Revive(float duration)
    {
        ease = Ease.Unset; curve = null; overshoot = Easing.DefaultOvershoot;
        loops = 1; loopType = LoopType.Restart;
        elapsed = delayElapsed = 0f; loopIndex = 0;
        begun = started = false;
        Target = null; Id = null;
        Duration = MathF.Max(0f, duration);
        Delay = 0f; IsRelative = false; UsesRealTime = false;
        IsActive = true; IsPlaying = true; IsComplete = false;
        InSequence = false; Pooled = false; Recyclable = true;
        Manager.Add(this);
    }

    /// <summary>Into the pool: drops every reference, so a parked tween keeps nothing alive.</summary>
    internal void Park()
    {
        onStart = onUpdate = onComplete = onKill = onStepComplete = null;
        curve = null;
        Target = null; Id = null;
        IsActive = false;
        Pooled = true;
        ReleaseReferences();
    }

    /// <summary>Drops what the tween animates (and, for a sequence, parks its items).</summary>
    internal virtual void ReleaseReferences() { }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
        SafeCall(onKill);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetIsDead()) { Kill(); return; }
        EnsureBegun();
        if (loops > 0 && loopType == LoopType.Yoyo) loopIndex = loops - 1;
        ApplyProgress(1f);
        Finish();
    }

    /// <summary>Back to the start of the first loop, start values restored.</summary>
    public void Rewind()
    {
        if (begun) { loopIndex = 0; ResetIncrements(); ApplyProgress(0f); }
        elapsed = 0f;
        delayElapsed = 0f;
        loopIndex = 0;
        started = false;
        IsComplete = false;
        IsActive = true;
    }

    internal bool TargetIsDead() => Target switch
    {
        Entity e => e.IsDestroyed,
        Transform t => t.Entity.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal bool MatchesTarget(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        return (Target, target) switch
        {
            (Transform t, Entity e) => t.Entity == e,
            (Entity e, Transform t) => t.Entity == e,
            _ => false,
        };
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds. False once it is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetIsDead()) { Kill(); return false; }
        if (!IsPlaying) return true;
        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay) return true;
            dt = delayElapsed - Delay;
        }
        EnsureBegun();
        if (!started)
        {
            started = true;
            SafeCall(onStart);
            if (!IsActive) return false;
        }
        elapsed += dt;
        while (Duration <= 0f || elapsed >= Duration)
        {
            ApplyProgress(1f);
            loopIndex++;
            SafeCall(onStepComplete);
            if (!IsActive) return false;
            if (loops > 0 && loopIndex >= loops)
            {
                loopIndex = loops - 1;
                Finish();
                return false;
            }
            if (Duration <= 0f) { elapsed = 0f; SafeCall(onUpdate); return IsActive; }
            elapsed -= Duration;
            if (loopType == LoopType.Incremental) Increment();
        }
        ApplyProgress(elapsed / Duration);
        SafeCall(onUpdate);
        return IsActive;
    }

    void EnsureBegun()
    {
        if (begun) return;
        begun = true;
        Begin();
    }

    void Finish()
    {
        IsComplete = true;
        SafeCall(onUpdate);
        IsActive = false;
        SafeCall(onComplete);
        SafeCall(onKill);
    }

    void ApplyProgress(float p)
    {
        float t = IsBackwards ? 1f - p : p;
        float eased = curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t, overshoot);
        try { Apply(eased, t); }
        catch (Exception ex)
        {
            Log.Exception($"Tween on {Target ?? "nothing"}", ex);
            IsActive = false;
        }
    }

    void SafeCall(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Log.Exception($"Tween callback on {Target ?? "nothing"}", ex); }
    }

    /// <summary>Capture start values (after the delay). Relative tweens turn their "by" into an end here.</summary>
    protected abstract void Begin();

    /// <summary>Set the animated value for an eased progress (and the raw one, for shakes and jumps).</summary>
    protected abstract void Apply(float eased, float linear);

    /// <summary>Incremental loops: shift start and end by one span.</summary>
    protected virtual void Increment() { }

    protected virtual void ResetIncrements() { }
}
