/*
 * Checks how scenes are registered, loaded, replaced and activated. Registered builders create
 * entities by name, and since they keep no references, tests look them up with Entity.Find. Load
 * only asks for a scene: the change is checked after the next host.Step. LoadAsync returns an
 * operation whose progress and activation the test follows frame by frame.
 */
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class SceneTests
{
    static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        // Entities made in a builder land in the scene being loaded; the builders keep no reference.
        host.Engine.Scenes.Register("A", scene => { _ = new Entity("InA"); new Entity("KeeperFromA").Persistent = true; });
        host.Engine.Scenes.Register("B", scene => _ = new Entity("InB"));
        host.Engine.Scenes.Register("C", scene => _ = new Entity("InC"));
        return host;
    }

    [Fact]
    public void Single_load_replaces_everything_but_persistent_entities_and_additive_keeps_them()
    {
        using var host = HostWithScenes();
        var engine = host.Engine;
        // Made outside any builder, this entity is still not persistent, so the first single load
        // destroys it.
        var loose = new Entity("Loose");
        engine.Scenes.Load("A");
        host.Step();
        Assert.True(loose.IsDestroyed);
        var inA = Entity.Find("InA");
        Assert.NotNull(inA);

        engine.Scenes.Load("B", LoadMode.Additive);
        host.Step();
        Assert.False(inA!.IsDestroyed);
        Assert.NotNull(Entity.Find("InB"));
        // An additive load adds B beside A without making B the active scene.
        Assert.Equal("A", engine.Scenes.ActiveScene.Name);

        engine.Scenes.Load("C");
        host.Step();
        Assert.True(inA.IsDestroyed);
        Assert.Null(Entity.Find("InB"));
        Assert.NotNull(Entity.Find("InC"));
        // The keeper outlives the scene whose builder made it, while the other entities of A and B
        // are gone.
        Assert.NotNull(Entity.Find("KeeperFromA"));
        Assert.Equal(new[] { "C" }, engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Async_load_reports_progress_and_waits_for_activation()
    {
        using var host = HostWithScenes();
        var op = host.Engine.Scenes.LoadAsync("B")!;
        op.AllowActivation = false;
        var seen = new List<float>();
        // With activation held back, progress climbs to 0.9 and stays there however many frames
        // pass. Zip pairs each reading with the next to show that it never falls.
        for (int i = 0; i < 8; i++) { host.Step(); seen.Add(op.Progress); }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Null(Entity.Find("InB"));

        op.AllowActivation = true;
        // One frame after permission is given, the scene's entities exist and progress goes from
        // 0.9 to 1.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(Entity.Find("InB"));
    }

    [Fact]
    public void Scene_loaded_is_raised_after_creation_and_before_first_frames()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // The journal is assigned after Add has returned, yet it contains p.create. Creation hooks
        // therefore run after the builder, not inside Add.
        host.Engine.Scenes.Register("S", _ => new Entity("E").Add<Probe>().Journal = journal);
        host.Engine.Scenes.SceneLoaded += (s, _) => journal.Add($"loaded {s.Name}");
        host.Engine.Scenes.Load("S");
        host.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "loaded S", "p.first", "p.tick" }, journal);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void Listen(LogMessage m) { if (m.Level == LogLevel.Error) lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += Listen;
        try { Assert.Null(host.Engine.Scenes.Load("Nope")); }
        finally { Log.MessageLogged -= Listen; }
        // Errors from tests running in parallel may also land in the list, so the test looks for
        // one matching line and doesn't count them.
        Assert.Contains(lines, l => l.Contains("'Nope'"));
    }
}
