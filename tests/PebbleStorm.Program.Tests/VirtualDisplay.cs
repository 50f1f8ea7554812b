using System.Diagnostics;

namespace PebbleStorm.Program.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, otherwise an Xvfb started here on a
/// display number it picks itself and stopped afterwards. When there is neither, <see cref="SkipReason"/> says why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? m_Xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        if (!OperatingSystem.IsLinux()) { SkipReason = "no DISPLAY is set and Xvfb runs only on Linux"; return; }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { SkipReason = "no DISPLAY is set and Xvfb is not on the PATH"; return; }

        // Xvfb picks a free display number itself and writes it to standard output once it accepts clients
        var info = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1280x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n))
        {
            m_Xvfb = p;
            Display = $":{n}";
            return;
        }
        Stop(p);
        SkipReason = "Xvfb started but reported no display";
    }

    /// <summary>The display to use, or null when the tests must be skipped.</summary>
    public string? Display { get; }

    public string? SkipReason { get; }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Ends Xvfb with SIGTERM, so that it removes its lock file and socket (a killed one leaves them behind).</summary>
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, 15);
                if (!p.WaitForExit(5000)) p.Kill();
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (m_Xvfb == null) return;
        Stop(m_Xvfb);
    }
}
