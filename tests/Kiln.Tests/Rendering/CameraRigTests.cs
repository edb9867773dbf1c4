/*
 * Checks the camera brain, which picks one virtual camera and drives the real camera from it, and
 * the camera's mapping between world and screen. Make builds a headless host with a camera, a
 * brain and a target, and Vcam adds virtual cameras with damping off. The brain's tests advance by
 * Host.Step, a tenth of a second each, so durations can be counted in steps. The mapping tests
 * never step, as they set the camera's transform directly.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;
using Kiln.Tweening;

namespace Kiln.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// What a test needs from Make. The test owns Host and disposes it through its own using
    /// declaration.
    /// </summary>
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public Camera Camera = null!;
        public CameraBrain Brain = null!;
        public Transform Target = null!;
    }

    static Rig Make(float blend = 1f, Ease ease = Ease.Linear)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var cam = new Entity("Main Camera");
        var rig = new Rig
        {
            Host = host,
            Camera = cam.Add<Camera>(),
            Brain = cam.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(ease, blend)),
            Target = new Entity("Target").Transform,
        };
        return rig;
    }

    static VirtualCamera Vcam(string name, int priority, Vector3 position, float fov = 50f)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        // Zero damping puts the camera exactly on the virtual camera's pose after one step, so
        // tests can compare exact positions.
        return e.Add<VirtualCamera>(v => { v.Priority = priority; v.FieldOfView = fov; v.PositionDamping = 0f; v.RotationDamping = 0f; });
    }

    [Fact]
    public void HighestLivePriorityWinsAndTiesGoToTheLatest()
    {
        // A blend of zero length is a cut, so one step is enough to see each switch.
        var r = Make(blend: 0f);
        using var _ = r.Host;
        var low = Vcam("low", 10, new Vector3(0, 0, 0));
        var high = Vcam("high", 20, new Vector3(5, 0, 0));
        r.Host.Step();
        Assert.Same(high, r.Brain.ActiveCamera);
        Assert.Equal(new Vector3(5, 0, 0), r.Camera.Transform.Position);
        high.Enabled = false;
        r.Host.Step();
        Assert.Same(low, r.Brain.ActiveCamera);
        // Same priority as low but created later, so it wins the tie.
        var twin = Vcam("twin", 10, new Vector3(-5, 0, 0));
        r.Host.Step();
        Assert.Same(twin, r.Brain.ActiveCamera);
        twin.Entity.SetActive(false);
        r.Host.Step();
        Assert.Same(low, r.Brain.ActiveCamera);
    }

    [Fact]
    public void SwitchingBlendsOverTheDurationWithTheEase()
    {
        var r = Make(blend: 1f, ease: Ease.Linear);
        using var _ = r.Host;
        Vcam("a", 10, new Vector3(0, 0, 0), fov: 40f);
        // This step makes "a" the active camera, so that "b" has something to blend from.
        r.Host.Step();
        var b = Vcam("b", 20, new Vector3(10, 0, 0), fov: 60f);
        // Five steps are 0.5 s of a one-second linear blend: x is halfway from 0 to 10 and the
        // field of view halfway from 40 to 60.
        for (int i = 0; i < 5; i++) r.Host.Step();
        Assert.True(r.Brain.IsBlending);
        Assert.Equal(5f, r.Camera.Transform.Position.X, 2);
        Assert.Equal(50f, r.Camera.FieldOfView, 2);
        // Eleven steps in all, one more than the blend needs, so rounding in the summed time can't
        // leave it unfinished.
        for (int i = 0; i < 6; i++) r.Host.Step();
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(10f, r.Camera.Transform.Position.X, 3);
        Assert.Same(b, r.Brain.ActiveCamera);
    }

    [Fact]
    public void FollowFramesTheTargetFromItsDistanceWithDamping()
    {
        var r = Make(blend: 0f);
        using var _ = r.Host;
        var v = Vcam("follow", 10, Vector3.Zero);
        v.Entity.Transform.Rotation = KMath.Euler(45, 180, 0);
        v.Follow = r.Target;
        v.CameraDistance = 10f;
        v.PositionDamping = 0.5f;
        // The first step lands on the framed position at once, in spite of the damping: ten units
        // back from the target along the view direction. Damping applies only to later moves.
        r.Host.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, KMath.Euler(45, 180, 0));
        Assert.True(Vector3.Distance(r.Camera.Transform.Position, -forward * 10f) < 1e-3f);
        r.Target.Position = new Vector3(4, 0, 0);
        r.Host.Step();
        float x = r.Camera.Transform.Position.X;
        Assert.InRange(x, 0.5f, 3.5f); // damped: partway
        // Six seconds is twelve times the damping of 0.5, enough to close the remaining gap to two
        // decimals.
        for (int i = 0; i < 60; i++) r.Host.Step();
        Assert.Equal(4f, r.Camera.Transform.Position.X, 2);
    }

    [Fact]
    public void RealTimeShakeRunsWhileGameTimeIsFrozen()
    {
        var r = Make(blend: 0f);
        using var _ = r.Host;
        Vcam("a", 10, Vector3.Zero);
        r.Host.Step();
        Time.TimeScale = 0f;
        r.Brain.Shake(0.5f, 10f, 1f, realTime: true);
        r.Host.Step();
        Assert.NotEqual(Vector3.Zero, r.Camera.Transform.Position);
        // Thirteen steps, 1.3 s of real time, outlast the shake. The position must then be exactly
        // zero, so shake offsets may not pile up in the transform.
        for (int i = 0; i < 12; i++) r.Host.Step();
        Assert.Equal(Vector3.Zero, r.Camera.Transform.Position);
        // A game-time zoom waits while time is frozen, and ends back at the lens of the camera.
        r.Brain.Zoom(-10f, 1f);
        for (int i = 0; i < 3; i++) r.Host.Step();
        Assert.Equal(50f, r.Camera.FieldOfView, 3);
        Time.TimeScale = 1f;
        // Half a second into the one-second zoom the view must be visibly narrower; eight more
        // steps take it past the end.
        for (int i = 0; i < 5; i++) r.Host.Step();
        Assert.True(r.Camera.FieldOfView < 49f);
        for (int i = 0; i < 8; i++) r.Host.Step();
        Assert.Equal(50f, r.Camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, -4f)]
    [InlineData(-6f, 2.5f, 8f)]
    public void WorldToScreenAndBackLandOnTheSamePoint(float x, float y, float z)
    {
        var r = Make();
        using var _ = r.Host;
        r.Camera.Transform.Position = new Vector3(0, 12, 16);
        r.Camera.Transform.Rotation = KMath.Euler(40, 180, 0);
        var world = new Vector3(x, y, z);
        var screen = r.Camera.WorldToScreen(world);
        Assert.True(screen.Z > 0);
        var ray = r.Camera.ScreenToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // The point on the ray nearest to the original, by projection onto the direction. This
        // holds only if the direction has unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-2f, $"{closest} vs {world}");
        Assert.Equal(Vector3.Distance(r.Camera.Transform.Position, world), Vector3.Distance(r.Camera.Transform.Position, closest), 1);
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepth()
    {
        var r = Make();
        using var _ = r.Host;
        r.Camera.Transform.Position = Vector3.Zero;
        r.Camera.Transform.Rotation = Quaternion.Identity;
        // An unrotated camera looks along +z, so z = 5 is in front and z = -5 behind.
        Assert.True(r.Camera.WorldToScreen(new Vector3(0, 0, 5)).Z > 0);
        Assert.True(r.Camera.WorldToScreen(new Vector3(0, 0, -5)).Z < 0);
        var centre = r.Camera.WorldToScreen(new Vector3(0, 0, 5));
        Assert.Equal(r.Camera.ScreenSize.X / 2, centre.X, 2);
        Assert.Equal(r.Camera.ScreenSize.Y / 2, centre.Y, 2);
        // Up in the world is up on the screen (smaller y), right is right.
        Assert.True(r.Camera.WorldToScreen(new Vector3(0, 1, 5)).Y < centre.Y);
        Assert.True(r.Camera.WorldToScreen(r.Camera.Transform.Right + new Vector3(0, 0, 5)).X > centre.X);
    }
}
