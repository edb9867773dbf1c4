/// <summary>
/// Counts the bytes the test's own thread allocates, exactly, while other tests allocate and collect beside it.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>Starts a measured window; call it after the warm-up, right before the frames to measure.</summary>
    public static long Begin()
    {
        // A collection, whoever causes it, hands back the unused rest of this thread's allocation block and the
        // runtime counts that rest as allocated: a window that allocates nothing could show a few kilobytes.
        // Collecting here leaves the thread without a block, so such a window stays at exactly zero.
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes allocated on this thread since <paramref name="mark"/> (from <see cref="Begin"/> or an earlier reading).</summary>
    public static long Since(long mark) => GC.GetAllocatedBytesForCurrentThread() - mark;
}
