using System.Diagnostics;

namespace PebbleStorm.Program.Tests;

/// <summary>One run of the real program (dotnet + the built PebbleStorm.dll beside the tests), with what it printed.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors, TimeSpan CpuTime)
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "PebbleStorm.dll");

    /// <summary>Runs the program to its end (at most <paramref name="timeoutSeconds"/>), with DISPLAY set when given.</summary>
    public static ProgramRun Start(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        // software GL under the virtual display
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s. Errors so far: {errors.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, errors.Result, process.TotalProcessorTime);
    }
}
