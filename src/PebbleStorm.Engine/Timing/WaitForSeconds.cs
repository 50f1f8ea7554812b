namespace PebbleStorm.Engine.Timing;

/// <summary>Yielded by a task: resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
