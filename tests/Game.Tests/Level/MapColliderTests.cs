/*
 * Checks that the colliders built from map mesh data match the shapes they describe. Each test
 * creates a host, builds one piece through LevelTemplateBuilder, and probes it with vertical rays
 * that report the height of the top or null for a gap. The last test lets a real body roll over
 * the ground instead. Host has to come first, since the physics queries have no world of their own
 * to pass in.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Level;

public class MapColliderTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 2);
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        return host;
    }

    static Entity Piece(MapMeshData d)
    {
        var root = new Entity("Map");
        var e = LevelTemplateBuilder.BuildMesh(d, root.Transform, null);
        // Pushes the new transforms to the physics world, so that a ray can be cast without
        // stepping a frame first.
        Kiln.Physics.Physics.SyncTransforms();
        return e;
    }

    /// <summary>
    /// The ray starts at y 20 and is 40 long, so it finds surfaces down to y -20; null means there
    /// is nothing to stand on.
    /// </summary>
    static float? TopAt(float x, float z)
    {
        if (!Kiln.Physics.Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 40f)) return null;
        return hit.Point.Y;
    }

    /// <summary>
    /// Takes the outline as x, z pairs in order around the edge; an odd count would read past the
    /// end of the array.
    /// </summary>
    static MapMeshData Extrude(params float[] xz)
    {
        var d = new MapMeshData { _name = "Ground_Test", _shape = MapMeshShape.Extrude, _height = 1f, _layer = GameConsts.GROUND_LAYER };
        for (int i = 0; i < xz.Length; i += 2) d._outline.Add(new Vector2Data(xz[i], xz[i + 1]));
        return d;
    }

    /// <summary>
    /// The box measures 4 by 1 by 2, so its top is at 0.5 and its edge at x 2, between the probes
    /// 1.9 and 2.1. At 45 degrees the long side runs towards (1, -1): both probes are 1.84 from the
    /// centre, inside the half length 2 but outside the half width 1. The sphere probe is 1.27 out,
    /// beyond radius 1.
    /// </summary>
    [Theory]
    // shape, yaw, probe x, probe z, expected top (NaN = nothing there)
    [InlineData(MapMeshShape.Box, 0f, 1.9f, 0.9f, 0.5f)]
    [InlineData(MapMeshShape.Box, 0f, 2.1f, 0f, float.NaN)]
    [InlineData(MapMeshShape.RoundedBox, 90f, 0.9f, 1.9f, 0.5f)]   // turned: long side along z
    [InlineData(MapMeshShape.RoundedBox, 90f, 1.9f, 0f, float.NaN)]
    [InlineData(MapMeshShape.RoundedBox, 45f, 1.3f, -1.3f, 0.5f)]
    [InlineData(MapMeshShape.RoundedBox, 45f, 1.3f, 1.3f, float.NaN)]
    [InlineData(MapMeshShape.Cylinder, 0f, 0f, 0f, 1f)]
    [InlineData(MapMeshShape.Cylinder, 0f, 1.4f, 1.4f, float.NaN)] // inside the box around it, outside the round
    [InlineData(MapMeshShape.Sphere, 0f, 0f, 0f, 1f)]
    [InlineData(MapMeshShape.Sphere, 0f, 0.9f, 0.9f, float.NaN)]
    public void Pieces_collide_where_they_are_drawn(MapMeshShape shape, float yaw, float x, float z, float top)
    {
        using var host = Host();
        Piece(new MapMeshData
        {
            _name = "Piece", _shape = shape, _rotation = new Vector3(0, yaw, 0),
            _size = new Vector3(4f, 1f, 2f), _radius = 1f, _height = 2f,
        });
        var got = TopAt(x, z);
        if (float.IsNaN(top)) Assert.Null(got);
        else
        {
            Assert.NotNull(got);
            Assert.Equal(top, got!.Value, 0.05f);
        }
    }

    [Fact]
    public void A_concave_ground_keeps_its_notch_open_and_its_edges()
    {
        using var host = Host();
        // An L: the square 0..8 with the corner x > 4, z > 4 cut away.
        Piece(Extrude(0, 0, 8, 0, 8, 4, 4, 4, 4, 8, 0, 8));
        // One probe in each arm of the L, then one in the cut corner and one outside the left
        // edge.
        Assert.Equal(0f, TopAt(1.3f, 6.1f)!.Value, 0.02f);
        Assert.Equal(0f, TopAt(6.1f, 1.3f)!.Value, 0.02f);
        Assert.Null(TopAt(6, 6));
        Assert.Null(TopAt(-0.5f, 2));
    }

    [Fact]
    public void A_convex_ground_is_one_hull_with_its_top_at_zero()
    {
        using var host = Host();
        // A diamond where |x| + |z| is at most 5: the probe at 2.4 sums to 4.8 and hits, the one
        // at 2.6 sums to 5.2 and misses.
        var e = Piece(Extrude(0, -5, 5, 0, 0, 5, -5, 0));
        var c = Assert.IsType<MeshCollider>(e.Get<Collider>());
        Assert.True(c.Convex);
        Assert.Equal(0f, TopAt(0, 0)!.Value, 0.02f);
        Assert.Equal(0f, TopAt(2.4f, 2.4f)!.Value, 0.02f);
        Assert.Null(TopAt(2.6f, 2.6f)); // past the diagonal edge: falling off stays possible
    }

    [Fact]
    public void A_ball_rolls_off_a_ground_edge()
    {
        using var host = Host();
        Piece(Extrude(-3, -3, 3, -3, 3, 3, -3, 3));
        var ball = new Entity("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.Add<SphereCollider>(s => s.Radius = 0.4f);
        var body = ball.Add<Rigidbody>();
        host.Run(30);
        // Radius 0.4 on a ground at 0 puts a resting centre near 0.4; the ball is let settle
        // before it is pushed.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.5f);
        body.Velocity = new Vector3(6f, 0, 0);
        host.Run(120);
        // The ground is one unit thick, so a centre below -2 is under it: the ball has fallen past
        // the edge and is not resting on it.
        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position}");
    }
}
