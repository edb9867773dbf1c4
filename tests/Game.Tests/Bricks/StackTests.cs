using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Bricks;

public class StackTests
{
    sealed class Block : Component { }

    static (HeadlessHost host, BricksHolderController stack, Transform target) MakeStack(Vector3 targetAt, float frameTime = 0.02f, bool startAtTarget = false)
    {
        var host = new HeadlessHost(seed: 1, frameTime: frameTime);
        var target = new Entity("Target").Transform;
        target.Position = targetAt;
        var stack = new Entity("Stack").Add<BricksHolderController>();
        if (startAtTarget) stack.Transform.Position = targetAt;
        stack.Init(target, Vector3.Zero, Vector3.Zero);
        return (host, stack, target);
    }

    static Block Brick(Vector3 at)
    {
        var e = new Entity("Brick");
        e.Transform.Position = at;
        return e.Add<Block>();
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.08f)]
    [InlineData(0.2f)]
    public void The_spring_follows_with_the_velocity_step_clamped_to_fifty_milliseconds(float frameTime)
    {
        var (host, stack, target) = MakeStack(new Vector3(3f, 0f, 1f), frameTime);
        using var _ = host;
        var x = stack.Transform.Position;
        var v = Vector3.Zero;
        var p = target.Position;
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            float dt = Time.DeltaTime;
            float d = MathF.Min(dt, 0.05f);
            v += ((p - x) * 50f - v * 10f) * d;
            if (v.Length() > 50f) v = Vector3.Normalize(v) * 50f;
            x += v * dt;
            Assert.True(Vector3.Distance(x, stack.Transform.Position) < 1e-3f, $"frame {frame}: {stack.Transform.Position} vs {x}");
            Assert.True(Vector3.Distance(v, stack.Velocity) < 1e-3f);
        }
    }

    [Fact]
    public void A_far_jump_never_drives_the_spring_past_fifty_and_the_sway_stays_within_five()
    {
        var (host, stack, target) = MakeStack(Vector3.Zero);
        using var _ = host;
        for (int i = 0; i < 60; i++) stack.AddBrick(Brick(Vector3.Zero), isImmediate: true, null);
        host.Step();
        target.Position = new Vector3(1000f, 0f, -400f);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(stack.Velocity.Length() <= 50f + 1e-3f);
            foreach (var b in stack.BrickDatas)
                Assert.True(new Vector2(b._targetLocalPos.X, b._targetLocalPos.Z).Length() <= 5f + 1e-3f);
        }
        Assert.Equal(5f, BricksHolderController.SwayOffset(new Vector3(50f, 0f, 0f), Vector3.UnitX, Vector3.UnitZ, 0.02f, 1000).Length(), 4);
    }

    [Fact]
    public void The_tower_leans_against_the_motion()
    {
        var (host, stack, target) = MakeStack(Vector3.Zero);
        using var _ = host;
        for (int i = 0; i < 20; i++) stack.AddBrick(Brick(Vector3.Zero), isImmediate: true, null);
        host.Step();
        target.Position = new Vector3(0f, 0f, 2f);
        for (int i = 0; i < 5; i++) host.Step();
        var top = stack.BrickDatas[^1]._targetLocalPos;
        Assert.True(top.Z < -0.01f, $"top slot {top} should trail behind a forward move");
        Assert.Equal(0f, stack.BrickDatas[0]._targetLocalPos.Y, 5);
    }

    [Fact]
    public void A_flying_brick_arrives_in_its_slot_and_says_so_once()
    {
        var (host, stack, _) = MakeStack(new Vector3(0f, 1f, 0f));
        using var h = host;
        stack.AddBrick(Brick(Vector3.Zero), isImmediate: true, null);
        var flyer = Brick(new Vector3(4f, 0f, 3f));
        int arrived = 0;
        stack.AddBrick(flyer, isImmediate: false, () => arrived++);
        host.Step();
        Assert.Equal(0, arrived);
        Assert.Null(flyer.Transform.Parent);
        for (int i = 0; i < 70; i++) host.Step();
        Assert.Equal(1, arrived);
        Assert.Equal(stack.Transform, flyer.Transform.Parent);
        Assert.True(stack.BrickDatas[1]._isInPosition);
        Assert.Equal(0.3f, flyer.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Under_a_low_ceiling_the_tower_squashes_and_stands_up_again_when_it_is_gone()
    {
        var (host, stack, _) = MakeStack(new Vector3(0f, 1f, 0f), startAtTarget: true);
        using var h = host;
        stack._stackMovement._shrinkUnderObstacle = true;
        const int n = 10;
        for (int i = 0; i < n; i++) stack.AddBrick(Brick(Vector3.Zero), isImmediate: true, null);
        host.Step();
        Assert.Equal(0.3f, stack.AdjustedBrickHeight, 5);

        var ceiling = new Entity("Ceiling");
        ceiling.Layer = Layers.Default;
        ceiling.Transform.Position = new Vector3(0f, 1f + 1.5f + 0.25f, 0f);
        ceiling.Add<BoxCollider>(b => b.Size = new Vector3(6f, 0.5f, 6f));
        host.Step();
        // The swept box is 0.5 tall, so it touches after 1.5 - 0.25 of travel.
        Assert.Equal(1.25f / n, stack.AdjustedBrickHeight, 2);
        host.Step();
        Assert.Equal(1.25f / n * (n - 1), stack.BrickDatas[^1]._targetLocalPos.Y, 2);

        ceiling.Destroy();
        host.Step();
        host.Step();
        Assert.Equal(0.3f, stack.AdjustedBrickHeight, 5);
    }

    [Fact]
    public void A_paused_game_leaves_the_stack_where_it_is()
    {
        var (host, stack, target) = MakeStack(Vector3.Zero);
        using var _ = host;
        host.Step();
        target.Position = new Vector3(5f, 0f, 0f);
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal(Vector3.Zero, stack.Transform.Position);
        Time.Pause.Release(PauseReason.DebugClock);
        host.Step();
        Assert.True(stack.Transform.Position.X > 0f);
    }
}
