/*
 * Checks the baked navigation mesh through its static queries: path finding, nearest-point
 * sampling and random points. Level builds a ground slab and walls as children of one root entity,
 * adds a NavSurface to that root and bakes it, and the queries then run against the result without
 * stepping physics. Since the agent radius is 0.5, walkable space ends half a unit short of each
 * edge and wall, and the expected numbers below include that margin. A test that adds geometry
 * after Level has to bake again before it queries.
 */
using System.Numerics;
using Kiln.Navigation;
using Kiln.Physics;
using Kiln.Tests.Physics;
using P = Kiln.Physics.Physics;

namespace Kiln.Tests.Navigation;

public class NavMeshTests
{
    const int Ground = PhysicsTestWorld.Ground, Obstacle = 0;

    /// <summary>A 20×20 ground (±10) under a level root, with boxes on the obstacle layer.</summary>
    static NavSurface Level(PhysicsTestWorld w, params (Vector3 center, Vector3 size)[] walls)
    {
        var root = new Entity("Level");
        var ground = new Entity("Ground", root.Transform) { Layer = Ground };
        // The slab is 1 thick and centred at y = -0.5, so its top is y = 0, the height used for
        // points on the ground.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
        int n = 0;
        foreach (var (center, size) in walls)
        {
            var wall = new Entity($"Wall{n++}", root.Transform) { Layer = Obstacle };
            wall.Transform.Position = center;
            wall.Add<BoxCollider>(b => b.Size = size);
        }
        var surface = root.Add<NavSurface>(s =>
        {
            s.WalkableLayers = Layers.Mask(Ground);
            s.ObstacleLayers = Layers.Mask(Obstacle);
            s.AgentRadius = 0.5f;
        });
        // Baked last, once the ground and walls exist; a failed bake stops the test here rather
        // than in a later query.
        Assert.True(surface.Bake());
        return surface;
    }

    /// <summary>
    /// The search radius is wider than the accepted distance, so a point 0.03 off the mesh may be
    /// found but still counts as off it.
    /// </summary>
    static bool OnMesh(Vector3 p) => NavMesh.SamplePosition(p, out var hit, 0.05f) && hit.Distance < 0.01f;

    [Fact]
    public void PathAroundAWallGoesRoundItAndItsCornersLieOnTheMesh()
    {
        using var w = new PhysicsTestWorld();
        Level(w, (new Vector3(0f, 1f, -1f), new Vector3(0.5f, 2f, 14f))); // wall from z = -8 to z = 6
        var path = new NavPath();
        // From z = 0 the way round the +Z end turns near z = 6.5, while the -Z end would need a
        // turn near z = -8.5, so the shortest route is the +Z one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3, $"corners: {string.Join(" ", path.Corners)}");
        Assert.All(path.Corners, c => Assert.True(OnMesh(c), $"corner {c} is off the mesh"));
        Assert.Contains(path.Corners, c => c.Z > 6f); // round the open end, not through the wall
        Assert.DoesNotContain(path.Corners, c => c.Z < -8f);
        Assert.Equal(new Vector3(-5f, 0f, 0f), path.Corners[0], new Near());
        Assert.Equal(new Vector3(5f, 0f, 0f), path.Corners[^1], new Near());
        // Corners on the mesh do not prove that the legs between them are. Each leg is raised by
        // 1, to the middle of the 2-high wall, and cast against the obstacle layer alone.
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.Corners[i - 1] + Vector3.UnitY;
            var b = path.Corners[i] + Vector3.UnitY;
            Assert.False(P.Raycast(a, b - a, Vector3.Distance(a, b), Layers.Mask(Obstacle)), $"leg {i} cuts the wall");
        }
        // Hugging the corner: not much longer than the taut string round the wall's end (plus the agent radius).
        float taut = Vector3.Distance(new Vector3(-5, 0, 0), new Vector3(0, 0, 6.5f)) + Vector3.Distance(new Vector3(0, 0, 6.5f), new Vector3(5, 0, 0));
        // Each half is sqrt(5² + 6.5²) ≈ 8.2, so taut is about 16.4 and the accepted length runs
        // from 15.9 to 17.9.
        Assert.InRange(path.Length, taut - 0.5f, taut + 1.5f);
    }

    [Fact]
    public void StraightPathHasJustItsTwoEnds()
    {
        using var w = new PhysicsTestWorld();
        Level(w);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4f, 0f, -3f), new Vector3(4f, 0f, 5f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // With no walls the straight line is free, so any third corner would be a needless bend
        // left in the path.
        Assert.Equal(2, path.CornerCount);
    }

    /// <summary>
    /// The wall covers x = ±0.25, which the agent radius widens to ±0.75, hence the third row's
    /// 0.75. From x = 15 the mesh edge is 5.5 away: within a radius of 10 but not of 2.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 10f, true, 9.5f)]   // off the edge: the eroded edge is 9.5 from the centre
    [InlineData(15f, 0f, 2f, false, 0f)]     // the edge is beyond the search radius
    [InlineData(0.1f, 0f, 3f, true, 0.75f)]  // inside the wall: nearest free point beside it
    [InlineData(-3f, 0f, 0.5f, true, -3f)]   // on the mesh: the point itself
    public void SamplingFindsTheNearestPointOrNoneBeyondTheRadius(float x, float z, float radius, bool found, float expectX)
    {
        using var w = new PhysicsTestWorld();
        Level(w, (new Vector3(0f, 1f, -5f), new Vector3(0.5f, 2f, 2f))); // a short wall around z = -5
        // Just the 0.1 row is shifted, to z = -5, which puts its probe inside the wall; the others
        // stay at z = 0, clear of it.
        var probe = new Vector3(x, 0f, z - (x == 0.1f ? 5f : 0f));
        Assert.Equal(found, NavMesh.SamplePosition(probe, out var hit, radius));
        if (!found) return;
        Assert.True(MathF.Abs(hit.Position.X - expectX) < 0.3f, $"sampled {hit.Position}");
        Assert.Equal(0f, hit.Position.Y, 2);
        Assert.True(OnMesh(hit.Position));
    }

    /// <summary>
    /// The four walls overlap at their corners, leaving a sealed inner area around the target. The
    /// nearest point outside lies against the middle of a side, near 2.25 on X or Z and so about
    /// 2.75 from the target; the 3.5 limit leaves some slack but rules out stopping at a pen
    /// corner.
    /// </summary>
    [Fact]
    public void TargetInsideAClosedPenGivesAPartialPathToTheNearestReachablePoint()
    {
        using var w = new PhysicsTestWorld();
        Level(w,
            (new Vector3(5f, 1f, 3f), new Vector3(4.5f, 2f, 0.5f)),
            (new Vector3(5f, 1f, 7f), new Vector3(4.5f, 2f, 0.5f)),
            (new Vector3(3f, 1f, 5f), new Vector3(0.5f, 2f, 4.5f)),
            (new Vector3(7f, 1f, 5f), new Vector3(0.5f, 2f, 4.5f)));
        var path = new NavPath();
        // A partial path still returns true, so the status is what tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.True(OnMesh(end));
        Assert.True(Vector3.Distance(end, new Vector3(5f, 0f, 5f)) < 3.5f, $"ended at {end}");
    }

    [Fact]
    public void StartFarFromTheMeshGivesNoPath()
    {
        using var w = new PhysicsTestWorld();
        Level(w);
        var path = new NavPath();
        // The start is 30 units beyond the edge of the ground, too far to be snapped onto the
        // mesh.
        Assert.False(NavMesh.CalculatePath(new Vector3(40f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void LedgesAboveTheStepHeightAndSteepSlopesAreNotWalked()
    {
        using var w = new PhysicsTestWorld();
        var surface = Level(w);
        var root = surface.Entity;
        var platform = new Entity("Platform", root.Transform) { Layer = Ground };
        platform.Transform.Position = new Vector3(5f, 0.5f, 5f);
        platform.Add<BoxCollider>(b => b.Size = new Vector3(4f, 1f, 4f));
        var ramp = new Entity("Ramp", root.Transform) { Layer = Ground };
        ramp.Transform.Position = new Vector3(-5f, 0.5f, 5f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
        ramp.Add<BoxCollider>(b => b.Size = new Vector3(3f, 0.2f, 3f));
        // Level baked before the platform and ramp were added, so the mesh must be built again to
        // take them in.
        Assert.True(surface.Bake());

        var path = new NavPath();
        // The platform's top is at y = 1 and nothing walkable leads up to it, so the path can only
        // end below.
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(5f, 1f, 5f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 1f, 5f), out var top, 0.1f)); // the top is a walkable island
        // The ground is 0.5 below this probe, outside the 0.3 radius, so only the ramp's own
        // surface could answer.
        Assert.False(NavMesh.SamplePosition(new Vector3(-5f, 0.5f, 5f), out _, 0.3f)); // the 60° ramp is not
    }

    [Fact]
    public void RandomPointsLieOnTheMeshAndRepeatWithTheSeed()
    {
        // Each call builds and disposes its own world with the same seed, so the two lists can
        // match only if the points depend on nothing left over from the first run.
        List<Vector3> Draw()
        {
            using var w = new PhysicsTestWorld(seed: 3);
            Level(w, (new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)));
            var list = new List<Vector3>();
            for (int i = 0; i < 20; i++)
            {
                Assert.True(NavMesh.RandomPoint(out var p));
                Assert.True(OnMesh(p), $"{p} is off the mesh");
                // The block reaches ±2 and the agent radius adds 0.5, which gives the 2.5 limit.
                Assert.False(MathF.Abs(p.X) < 2.5f && MathF.Abs(p.Z) < 2.5f, $"{p} is inside the block");
                list.Add(p);
            }
            return list;
        }
        Assert.Equal(Draw(), Draw());
    }

    /// <summary>
    /// The constant hash code keeps the comparer's contract: two vectors within the tolerance count
    /// as equal, so they must not hash differently.
    /// </summary>
    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.05f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
