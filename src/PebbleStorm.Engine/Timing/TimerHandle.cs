namespace PebbleStorm.Engine.Timing;

/// <summary>A scheduled delayed call. <see cref="IsActive"/> stays true until its last call ran or it was cancelled.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Action callback, float delay, float interval, int repeats, bool realTime, int createdFrame)
    {
        CreatedFrame = createdFrame;
        Callback = callback;
        Remaining = delay;
        Interval = interval;
        RepeatsLeft = repeats;
        RealTime = realTime;
    }

    internal Action Callback { get; }
    internal float Remaining;
    internal float Interval { get; }
    /// <summary>Calls still to come; negative means endless.</summary>
    internal int RepeatsLeft;
    internal bool RealTime { get; }
    /// <summary>The frame it was made in: its time counts from the frame after.</summary>
    internal int CreatedFrame { get; }

    public bool IsActive { get; internal set; } = true;

    /// <summary>Calls made so far.</summary>
    public int CallCount { get; internal set; }

    public void Cancel() => IsActive = false;
}
