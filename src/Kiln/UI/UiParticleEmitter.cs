using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Flies icons (coins) across the screen: a burst spreads them around the start point, then each one homes in on
/// the target along a curve. <c>onArrive</c> is called as each icon lands (the index of the icon), <c>onComplete</c>
/// once the last has. A target rectangle is followed while it moves. Put it last under a canvas so icons fly over
/// the rest; it never blocks the pointer. Runs on real time by default, so it plays while the game is paused.
/// </summary>
public sealed class UiParticleEmitter : Widget
{
    public UiSprite? Sprite;
    /// <summary>Icon size in units.</summary>
    public float IconSize = 90f;
    /// <summary>How far the burst spreads, in units.</summary>
    public float BurstRadius = 180f;
    public float BurstTime = 0.35f;
    public float FlyTime = 0.55f;
    /// <summary>Delay between consecutive icons leaving the burst.</summary>
    public float Stagger = 0.045f;
    /// <summary>Sideways bend of the flight, as a fraction of its length.</summary>
    public float CurveBend = 0.35f;
    public bool RealTime = true;
    public int MaxParticles = 80;

    sealed class Burst
    {
        public UiRect? Target;
        public Vector2 TargetPoint;
        public Action<int>? OnArrive;
        public Action? OnComplete;
        public int Remaining;
        public bool Done;
    }

    struct Particle
    {
        public Burst Burst;
        public int Index;
        public Vector2 Start, Spread;
        public float Bend, Age, Delay, Spin;
        public Vector2 Position;
        public float Scale;
    }

    [NonCloned] readonly List<Particle> particles = new();
    [NonCloned] readonly List<Burst> bursts = new();

    public UiParticleEmitter() { RaycastTarget = false; }

    /// <summary>Icons in flight.</summary>
    public int ActiveCount => particles.Count;
    public bool IsPlaying => particles.Count > 0;

    /// <summary>Flies <paramref name="count"/> icons from one window point to another.</summary>
    public void Emit(Vector2 fromScreen, Vector2 toScreen, int count, Action<int>? onArrive = null, Action? onComplete = null) =>
        Start(fromScreen, null, toScreen, count, onArrive, onComplete);

    /// <summary>Flies icons from the centre of one rectangle to the centre of another (followed as it moves).</summary>
    public void Emit(UiRect from, UiRect to, int count, Action<int>? onArrive = null, Action? onComplete = null) =>
        Start(from.ScreenRect.Center, to, to.ScreenRect.Center, count, onArrive, onComplete);

    void Start(Vector2 from, UiRect? target, Vector2 targetPoint, int count, Action<int>? onArrive, Action? onComplete)
    {
        count = Math.Clamp(count, 0, Math.Max(0, MaxParticles - particles.Count));
        var burst = new Burst { Target = target, TargetPoint = targetPoint, OnArrive = onArrive, OnComplete = onComplete, Remaining = count };
        if (count == 0)
        {
            Finish(burst);
            return;
        }
        bursts.Add(burst);
        var rng = Entity.Engine?.Random ?? Rng.Source;
        float unit = UnitScale();
        for (int i = 0; i < count; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2f);
            float d = MathF.Sqrt(rng.Value) * BurstRadius * unit;
            particles.Add(new Particle
            {
                Burst = burst,
                Index = i,
                Start = from,
                Spread = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d,
                Bend = rng.Range(-CurveBend, CurveBend),
                Delay = i * Stagger,
                Spin = rng.Range(-1f, 1f),
                Position = from,
                Scale = 0f,
            });
        }
    }

    /// <summary>Drops every icon in flight; completion callbacks are not called.</summary>
    public void Clear()
    {
        particles.Clear();
        bursts.Clear();
    }

    float UnitScale()
    {
        var r = Rect;
        if (r.Canvas != null) return MathF.Min(r.PixelScale.X, r.PixelScale.Y);
        var s = Entity.Engine?.Screen;
        return s == null ? 1f : Canvas.ScaleFor(new Vector2(1080f, 1920f), s.Width, s.Height);
    }

    protected override void Tick()
    {
        if (particles.Count == 0) return;
        float dt = RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Target != null && !b.Target.IsDestroyed && b.Target.Entity.ActiveInHierarchy) b.TargetPoint = b.Target.ScreenRect.Center;
        }
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            float burstT = Math.Clamp(p.Age / MathF.Max(1e-3f, BurstTime), 0f, 1f);
            var spreadPoint = p.Start + p.Spread;
            float flyAge = p.Age - BurstTime - p.Delay;
            if (flyAge <= 0f)
            {
                float e = 1f - MathF.Pow(1f - burstT, 3f);
                p.Position = Vector2.Lerp(p.Start, spreadPoint, e);
                p.Scale = BackOut(Math.Clamp(p.Age / MathF.Max(1e-3f, BurstTime * 0.6f), 0f, 1f));
            }
            else
            {
                float t = Math.Clamp(flyAge / MathF.Max(1e-3f, FlyTime), 0f, 1f);
                float e = t * t * (3f - 2f * t) * 0.35f + t * t * 0.65f;
                var end = p.Burst.TargetPoint;
                var mid = (spreadPoint + end) * 0.5f;
                var span = end - spreadPoint;
                var normal = new Vector2(-span.Y, span.X);
                var control = mid + normal * p.Bend;
                float u = 1f - e;
                p.Position = u * u * spreadPoint + 2f * u * e * control + e * e * end;
                p.Scale = 1f - 0.3f * t;
                if (t >= 1f)
                {
                    Arrive(p);
                    particles.RemoveAt(i);
                    i--;
                    continue;
                }
            }
            particles[i] = p;
        }
    }

    static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float x = t - 1f;
        return 1f + c3 * x * x * x + c1 * x * x;
    }

    void Arrive(in Particle p)
    {
        var b = p.Burst;
        b.Remaining--;
        if (b.OnArrive != null)
        {
            try { b.OnArrive(p.Index); }
            catch (Exception ex) { Log.Exception("UI particle arrival", ex); }
        }
        if (b.Remaining <= 0)
        {
            bursts.Remove(b);
            Finish(b);
        }
    }

    static void Finish(Burst b)
    {
        if (b.Done) return;
        b.Done = true;
        if (b.OnComplete == null) return;
        try { b.OnComplete(); }
        catch (Exception ex) { Log.Exception("UI particle completion", ex); }
    }

    protected internal override void Draw(UiPainter painter)
    {
        if (particles.Count == 0) return;
        var sprite = Sprite ?? UiIcons.Coin;
        var c = FinalColor;
        float size = IconSize * UnitScale();
        var src = new Rect(0, 0, sprite.Width, sprite.Height);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            float s = size * p.Scale;
            if (s <= 0.5f) continue;
            painter.Sprite(sprite, src, new Rect(p.Position.X - s * 0.5f, p.Position.Y - s * 0.5f, s, s), c, p.Spin * 20f, new Vector2(0.5f, 0.5f));
        }
    }
}
