/*
 * Pins down the number and position helpers of MathWrapper and the motion of AutoMovement. The
 * helpers are mostly called directly, while the motion tests run a headless engine for a counted
 * number of 0.01 s frames and compare the transform with the formula. Mover builds that engine and
 * the moving entity; the caller must dispose the host it gets back.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Stickman;

public class MovementHelperTests
{
    /// <summary>
    /// Values from a thousand up keep three significant digits. The 2.5 and 3.5 rows fix the
    /// rounding of halves to the even neighbour, giving 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.00k")]
    [InlineData(12345f, "12.3k")]
    [InlineData(250000f, "250k")]
    [InlineData(2500000f, "2.50M")]
    [InlineData(3000000000f, "3.00B")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(0f, "0")]
    public void Amounts_are_written_short(float value, string text) =>
        Assert.Equal(text, MathWrapper.GetConvertedCurrencyToStringValue(value));

    [Fact]
    public void The_closest_position_is_the_first_on_ties_and_the_origin_without_options()
    {
        var o = new Vector3(1, 0, 1);
        Assert.Equal(o, MathWrapper.FindClosetPosition(o, new List<Vector3>()));
        // Both a and b lie exactly 2 from the origin point, so swapping their order in the list
        // must swap the answer.
        var a = new Vector3(3, 0, 1); var b = new Vector3(-1, 0, 1); var far = new Vector3(9, 0, 9);
        Assert.Equal(a, MathWrapper.FindClosetPosition(o, new List<Vector3> { far, a, b }));
        Assert.Equal(b, MathWrapper.FindClosetPosition(o, new List<Vector3> { far, b, a }));
    }

    [Fact]
    public void Random_disk_points_stay_on_the_disk_at_the_start_height()
    {
        using var host = new HeadlessHost(seed: 5);
        var c = new Vector3(10, 2, -4);
        for (int i = 0; i < 500; i++)
        {
            var p = MathWrapper.GetRandomCircleRadiousPosition(c, 3f);
            Assert.Equal(2f, p.Y);
            // Only X and Z count towards the radius; the small margin absorbs float rounding.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z)) <= 3f + 1e-4f);
        }
    }

    static (HeadlessHost, Entity) Mover(AutoMovement.MovementData data, Vector3 start)
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var e = new Entity("Deco");
        e.Transform.Position = start;
        e.Add<AutoMovement>(m => m._movementData = data);
        return (host, e);
    }

    [Fact]
    public void A_swing_follows_a_sine_around_the_start_with_period_two_pi_intervals()
    {
        var data = new AutoMovement.MovementData { MovementValue = new Vector3(0, 2, 0), TimePerInterval = 0.5f };
        var (host, e) = Mover(data, new Vector3(1, 1, 1));
        using (host)
        {
            host.Run(25); // 0.25 s is half an interval: phase 0.5
            Assert.Equal(1f + 2f * MathF.Sin(0.5f), e.Transform.Position.Y, 3);
            // The period is 2π × 0.5 s, about 3.1416 s, but whole frames give 314 × 0.01 = 3.14 s.
            // The phase ends slightly short, hence one decimal here instead of three.
            host.Run((int)MathF.Round(2 * MathF.PI * 0.5f / 0.01f)); // one full period later
            Assert.Equal(1f + 2f * MathF.Sin(0.5f), e.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void A_drift_of_rotation_turns_steadily_and_a_zero_interval_changes_nothing()
    {
        var spin = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.Continuous,
            MovementTransformType = AutoMovement.MovementTransform.Rotation,
            MovementValue = new Vector3(0, 90, 0),
        };
        var (host, e) = Mover(spin, Vector3.Zero);
        using (host)
        {
            // 50 frames are 0.5 s, and 90 degrees per second for that time make 45.
            host.Run(50);
            Assert.Equal(45f, KMath.ToEuler(e.Transform.Rotation).Y, 1);
        }
        // A phase of time divided by interval has no value at zero, so the entity must keep its
        // exact start position and scale.
        var still = new AutoMovement.MovementData { MovementValue = Vector3.One, TimePerInterval = 0f };
        var (host2, e2) = Mover(still, new Vector3(4, 5, 6));
        using (host2)
        {
            host2.Run(30);
            Assert.Equal(new Vector3(4, 5, 6), e2.Transform.Position);
            Assert.Equal(Vector3.One, e2.Transform.LocalScale);
        }
    }
}
