using System.ComponentModel;
using System.Diagnostics;

namespace PebbleStorm.TestKit;

/// <summary>How the tests wait for a program they started.</summary>
public static class ProcessWait
{
    /// <summary>
    /// Waits for the end; null when it came, otherwise why the wait gave up. A run in a window on a busy
    /// machine (the software renderer shares the cores with every other build and test) can take many times
    /// its usual wall-clock time while it is still working, so a stretch without any processor time is what
    /// marks a program that waits for ever; the overall limit stops one that spins.
    /// </summary>
    public static string? ForEnd(Process process, int timeoutSeconds, int idleSeconds)
    {
        var started = Stopwatch.StartNew();
        var lastWork = Stopwatch.StartNew();
        var used = TimeSpan.Zero;
        while (!process.WaitForExit(1000))
        {
            bool idle;
            try
            {
                var now = process.TotalProcessorTime;
                if (now > used) { used = now; lastWork.Restart(); }
                idle = lastWork.Elapsed.TotalSeconds >= idleSeconds;
            }
            // it ended between the wait and the reading: .NET says so, or on Linux fails to read its /proc entry
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { idle = false; }
            if (idle) return $"used no processor time for {idleSeconds} s";
            if (started.Elapsed.TotalSeconds >= timeoutSeconds) return $"did not end within {timeoutSeconds} s";
        }
        return null;
    }
}
