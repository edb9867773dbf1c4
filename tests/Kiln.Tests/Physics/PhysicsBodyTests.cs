/*
 * Checks how rigid bodies move and collide: coming to rest, collision messages, kinematic pushing,
 * layer filtering, constraints, interpolation and moved static colliders. Each test builds a
 * PhysicsTestWorld, runs a set number of frames and compares transforms or velocities with ranges,
 * as a solver settles close to the ideal value and not exactly on it. A frame is 0.02 seconds, one
 * physics step, except in the interpolation test.
 */
using System.Numerics;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

public class PhysicsBodyTests
{
    [Fact]
    public void DroppedBallComesToRestOnTheGround()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var ball = w.Ball(new Vector3(1f, 5f, 2f));
        var rb = ball.Get<Rigidbody>()!;
        w.Run(250);
        // The floor's top is y = 0 and the radius 0.5, so the centre should rest near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void BallHittingTheGroundGetsOneCollisionEnterWithAnUpwardNormal()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var ball = w.Ball(new Vector3(0f, 2f, 0f));
        var log = ball.Add<MessageLog>();
        var normals = new List<Vector3>();
        ball.Add<NormalProbe>(p => p.Normals = normals);
        w.Run(150);
        // Exactly one enter and no exit means that contact, once made, is held: neither a bounce
        // nor settling may report it anew.
        Assert.Equal(1, log.Count("Ball collision-enter Ground"));
        Assert.Equal(0, log.Count("Ball collision-exit Ground"));
        Assert.NotEmpty(normals);
        // The normal is seen from the ball, pointing away from the ground it hit.
        Assert.True(normals[0].Y > 0.9f, $"normal {normals[0]}");
    }

    sealed class NormalProbe : Component
    {
        /// <summary>
        /// Set by the configuring callback of Add, before any step can deliver a collision.
        /// </summary>
        public List<Vector3> Normals = null!;
        protected override void OnCollisionEnter(Collision c) => Normals.Add(c.Normal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBodyMovedByPositionPushesADynamicOne(bool useMovePosition)
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var pusher = new Entity("Pusher");
        // The box is 1 high, so at y = 0.6 its underside is 0.1 above the floor and cannot drag on
        // it.
        pusher.Transform.Position = new Vector3(-3f, 0.6f, 0f);
        pusher.Add<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 2f));
        var prb = pusher.Add<Rigidbody>(r => r.IsKinematic = true);
        var crate = new Entity("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.Add<BoxCollider>();
        crate.Add<Rigidbody>();
        w.Run(20);
        for (int i = 0; i < 100; i++)
        {
            // Each frame advances 0.05, from x = -3 to -3 + 99 × 0.05 = 1.95. The front face
            // starts at -2.5 and meets the crate's near face at -0.5 after about 40 frames.
            var target = new Vector3(-3f + i * 0.05f, 0.6f, 0f);
            if (useMovePosition) prb.MovePosition(target);
            else pusher.Transform.Position = target;
            w.Run(1);
        }
        // The pusher's front face ends at x = 2.45; the crate must have been shoved ahead of it.
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.0f);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var ball = w.Ball(new Vector3(0f, 2f, 0f));
        ball.Layer = 9;
        Kiln.Physics.Physics.IgnoreLayerCollision(9, PhysicsTestWorld.Ground);
        // Read with the layers swapped, as the setting must hold for the pair in either order.
        Assert.True(Kiln.Physics.Physics.GetIgnoreLayerCollision(PhysicsTestWorld.Ground, 9));
        w.Run(100);
        // The floor's underside is y = -1, so a centre below -2 has the whole ball through it.
        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void FrozenRotationKeepsACapsuleUprightWhenPushedSideways()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var man = new Entity("Stickman");
        man.Transform.Position = new Vector3(0f, 1f, 0f);
        man.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; });
        var rb = man.Add<Rigidbody>(r => r.Constraints = RigidbodyConstraints.FreezeRotation);
        w.Run(10);
        rb.AddImpulse(new Vector3(3f, 0f, 0f));
        w.Run(60);
        // A dot product of 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(man.Transform.Up, Vector3.UnitY) > 0.999f);
        // Shows that the impulse did move the body; a capsule that never slid would pass the
        // upright check for nothing.
        Assert.True(man.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void SwitchingKinematicAndBackKeepsThePoseAndStartsAtRest()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var ball = w.Ball(new Vector3(0f, 0.5f, 0f));
        var rb = ball.Get<Rigidbody>()!;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        w.Run(5);
        rb.IsKinematic = true;
        // The velocity must be gone as soon as the switch is made, before any step runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        w.Run(5);
        // Five steps without falling show that gravity leaves a kinematic body alone.
        Assert.Equal(3f, ball.Transform.Position.Y, 3);
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.Velocity = new Vector3(0f, 1f, 0f); // a velocity set right after the switch is kept
        w.Run(1);
        Assert.True(ball.Transform.Position.Y > 3f);
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsSteps()
    {
        using var w = new PhysicsTestWorld(frameTime: 0.005f); // four frames per step
        var ball = w.Ball(new Vector3(0f, 0f, 0f));
        var rb = ball.Get<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // Two whole steps go by first, so that there are earlier poses to blend between.
        w.Run(8);
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { w.Run(1); xs.Add(ball.Transform.Position.X); }
        // Without interpolation the position would change on one frame in four and repeat on the
        // others, failing this strict comparison.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1], $"not smooth: {string.Join(", ", xs)}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void StaticPiecesOverlappingEachOtherStillCatchABallAfterTheyAreMoved(bool mesh, bool moveAfterASecond)
    {
        // Static bodies start asleep and never pair with each other; a ball must still land on them,
        // on a piece moved after it settled as well as on one moved at once.
        using var w = new PhysicsTestWorld();
        var pieces = new List<Entity>();
        for (int i = 0; i < 6; i++)
        {
            var e = new Entity("Piece" + i) { Layer = PhysicsTestWorld.Ground };
            e.Transform.Position = new Vector3(-20f + i * 0.8f, 0f, 0f); // overlapping neighbours, far from the ball
            // Both triangles are wound so that the cross product of their edges points up, towards
            // the falling ball.
            if (mesh)
                e.Add<MeshCollider>().SetMesh(
                    new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) },
                    new[] { 0, 2, 1, 0, 3, 2 });
            else e.Add<BoxCollider>(b => b.Size = new Vector3(4f, 0.2f, 4f));
            pieces.Add(e);
        }
        if (moveAfterASecond) w.Run(60);
        // Piece 3 leaves its overlapping neighbours near x = -17.6 for a spot under the ball,
        // where nothing else could catch it.
        pieces[3].Transform.Position = new Vector3(0f, 1f, 0f);
        var ball = w.Ball(new Vector3(0f, 4f, 0f));
        w.Run(150);
        // The mesh is flat, so its surface is the piece's own height of 1; the box adds half its
        // 0.2 thickness. The ball's centre then rests 0.5 higher.
        float top = mesh ? 1f : 1.1f;
        Assert.InRange(ball.Transform.Position.Y, top + 0.4f, top + 0.6f);
    }
}
