/*
 * Checks that shared resources and one-time set-ups run once even when two threads arrive
 * together, and that each engine resolves paths in its own folder. The threaded tests follow one
 * pattern: the first thread enters the work and is held there by an event, the second is started
 * and seen to block or finish, and only then is the first released. This makes the overlap certain
 * instead of a matter of luck. Results are read after both joins, when the threads' writes are
 * visible.
 */
namespace Kiln.Tests.Core;

/// <summary>Resources shared by threads and engines: each built once, each engine reading its own folder.</summary>
public sealed class AssetsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, removed
    /// again in Dispose.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("kiln-assets-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public sealed class Probe { public int N; }

    // Waits until the thread has finished or blocks (on a lock, say); false if neither came within the cap.
    static bool FinishedOrBlocked(Thread t)
    {
        // 10,000 rounds with a sleep of at least 1 ms cap the wait at roughly ten seconds or more.
        // The thread must already be started: one that is not counts as not alive and would pass
        // at once.
        for (int i = 0; i < 10_000; i++)
        {
            if (!t.IsAlive || (t.ThreadState & ThreadState.WaitSleepJoin) != 0) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void Two_threads_loading_one_resource_at_once_build_it_once_and_share_it()
    {
        // The unique path keeps this registration apart from others in the process.
        var path = "Test/SharedBuild_" + Guid.NewGuid().ToString("N");
        int builds = 0;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Assets.Register(path, () =>
        {
            // Only the first build is held. A second one would run straight through and show up in
            // the count instead of hanging the test.
            if (Interlocked.Increment(ref builds) == 1)
            {
                entered.Set();
                // The wait is capped so that a failed check on the test thread cannot leave this
                // thread waiting for good.
                release.Wait(TimeSpan.FromSeconds(20));
            }
            return new Probe();
        });
        Probe? first = null, second = null;
        var a = new Thread(() => first = Assets.Load<Probe>(path));
        a.Start();
        // The second thread may start only once the first is inside the maker; otherwise the two
        // loads might not overlap.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(20)));
        var b = new Thread(() => second = Assets.Load<Probe>(path));
        b.Start();
        // The second one either waits for the first build or (the fault) builds its own meanwhile.
        Assert.True(FinishedOrBlocked(b));
        release.Set();
        a.Join();
        b.Join();
        Assert.Equal(1, builds);
        Assert.NotNull(first);
        Assert.Same(first, second);
    }

    [Fact]
    public void A_set_up_lets_a_second_caller_past_only_once_it_has_finished()
    {
        var once = new SetUpOnce();
        bool finished = false, sawFinished = false;
        int runs = 0;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        void SetUp()
        {
            Interlocked.Increment(ref runs);
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(20));
            // Written as the last step of the set-up, so a second caller that sees false has been
            // let past too early.
            Volatile.Write(ref finished, true);
        }
        var a = new Thread(() => once.Run(SetUp));
        a.Start();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(20)));
        var b = new Thread(() =>
        {
            once.Run(SetUp);
            sawFinished = Volatile.Read(ref finished);
        });
        b.Start();
        Assert.True(FinishedOrBlocked(b));
        release.Set();
        a.Join();
        b.Join();
        // The second caller passed the same set-up, yet it ran only once.
        Assert.Equal(1, runs);
        Assert.True(sawFinished, "the second caller went on before the set-up had finished");
        Assert.True(once.IsDone);
    }

    [Fact]
    public void A_set_up_that_throws_is_tried_again()
    {
        var once = new SetUpOnce();
        int runs = 0;
        // The failed run counts 1 and leaves the set-up not done, the next one counts 2 and
        // completes it, and the third is skipped.
        Assert.Throws<InvalidOperationException>(() => once.Run(() => { runs++; throw new InvalidOperationException("half way"); }));
        Assert.False(once.IsDone);
        once.Run(() => runs++);
        once.Run(() => runs++);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Each_engine_reads_its_own_assets_folder_and_keeps_its_own_copies()
    {
        var one = Path.Combine(dir, "one");
        var two = Path.Combine(dir, "two");
        foreach (var (folder, n) in new[] { (one, 1), (two, 2) })
        {
            Directory.CreateDirectory(Path.Combine(folder, "Probe"));
            // Doubled braces are literal ones in an interpolated string, so the files hold {"N":1}
            // and {"N":2}.
            File.WriteAllText(Path.Combine(folder, "Probe", "Value.json"), $"{{\"N\":{n}}}");
        }
        using var a = new Engine(new EngineOptions { AssetsPath = one });
        using var b = new Engine(new EngineOptions { AssetsPath = two });
        a.MakeCurrent();
        Assert.Equal(1, Assets.Load<Probe>("Probe/Value")!.N);
        b.MakeCurrent();
        Assert.Equal(2, Assets.Load<Probe>("Probe/Value")!.N);
        // A path is resolved in the folder of the current engine, and the .json ending is added to
        // it.
        Assert.Equal(Path.Combine(two, "Probe", "Value.json"), Assets.FileFor("Probe/Value"));
        // Back on the first engine the same path still gives 1, so the second engine's load has
        // not replaced its copy.
        a.MakeCurrent();
        Assert.Equal(1, Assets.Load<Probe>("Probe/Value")!.N);
    }
}
