using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PebbleStorm.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb started on a free display number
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
        for (int number = 90; number < 140; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process == null) break;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                Thread.Sleep(50);
            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                if (!process.HasExited) process.Kill();
                process.Dispose();
                continue;
            }
            m_Xvfb = process;
            // the native window library reads the variable from the process environment, not .NET's copy
            setenv("DISPLAY", $":{number}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            Available = true;
            return;
        }
        SkipReason = "Xvfb did not start on any free display number";
    }

    public bool Available { get; }
    public string SkipReason { get; } = "";

    static string? FindOnPath(string name)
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

    public void Dispose()
    {
        if (m_Xvfb == null) return;
        if (!m_Xvfb.HasExited) m_Xvfb.Kill();
        m_Xvfb.WaitForExit(5000);
        m_Xvfb.Dispose();
        m_Xvfb = null;
    }
}
