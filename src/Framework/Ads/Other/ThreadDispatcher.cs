using Kiln;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// Moves work from the ad network's threads onto the game's main thread. Actions queue under one lock (the only
/// lock of the ad library) and run in order at the start of the next frame; an action queued while the queue is
/// draining runs in the same frame. Code on a network thread uses the dispatcher of its own engine
/// (<see cref="For"/>); it never looks the engine up there.
/// </summary>
public sealed class ThreadDispatcher
{
    readonly Engine engine;
    readonly Queue<Action> _executionQueue = new();
    readonly Action drain;
    bool drainQueued;

    internal ThreadDispatcher(Engine engine)
    {
        this.engine = engine;
        drain = Drain;
    }

    /// <summary>The dispatcher of <paramref name="engine"/>; safe to keep and use from any thread.</summary>
    public static ThreadDispatcher For(Engine engine) => AdsContext.For(engine).Dispatcher;

    /// <summary>The running engine's dispatcher (main thread).</summary>
    public static ThreadDispatcher Instance => AdsContext.Current.Dispatcher;

    /// <summary>Queues on the running engine's dispatcher; on other threads keep a dispatcher from <see cref="For"/>.</summary>
    public static void ExecuteOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var ctx = AdsContext.CurrentIfRunning ?? throw new InvalidOperationException(
            "ThreadDispatcher.ExecuteOnMainThread needs the game's thread; elsewhere use the dispatcher of your engine (ThreadDispatcher.For)");
        ctx.Dispatcher.Enqueue(action);
    }

    /// <summary>Appends <paramref name="action"/> to the queue. Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        bool post;
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(action);
            post = !drainQueued;
            drainQueued = true;
        }
        if (post) engine.Post(drain);
    }

    /// <summary>Actions waiting for the main thread.</summary>
    public int Pending
    {
        get { lock (_executionQueue) return _executionQueue.Count; }
    }

    void Drain()
    {
        while (true)
        {
            Action next;
            lock (_executionQueue)
            {
                if (_executionQueue.Count == 0)
                {
                    drainQueued = false;
                    return;
                }
                next = _executionQueue.Dequeue();
            }
            try { next(); }
            catch (Exception ex) { Log.Exception("Ad library main-thread action", ex); }
        }
    }
}
