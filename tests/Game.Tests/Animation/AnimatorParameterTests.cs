/*
 * Checks how an Animator stores its parameters and how it copes with bad input. Each test makes a
 * host first, attaches an animator to a rig, and writes and reads parameters by name. The two
 * failure tests also open a LogCapture and count messages, so they cover both the unchanged state
 * and the single report of each mistake.
 */
using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void Parameters_round_trip_by_type()
    {
        using var host = TestRigs.Host();
        var a = TestRigs.Dinosaur().Add<Animator>(x => x.Controller = AnimatorControllers.Dinosaur());
        a.SetFloat(AnimatorParameters.SpeedMove, 0.75f);
        a.SetInteger(AnimatorParameters.RandomAttack, 1);
        a.SetBool(AnimatorParameters.Dead, true);
        a.SetTrigger(AnimatorParameters.GetHit);
        Assert.Equal(0.75f, a.GetFloat(AnimatorParameters.SpeedMove));
        Assert.Equal(1, a.GetInteger(AnimatorParameters.RandomAttack));
        Assert.True(a.GetBool(AnimatorParameters.Dead));
        Assert.True(a.IsTriggerSet(AnimatorParameters.GetHit));
        // The trigger is still set here because the host has not stepped, so only this call can
        // clear it.
        a.ResetTrigger(AnimatorParameters.GetHit);
        Assert.False(a.IsTriggerSet(AnimatorParameters.GetHit));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_logged_once_and_change_nothing()
    {
        using var host = TestRigs.Host();
        using var log = new LogCapture();
        // Fresh names for the rig and the parameter keep the counts below from matching messages
        // about other objects.
        var rig = TestRigs.Stickman("ParamRig_" + Guid.NewGuid().ToString("N"));
        var a = rig.Add<Animator>(x => x.Controller = AnimatorControllers.Stickman());
        string unknown = "NoSuch_" + Guid.NewGuid().ToString("N");

        for (int i = 0; i < 3; i++)
        {
            a.SetFloat(unknown, 1f);
            a.SetTrigger(unknown);
            Assert.False(a.GetBool(unknown));
            Assert.Equal(0, a.GetInteger(unknown));
            a.SetBool(AnimatorParameters.Speed, true); // Speed is a float
            a.SetFloat(AnimatorParameters.Speed, float.NaN);
            host.Step();
        }

        // Four calls per pass use the unknown name, so twelve calls over three frames must leave
        // one message.
        Assert.Equal(1, log.Count($"'{unknown}'"));
        Assert.Equal(1, log.Count($"'{rig.Name}': parameter 'Speed' is a Float"));
        // Still zero, so neither the bool write nor the NaN reached the stored float.
        Assert.Equal(0f, a.GetFloat(AnimatorParameters.Speed));
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Animator_without_a_controller_or_with_a_bad_one_is_safe()
    {
        using var host = TestRigs.Host();
        using var log = new LogCapture();
        var bare = TestRigs.Stickman("Bare_" + Guid.NewGuid().ToString("N")).Add<Animator>();
        bare.SetTrigger("Sit");
        bare.Play("Run");
        Assert.Equal(AnimatorStateInfo.None, bare.GetCurrentStateInfo());

        var name = "Broken_" + Guid.NewGuid().ToString("N");
        var broken = new AnimatorController(name).Bool("On");
        broken.AddState("A", new AnimationClip("Throws", 1f, true, static (_, _, _) => throw new InvalidOperationException("bad clip")));
        // "On" is set below, so this transition's condition holds and only its missing target
        // keeps the animator in A.
        broken.States[0].AddTransition("Nowhere", 0.1f, AnimatorCondition.If("On"));
        broken.States[0].AddTransition("A", 0.1f, AnimatorCondition.If("Missing"));
        var a = TestRigs.Stickman().Add<Animator>(x => x.Controller = broken);
        a.SetBool("On", true);

        host.Run(10);

        Assert.Equal("A", a.GetCurrentStateInfo().Name);
        Assert.Equal(1, log.Count($"'{name}': transition from state 'A' to unknown state 'Nowhere' dropped"));
        Assert.Equal(1, log.Count($"'{name}': transition state 'A' -> 'A' uses unknown parameter 'Missing'"));
        // The clip throws whenever it is sampled, yet ten frames may report it only once.
        Assert.Equal(1, log.Count("Animation clip 'Throws'"));
    }
}
