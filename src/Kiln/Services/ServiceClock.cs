namespace Kiln.Services;

/// <summary>
/// Times the answers of the service stand-ins on the engine's clock: a latency is a number of frames drawn
/// from a random stream of its own (seeded from the game's seed, so services never shift the game's random
/// sequence), and the answer is raised when that frame starts. In the window it is raised on a worker thread,
/// as a real SDK would answer, so the wrappers' hop back to the main thread is exercised; headless it is raised
/// on the main thread at its frame, so runs and replays stay exact.
/// </summary>
public sealed class ServiceClock : EngineModule
{
    /// <summary>Frames a second of latency takes; stand-ins are timed as if the game ran at 60 fps.</summary>
    public const int FramesPerSecond = 60;

    readonly List<(int Due, long Order, Action Callback)> pending = new();
    readonly List<Action> due = new();
    readonly object gate = new();
    long order;
    int inFlight;

    public ServiceClock(int seed, bool callbacksOnWorkerThreads)
    {
        Random = new RandomSource(unchecked(seed * 31 + 0x5e41ce));
        CallbacksOnWorkerThreads = callbacksOnWorkerThreads;
    }

    /// <summary>The stand-ins' own random stream (latencies, fill rates, revenues).</summary>
    public RandomSource Random { get; }

    /// <summary>True in the window: answers arrive on worker threads. False headless: at their frame, on the main thread.</summary>
    public bool CallbacksOnWorkerThreads { get; set; }

    /// <summary>Runs before the game's modules, so an answer raised headless is seen by that frame's code.</summary>
    public override int Order => -1000;

    /// <summary>The service clock of <paramref name="engine"/>, installed on first use from the engine's options.</summary>
    public static ServiceClock Of(Engine engine) =>
        engine.GetModule<ServiceClock>()
        ?? engine.AddModule(new ServiceClock(engine.Options.Seed ?? engine.Random.Seed, !engine.Options.Headless));

    /// <summary>A seeded latency between <paramref name="minSeconds"/> and <paramref name="maxSeconds"/>, in frames (at least 1).</summary>
    public int Frames(float minSeconds, float maxSeconds)
    {
        float s;
        lock (gate) s = Random.Range(minSeconds, MathF.Max(minSeconds, maxSeconds));
        return Math.Max(1, (int)MathF.Round(s * FramesPerSecond));
    }

    /// <summary>A seeded draw in [0, 1], taken under the clock's lock so worker threads may ask too.</summary>
    public float Draw()
    {
        lock (gate) return Random.Value;
    }

    /// <summary>Raises <paramref name="callback"/> when the frame <paramref name="frames"/> from now starts. Safe from any thread.</summary>
    public void After(int frames, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            int now = Engine?.Clock.FrameCount ?? 0;
            int dueFrame = now + Math.Max(1, frames);
            // Kept in due order (equal frames in the order asked), so a frame only looks at the head.
            int at = pending.Count;
            while (at > 0 && pending[at - 1].Due > dueFrame) at--;
            pending.Insert(at, (dueFrame, order++, callback));
        }
    }

    /// <summary>Answers still waiting for their frame.</summary>
    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    protected internal override void FrameStart()
    {
        int now = Engine.Clock.FrameCount;
        lock (gate)
        {
            if (pending.Count == 0 || pending[0].Due > now) return;
            int n = 0;
            while (n < pending.Count && pending[n].Due <= now) due.Add(pending[n++].Callback);
            if (n > 0) pending.RemoveRange(0, n);
        }
        for (int i = 0; i < due.Count; i++)
        {
            var cb = due[i];
            if (CallbacksOnWorkerThreads)
            {
                Interlocked.Increment(ref inFlight);
                ThreadPool.UnsafeQueueUserWorkItem(static s => s.Clock.RaiseOnWorker(s.Callback), (Clock: this, Callback: cb), preferLocal: false);
            }
            else Raise(cb);
        }
        due.Clear();
    }

    void RaiseOnWorker(Action callback)
    {
        try { Raise(callback); }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    /// <summary>Answers handed to worker threads that have not returned yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Waits (real time, at most <paramref name="timeout"/>) until every answer handed to a worker thread has
    /// returned, so what it posted to the main thread is there at the next frame. The headless host calls it
    /// after each frame: headless runs with worker-thread answers stay exact under any load.
    /// </summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        if (InFlight == 0) return true;
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        var spin = new SpinWait();
        while (InFlight > 0)
        {
            if (Environment.TickCount64 > deadline) return false;
            spin.SpinOnce(sleep1Threshold: 20);
        }
        return true;
    }

    static void Raise(Action callback)
    {
        try { callback(); }
        catch (Exception ex) { Log.Exception("Service callback", ex); }
    }
}
