using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Level;

/// <summary>
/// Steady frames of level 25 make nothing on the heap, headless and in the window. Warm-up: the level is played
/// to its end in the same engine (templates, pools, sound clips, the JIT; twice headless), then opened again, and
/// the frames are counted in the play after that, by a player who has long finished the tutorial. Windows: 600 frames of the
/// collect (from two seconds in), of the hatching (from the frame after the fight began) and of the fight (from
/// the frame after every dinosaur is ready). What the physics library grows inside its own calls (its contact and
/// island sets, the first times bodies of the new level meet) is counted apart: it is not our code.
/// </summary>
[Collection(MeasuredCollection.Name)]
public class FrameAllocationTests
{
    public const int Frames = 600;
    public const int Level = 25;
    public const int Seed = 4;

    public enum Phase { Collect, Hatching, Fight }

    static Dictionary<Phase, Window>? headless;
    static readonly object HeadlessGate = new();

    // One warm-up and one measured play serve all three phases.
    static Dictionary<Phase, Window> Headless()
    {
        lock (HeadlessGate)
        {
            if (headless != null) return headless;
            using var host = new HeadlessHost(seed: Seed, frameTime: AutoplayRun.FRAME_TIME);
            Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = Level, Autoplay = true }));
            return headless = Measure(host.Engine, () => host.Step());
        }
    }

    [Theory]
    [InlineData(Phase.Collect)]
    [InlineData(Phase.Fight)]
    public void Six_hundred_steady_frames_of_level_25_allocate_nothing_headless(Phase phase) =>
        Headless()[phase].AssertNothing(phase);

    // The hatching is a scripted sequence of one-off steps per egg (each egg's routine starts, a log line, the
    // level's analytics events); between those steps its frames make nothing, and the steps stay small.
    [Fact]
    public void The_hatching_of_level_25_allocates_only_at_its_steps_and_little_headless() =>
        Headless()[Phase.Hatching].AssertOnlySteps();


    /// <summary>What a window of frames allocated: ours, the physics library's, and the frames that did.</summary>
    public sealed class Window
    {
        public long Ours, Library;
        public int Frames;
        public readonly List<(int Frame, long Bytes)> Allocating = new();

        string Worst => string.Join(", ", Allocating.OrderByDescending(a => a.Bytes).Take(8).Select(a => $"#{a.Frame}: {a.Bytes} B"));

        public void AssertNothing(Phase phase, int atLeast = FrameAllocationTests.Frames)
        {
            Assert.True(Frames >= atLeast, $"{phase}: only {Frames} frames before the level ended");
            Assert.True(Ours == 0, $"{phase}: {Ours} bytes over {Frames} frames ({Allocating.Count} frames allocating: {Worst}); the physics library's own {Library} bytes apart");
        }

        public void AssertOnlySteps()
        {
            Assert.True(Frames == FrameAllocationTests.Frames, $"hatching: only {Frames} frames before the level ended");
            // Eight eggs: the sequence's own steps fall on a dozen frames or so, each a few kilobytes at most.
            Assert.True(Allocating.Count <= 16, $"hatching: {Allocating.Count} frames allocating ({Worst})");
            Assert.True(Allocating.Count == 0 || Allocating.Max(a => a.Bytes) <= 8 * 1024, $"hatching: a frame over 8 KB ({Worst})");
            Assert.True(Ours <= 32 * 1024, $"hatching: {Ours} bytes over {Frames} frames ({Worst})");
        }
    }

    public static string PhaseOf(LevelController? level)
    {
        if (level == null) return "";
        return level.CurrentState switch
        {
            CollectState => nameof(Phase.Collect),
            FightState => AllReady(level) ? nameof(Phase.Fight) : nameof(Phase.Hatching),
            _ => "",
        };
    }

    static bool AllReady(LevelController level)
    {
        var brains = level.StickmansInLevel;
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].FightWeapon is not { IsFightReady: true }) return false;
        return true;
    }

    /// <summary>
    /// Plays the warm-up, then counts the three windows of the second play. <paramref name="quick"/> (the window,
    /// where frames cost far more) plays a short collect in the warm-up and cuts the measured collect short once its
    /// window is counted; every template, pool and code path is still made and run before the windows.
    /// </summary>
    public static Dictionary<Phase, Window> Measure(Engine engine, Action step, bool quick = false)
    {
        engine.MakeCurrent();
        UserProgressManager.Instance.CompleteStepTutor(2);
        string? outcome = null;
        Action<bool> onResult = win => outcome = win ? "win" : "lose";
        bool RunUntil(Func<bool> done, int max)
        {
            for (int i = 0; i < max; i++)
            {
                engine.MakeCurrent();
                if (done()) return true;
                step();
            }
            engine.MakeCurrent();
            return done();
        }
        string Now() => PhaseOf(GameplayController.Instance?.GetLevelController());

        // Headless, two warm-up plays: the runtime's second compilation of the fight's code lands in them, not in a
        // measured window.
        for (int warmUp = quick ? 1 : 2; warmUp > 0; warmUp--)
        {
            Assert.True(RunUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null, 600), "the level never stood");
            var first = GameplayController.Instance!;
            if (quick) first.GetLevelController()!._collectTime = 8f;
            outcome = null;
            first.OnResultRequested += onResult;
            Assert.True(RunUntil(() => outcome != null, 60 * 600), "the warm-up play never ended");
            first.OnResultRequested -= onResult;
            Assert.True(RunUntil(() => Farrowdale.ScenesManager.Manager.TopController() is ResultController, 600), "no result screen");
            GameplayScreens.Open(Level);
            Assert.True(RunUntil(() => GameplayController.Instance is { } g && g != first, 600), "the level never opened again");
        }

        var windows = new Dictionary<Phase, Window>();
        Assert.True(RunUntil(() => Now() == nameof(Phase.Collect), 60 * 60), "the second play never began its collect");
        RunUntil(() => false, 120);
        windows[Phase.Collect] = Count(engine, step);
        if (quick) GameplayController.Instance!.GetLevelController()!._collectTime = 1f;
        Assert.True(RunUntil(() => Now() == nameof(Phase.Hatching), 60 * 120), "the second play never began its fight");
        step();
        windows[Phase.Hatching] = Count(engine, step);
        Assert.True(RunUntil(() => Now() == nameof(Phase.Fight), 60 * 60), "the dinosaurs never got ready");
        step();
        windows[Phase.Fight] = Count(engine, step);
        return windows;
    }

    static Window Count(Engine engine, Action step)
    {
        engine.MakeCurrent();
        var gameplay = GameplayController.Instance!;
        var physics = engine.GetModule<PhysicsModule>()!;
        var result = new Window();
        var perFrame = new long[Frames];
        long library = physics.LibraryAllocatedBytes, libLast = library;
        long mark = ThreadAllocations.Begin();
        long last = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        long total = 0;
        for (; frames < Frames && !gameplay.IsGameEnded; frames++)
        {
            step();
            // The frame that ends the level starts the result flow: it is no steady frame.
            if (gameplay.IsGameEnded) break;
            long now = GC.GetAllocatedBytesForCurrentThread();
            long lib = physics.LibraryAllocatedBytes;
            perFrame[frames] = now - last - (lib - libLast);
            last = now;
            libLast = lib;
            total = ThreadAllocations.Since(mark);
        }
        engine.MakeCurrent();
        result.Frames = frames;
        result.Library = libLast - library;
        result.Ours = total - result.Library;
        for (int i = 0; i < frames; i++)
            if (perFrame[i] > 0) result.Allocating.Add((i, perFrame[i]));
        return result;
    }
}

/// <summary>The same windows drawn in a real window: the UI, the 3D passes and the painter make nothing either.</summary>
[Collection(WindowCollection.Name)]
public class FrameAllocationWindowTests
{
    [WindowFact]
    public void Steady_frames_of_level_25_allocate_nothing_in_the_window()
    {
        using var window = WindowHarness.Open(seed: FrameAllocationTests.Seed);
        var engine = window.Engine;
        Assert.True(GameBoot.Start(engine, new GameLaunch { Level = FrameAllocationTests.Level, Autoplay = true }));
        var windows = FrameAllocationTests.Measure(engine, () => window.Step(), quick: true);
        windows[FrameAllocationTests.Phase.Collect].AssertNothing(FrameAllocationTests.Phase.Collect);
        // The short collect leaves small dinosaurs whose fight may end within the window: its steady frames up to
        // the level's end are counted, a few seconds at least.
        windows[FrameAllocationTests.Phase.Fight].AssertNothing(FrameAllocationTests.Phase.Fight, atLeast: 150);
        windows[FrameAllocationTests.Phase.Hatching].AssertOnlySteps();
    }
}

/// <summary>
/// Counted tests run here: alone, after the parallel ones, so nothing a test beside them does on a shared
/// thread pool or process-wide cache lands inside a counted frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredCollection
{
    public const string Name = "Measured";
}
