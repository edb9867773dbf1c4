/*
 * Checks the life of particles and trail points: when they appear, how long they last, what caps
 * their number and which space they move in. Each test opens a headless host that advances 0.1 s
 * per step, so the expected counts follow from rate, lifetime and steps taken.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Starts from no steady emission and a lifetime of one second; setup runs last, so a test can
    /// override both.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var e = new Entity("fx");
        return e.Add<ParticleSystem>(p => { p.RateOverTime = 0; p.Lifetime = new FloatRange(1f); setup(p); });
    }

    [Fact]
    public void BurstsFireOncePerCycleAndParticlesDieAtTheirLifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.Bursts = new[] { new ParticleBurst(0f, 10) }; p.Duration = 2f; p.Looping = true; p.Lifetime = new FloatRange(0.55f); });
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        // Seven steps make 0.7 s, past the lifetime of 0.55 s, which falls between two steps so
        // rounding can't decide. Fourteen more reach 2.1 s, just into the second two-second cycle.
        for (int i = 0; i < 6; i++) host.Step();
        Assert.Equal(0, ps.ParticleCount);
        for (int i = 0; i < 14; i++) host.Step();
        Assert.Equal(10, ps.ParticleCount); // second cycle
    }

    [Fact]
    public void GlobalBudgetCapsEverySystem()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var quality = RenderQuality.Current;
        quality.Level = QualityLevel.VeryLow;
        var a = Make(p => { p.RateOverTime = 1000; p.MaxParticles = 1000; p.Lifetime = new FloatRange(5f); });
        var b = Make(p => { p.RateOverTime = 1000; p.MaxParticles = 1000; p.Lifetime = new FloatRange(5f); });
        // Each system asks for 100 particles a step, 1000 between them after five, so only the
        // shared budget can hold the sum down.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(quality.ParticleBudget, a.ParticleCount + b.ParticleCount);
        quality.Level = QualityLevel.High;
        host.Step();
        Assert.True(a.ParticleCount + b.ParticleCount > 150);
    }

    [Fact]
    public void StopLetsParticlesFinishAndClearRemovesThem()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.RateOverTime = 50; p.Gravity = 1f; p.StartSpeed = new FloatRange(0f); });
        host.Step();
        Assert.True(ps.IsPlaying);
        // 50 a second over 0.1 s gives five. They live a full second, so all are still there one
        // step after Stop.
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop();
        host.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.Particles[0].Position.Y < 0); // gravity pulls them down
        ps.Clear();
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void LocalParticlesMoveWithTheirSystem()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.Space = SimulationSpace.Local; p.StartSpeed = new FloatRange(0f); p.Shape = EmitShape.Point; });
        // Emitted before the system moves and never stepped: the particle stays at the local
        // origin, and its world position comes from the transform as it is now.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void TrailKeepsOnlyRecentPoints()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var e = new Entity("comet");
        var trail = e.Add<TrailRenderer>(t => { t.Time = 0.35f; t.MinVertexDistance = 0.1f; });
        // Each step moves a whole unit, well beyond the minimum distance, so points follow at 0.1
        // s intervals and about four fit in 0.35 s. Point 0 is the newest, at x = 9.
        for (int i = 0; i < 10; i++) { e.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.InRange(trail.PointCount, 3, 5);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPoint(0).Position);
        trail.Emitting = false;
        // Half a second without emitting outlasts the 0.35 s, so the last point expires too.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(0, trail.PointCount);
    }
}
