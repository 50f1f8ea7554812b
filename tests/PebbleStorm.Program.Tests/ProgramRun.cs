using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

/// <summary>One run of the real program (dotnet + the built PebbleStorm.dll beside the tests), with what it printed.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "PebbleStorm.dll");

    /// <summary>
    /// Runs the program (or the copy at <paramref name="programPath"/>) to its end, on <paramref name="display"/>,
    /// or with no display at all. It is stopped as hung when it has used no processor time for
    /// <paramref name="idleSeconds"/>, or has run for <paramref name="timeoutSeconds"/> in all. <paramref name="environment"/>
    /// sets variables of the program's environment (a null value removes one).
    /// </summary>
    public static ProgramRun Start(IEnumerable<string> args, string? display = null, int timeoutSeconds = 900, string? programPath = null, int idleSeconds = 120,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(programPath ?? ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        // software GL under the virtual display
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (ProcessWait.ForEnd(process, timeoutSeconds, idleSeconds) is string hung)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program {hung}. Errors so far: {errors.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// The processor time (user + system) one headless run of the program takes, read through bash's
    /// <c>times</c>, since an exited process's own times are gone on Linux. Null where bash is missing.
    /// </summary>
    public static TimeSpan? CpuTimeOf(IEnumerable<string> args)
    {
        if (!File.Exists("/bin/bash")) return null;
        var info = new ProcessStartInfo("/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("dotnet \"$0\" \"$@\" >/dev/null 2>&1 || exit 1; times");
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) return null;
        // the second line holds the children's user and system time: "0m0.512s 0m0.064s"
        var lines = text.Trim().Split('\n');
        var times = Regex.Matches(lines[^1], @"(\d+)m([\d.]+)s");
        double seconds = 0;
        foreach (Match m in times)
            seconds += int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(seconds);
    }
}
