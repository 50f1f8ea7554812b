using System.Diagnostics;

namespace PebbleStorm.Program.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, otherwise an Xvfb started here on a
/// free display number and stopped afterwards. When there is neither, <see cref="SkipReason"/> says why.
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

        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1280x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                m_Xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        SkipReason = "Xvfb could not start on any display from :90 to :139";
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

    public void Dispose()
    {
        if (m_Xvfb == null) return;
        try
        {
            if (!m_Xvfb.HasExited)
            {
                m_Xvfb.Kill();
                m_Xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        m_Xvfb.Dispose();
    }
}
