using Kiln;
using Kiln.Hosting;

namespace Kiln.Bench;

/// <summary>
/// Two hundred levels back to back in one engine, as a long session plays them (levels 1, 5, 12, 18 and 25 in
/// turn, each with a short collect so the fight is short too, ending as a real one does): the managed heap after a
/// full collection, every 25 levels, and its growth per level from the first round on.
/// </summary>
public static class MemoryBench
{
    static readonly int[] Levels = { 1, 5, 12, 18, 25 };
    const int Played = 200, Seed = 5;

    public static void Run()
    {
        using var host = new HeadlessHost(seed: Seed, frameTime: AutoplayRun.FRAME_TIME);
        GameBoot.Start(host.Engine, new GameLaunch { Level = Levels[0], Autoplay = true });
        // A first round of every level makes the templates, meshes, caches and pools they use.
        for (int i = 0; i < Levels.Length; i++) PlayShort(host, Levels[(i + 1) % Levels.Length]);
        long start = Heap();
        var line = new List<string>();
        var points = new List<(double Level, double Bytes)>();
        for (int i = 1; i <= Played; i++)
        {
            PlayShort(host, Levels[i % Levels.Length]);
            if (i % 25 != 0) continue;
            long heap = Heap();
            points.Add((i, heap));
            line.Add($"{i}: {heap / 1024} KB");
        }
        long end = Heap();
        Console.WriteLine($"memory: heap after a full collection, {Played} levels: {start / 1024} KB at the start; " + string.Join(", ", line));
        Console.WriteLine($"memory: {(end - start) / (double)Played:0} bytes per level from the first round on (bar: under 1024)");
        // The line through the checkpoints: what keeps growing, apart from the one-off rise of the first levels.
        Console.WriteLine($"memory: {Slope(points):0} bytes per level along the checkpoints from level 25 to {Played}");
    }

    static double Slope(List<(double X, double Y)> p)
    {
        double mx = p.Average(q => q.X), my = p.Average(q => q.Y);
        double num = p.Sum(q => (q.X - mx) * (q.Y - my)), den = p.Sum(q => (q.X - mx) * (q.X - mx));
        return den > 0 ? num / den : 0;
    }

    static long Heap()
    {
        for (int i = 0; i < 3; i++) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static void PlayShort(HeadlessHost host, int next)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null, 600);
        var gameplay = GameplayController.Instance!;
        var level = gameplay.GetLevelController()!;
        level._collectTime = 3f;
        host.RunUntil(() => level.CurrentState is FightState, 60 * 30);
        if (!host.RunUntil(() => gameplay.IsGameEnded, 60 * 20))
        {
            engine.MakeCurrent();
            gameplay.Win();
        }
        host.RunUntil(() => Farrowdale.ScenesManager.Manager.TopController() is ResultController, 600);
        engine.MakeCurrent();
        GameplayScreens.Open(next);
        host.RunUntil(() => GameplayController.Instance is { } g && g != gameplay, 600);
    }
}
