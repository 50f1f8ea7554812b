using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PebbleStorm.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb on a display number it picks itself
/// (stopped again when the tests end). <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    Process? m_Xvfb;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Windows and macOS always have a desktop to open windows on
            Available = true;
            return;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Available = true;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no DISPLAY is set and Xvfb is not on the PATH";
            return;
        }
        // Xvfb picks a free display number itself and writes it to standard output once it accepts clients
        var process = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        if (process == null)
        {
            SkipReason = "Xvfb could not be started";
            return;
        }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int number))
        {
            Stop(process);
            SkipReason = "Xvfb started but reported no display";
            return;
        }
        m_Xvfb = process;
        // the native window library reads the variable from the process environment, not .NET's copy
        setenv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        Available = true;
    }

    public bool Available { get; }
    public string SkipReason { get; } = "";

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Ends Xvfb with SIGTERM, so that it removes its lock file and socket (a killed one leaves them behind).</summary>
    static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            kill(process.Id, 15);
            if (!process.WaitForExit(5000)) process.Kill();
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (m_Xvfb == null) return;
        Stop(m_Xvfb);
        m_Xvfb = null;
    }
}
