/*
 * Guards the animation update against garbage: two animators, a head look and an active ragdoll
 * run together for 200 frames and must allocate nothing on this thread.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Steady_state_frames_with_animators_ragdoll_and_head_look_allocate_nothing()
    {
        using var host = TestRigs.Host();
        var visual = new Entity("Visual");
        var rig = TestRigs.Stickman("Rig", visual.Transform);
        var recorder = rig.Add<EventRecorder>();
        // Manual mode leaves the stepping to Frames, which advances both animators before each
        // host step.
        var stickman = rig.Add<Animator>(a => { a.Controller = AnimatorControllers.Stickman(); a.UpdateMode = AnimatorUpdateMode.Manual; });
        var look = rig.Add<HeadLook>(h => h.TargetPosition = new Vector3(3, 1, 3));
        var ragdoll = visual.Add<Ragdoll>();
        var dino = TestRigs.Dinosaur().Add<Animator>(a => { a.Controller = AnimatorControllers.Dinosaur(); a.UpdateMode = AnimatorUpdateMode.Manual; });
        // Reserved up front so that recording events does not grow the list while allocations are
        // counted.
        recorder.Heard.Capacity = 1024;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Cross-fades, overlays and events all happen inside the window.
                if (i % 40 == 0) { dino.SetTrigger(AnimatorParameters.Bite); dino.SetTrigger(AnimatorParameters.GetHit); }
                stickman.SetBool(AnimatorParameters.IsRunning, (i / 30) % 2 == 0);
                stickman.SetFloat(AnimatorParameters.Speed, 1f);
                stickman.Step(1f / 60f);
                dino.Step(1f / 60f);
                host.Step();
            }
        }

        ragdoll.SwitchToActive();
        // The counter restarts at 0 on each call, so this pass feeds in the same triggers and
        // running toggles as the measured one.
        Frames(200); // warm up: lists grow, joints bind
        long before = ThreadAllocations.Begin();
        Frames(200);
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
    }
}
