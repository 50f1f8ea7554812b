using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.Timing;

/// <summary>
/// The delayed-call timer. Callbacks run during the frame's timer step, on the main thread, on scaled time
/// unless asked for real time. A repeating timer whose interval is shorter than a frame makes at most one
/// call per frame and carries the rest over, so no call is lost and none comes early. A timer's first
/// interval counts from the frame after the one it was made in, whether it was made before the timer step
/// (in an update or an input handler) or after it.
/// </summary>
public sealed class TimerService
{
    readonly List<TimerHandle> m_Timers = new();
    // the timers of this frame, reused so a steady frame allocates nothing
    readonly List<TimerHandle> m_Snapshot = new();
    readonly GameTime m_Time;
    readonly EngineLog m_Log;

    public TimerService(GameTime time, EngineLog log) { m_Time = time; m_Log = log; }

    public int ActiveCount => m_Timers.Count(t => t.IsActive);

    /// <summary>One call after <paramref name="delay"/> seconds.</summary>
    public TimerHandle Once(float delay, Action callback, bool realTime = false) =>
        Add(new TimerHandle(callback, Math.Max(0, delay), 0, 1, realTime, m_Time.FrameCount));

    /// <summary>
    /// <see cref="Once(float, Action, bool)"/> through the handle of an earlier call, which is cancelled if it
    /// is still pending and then serves as the new one: a call scheduled over and over (an effect's end)
    /// allocates nothing. The handle behaves exactly as a new one made now; with no handle one is made.
    /// </summary>
    public TimerHandle Once(TimerHandle? reuse, float delay, Action callback, bool realTime = false) =>
        Add(Take(reuse, callback, Math.Max(0, delay), 0, 1, realTime));

    /// <summary>
    /// Calls every <paramref name="interval"/> seconds, <paramref name="count"/> times in all (negative: endlessly).
    /// With <paramref name="firstAtOnce"/> the first call is made now, inside this method; otherwise after
    /// <paramref name="firstDelay"/> (default: one interval).
    /// </summary>
    public TimerHandle Repeat(float interval, int count, Action callback, bool firstAtOnce = false, float? firstDelay = null, bool realTime = false) =>
        Repeat(null, interval, count, callback, firstAtOnce, firstDelay, realTime);

    /// <summary><see cref="Repeat(float, int, Action, bool, float?, bool)"/> through the handle of an earlier call, as <see cref="Once(TimerHandle?, float, Action, bool)"/> does.</summary>
    public TimerHandle Repeat(TimerHandle? reuse, float interval, int count, Action callback, bool firstAtOnce = false, float? firstDelay = null, bool realTime = false)
    {
        var handle = Take(reuse, callback, firstDelay ?? interval, Math.Max(0, interval), count, realTime);
        if (count == 0) { handle.IsActive = false; return handle; }
        if (firstAtOnce)
        {
            Fire(handle);
            if (!handle.IsActive) return handle;
            handle.Remaining = handle.Interval;
        }
        return Add(handle);
    }

    TimerHandle Take(TimerHandle? reuse, Action callback, float delay, float interval, int repeats, bool realTime)
    {
        if (reuse == null) return new TimerHandle(callback, delay, interval, repeats, realTime, m_Time.FrameCount);
        // to the end of the list, where a new timer would go, so timers due in one frame keep their order
        if (reuse.Listed)
        {
            m_Timers.Remove(reuse);
            reuse.Listed = false;
        }
        reuse.Schedule(callback, delay, interval, repeats, realTime, m_Time.FrameCount);
        return reuse;
    }

    TimerHandle Add(TimerHandle handle)
    {
        if (!handle.Listed) m_Timers.Add(handle);
        handle.Listed = true;
        return handle;
    }

    void Fire(TimerHandle t)
    {
        if (t.RepeatsLeft > 0) t.RepeatsLeft--;
        if (t.RepeatsLeft == 0) t.IsActive = false;
        t.CallCount++;
        try { t.Callback(); }
        catch (Exception e) { m_Log.Exception(e, "timer callback"); }
    }

    internal void Advance()
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Timers);
        foreach (var t in m_Snapshot)
        {
            // a timer made earlier in this frame (by an update or an input handler) has not waited through its delta yet
            if (!t.IsActive || t.CreatedFrame == m_Time.FrameCount) continue;
            t.Remaining -= t.RealTime ? m_Time.UnscaledDeltaTime : m_Time.DeltaTime;
            if (t.Remaining > 1e-6f) continue;
            Fire(t);
            if (t.IsActive) t.Remaining += t.Interval;
        }
        int keep = 0;
        for (int i = 0; i < m_Timers.Count; i++)
        {
            var t = m_Timers[i];
            if (t.IsActive) m_Timers[keep++] = t;
            else t.Listed = false;
        }
        m_Timers.RemoveRange(keep, m_Timers.Count - keep);
        m_Snapshot.Clear();
    }
}
