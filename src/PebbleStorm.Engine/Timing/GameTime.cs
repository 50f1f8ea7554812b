namespace PebbleStorm.Engine.Timing;

/// <summary>
/// The clocks of the frame loop. <see cref="RealtimeSinceStartup"/> is unscaled seconds since start;
/// <see cref="DeltaTime"/> is the frame's real delta times <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    float m_TimeScale = 1f;

    public double RealtimeSinceStartupPrecise { get; private set; }
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Global time scale: 0 stops scaled time (and every scaled tween, timer and wait).</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        RealtimeSinceStartupPrecise += unscaledDelta;
        DeltaTime = unscaledDelta * m_TimeScale;
        Time += DeltaTime;
    }
}
