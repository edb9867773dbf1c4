/*
 * Measures what the frame loop allocates on the calling thread while 300 entities move, turn and
 * run fixed steps. The components cover the tick, the fixed tick and the late tick, so an
 * allocation in any of these paths makes the test fail.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class AllocationTests
{
    sealed class Mover : Component
    {
        public Vector3 Velocity = new(1, 0, 0.5f);
        protected override void Tick() => Transform.Position += Velocity * Time.DeltaTime;
        protected override void PhysicsTick() => Velocity.Y = MathF.Sin(Time.FixedElapsed);
    }

    sealed class Watcher : Component
    {
        public Transform? Target;
        protected override void LateTick() { if (Target != null) Transform.LookAt(Target.Position); }
    }

    [Fact]
    public void The_frame_loop_allocates_nothing_in_steady_state()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var hub = new Entity("Hub");
        for (int i = 0; i < 300; i++)
        {
            // Every third entity hangs under the hub, so both roots and children are moved.
            var e = new Entity($"Mover{i}", i % 3 == 0 ? hub.Transform : null);
            e.Add<Mover>();
            e.Add<Watcher>().Target = hub.Transform;
        }
        // The first 120 frames are a warm-up: first-frame hooks, compilation and growing lists may
        // allocate here, before counting starts.
        host.Run(120);
        long before = ThreadAllocations.Begin();
        host.Run(120);
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
    }
}
