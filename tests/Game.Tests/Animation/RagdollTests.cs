/*
 * Checks the ragdoll's fall, its ground and bone limits, its pinned riding mode and its return to
 * the animated pose. Rider builds a visual entity with the ragdoll and a stickman model below it.
 * Where the animation's own pose is needed for comparison, a second rider loses its ragdoll and is
 * stepped in the same host, so both animators stay in phase. Each test steps the host before it
 * calls SwitchToActive.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class RagdollTests
{
    // The visual rig holds the ragdoll; the model under it holds the animator, as the game builds them.
    static (Entity visual, Entity model, Ragdoll ragdoll) Rider(string name, bool withAnimator)
    {
        // The ragdoll goes on the parent and must find the joints in the model below it, so the
        // model is built first.
        var visual = new Entity(name + "Visual");
        var model = TestRigs.Stickman(name, visual.Transform);
        if (withAnimator) model.Add<Animator>(a => a.Controller = AnimatorControllers.Stickman());
        var ragdoll = visual.Add<Ragdoll>(r => r.Skeleton = RigJoints.Skeleton);
        return (visual, model, ragdoll);
    }

    /// <summary>
    /// A sample of joints from the trunk and from both sides. Each name, with its dots removed,
    /// must also be a RigJoint member, because the ground test parses it.
    /// </summary>
    static readonly string[] Joints =
    {
        RigParts.Hips, RigParts.Spine, RigParts.Chest, RigParts.Neck, RigParts.Head, RigParts.UpperArmL, RigParts.LowerArmR,
        RigParts.UpperLegL, RigParts.LowerLegR, RigParts.FootL,
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Limp_rig_falls_then_returns_to_the_animated_pose_when_disabled(bool withAnimator)
    {
        using var host = TestRigs.Host();
        var (_, model, ragdoll) = Rider("R", withAnimator);
        // A twin without a ragdoll shows what the animation alone would show at every frame.
        var (_, twin, twinRagdoll) = Rider("T", withAnimator);
        twinRagdoll.Destroy();
        host.Step();
        // In the rest pose this is 0.87 + 0.12 + 0.2 + 0.2 + 0.08 = 1.47 high, so the fall must
        // bring the head below about 0.97.
        var restHead = model.Part(RigParts.Head).Position;

        ragdoll.SwitchToActive();
        ragdoll.AddImpulse(new Vector3(0, 0, 3f));
        TestRigs.Run(host, 1.5f);
        var head = model.Part(RigParts.Head).Position;
        Assert.True(head.Y < restHead.Y - 0.5f, $"head should have dropped, is at {head}");
        Assert.True(head.Y > -0.01f, "nothing sinks through the ground");

        ragdoll.SwitchToDisabled();
        host.Step();
        // One frame after the switch the pose must still be on its way back; half a second later
        // the blend must be over.
        Assert.True(ragdoll.IsBlendingBack);
        Assert.True(model.Part(RigParts.Head).Position.Y < restHead.Y - 0.3f, "it eases back rather than snapping");
        TestRigs.Run(host, 0.5f);

        Assert.False(ragdoll.IsBlendingBack);
        foreach (var j in Joints)
        {
            Assert.True(TestRigs.Angle(model.Part(j).LocalRotation, twin.Part(j).LocalRotation) < 0.01f, $"{j} rotation");
            Assert.True(Vector3.Distance(model.Part(j).LocalPosition, twin.Part(j).LocalPosition) < 1e-4f, $"{j} position");
        }
    }

    [Fact]
    public void Points_stay_on_or_above_the_given_ground_under_a_hard_knock()
    {
        using var host = TestRigs.Host();
        var (visual, model, ragdoll) = Rider("G", withAnimator: true);
        // The feet rest at 0.87 - 0.04 - 0.42 - 0.39 = 0.02, below this ground, so the points must
        // be lifted as well as stopped.
        ragdoll.GroundHeight = 0.3f;
        host.Step();
        ragdoll.SwitchToActive();
        ragdoll.AddImpulse(new Vector3(2f, -12f, 0f));
        float lowest = float.MaxValue;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            // Keeps the lowest height over all frames, so a dip in a single frame is enough to
            // fail. Enum.Parse throws if a name has no matching joint.
            foreach (var j in Joints) lowest = MathF.Min(lowest, ragdoll.GetPointPosition(Enum.Parse<RigJoint>(j.Replace(".", ""))).Y);
        }
        // The upper bound rules out a body that hangs in the air, which the lower bound alone
        // would accept.
        Assert.InRange(lowest, 0.3f - 0.01f, 0.5f);
        // Bones keep their length: the fall folds the body, it does not stretch it.
        var hipsPoint = ragdoll.GetPointPosition(RigJoint.Hips);
        var spinePoint = ragdoll.GetPointPosition(RigJoint.Spine);
        // The spine joint sits 0.12 above the hips in the rig, so this allows 0.02 either way.
        Assert.InRange(Vector3.Distance(hipsPoint, spinePoint), 0.1f, 0.14f);
    }

    [Fact]
    public void Pinned_hips_ride_along_while_the_body_jiggles()
    {
        using var host = TestRigs.Host();
        var seat = new Entity("Seat");
        var twinSeat = new Entity("TwinSeat");
        seat.Transform.Position = new Vector3(0, 2f, 0);
        // The twin's seat stands 5 units aside, so positions are compared relative to each seat or
        // to the hips.
        twinSeat.Transform.Position = new Vector3(0, 2f, 5f);
        var (visual, model, ragdoll) = Rider("P", withAnimator: true);
        var (twinVisual, twin, twinRagdoll) = Rider("Q", withAnimator: true);
        twinRagdoll.Destroy();
        // Without keeping the world pose, the rider takes its place from the seat and is carried
        // along by it.
        visual.Transform.SetParent(seat.Transform, keepWorldPose: false);
        twinVisual.Transform.SetParent(twinSeat.Transform, keepWorldPose: false);
        model.Get<Animator>()!.SetTrigger(AnimatorParameters.Sit);
        twin.Get<Animator>()!.SetTrigger(AnimatorParameters.Sit);
        ragdoll.PinHips = true;
        ragdoll.Stiffness = 0.2f;
        TestRigs.Run(host, 0.5f);
        ragdoll.SwitchToActive();

        float maxLag = 0f;
        for (int f = 0; f < 60; f++)
        {
            // The mount walks off, then stops.
            if (f < 30)
            {
                // Makes 0.05 * 30 = 1.5 units in half a second, then a dead stop; both seats move
                // alike, so only the ragdoll can cause a difference.
                seat.Transform.Position += new Vector3(0.05f, 0, 0);
                twinSeat.Transform.Position += new Vector3(0.05f, 0, 0);
            }
            host.Step();
            var hips = model.Part(RigParts.Hips).Position;
            var twinHips = twin.Part(RigParts.Hips).Position;
            Assert.True(Vector3.Distance(hips - seat.Transform.Position, twinHips - twinSeat.Transform.Position) < 1e-3f, "hips stay in the saddle");
            // Taking away the hips removes the seat's movement and leaves only the bend of the
            // upper body.
            var head = model.Part(RigParts.Head).Position - hips;
            var twinHead = twin.Part(RigParts.Head).Position - twinHips;
            maxLag = MathF.Max(maxLag, Vector3.Distance(head, twinHead));
        }
        // The two bounds belong together: the first fails if the body is rigid, the second if it
        // flops away from the riding pose.
        Assert.True(maxLag > 0.01f, "the upper body lags behind the moving seat");
        Assert.True(maxLag < 0.3f, $"but stays near the riding pose (lag {maxLag})");
    }
}
