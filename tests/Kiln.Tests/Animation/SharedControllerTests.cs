using Kiln.Animation;
using Kiln.Hosting;

namespace Kiln.Tests.Animation;

/// <summary>Templates hand one controller to every copy, in every engine, on whatever thread that engine runs.</summary>
public class SharedControllerTests
{
    [Fact]
    public void A_second_thread_never_plays_a_controller_that_is_still_being_resolved()
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.MakeCurrent();
        string name = "Shared_" + Guid.NewGuid().ToString("N");
        var controller = new AnimatorController(name).Bool("On");
        var a = controller.AddState("A", AnimationClip.Empty("A"));
        controller.AddState("B", AnimationClip.Empty("B"));
        a.AddTransition("B", 0f, AnimatorCondition.If("On"));
        // A bad transition logs while the names are being resolved: the moment to look in from elsewhere.
        a.AddTransition("Nowhere", 0f, AnimatorCondition.If("On"));

        var first = new Entity("First").Add<Animator>(x => { x.Controller = controller; x.UpdateMode = AnimatorUpdateMode.Manual; });
        var second = new Entity("Second").Add<Animator>(x => { x.Controller = controller; x.UpdateMode = AnimatorUpdateMode.Manual; });

        int testThread = Environment.CurrentManagedThreadId;
        Thread? other = null;
        Exception? failure = null;
        string? reached = null;
        void OnLog(LogMessage m)
        {
            if (other != null || Environment.CurrentManagedThreadId != testThread || !m.Text.Contains(name)) return;
            other = new Thread(() =>
            {
                try
                {
                    second.SetBool("On", true);
                    second.Step(0.1f);
                    reached = second.GetCurrentStateInfo().Name;
                }
                catch (Exception ex) { failure = ex; }
            });
            other.Start();
            // Give it every chance to run while the first animator is still in the middle of resolving.
            other.Join(200);
        }

        Log.MessageLogged += OnLog;
        try { first.Step(0f); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.NotNull(other);
        other!.Join();

        Assert.Null(failure);
        Assert.Equal("B", reached);
        Assert.Equal("A", first.GetCurrentStateInfo().Name);
    }
}
