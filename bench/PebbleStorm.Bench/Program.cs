/*
 * Runs the benches by name or, by default, as one table that sets each figure beside its goal.
 * Main picks the bench from the first argument; Table builds two executables, sets up a work
 * folder and a display, then runs the start-up, frame and soak benches one after another, so that
 * they do not compete for the machine. Rows are arrays of five text cells in the order of
 * s_Header, gathered from PrintTable and StartupBench and laid out by PrintRows. A missed goal
 * shows only as "no" in the table and leaves the exit code at 0; a failed build or bench surfaces
 * as an exception.
 */
using System.Diagnostics;
using System.Globalization;
using PebbleStorm.TestKit;

namespace PebbleStorm.Bench;

/// <summary>
/// The performance table: start-up and peak memory against a bare Raylib-cs window on the same display,
/// bytes allocated and frame costs at the main menu and in a battle, and the rules soak — every figure
/// measured in this run, with its goal. Builds the game and the bare window in Release first; starts a
/// virtual display (Xvfb) when DISPLAY is unset.
/// dotnet run -c Release --project bench/PebbleStorm.Bench [-- rounds N]
/// Single benches: "-- startup [rounds]", "-- rules-soak [pieces] [seed]", "-- busy-scene", "-- developer-log" (<see cref="DeveloperLog"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Counts the measured pieces only: RulesSoak.Play keeps each bot's warm-up out of its seconds,
    /// so dividing this by them gives the true rate.
    /// </summary>
    const int SoakPieces = 1_000_000;

    /// <summary>
    /// An unknown first argument falls through to the full table with 5 rounds, as does "rounds"
    /// without a number; a count that is not an integer makes int.Parse throw. "frames" runs the
    /// frame bench alone, with no build and no display.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "rules-soak") return RulesSoak.Run(args);
        if (args.Length > 0 && args[0] == "busy-scene") return BusyScene.Run();
        if (args.Length > 0 && args[0] == "frames") return Frames();
        if (args.Length > 0 && args[0] == "developer-log") return DeveloperLog.Run();
        if (args.Length > 0 && args[0] == "startup") return Table(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5, startupOnly: true);
        int rounds = args.Length > 1 && args[0] == "rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        return Table(rounds, startupOnly: false);
    }

    /// <summary>
    /// Builds the game and the bare window, runs the start-up rounds and, unless <paramref name="startupOnly"/>,
    /// the frame and rules benches, and prints the one table.
    /// </summary>
    static int Table(int rounds, bool startupOnly)
    {
        string repo = RepositoryRoot();
        // Has to come before StartupBench is constructed, which throws if either executable is
        // missing.
        foreach (var project in new[] { "src/PebbleStorm", "bench/PebbleStorm.BareWindow" }) Build(repo, project);

        // The process id keeps benches running at the same time out of each other's folder.
        string work = Path.Combine(Path.GetTempPath(), "pebblestorm-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
            using var display = new VirtualDisplay();
            // Without a display, Linux stops here with the reason; other systems go on with an
            // empty display name.
            if (display.Display == null && OperatingSystem.IsLinux()) throw new InvalidOperationException(display.SkipReason);
            var startup = new StartupBench(display.Display ?? "", repo, work);
            startup.Run(rounds);
            if (startupOnly)
            {
                Console.WriteLine($"machine: load average {LoadAverage()} at the end");
                Console.WriteLine();
                var rows = new List<string[]> { s_Header };
                rows.AddRange(startup.Rows(rounds));
                PrintRows(rows);
                foreach (var note in startup.Notes()) Console.WriteLine(note);
                return 0;
            }
            var (menu, battle) = FrameBench.Run(work);
            var (_, seconds) = RulesSoak.Play(SoakPieces, RulesSoak.DefaultSeeds);
            Console.WriteLine($"machine: load average {LoadAverage()} at the end");
            Console.WriteLine();
            PrintTable(startup, rounds, menu, battle, SoakPieces / seconds, SoakPieces);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up neither fails a
            // finished bench nor hides the exception that ended it.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    static void PrintTable(StartupBench startup, int rounds, FrameBench.Figures menu, FrameBench.Figures battle, double piecesPerSecond, int pieces)
    {
        var rows = new List<string[]> { s_Header };
        rows.AddRange(startup.Rows(rounds));
        // The allocation goal is judged on the largest frame, as an average could round a single
        // allocating frame away: 600 B in one of 600 frames is only 1 B a frame. Frames crossed by
        // a collection hold null, which does not equal 0, so they are reported apart from those
        // that allocated nothing.
        rows.AddRange(new[]
        {
            new[] { $"bytes allocated per steady frame, main menu ({FrameBench.Window} frames)",
                    $"{menu.BytesPerFrame:0} B", $"largest frame {menu.MaxBytes} B", "0", Met(menu.MaxBytes == 0) },
            new[] { $"bytes allocated per steady frame, battle with pieces falling and settling, {battle.RowsCleared} rows cleared ({FrameBench.Window} frames)",
                    $"{battle.BytesPerFrame:0} B", $"largest frame {battle.MaxBytes} B; {battle.Bytes.Count(b => b == 0)} of {FrameBench.Window} frames allocated nothing, {FrameBench.Window - battle.MeasuredFrames} crossed by a collection", "0", Met(battle.MaxBytes == 0) },
            new[] { "update + draw-list build per frame, main menu",
                    $"median {menu.Median:0.000} ms", $"p99 {menu.P99:0.000} ms", "—", "" },
            new[] { "update + draw-list build per frame, battle",
                    $"median {battle.Median:0.000} ms", $"p99 {battle.P99:0.000} ms", "median ≤ 0.15 ms, p99 ≤ 0.3 ms",
                    Met(battle.Median <= 0.15 && battle.P99 <= 0.3) },
            new[] { $"rules soak, the rules model alone ({pieces:#,0} pieces, seeds {string.Join(", ", RulesSoak.DefaultSeeds)}, every rule checked)",
                    $"{piecesPerSecond:#,0} pieces/s", "", "≥ 200,000 pieces/s", Met(piecesPerSecond >= 200_000) },
        });
        PrintRows(rows);
        if (battle.Ending.Length > 0) Console.WriteLine($"note: {battle.Ending}");
        foreach (var note in startup.Notes()) Console.WriteLine(note);
    }

    static readonly string[] s_Header = ["figure", "measured", "comparison in this run", "goal", "met"];

    /// <summary>
    /// Takes the column count from the first row, which is also the heading; a later row with fewer
    /// cells would throw while the widths are worked out.
    /// </summary>
    static void PrintRows(List<string[]> rows)
    {
        var widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        for (int r = 0; r < rows.Count; r++)
        {
            Console.WriteLine("| " + string.Join(" | ", rows[r].Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            // Two dashes more than the width cover the blank on either side of a cell: a
            // 6-character column gets 8.
            if (r == 0) Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        }
    }

    static int Frames()
    {
        string work = Path.Combine(Path.GetTempPath(), "pebblestorm-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var (menu, battle) = FrameBench.Run(work);
            foreach (var (name, f) in new[] { ("menu", menu), ("battle", battle) })
                Console.WriteLine($"{name}: median {f.Median:0.000} ms, p99 {f.P99:0.000} ms, {f.BytesPerFrame:0} B a frame (largest {f.MaxBytes} B), {f.RowsCleared} rows cleared {f.Ending}");
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so this also passes quietly when the
            // bench failed before its folder was made.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    internal static string Met(bool met) => met ? "yes" : "no";

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 3, 1, 2 gives 2 and
    /// 4, 1, 3, 2 gives 2.5. At least one value is needed; an empty sequence throws.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Keeps the first three fields, the averages over 1, 5 and 15 minutes, which show whether
    /// other work was disturbing the figures.
    /// </summary>
    static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Climbs from the folder of the running program, not the current directory, so the bench can
    /// be started from anywhere.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The bench runs from within the repository (no PebbleStorm.slnx above " + AppContext.BaseDirectory + ").");
    }

    static void Build(string repo, string project)
    {
        var info = new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project])
        {
            WorkingDirectory = repo,
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(info)!;
        // Reads to the end before waiting: a build that filled the pipe while nobody read it would
        // block and never exit. Errors are not redirected, so they go straight to the console and
        // are absent from the exception's text.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet build {project} failed:\n{output}");
    }
}
