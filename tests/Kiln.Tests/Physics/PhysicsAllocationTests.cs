/*
 * Checks that steady physics stepping allocates no managed memory on the test's thread. Four
 * pushed balls and a kinematic walker move among fifty triggers, so the measured frames include
 * contacts and trigger overlaps as well as plain motion.
 */
using System.Numerics;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

public class PhysicsAllocationTests
{
    sealed class Pusher : Component
    {
        protected override void PhysicsTick()
        {
            var body = Entity.Require<Rigidbody>();
            // Y is carried over so that gravity and ground contact keep acting on the ball.
            body.Velocity = new Vector3(MathF.Sin(Time.FixedElapsed) * 3f, body.Velocity.Y, MathF.Cos(Time.FixedElapsed) * 3f);
        }
    }

    sealed class Walker : Component
    {
        protected override void PhysicsTick() =>
            Transform.Position = new Vector3(MathF.Sin(Time.FixedElapsed) * 4f, 1f, 2f);
    }

    [Fact]
    public void Stepping_bodies_on_the_ground_among_triggers_allocates_nothing()
    {
        using var world = new PhysicsTestWorld();
        world.Floor();
        for (int i = 0; i < 4; i++)
        {
            var runner = world.Ball(new Vector3(i * 2f, 1f, 0f), name: $"Runner{i}");
            runner.Add<Pusher>();
        }
        for (int i = 0; i < 50; i++)
        {
            var brick = new Entity($"Brick{i}") { Layer = 9 };
            // Remainder and integer division lay the bricks out in five rows of ten.
            brick.Transform.Position = new Vector3(i % 10, 0.3f, i / 10);
            brick.Add<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
        }
        var walker = new Entity("Walker");
        walker.Transform.Position = new Vector3(0f, 1f, 2f);
        walker.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; });
        walker.Add<Rigidbody>(b => b.IsKinematic = true);
        walker.Add<Walker>();
        // These frames let first-use allocations and buffer growth happen before the count starts.
        world.Run(150);
        long before = ThreadAllocations.Begin();
        world.Run(100);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
