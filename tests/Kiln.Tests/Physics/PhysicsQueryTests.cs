/*
 * Checks the static physics queries: ray, sphere and box casts, overlaps and sphere checks. Most
 * tests use Scene, which stacks a floor, a crate and a trigger on the Y axis, so one downward cast
 * meets all three and the layer mask and trigger flag decide which it reports. Many queries run
 * before any step, so colliders have to be visible to them as soon as they are created or moved.
 */
using System.Numerics;
using Kiln.Physics;
using P = Kiln.Physics.Physics;

namespace Kiln.Tests.Physics;

public class PhysicsQueryTests
{
    static int GroundMask => Layers.Mask(PhysicsTestWorld.Ground);

    /// <summary>Ground on layer 6, a crate on layer 0 above it and a ground-layer trigger higher up.</summary>
    static (Entity ground, Entity crate, Entity trigger) Scene(PhysicsTestWorld w)
    {
        // Surfaces met from above are the zone at y = 6, the crate at 2.5 and the floor at 0. A
        // ray from y = 10 thus meets them at distances 4, 7.5 and 10.
        var ground = w.Floor();
        var crate = new Entity("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        crate.Add<BoxCollider>();
        var trigger = new Entity("Zone") { Layer = PhysicsTestWorld.Ground };
        trigger.Transform.Position = new Vector3(0f, 5f, 0f);
        trigger.Add<SphereCollider>(s => { s.Radius = 1f; s.IsTrigger = true; });
        return (ground, crate, trigger);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayAndSphereCastsDownHitTheGroundLayerAndIgnoreOthers(bool afterSteps)
    {
        using var w = new PhysicsTestWorld();
        var (ground, crate, _) = Scene(w);
        if (afterSteps) w.Run(3); // and without: casts right after creation, before any step

        var origin = new Vector3(0f, 10f, 0f);
        // Two filters are at work: the mask drops the crate, and Ignore drops the zone, which
        // shares the ground's layer and would otherwise be hit first.
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit, 20f, GroundMask, QueryTriggers.Ignore));
        Assert.Same(ground.Get<BoxCollider>(), hit.Collider);
        Assert.Equal(10f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);

        Assert.True(P.SphereCast(origin, 0.5f, -Vector3.UnitY, out var sh, 20f, GroundMask, QueryTriggers.Ignore));
        Assert.Same(ground.Get<BoxCollider>(), sh.Collider);
        // The distance is how far the sphere's centre travels: it stops one radius above the
        // floor, 10 - 0.5 = 9.5, while the reported point is on the floor itself.
        Assert.Equal(9.5f, sh.Distance, 1);
        Assert.Equal(0f, sh.Point.Y, 1);
        Assert.True(sh.Normal.Y > 0.99f, $"normal {sh.Normal}");

        // Every layer: the crate on top comes first.
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var any, 20f, P.AllLayers, QueryTriggers.Ignore));
        Assert.Same(crate.Get<BoxCollider>(), any.Collider);
        Assert.Equal(7.5f, any.Distance, 2);

        // Too short to reach the ground.
        Assert.False(P.Raycast(origin, -Vector3.UnitY, 9f, GroundMask, QueryTriggers.Ignore));
    }

    [Fact]
    public void TriggerFlagDecidesWhetherQueriesSeeTriggers()
    {
        using var w = new PhysicsTestWorld();
        var (_, _, zone) = Scene(w);
        var origin = new Vector3(0f, 10f, 0f);
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit, 20f, GroundMask, QueryTriggers.Include));
        Assert.Same(zone.Get<SphereCollider>(), hit.Collider);
        Assert.Equal(4f, hit.Distance, 2);
        // Same ray and mask as before, so the flag alone accounts for the different result.
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit, 20f, GroundMask, QueryTriggers.Ignore));
        Assert.NotSame(zone.Get<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void RaycastAllReturnsEveryColliderNearestFirst()
    {
        using var w = new PhysicsTestWorld();
        Scene(w);
        var hits = new List<RaycastHit>();
        int n = P.RaycastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, hits, 20f, P.AllLayers, QueryTriggers.Include);
        // The return value is the number of hits, and the list holds them by distance whatever
        // order the entities were created in.
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Zone", "Crate", "Ground" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void StaticColliderMovedByItsTransformIsFoundWhereItIsNow()
    {
        using var w = new PhysicsTestWorld();
        var (_, crate, _) = Scene(w);
        // No frame runs between this move and the queries, so they must pick up the new transform
        // by themselves.
        crate.Transform.Position = new Vector3(10f, 2f, 0f);
        Assert.True(P.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, P.AllLayers, QueryTriggers.Ignore));
        Assert.Same(crate.Get<BoxCollider>(), hit.Collider);
        // Layers.Mask(0) selects layer 0, the crate's, and is not an empty mask. The old place has
        // to be vacated as well as the new one filled.
        Assert.False(P.CheckSphere(new Vector3(0f, 2f, 0f), 0.4f, Layers.Mask(0)));
        Assert.True(P.CheckSphere(new Vector3(10f, 2f, 0f), 0.4f, Layers.Mask(0)));
    }

    [Fact]
    public void OrientedBoxCastMeasuresTheGapAboveAHolder()
    {
        using var w = new PhysicsTestWorld();
        var shelf = new Entity("Shelf");
        shelf.Transform.Position = new Vector3(0f, 3f, 0f);
        shelf.Add<BoxCollider>(b => b.Size = new Vector3(4f, 0.2f, 4f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The second argument holds half extents, so the box reaches 0.25 above its centre. The 45
        // degree turn about Y changes its footprint but not its height, and the gap stays 2.9 -
        // 1.25 = 1.65.
        Assert.True(P.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(1f, 0.25f, 0.5f), Vector3.UnitY, out var hit, turn, 5f));
        Assert.Same(shelf.Get<BoxCollider>(), hit.Collider);
        Assert.Equal(1.65f, hit.Distance, 1); // bottom of the shelf at 2.9, top of the box at 1.25
        // The cast goes up into the shelf's underside, so the normal points back down.
        Assert.True(hit.Normal.Y < -0.99f);
    }

    [Fact]
    public void OverlapQueriesFilterByLayerAndShape()
    {
        using var w = new PhysicsTestWorld();
        var (ground, crate, zone) = Scene(w);
        var found = new List<Collider>();
        // The floor is 1 below the centre and the crate 0.5 above, both within 1.6. The zone's
        // lowest point is 3 away, so it is left out by distance even though triggers are included.
        Assert.Equal(2, P.OverlapSphere(new Vector3(0f, 1f, 0f), 1.6f, found, P.AllLayers, QueryTriggers.Include));
        Assert.Contains(ground.Get<BoxCollider>(), found);
        Assert.Contains(crate.Get<BoxCollider>(), found);
        found.Clear();
        // Same sphere, but the ground mask now removes the crate.
        Assert.Equal(1, P.OverlapSphere(new Vector3(0f, 1f, 0f), 1.6f, found, GroundMask));
        found.Clear();
        // A sphere through the box's corner region but not touching it (its AABB overlaps, the shapes do not).
        Assert.Equal(0, P.OverlapSphere(new Vector3(1.2f, 3.2f, 1.2f), 0.5f, found, Layers.Mask(0)));
        // The box is centred inside the zone, so the overlap must be found without the trigger's
        // surface having to be crossed.
        Assert.Equal(1, P.OverlapBox(new Vector3(0f, 5f, 0f), new Vector3(0.5f), found, Quaternion.Identity, GroundMask, QueryTriggers.Include));
        Assert.Same(zone.Get<SphereCollider>(), found[^1]);
    }

    [Fact]
    public void StaticTriangleMeshIsHitByCasts()
    {
        using var w = new PhysicsTestWorld();
        var map = new Entity("Map") { Layer = PhysicsTestWorld.Ground };
        map.Transform.Position = new Vector3(0f, 1f, 0f);
        var mesh = map.Add<MeshCollider>();
        mesh.SetMesh(
            new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        // The mesh lies flat at the entity's height, so a hit at y = 1 shows that its vertices
        // follow the transform.
        Assert.True(P.Raycast(new Vector3(1f, 5f, -2f), -Vector3.UnitY, out var hit, 10f, GroundMask));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 2);
        var hits = new List<RaycastHit>();
        // This ray lands just beside the diagonal shared by the two triangles, and the collider
        // must still be listed once.
        Assert.Equal(1, P.RaycastAll(new Vector3(0.01f, 5f, 0f), -Vector3.UnitY, hits, 10f, GroundMask));

        var ball = w.Ball(new Vector3(0f, 3f, 0f));
        w.Run(150);
        // Casts and contacts both have to work on the mesh: a ball of radius 0.5 comes to rest at
        // about 1 + 0.5.
        Assert.InRange(ball.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void BadQueryInputIsRefusedWithoutThrowing()
    {
        using var w = new PhysicsTestWorld();
        // The scene gives the calls something to find, so false comes from the bad argument and
        // not from an empty world.
        Scene(w);
        // A zero vector has no direction to cast along.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(P.SphereCast(new Vector3(0, 10, 0), -1f, -Vector3.UnitY, out _));
        // NaN fails every ordered comparison, so a plain check for a negative radius would let it
        // through.
        Assert.False(P.CheckSphere(Vector3.Zero, float.NaN));
    }
}
