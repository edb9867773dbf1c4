/*
 * Exercises stickman bodies through their brains in a simulated arena: being hit, falling off the
 * map, bumping into each other and running by joystick. Each test places brains, lets them settle
 * for a moment, subscribes to the body's events, triggers one action and then advances time in
 * steps to check the stages of the result. The waits are tied to the length of the flight and the
 * respawn, so a change to those timings moves the checkpoints.
 */
using System.Numerics;
using Kiln;
using Kiln.Input;

namespace Game.Tests.Stickman;

public class StickmanBodyTests
{
    [Fact]
    public void A_knocked_over_body_flies_four_to_five_units_and_lands_on_the_ground()
    {
        using var w = new Arena(seed: 3, ground: 10f, level: false);
        // Not collecting: the bot sends no commands, so nothing but the hit moves it.
        var brain = w.AddBrain<BotController>("Bot", new Vector3(-5f, 0f, 0f));
        var body = brain.Character!;
        w.Seconds(0.5f);
        int died = 0;
        body.OnDie += () => died++;
        var start = body.Transform.Position;

        body.GetHit(Vector3.UnitX, Vector3.Zero);
        // Both flags must flip within the GetHit call itself, as no frame has run yet; they are
        // cleared again by the time the body has landed.
        Assert.True(body.IsAttacked);
        Assert.True(body.CharacterRigid!.IsKinematic);
        w.Seconds(0.2f);
        Assert.True(body.Transform.Position.Y > start.Y + 1f, "the body jumps");
        w.Seconds(1.2f);

        var end = body.Transform.Position;
        Assert.False(body.IsAttacked);
        Assert.False(body.CharacterRigid.IsKinematic);
        // Being knocked over on the map is not a death, so OnDie must stay silent.
        Assert.Equal(0, died);
        Assert.InRange(end.X - start.X, 3.9f, 5.1f);
        Assert.InRange(end.Y, -0.05f, 0.3f);
        // It lands facing back the way it came.
        Assert.True(Vector3.Dot(body.Transform.Forward, -Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void A_body_thrown_off_the_map_falls_and_respawns_beside_its_start()
    {
        using var w = new Arena(seed: 3, ground: 10f, level: false);
        // Starts 3 units from the edge, less than the four to five units a hit throws a body, so
        // the flight ends past the ground.
        var brain = w.AddBrain<BotController>("Bot", new Vector3(w.HalfSize - 3f, 0f, 0f));
        brain.StartCollect();
        var body = brain.Character!;
        w.Seconds(0.5f);
        int died = 0;
        body.OnDie += () => died++;

        body.GetHit(Vector3.UnitX, Vector3.Zero);
        w.Seconds(1.3f);
        // Two checkpoints bracket the death: at 1.3 s the body is already below the map but still
        // alive, at 1.8 s it has died exactly once and is back under its brain.
        Assert.Equal(0, died);
        Assert.True(body.Transform.Position.Y < -2f, "the body drops below the map");
        w.Seconds(0.5f);

        Assert.Equal(1, died);
        Assert.Same(brain.Transform, body.Transform.Parent);
        Assert.Equal(AbstractStickmanLogicController.BODY_LOCAL_POSITION.X, body.Transform.LocalPosition.X, 1);
        Assert.Equal(AbstractStickmanLogicController.BODY_LOCAL_POSITION.Z, body.Transform.LocalPosition.Z, 1);
        w.Seconds(0.5f);
        Assert.InRange(body.Transform.Position.Y, -0.05f, 0.3f);
    }

    [Theory]
    [InlineData(3, 5, true, false)]
    [InlineData(5, 3, false, true)]
    [InlineData(4, 4, false, false)]
    public void Bumping_knocks_over_only_the_one_carrying_fewer_bricks(int left, int right, bool leftFalls, bool rightFalls)
    {
        using var w = new Arena(seed: 3, ground: 10f, level: false);
        var a = w.AddBrain<BotController>("BotA", new Vector3(-4f, 0f, 0.5f));
        var b = w.AddBrain<BotController>("BotB", new Vector3(2f, 0f, 0.5f));
        a.StartCollect(); b.StartCollect();
        a.Character!.Inventory!.AddBrickManually(left);
        b.Character!.Inventory!.AddBrickManually(right);
        w.Seconds(0.3f);
        // Each bot heads for the spot where the other stands now, so they meet head-on between the
        // two.
        a.SetMoveTarget(b.Character.Transform.Position);
        b.SetMoveTarget(a.Character.Transform.Position);
        bool aHit = false, bHit = false;
        a.Character.OnGethit += () => aHit = true;
        b.Character.OnGethit += () => bHit = true;
        // The scattered bricks may be picked up again later (by anyone), so the drop is read when it happens.
        bool aEmptied = false, bEmptied = false;
        // An empty inventory counts only once the hit has been seen, so this also requires
        // OnGethit to be raised before the bricks are dropped.
        a.Character.Inventory.OnNumberOfBrickUpdate += n => aEmptied |= aHit && n == 0;
        b.Character.Inventory.OnNumberOfBrickUpdate += n => bEmptied |= bHit && n == 0;
        w.Seconds(1.5f);
        Assert.Equal((leftFalls, rightFalls), (aHit, bHit));
        Assert.Equal((leftFalls, rightFalls), (aEmptied, bEmptied));
        // Checks the left bot's load only if it stayed up: in the 5 against 3 row it must still
        // hold 5, in the 4 against 4 row 4. After a fall the count may have grown again, so it is
        // compared with itself.
        Assert.Equal(left, aHit ? left : a.Character.GetNumberOfBrickLeft());
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]     // camera looking along +Z: stick up runs along +Z
    [InlineData(90f, 1f, 0f, 1f, 0f)]    // camera turned to look along +X: stick up runs along +X
    [InlineData(90f, 0f, 1f, 0f, -1f)]   // … and stick right runs along -Z (the camera's right)
    [InlineData(180f, 1f, 0f, 0f, -1f)]
    public void The_joystick_drives_the_body_along_the_cameras_ground_directions(float cameraYaw, float up, float right, float x, float z)
    {
        using var w = new Arena(seed: 3, ground: 10f, level: false);
        var player = w.AddBrain<PlayerController>("Player_Brain", Vector3.Zero);
        var camera = new Entity("Camera");
        // The 50 degree downward pitch must not leak into the movement: only the yaw may steer.
        camera.Transform.Rotation = KMath.Euler(50f, cameraYaw, 0f);
        player._viewCamera = camera.Transform;
        player.StartCollect();
        var body = player.Character!;
        // The stick is scheduled for the next frame and the first 0.2 s are left out, so the turn
        // and run-up do not bend the measured direction.
        w.Host.Input.At(w.Host.Engine.Clock.FrameCount + 1, s => s.SetPad(true, new Vector2(right, up)));
        w.Seconds(0.2f);
        var from = body.Transform.Position;
        w.Seconds(1f);
        var moved = body.Transform.Position - from;
        moved.Y = 0f;
        Assert.True(moved.Length() > 3f, $"the body runs (moved {moved})");
        // A dot product of 0.97 allows about 14 degrees of deviation.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, 0f, z)) > 0.97f, $"moved {moved}");
        Assert.True(Vector3.Dot(body.Transform.Forward, new Vector3(x, 0f, z)) > 0.97f, "the body faces where it runs");
    }
}
