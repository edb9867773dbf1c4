/*
 * Checks that rig data comes only from the RigSkeleton handed in, using a small crane in place of
 * a humanoid. BuildCrane makes the entities whose names the skeleton's parts must match; clips
 * then address those parts by slot number. The tests cover an animator with and without a
 * skeleton, a ragdoll with and without one, and a skeleton built with wrong hints. Complaints are
 * read from the shared log, so the last two use unique names to find their own lines.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Hosting;

namespace Kiln.Tests.Animation;

/// <summary>The animation machinery knows no rig of its own: a skeleton made here drives the animator and the ragdoll.</summary>
public class RigSkeletonTests
{
    /// <summary>
    /// Part slots start at 1 in the order given to the skeleton, because slot 0 is the animated
    /// object itself.
    /// </summary>
    const int Mast = 1, Boom = 2, Hook = 3;

    // A crane: Mast > Boom > Hook, with a stray "Head" that no clip of this skeleton poses.
    static readonly RigSkeleton Crane = new("Crane", new[] { "Mast", "Boom", "Hook" });

    /// <summary>
    /// Local offsets add up along the chain, so at rest the mast is at height 1 and the boom and
    /// hook at height 2. "Head" hangs from the mast to show that an entity outside the skeleton is
    /// left alone.
    /// </summary>
    static Entity BuildCrane(string name)
    {
        var root = new Entity(name);
        var mast = new Entity("Mast", root.Transform);
        mast.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var boom = new Entity("Boom", mast.Transform);
        boom.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var hook = new Entity("Hook", boom.Transform);
        hook.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        new Entity("Head", mast.Transform).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return root;
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 3, frameTime: 1f / 60f);
        host.Engine.MakeCurrent();
        return host;
    }

    [Fact]
    public void An_animator_poses_the_joints_its_controller_names_and_no_others()
    {
        using var host = Host();
        var crane = BuildCrane("Crane");
        var c = new AnimatorController("Swing", Crane);
        c.AddState("Swing", new AnimationClip("Swing", 1f, true, static (p, _, _) =>
        {
            p.Rotate(Boom, 0, 90f, 0);
            p.Offset(Hook, 0, -0.5f, 0);
            // Slot 4 is not part of the crane: nothing below answers to it.
            p.Rotate(4, 45f, 0, 0);
        }));
        var animator = crane.Add<Animator>(a => a.Controller = c);
        var head = crane.Transform.FindDeep("Head")!;
        host.Run(3);

        Assert.Same(crane.Transform.FindDeep("Boom"), animator.GetJoint(Boom));
        Assert.Null(animator.GetJoint(4));
        Assert.True(KMath.Angle(animator.GetJoint(Boom)!.LocalRotation, KMath.Euler(0, 90f, 0)) < 0.01f);
        // An offset is added to the joint's rest position: (0, 0, 1.5) plus (0, -0.5, 0).
        // Replacing the position instead would lose the 1.5.
        Assert.Equal(new Vector3(0, -0.5f, 1.5f), animator.GetJoint(Hook)!.LocalPosition);
        Assert.Equal(Quaternion.Identity, animator.GetJoint(Mast)!.LocalRotation);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void A_controller_without_a_skeleton_moves_only_its_own_object()
    {
        using var host = Host();
        var crane = BuildCrane("Prop");
        var c = new AnimatorController("Pop");
        c.AddState("Pop", new AnimationClip("Pop", 1f, true, static (p, _, _) =>
        {
            // Slot 0 works without a skeleton and scales the root, while the Boom slot finds no
            // joint and is ignored.
            p.Scale(0, 2f);
            p.Rotate(Boom, 0, 90f, 0);
        }));
        var animator = crane.Add<Animator>(a => a.Controller = c);
        host.Run(3);

        Assert.Equal(new Vector3(2f), crane.Transform.LocalScale);
        Assert.Null(animator.GetJoint(Boom));
        Assert.Equal(Quaternion.Identity, crane.Transform.FindDeep("Boom")!.LocalRotation);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_ragdoll_goes_limp_along_the_skeleton_it_is_given(bool withSkeleton, bool falls)
    {
        using var host = Host();
        var crane = BuildCrane("Limp_" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        // Other tests may log at the same time from their own threads, so the list is locked, and
        // the handler is removed in the finally block to keep it from outliving the test.
        void OnLog(LogMessage m) { lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += OnLog;
        try
        {
            var ragdoll = crane.Add<Ragdoll>(r => { if (withSkeleton) r.Skeleton = Crane; });
            host.Step();
            var hook = crane.Transform.FindDeep("Hook")!;
            // The rest height is read after one step but before the ragdoll is activated, so the
            // drop is measured from the standing pose.
            float rest = hook.Position.Y;
            ragdoll.SwitchToActive();
            host.Run(90);

            Assert.Equal(falls, hook.Position.Y < rest - 0.5f);
            Assert.True(hook.Position.Y > -0.01f, "nothing sinks through the ground");
            if (falls) Assert.True(ragdoll.GetPointPosition("Hook").Y < rest - 0.5f);
        }
        finally { Log.MessageLogged -= OnLog; }
        // A missing skeleton must be reported exactly once, and a matching one not at all.
        lock (lines) Assert.Equal(withSkeleton ? 0 : 1, lines.Count(l => l.Contains(crane.Name) && l.Contains("found no rig joints")));
    }

    [Fact]
    public void Hints_that_name_parts_the_skeleton_lacks_are_reported_and_ignored()
    {
        var lines = new List<string>();
        void OnLog(LogMessage m) { lock (lines) lines.Add(m.Text); }
        // The handler must be in place before the constructor runs, since that is where the bad
        // hints are reported.
        Log.MessageLogged += OnLog;
        RigSkeleton skeleton;
        try
        {
            skeleton = new RigSkeleton("Odd_" + Guid.NewGuid().ToString("N"), new[] { "ArmL", "ArmR", "Foot" },
                bracePairs: new[] { ("ArmL", "ArmR"), ("ArmL", "Wing") }, toeParts: new[] { "Foot", "Fin" });
        }
        finally { Log.MessageLogged -= OnLog; }

        // Three parts plus slot 0 make 4. Unknown names give -1 and slots without a part give an
        // empty name, so lookups do not throw.
        Assert.Equal(4, skeleton.Count);
        Assert.Equal(2, skeleton.SlotOf("ArmR"));
        Assert.Equal(-1, skeleton.SlotOf("Wing"));
        Assert.Equal("", skeleton.NameOf(0));
        Assert.Equal("", skeleton.NameOf(9));
        lock (lines)
        {
            // One line per unknown name: the pair with 'Wing' and the toe 'Fin' are each reported
            // once, and the skeleton is still built.
            Assert.Single(lines, l => l.Contains(skeleton.Name) && l.Contains("'Wing'"));
            Assert.Single(lines, l => l.Contains(skeleton.Name) && l.Contains("'Fin'"));
        }
    }
}
