namespace Kiln;

/// <summary>
/// A process-wide set-up (registering templates, say) that runs once. Callers get past it only when it has
/// finished: a "done" flag raised before the work is done let a second thread load what was not there yet.
/// A set-up that throws is tried again by the next caller.
/// </summary>
public sealed class SetUpOnce
{
    readonly object gate = new();
    volatile bool done;

    public bool IsDone => done;

    public void Run(Action setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        if (done) return;
        lock (gate)
        {
            // The set-up itself asking for it again (same thread, inside the lock) must not start it twice.
            if (done || running) return;
            running = true;
            try
            {
                setUp();
                done = true;
            }
            finally { running = false; }
        }
    }

    bool running;
}
