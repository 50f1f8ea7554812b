using System.Diagnostics;

namespace PebbleStorm.Logic.Net;

/// <summary>The parameter of a Ping: the sender's clock when it was sent, which the Pong carries back.</summary>
internal sealed class NetPing
{
    /// <summary>Milliseconds on the sender's monotonic clock (<see cref="Now"/>).</summary>
    public double sentAt;
    /// <summary>The sender's count of pings, so a Pong names the Ping it answers.</summary>
    public int sequence;

    /// <summary>The clock pings are stamped with: milliseconds of a monotonic timer, comparable only on this machine.</summary>
    public static double Now() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}
