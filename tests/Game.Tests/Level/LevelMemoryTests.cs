using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

/// <summary>
/// Level after level in one process, as a long session plays: nothing of a finished level may stay reachable,
/// or the heap climbs with every level. Alone: the heap is the whole process's.
/// </summary>
[Collection(SerialCollection.Name)]
public class LevelMemoryTests
{
    // Fifty is a whole number of rounds, so the heap is read with the same level on screen both times.
    static readonly int[] Levels = { 1, 5, 12, 18, 25 };

    [Fact]
    public void Fifty_levels_in_a_row_leave_nothing_of_the_past_ones_on_the_heap()
    {
        using var host = new HeadlessHost(seed: 5, frameTime: AutoplayRun.FRAME_TIME);
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = Levels[0], Autoplay = true }));
        // Warm-up: two rounds of the levels make every template, mesh, cache and pool they use.
        for (int i = 0; i < 2 * Levels.Length; i++) PlayShort(host, Levels[(i + 1) % Levels.Length]);
        long before = Heap();

        const int Played = 50;
        var past = new List<WeakReference>();
        for (int i = 0; i < Played; i++) past.Add(PlayShort(host, Levels[(i + 1) % Levels.Length]));
        long after = Heap();

        // The level now on screen is still alive; every one before it must be gone.
        int alive = past.Take(past.Count - 1).Count(w => w.IsAlive);
        Assert.True(alive == 0, $"{alive} of {Played - 1} finished levels are still reachable");
        double perLevel = (after - before) / (double)Played;
        Assert.True(perLevel < 1024, $"the heap grew {perLevel:0} bytes per level ({before / 1024} KB to {after / 1024} KB)");
    }

    static long Heap()
    {
        for (int i = 0; i < 3; i++) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Plays the level on screen briefly (a short collect, so a short fight), opens
    /// <paramref name="next"/> and returns a weak handle on the finished level's objects.
    /// </summary>
    static WeakReference PlayShort(HeadlessHost host, int next)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null, 600), "no level came up");
        var gameplay = GameplayController.Instance!;
        var level = gameplay.GetLevelController()!;
        level._collectTime = 3f;
        Assert.True(host.RunUntil(() => level.CurrentState is FightState, 60 * 30), "the fight never began");
        // Dinosaurs of a few bricks fight briefly, and the level ends as a real one does, bites and effects in the
        // air; a fight that drags on is won by script.
        if (!host.RunUntil(() => gameplay.IsGameEnded, 60 * 20))
        {
            engine.MakeCurrent();
            gameplay.Win();
        }
        Assert.True(host.RunUntil(() => Farrowdale.ScenesManager.Manager.TopController() is ResultController, 600), "no result screen");
        var handle = new WeakReference(level.Entity);
        GameplayScreens.Open(next);
        Assert.True(host.RunUntil(() => GameplayController.Instance is { } g && g != gameplay, 600), "the next level never loaded");
        return handle;
    }
}
