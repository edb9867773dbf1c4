namespace Kiln.Tweening;

/// <summary>The running tweens of one engine, advanced once per frame after routines.</summary>
public sealed class TweenManager
{
    readonly Engine engine;
    readonly List<Tween> tweens = new();
    bool updating;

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

    internal void Add(Tween t) => tweens.Add(t);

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
        Sweep();
    }

    void Sweep()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.InSequence) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>Kills every tween on <paramref name="target"/> (an entity also matches its transform). Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && !t.InSequence && t.MatchesTarget(target)) { t.Kill(complete); killed++; }
        if (!updating) Sweep();
        return killed;
    }

    public int KillById(object id, bool complete = false)
    {
        int killed = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && !t.InSequence && Equals(t.Id, id)) { t.Kill(complete); killed++; }
        if (!updating) Sweep();
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && !t.InSequence && t.MatchesTarget(target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray())
            if (t.IsActive && !t.InSequence) t.Kill(complete);
        if (!updating) Sweep();
    }
}
