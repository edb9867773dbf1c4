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

    internal void Drain()
    {
        // Only what was queued before this frame began, so a callback that posts again cannot starve the frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Call(item.State); }
            catch (Exception ex) { Log.Exception("Queued main-thread call", ex); }
        }
    }
}
