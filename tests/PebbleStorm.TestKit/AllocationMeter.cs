namespace PebbleStorm.TestKit;

/// <summary>
/// Counts the bytes the calling thread allocates between <see cref="Start"/> and <see cref="Stop"/>.
/// The runtime's per-thread counter is exact until a collection runs. A collection, which any thread in the
/// process may start, retires the thread's allocation buffer, and the buffer's unused rest then shows in the
/// counter as allocated: kilobytes across a span that allocated nothing. A span that a collection crossed is
/// therefore reported as unmeasured instead of as a count. A background collection bumps the collection counts
/// only when it ends, long after its first pause has retired the buffers, so the pauses are watched too.
/// </summary>
public readonly struct AllocationMeter
{
    readonly long m_Bytes;
    readonly int m_Collections;
    readonly TimeSpan m_Paused;

    AllocationMeter(int collections, TimeSpan paused, long bytes)
    {
        m_Collections = collections;
        m_Paused = paused;
        m_Bytes = bytes;
    }

    public static AllocationMeter Start()
    {
        // the collections first: one that comes between the two reads moves the counter before it is read
        int collections = Collections();
        var paused = GC.GetTotalPauseDuration();
        return new AllocationMeter(collections, paused, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>The bytes allocated since <see cref="Start"/>; null when a collection ran meanwhile and the count means nothing.</summary>
    public long? Stop()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_Bytes;
        return Collections() == m_Collections && GC.GetTotalPauseDuration() == m_Paused ? bytes : null;
    }

    static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
