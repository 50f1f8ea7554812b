namespace PebbleStorm.Engine.Timing;

/// <summary>A scheduled delayed call. <see cref="IsActive"/> stays true until its last call ran or it was cancelled.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Action callback, float delay, float interval, int repeats, bool realTime, int createdFrame)
    {
        Callback = callback;
        Schedule(callback, delay, interval, repeats, realTime, createdFrame);
    }

    /// <summary>Sets the handle up as a new one made in <paramref name="createdFrame"/>.</summary>
    internal void Schedule(Action callback, float delay, float interval, int repeats, bool realTime, int createdFrame)
    {
        CreatedFrame = createdFrame;
        Callback = callback;
        Remaining = delay;
        Interval = interval;
        RepeatsLeft = repeats;
        RealTime = realTime;
        CallCount = 0;
        IsActive = true;
    }

    internal Action Callback { get; private set; }
    internal float Remaining;
    internal float Interval { get; private set; }
    /// <summary>Calls still to come; negative means endless.</summary>
    internal int RepeatsLeft;
    internal bool RealTime { get; private set; }
    /// <summary>The frame it was made in: its time counts from the frame after.</summary>
    internal int CreatedFrame { get; private set; }
    /// <summary>Whether the service's list holds it (until the service drops it after it ended).</summary>
    internal bool Listed;

    public bool IsActive { get; internal set; } = true;

    /// <summary>Calls made so far.</summary>
    public int CallCount { get; internal set; }

    public void Cancel() => IsActive = false;
}
