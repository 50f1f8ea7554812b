using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PebbleStorm.TestKit;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, otherwise an Xvfb started here and
/// stopped afterwards. Xvfb picks a free display number itself (-displayfd), so runs side by side and
/// leftovers of killed servers do not get in the way; it is stopped with SIGTERM so it removes its lock file.
/// When there is neither a display nor Xvfb, <see cref="SkipReason"/> says why.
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

        var info = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1280x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Xvfb writes the display number once it accepts clients
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int number))
        {
            m_Xvfb = p;
            Display = ":" + number;
            return;
        }
        Stop(p);
        p.Dispose();
        SkipReason = "Xvfb did not start (no display number within 15 s)";
    }

    /// <summary>The display to use, or null when there is none (see <see cref="Available"/>).</summary>
    public string? Display { get; }

    /// <summary>Whether a window can open in this process: an X display on Linux, the desktop elsewhere.</summary>
    public bool Available => Display != null || !OperatingSystem.IsLinux();

    public string? SkipReason { get; }

    /// <summary>
    /// Makes this display the test process's own DISPLAY, for windows opened in the test itself. Only one
    /// fixture of a process may do so: another fixture would find the variable and use a display that
    /// ends with this one.
    /// </summary>
    public void UseInThisProcess()
    {
        if (Display == null || Environment.GetEnvironmentVariable("DISPLAY") == Display) return;
        // the native window library reads the variable from the process environment, not .NET's copy
        setenv("DISPLAY", Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Display);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    const int SIGTERM = 15;

    static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            SendSignal(p.Id, SIGTERM);
            if (!p.WaitForExit(5000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (m_Xvfb == null) return;
        Stop(m_Xvfb);
        m_Xvfb.Dispose();
    }
}
