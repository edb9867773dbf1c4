using System.Runtime.CompilerServices;
using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Billboard particles: bursts and emission over time, random start speed / size / colour, gravity, drag,
/// size and colour over life, world or local space. Storage is allocated once per system (up to
/// <see cref="MaxParticles"/>) and reused; all systems together stay within the quality tier's budget.
/// Simulated after <c>LateTick</c> in game time (or real time), drawn instanced by the renderer.
/// </summary>
public sealed class ParticleSystem : Component, IPreparedOnCopy
{
    public bool PlayOnEnable = true;
    public bool Looping = true;
    /// <summary>Length of one cycle in seconds (bursts repeat every cycle when looping).</summary>
    public float Duration = 1f;
    public FloatRange Lifetime = new(0.6f, 1f);
    public FloatRange StartSpeed = new(2f, 4f);
    public FloatRange StartSize = new(0.2f, 0.35f);
    public FloatRange StartSpin = new(0f, 0f);
    /// <summary>Start colour drawn between these two.</summary>
    public Color StartColorA = Color.White;
    public Color StartColorB = Color.White;
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient ColorOverLife = ColorGradient.FadeOut;
    /// <summary>Multiplies the start size over life (null = constant).</summary>
    public Curve? SizeOverLife;
    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    public int MaxParticles = 200;
    public EmitShape Shape = EmitShape.Sphere;
    public float ShapeRadius;
    public float ConeAngle = 25f;
    public SimulationSpace Space = SimulationSpace.World;
    /// <summary>Billboard picture (null = soft dot).</summary>
    public Sprite? Sprite;
    /// <summary>Brightening blend for sparks and glows.</summary>
    public bool Additive;
    public bool UseRealTime;

    [NonCloned] Particle[]? particles;
    [NonCloned] int count;
    [NonCloned] float time;
    [NonCloned] float emitDebt;
    [NonCloned] bool playing;
    [NonCloned] uint rng;
    // Seeds count per engine, so a replayed game draws the same particles as the first time.
    static readonly EngineLocal<StrongBox<int>> SeedCounters = new(static _ => new StrongBox<int>());

    /// <summary>Emitting (a non-looping system stops by itself after <see cref="Duration"/>).</summary>
    public bool IsPlaying => playing;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    /// <summary>Sets both start colours (the "start colour" of the system).</summary>
    public Color StartColor
    {
        get => StartColorA;
        set { StartColorA = value; StartColorB = value; }
    }

    /// <summary>Sets this up as a single burst of <paramref name="count"/> particles over one non-looping cycle.</summary>
    public void SetOneShotBurst(int count, float duration, bool playOnEnable = false)
    {
        PlayOnEnable = playOnEnable;
        Looping = false;
        Duration = duration;
        RateOverTime = 0f;
        Bursts = new[] { new ParticleBurst(0f, count) };
    }

    public void Play()
    {
        if (!playing) { time = 0f; emitDebt = 0f; }
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (whether playing or not).</summary>
    public void Emit(int n)
    {
        var world = Entity.Engine == null ? null : RenderWorld.Of(Entity.Engine);
        EnsureStorage(count + n);
        var m = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        for (int i = 0; i < n && count < particles!.Length; i++)
        {
            if (world != null && world.Quality.ParticlesAlive >= world.Quality.ParticleBudget) break;
            Spawn(ref particles[count++], m, rot);
            if (world != null) world.Quality.ParticlesAlive++;
        }
    }

    /// <summary>
    /// How many particles this system can ever have alive: its bursts and rate over the longest lifetime, never more
    /// than <see cref="MaxParticles"/>. A burst of eight needs room for eight, not for the cap of two hundred.
    /// </summary>
    public int Capacity
    {
        get
        {
            int max = Math.Clamp(MaxParticles, 1, 10000);
            float life = MathF.Max(Lifetime.Min, Lifetime.Max);
            float cycle = MathF.Max(Duration, 0.01f);
            double bursts = 0;
            for (int i = 0; i < Bursts.Length; i++) bursts += Math.Max(0, Bursts[i].Count);
            // Looping bursts overlap with the ones of earlier cycles still alive.
            if (Looping) bursts *= Math.Ceiling(life / cycle) + 1;
            double rate = MathF.Max(0f, RateOverTime) * (Looping ? life : MathF.Min(life, cycle)) + 1;
            return (int)Math.Min(max, Math.Ceiling(bursts + rate));
        }
    }

    void IPreparedOnCopy.PrepareCopy() => EnsureStorage(Capacity);

    protected override void OnCreate() => EnsureStorage(Capacity);

    void EnsureStorage(int needed)
    {
        int cap = Math.Clamp(needed, 1, Math.Clamp(MaxParticles, 1, 10000));
        if (particles == null || particles.Length < cap)
        {
            var old = particles;
            particles = new Particle[cap];
            if (old != null) { count = Math.Min(count, cap); Array.Copy(old, particles, count); }
        }
        if (rng == 0 && Entity.Engine != null) rng = (uint)(NextSeed() * 2654435761u) | 1u;
    }

    void EnsureStorage() => EnsureStorage(Capacity);

    int NextSeed()
    {
        var engine = Entity.Engine;
        return engine == null ? 1 : ++SeedCounters.For(engine).Value;
    }

    float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777215f;
    }

    Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    void Spawn(ref Particle p, in Matrix4x4 m, Quaternion rot)
    {
        Vector3 dir, pos;
        switch (Shape)
        {
            case EmitShape.Hemisphere:
                dir = RandomUnit(); dir.Y = MathF.Abs(dir.Y);
                pos = dir * (ShapeRadius * Next());
                break;
            case EmitShape.Cone:
            {
                float ang = ConeAngle * KMath.Deg2Rad * MathF.Sqrt(Next());
                float az = Next() * MathF.Tau;
                dir = new Vector3(MathF.Sin(ang) * MathF.Cos(az), MathF.Cos(ang), MathF.Sin(ang) * MathF.Sin(az));
                float rr = ShapeRadius * MathF.Sqrt(Next());
                pos = new Vector3(MathF.Cos(az) * rr, 0f, MathF.Sin(az) * rr);
                break;
            }
            case EmitShape.Circle:
            {
                float az = Next() * MathF.Tau;
                dir = new Vector3(MathF.Cos(az), 0f, MathF.Sin(az));
                pos = dir * ShapeRadius;
                break;
            }
            case EmitShape.Point:
                dir = Vector3.UnitY;
                pos = Vector3.Zero;
                break;
            default:
                dir = RandomUnit();
                pos = dir * (ShapeRadius * Next());
                break;
        }
        var vel = dir * StartSpeed.Lerp(Next());
        if (Space == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, m);
            vel = Vector3.Transform(vel, rot);
        }
        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, Lifetime.Lerp(Next()));
        p.StartSize = StartSize.Lerp(Next());
        p.Size = p.StartSize;
        p.StartColor = Color.LerpUnclamped(StartColorA, StartColorB, Next());
        p.Color = p.StartColor * ColorOverLife.Evaluate(0f);
        p.Rotation = Next() * 360f;
        p.Spin = StartSpin.Lerp(Next());
    }

    internal void Simulate(float gameDt, float realDt, RenderQuality quality)
    {
        float dt = UseRealTime ? realDt : gameDt;
        if (particles != null && count > 0 && dt > 0f)
        {
            var g = new Vector3(0f, -9.81f * Gravity, 0f);
            if (Space == SimulationSpace.Local) g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
            float drag = MathF.Max(0f, 1f - Drag * dt);
            for (int i = 0; i < count;)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--count];
                    quality.ParticlesAlive--;
                    continue;
                }
                p.Velocity = (p.Velocity + g * dt) * drag;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
                float life = p.Age / p.Lifetime;
                p.Size = p.StartSize * (SizeOverLife?.Evaluate(life) ?? 1f);
                p.Color = p.StartColor * ColorOverLife.Evaluate(life);
                i++;
            }
        }
        if (!playing || dt <= 0f) return;

        float cycle = MathF.Max(Duration, 0.01f);
        float before = time;
        time += dt;
        for (int b = 0; b < Bursts.Length; b++)
        {
            float bt = Bursts[b].Time;
            if (bt >= before && bt < time) EmitCounted(Bursts[b].Count, quality);
        }
        emitDebt += RateOverTime * dt;
        int n = (int)emitDebt;
        if (n > 0) { emitDebt -= n; EmitCounted(n, quality); }
        if (time >= cycle)
        {
            if (Looping) { time -= cycle; FireWrappedBursts(quality); }
            else playing = false;
        }
    }

    // Bursts at the very start of the new cycle fire on the wrap, not one cycle late.
    void FireWrappedBursts(RenderQuality quality)
    {
        for (int b = 0; b < Bursts.Length; b++)
            if (Bursts[b].Time < time) EmitCounted(Bursts[b].Count, quality);
    }

    void EmitCounted(int n, RenderQuality quality)
    {
        EnsureStorage();
        var m = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        for (int i = 0; i < n && count < particles!.Length && quality.ParticlesAlive < quality.ParticleBudget; i++)
        {
            Spawn(ref particles[count++], m, rot);
            quality.ParticlesAlive++;
        }
    }

    /// <summary>World position of a particle (local-space ones follow the system).</summary>
    public Vector3 WorldPosition(in Particle p) => Space == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    protected override void OnEnabled()
    {
        RenderWorld.Of(Entity.Engine!).ParticleSystems.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        RenderWorld.Of(Entity.Engine!).ParticleSystems.Remove(this);
        playing = false;
        count = 0;
    }
}
