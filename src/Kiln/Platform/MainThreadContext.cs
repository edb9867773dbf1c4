using System.Collections.Concurrent;

namespace Kiln.Platform;

/// <summary>Queues work from other threads (and awaits) to run on the game thread at the start of a frame.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Call, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Send would block the game thread; use Post");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Calls run by the last frame's drain (a recorded session keeps them per frame).</summary>
    public int LastDrained { get; private set; }

    /// <summary>
    /// When 0 or more, the next drain runs exactly that many calls, waiting (real time, at most
    /// <see cref="ExactWait"/>) for ones not queued yet, and leaves later ones for their own frame: a replayed
    /// session applies service answers at the frames they were applied when it was recorded.
    /// </summary>
    public int ExactNextDrain { get; set; } = -1;

    public static readonly TimeSpan ExactWait = TimeSpan.FromSeconds(10);

    internal void Drain()
    {
        int exact = ExactNextDrain;
        ExactNextDrain = -1;
        // Only what was queued before this frame began, so a callback that posts again cannot starve the frame.
        int n = exact >= 0 ? exact : queue.Count;
        if (exact > queue.Count) WaitFor(exact);
        int ran = 0;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            ran++;
            try { item.Call(item.State); }
            catch (Exception ex) { Log.Exception("Queued main-thread call", ex); }
        }
        if (ran < n) Log.Warning($"Replay: {n} queued main-thread calls were due this frame, {ran} came");
        LastDrained = ran;
    }

    void WaitFor(int count)
    {
        var deadline = Environment.TickCount64 + (long)ExactWait.TotalMilliseconds;
        var spin = new SpinWait();
        while (queue.Count < count && Environment.TickCount64 <= deadline) spin.SpinOnce(sleep1Threshold: 20);
    }
}
