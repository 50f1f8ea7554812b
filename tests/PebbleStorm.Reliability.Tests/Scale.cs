using Xunit.Abstractions;

namespace PebbleStorm.Reliability.Tests;

/// <summary>
/// How much of each kind of input the reliability tests try. A plain <c>dotnet test</c> runs the short
/// form; <c>PEBBLESTORM_LONG=1</c> runs the same tests at the long form's size (see the README).
/// </summary>
static class Scale
{
    public static bool Long => Environment.GetEnvironmentVariable("PEBBLESTORM_LONG") is "1" or "true";

    /// <summary>Generated inputs for one reader.</summary>
    public static long Inputs => Long ? 20_000 : 300;

    /// <summary>Kills of the program while it saves.</summary>
    public static int Kills => Long ? 300 : 30;

    /// <summary>Headless games of random input.</summary>
    public static int Games => Long ? 1_000 : 20;

    /// <summary>A figure for the person running the tests: on the test's output, and in the long form also appended to pebblestorm-reliability-figures.txt in the temporary folder.</summary>
    public static void Report(ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        if (!Long) return;
        try { File.AppendAllText(Path.Combine(Path.GetTempPath(), "pebblestorm-reliability-figures.txt"), $"{DateTime.UtcNow:u} {line}\n"); }
        catch (IOException) { }
    }
}
