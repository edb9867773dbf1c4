using System.Numerics;
using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class HeadLookTests
{
    // Yaw to the left and pitch downward of the head's forward, in the rig's own frame.
    static (float yaw, float pitch) HeadAngles(Entity rig)
    {
        var fwd = rig.Transform.InverseTransformDirection(rig.Part(RigParts.Head).Forward);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * KMath.Rad2Deg;
        float pitch = -MathF.Atan2(fwd.Y, MathF.Sqrt(fwd.X * fwd.X + fwd.Z * fwd.Z)) * KMath.Rad2Deg;
        return (yaw, pitch);
    }

    [Theory]
    // target (the rig stands at the origin, turned 30° to the left), expected yaw and pitch in the rig's frame
    [InlineData(20f, 1.47f, 10f, 33.43f, 0f)]      // inside the limits: looks straight at it
    [InlineData(20f, 1.47f, -20f, 70f, 0f)]        // behind on the left: held at the yaw limit
    [InlineData(-20f, 1.47f, -20f, -70f, 0f)]      // behind on the right
    [InlineData(0f, 30f, 1f, -30f, -40f)]          // high above: held at the pitch limit
    [InlineData(0f, -30f, 1f, -30f, 40f)]          // far below
    public void Head_turns_towards_the_target_within_its_limits(float tx, float ty, float tz, float yaw, float pitch)
    {
        using var host = TestRigs.Host();
        var rig = TestRigs.Stickman();
        rig.Transform.Rotation = KMath.Euler(0, 30f, 0);
        var look = rig.Add<HeadLook>(h => { h.TargetPosition = new Vector3(tx, ty, tz); h.MaxYaw = 70f; h.MaxPitch = 40f; });

        TestRigs.Run(host, 2f);

        var (y, p) = HeadAngles(rig);
        Assert.InRange(y, yaw - 2f, yaw + 2f);
        Assert.InRange(p, pitch - 2f, pitch + 2f);
        Assert.InRange(look.CurrentAngles.X, -70.01f, 70.01f);
        Assert.InRange(look.CurrentAngles.Y, -40.01f, 40.01f);
    }

    [Fact]
    public void Look_is_layered_on_the_animation_and_leaves_it_alone_when_off()
    {
        using var host = TestRigs.Host();
        var rig = TestRigs.Stickman("Looker");
        var twin = TestRigs.Stickman("Twin");
        var look = rig.Add<HeadLook>(h => h.TargetPosition = new Vector3(-20f, 1.47f, 0.5f));
        foreach (var r in new[] { rig, twin })
        {
            var a = r.Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
            a.SetBool(AnimatorParameters.IsRunning, true);
            a.SetFloat(AnimatorParameters.Speed, 1f);
        }
        TestRigs.Run(host, 2f);
        // The run swings the head a few degrees; the look never goes past its limit by more than that.
        Assert.InRange(HeadAngles(rig).yaw, -70f - 8f, -70f + 8f);
        Assert.True(TestRigs.Angle(rig.Part(RigParts.Spine).LocalRotation, twin.Part(RigParts.Spine).LocalRotation) > 1f);

        look.Weight = 0f;
        TestRigs.Run(host, 2f);
        foreach (var j in new[] { RigParts.Spine, RigParts.Neck, RigParts.Head })
            Assert.True(TestRigs.Angle(rig.Part(j).LocalRotation, twin.Part(j).LocalRotation) < 0.01f, j);
    }

    [Fact]
    public void Look_eases_in_and_off_again_with_the_weight()
    {
        using var host = TestRigs.Host();
        var rig = TestRigs.Stickman();
        var target = new Entity("Target");
        target.Transform.Position = new Vector3(10f, 1.55f, 10f);
        var look = rig.Add<HeadLook>(h => h.Target = target.Transform);
        host.Step();
        float first = HeadAngles(rig).yaw;
        Assert.InRange(first, 0.5f, 20f); // eased, not snapped to 45°
        TestRigs.Run(host, 2f);
        Assert.Equal(45f, HeadAngles(rig).yaw, 0);

        look.Weight = 0f;
        TestRigs.Run(host, 2f);
        // No animator: off means the head is back at its rest pose exactly.
        Assert.True(TestRigs.Angle(rig.Part(RigParts.Head).LocalRotation, Quaternion.Identity) < 0.01f);
        Assert.True(TestRigs.Angle(rig.Part(RigParts.Neck).LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void Dinosaur_without_a_spine_turns_its_neck_and_head()
    {
        using var host = TestRigs.Host();
        var dino = TestRigs.Dinosaur();
        dino.Add<HeadLook>(h => h.TargetPosition = new Vector3(-30f, 1.5f, 30f));
        TestRigs.Run(host, 2f);
        Assert.True(TestRigs.Angle(dino.Part(RigParts.Neck).LocalRotation, Quaternion.Identity) > 3f);
        var fwd = dino.Part(RigParts.Head).Forward;
        Assert.InRange(MathF.Atan2(fwd.X, fwd.Z) * KMath.Rad2Deg, -47f, -44.5f);
    }

    [Fact]
    public void Mount_looks_with_its_own_head_not_its_riders()
    {
        using var host = TestRigs.Host();
        var dino = TestRigs.Dinosaur();
        dino.Add<Animator>(a => a.Controller = AnimatorControllers.Dinosaur());
        var saddle = dino.Part(RigParts.Saddle);
        var body = dino.Part(RigParts.Body);
        saddle.SiblingIndex = 0; // the saddle comes first in a depth-first walk
        var rider = TestRigs.Stickman("Rider", saddle);
        rider.Add<Animator>(a => a.Controller = AnimatorControllers.Stickman());
        Assert.Same(body, saddle.Parent);

        dino.Add<HeadLook>(h => h.TargetPosition = new Vector3(-30f, 1.5f, 30f));
        TestRigs.Run(host, 2f);

        var riderHead = rider.Part(RigParts.Head).Forward;
        // A plain depth-first search would find the rider's head first here.
        Assert.Same(rider.Part(RigParts.Head), dino.Part(RigParts.Head));
        var dinoHead = RigJoints.FindPart(dino.Transform, RigParts.Head)!.Forward;
        Assert.True(MathF.Abs(MathF.Atan2(riderHead.X, riderHead.Z) * KMath.Rad2Deg) < 10f, "the rider's head is not turned");
        Assert.True(MathF.Atan2(dinoHead.X, dinoHead.Z) * KMath.Rad2Deg < -30f, $"the dinosaur's head is ({dinoHead})");
    }
}
