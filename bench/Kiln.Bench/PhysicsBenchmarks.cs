/*
 * Times the physics step, the navigation bake and path queries on a map built from seeded random
 * numbers. Step and Bake each open their own headless host and call Map for the ground, walls and
 * blocks. Step then adds brick triggers and moving bodies, with Runner steering the stickmen on
 * each physics tick, while Bake puts a NavSurface on the map's root and queries paths between
 * random points. Both warm up before they measure, and the path queries need the bake that comes
 * before them.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln.Hosting;
using Kiln.Navigation;
using Kiln.Physics;

namespace Kiln.Bench;

/// <summary>Physics step, path queries and bake time on a level-sized setup.</summary>
internal static class PhysicsBenchmarks
{
    /// <summary>
    /// Layer indices, not bit masks; Layers.Mask converts them where a mask is needed, as in Bake.
    /// </summary>
    const int Ground = 6, Brick = 7, Shootable = 10, Stickman = 13;

    /// <summary>
    /// Keeps a body moving at 5 units a second along one line, so the physics has moving contacts
    /// to solve throughout the run.
    /// </summary>
    sealed class Runner : Component
    {
        public Vector3 Direction;
        Rigidbody body = null!;
        protected override void OnFirstFrame() => body = Entity.Get<Rigidbody>()!;
        protected override void PhysicsTick()
        {
            var p = Transform.Position;
            // Turns back at 25, short of the walls at 30. Both axes flip together, so the runner
            // returns along the line it came by.
            if (MathF.Abs(p.X) > 25f || MathF.Abs(p.Z) > 25f) Direction = -Direction;
            var v = body.Velocity;
            // The vertical speed is passed through unchanged, so only the horizontal motion is
            // forced.
            body.Velocity = new Vector3(Direction.X * 5f, v.Y, Direction.Z * 5f);
        }
    }

    /// <summary>A walled 60×60 map under one root, with scattered obstacle blocks.</summary>
    static Entity Map(RandomSource rng, int blocks)
    {
        var root = new Entity("Level");
        var ground = new Entity("Ground", root.Transform) { Layer = Ground };
        // With a thickness of 1 and its centre at -0.5, the top of the ground lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        void Wall(Vector3 at, Vector3 size)
        {
            var w = new Entity("Wall", root.Transform);
            w.Transform.Position = at;
            w.Add<BoxCollider>(b => b.Size = size);
        }
        Wall(new Vector3(0, 1, 30), new Vector3(60, 2, 0.5f));
        Wall(new Vector3(0, 1, -30), new Vector3(60, 2, 0.5f));
        Wall(new Vector3(30, 1, 0), new Vector3(0.5f, 2, 60));
        Wall(new Vector3(-30, 1, 0), new Vector3(0.5f, 2, 60));
        // Each block draws four numbers from the generator, so changing the count or the order of
        // draws also moves everything placed after it.
        for (int i = 0; i < blocks; i++)
            Wall(new Vector3(rng.Range(-25f, 25f), 1f, rng.Range(-25f, 25f)), new Vector3(rng.Range(1f, 4f), 2f, rng.Range(1f, 4f)));
        return root;
    }

    public static void Step()
    {
        // The printed figure counts one host step as one fixed step, at a frame time of 0.02 s.
        using var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        var rng = host.Engine.Random;
        Map(rng, 12);
        for (int i = 0; i < 400; i++)
        {
            var b = new Entity("Brick") { Layer = Brick };
            b.Transform.Position = new Vector3(rng.Range(-28f, 28f), 0.2f, rng.Range(-28f, 28f));
            b.Add<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
        }
        for (int i = 0; i < 8; i++)
        {
            var man = new Entity("Stickman") { Layer = Stickman };
            man.Transform.Position = new Vector3(rng.Range(-20f, 20f), 1f, rng.Range(-20f, 20f));
            // A height of 2 around an entity placed at height 1 puts the capsule's foot at 0, on
            // the ground.
            man.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; c.Center = Vector3.Zero; });
            man.Add<Rigidbody>(r => { r.Constraints = RigidbodyConstraints.FreezeRotation; r.Interpolate = true; });
            var a = rng.Range(0f, 6.28f);
            man.Add<Runner>(r => r.Direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            // As a child of the stickman this trigger travels with it and sweeps across the brick
            // triggers.
            var inventory = new Entity("Inventory", man.Transform) { Layer = Stickman };
            inventory.Add<SphereCollider>(s => { s.Radius = 1.5f; s.IsTrigger = true; });

            var dino = new Entity("Dinosaur") { Layer = Shootable };
            dino.Transform.Position = new Vector3(rng.Range(-20f, 20f), 1f, rng.Range(-20f, 20f));
            dino.Add<BoxCollider>(c => c.Size = new Vector3(1.5f, 2f, 3f));
            dino.Add<Rigidbody>(r => { r.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ; r.Mass = 10f; });
            var range = new Entity("RangeDetector", dino.Transform) { Layer = 2 };
            range.Add<SphereCollider>(s => { s.Radius = 3f; s.IsTrigger = true; });
        }
        host.Run(1500); // warm up, long enough for the JIT to settle on optimised code
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.Step();
        // Integer division rounds down: 99 bytes over the 100 steps would print as 0. Only this
        // thread's allocations are counted.
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        double median = Program.MedianMicros(runs: 15, iterations: 50, () => host.Step());
        Console.WriteLine($"physics-step: median {median:0.0} us per fixed step (8 capsule + 8 box bodies, 400 brick triggers, walled 60x60 map), {perStep} bytes allocated per step");
    }

    public static void Bake()
    {
        using var host = new HeadlessHost(seed: 2);
        // The 20 blocks and the 4 outer walls make up the 24 obstacles in the printed line.
        var root = Map(host.Engine.Random, 20);
        var surface = root.Add<NavSurface>(s => { s.WalkableLayers = Layers.Mask(Ground); s.ObstacleLayers = Layers.Mask(0); });
        host.Step();
        for (int i = 0; i < 5; i++) surface.Bake(); // warm up
        var samples = new double[9];
        for (int i = 0; i < samples.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            surface.Bake();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"navmesh-bake: median {samples[samples.Length / 2]:0.00} ms (60x60 map, 0.25 cells, 24 obstacles)");

        var path = new NavPath();
        var rng = host.Engine.Random;
        // The size is a power of two, so & 255 below wraps any running index into the array.
        var ends = new Vector3[256];
        for (int i = 0; i < ends.Length; i++)
        {
            NavMesh.RandomPoint(out ends[i]);
        }
        int k = 0;
        // Start and end never share an index: they differ by 6i + 3, which is odd and so no
        // multiple of 256. For i = 42 the pair is 42 and 297 & 255 = 41.
        for (int i = 0; i < 3000; i++) NavMesh.CalculatePath(ends[i & 255], ends[(i * 7 + 3) & 255], path); // JIT warm-up
        double us = Program.MedianMicros(runs: 11, iterations: 200, () =>
        {
            NavMesh.CalculatePath(ends[k & 255], ends[(k * 7 + 3) & 255], path);
            k++;
        });
        // Microseconds per query turn into queries per millisecond: 40 us gives 25.
        Console.WriteLine($"navmesh-path: median {us:0.0} us per query, {1000.0 / us:0.0} queries per ms (random ends on the 60x60 map)");
    }
}
