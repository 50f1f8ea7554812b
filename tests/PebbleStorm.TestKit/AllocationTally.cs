namespace PebbleStorm.TestKit;

/// <summary>
/// What a run of spans (frames, pieces) allocated, each span read from its own <see cref="AllocationMeter"/>:
/// the bytes of the measured spans, how many spans a collection crossed, and the first spans that allocated.
/// </summary>
public sealed class AllocationTally
{
    const int Named = 20;
    readonly List<string> m_Allocating = [];

    public long Bytes { get; private set; }
    public int Measured { get; private set; }
    public int Crossed { get; private set; }

    /// <summary>
    /// Adds one span's reading (<see cref="AllocationMeter.Stop"/>), less the <paramref name="allowed"/> bytes the
    /// span may make; a span that allocated more is named by <paramref name="where"/> in <see cref="Fault"/>.
    /// </summary>
    public void Add(long? bytes, string where, long allowed = 0)
    {
        if (bytes is not long counted)
        {
            Crossed++;
            return;
        }
        Measured++;
        long extra = Math.Max(0, counted - allowed);
        Bytes += extra;
        if (extra != 0 && m_Allocating.Count < Named) m_Allocating.Add($"{where}: {extra} B");
    }

    /// <summary>
    /// Null when no measured span allocated and most spans were measured (a run that collections kept crossing
    /// proves nothing); otherwise what went wrong.
    /// </summary>
    public string? Fault()
    {
        if (Bytes != 0) return $"{Bytes} bytes allocated: {string.Join(", ", m_Allocating)}";
        if (Measured <= Crossed) return $"only {Measured} of {Measured + Crossed} spans were measured; collections crossed the rest";
        return null;
    }
}
