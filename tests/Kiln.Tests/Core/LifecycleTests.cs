/*
 * Pins down the order in which component hooks run: create, enable, first frame, tick, disable and
 * destroy. Probes write "label.hook" lines into a journal, often a shared one, and the tests
 * compare it with the exact expected list. Probe actions such as OnTickAction change the scene in
 * the middle of a frame, to show what takes effect at once and what waits. Entities are made after
 * the host, and tests that care only about later frames clear the journal after a first step.
 */
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Created_inactive_waits_for_first_activation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Entity("E");
        // Deactivated before the component is added, since adding it to an active entity would run
        // its creation hook at once.
        e.SetActive(false);
        e.Add<Probe>(p => p.Journal = journal);
        host.Step();
        Assert.Empty(journal);

        e.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.tick" }, journal);

        e.SetActive(false);
        e.SetActive(true);
        // Switching off and on again runs disable and enable straight away, with no step, but not
        // create or first again.
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.tick", "p.disable", "p.enable" }, journal);
    }

    [Fact]
    public void Disabled_during_a_tick_stops_ticking_that_frame_and_after()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Entity("A").Add<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        var b = new Entity("B").Add<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        host.Step();
        journal.Clear();

        // a was created first and ticks first, so b is switched off before its own turn and no
        // "b.tick" appears. The action stays set, yet setting false again causes no second
        // disable.
        a.OnTickAction = _ => b.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "a.tick", "b.disable" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.tick", "b.disable", "a.tick" }, journal);
    }

    [Fact]
    public void Destroyed_in_its_own_creation_hook_never_enables_or_ticks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Entity("E");
        e.Add<Probe>(p => { p.Journal = journal; p.OnCreateAction = x => x.Entity.Destroy(); });
        // True as soon as Add returns: the creation hook has run inside Add, and Destroy marks the
        // entity at once.
        Assert.True(e.IsDestroyed);
        host.Step();
        // An entity that was never enabled gets no disable before its destroy.
        Assert.Equal(new[] { "p.create", "p.destroy" }, journal);
        host.Step();
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_children_first_disabled_then_destroyed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Entity("Parent");
        var child = new Entity("Child", parent.Transform);
        parent.Add<Probe>(p => { p.Journal = journal; p.Label = "parent"; });
        child.Add<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        host.Step();
        journal.Clear();

        parent.Destroy();
        // The mark is set at once and covers the children, while the hooks wait until the frame is
        // stepped.
        Assert.True(child.IsDestroyed);
        Assert.Empty(journal);
        host.Step();
        // The whole tree is disabled before anything is destroyed, so a disable hook can still use
        // other parts of the tree. In both rounds the parent comes before the child.
        Assert.Equal(new[] { "parent.disable", "child.disable", "parent.destroy", "child.destroy" }, journal);
        Assert.DoesNotContain(parent, host.Engine.Scenes.ActiveScene.RootEntities);
    }

    [Fact]
    public void Delayed_destroy_happens_after_its_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var e = new Entity("E");
        e.Destroy(0.35f);
        // After three frames of 0.1 s the clock is at 0.3 s, short of 0.35 s; the fourth brings it
        // to 0.4 s and the entity goes.
        host.Run(3);
        Assert.False(e.IsDestroyed);
        host.Run(1);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void Component_added_during_a_tick_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Entity("A").Add<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        host.Step();
        journal.Clear();
        a.OnTickAction = x =>
        {
            // Clears itself first, so the second step does not add another probe.
            x.OnTickAction = null;
            x.Entity.Add<Probe>(p => { p.Journal = journal; p.Label = "n"; });
        };
        host.Step();
        // Its first-frame hook runs before the late ticks of that frame; its first tick comes next frame.
        Assert.Equal(new[] { "a.tick", "n.create", "n.enable", "n.first" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.tick", "n.create", "n.enable", "n.first", "a.tick", "n.tick" }, journal);
    }

    [Fact]
    public void Scene_builders_wire_fields_before_creation_hooks_run()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("S", _ =>
        {
            var e = new Entity("E");
            // Add is called without a callback and the fields are set afterwards. Inside a scene
            // builder the hooks wait for the builder to finish; the label in "late-wired.create"
            // proves it.
            var p = e.Add<Probe>();
            p.Journal = journal;
            p.Label = "late-wired";
        });
        host.Engine.Scenes.Load("S");
        host.Step();
        Assert.Equal(new[] { "late-wired.create", "late-wired.enable", "late-wired.first", "late-wired.tick" }, journal);
    }
}
