using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Logic.Menus;
using PebbleStorm.TestKit;

namespace PebbleStorm.Bench;

/// <summary>
/// Start-up from outside: the game and the bare Raylib-cs window (bench/PebbleStorm.BareWindow) are started
/// the same way — their Release executables as new processes on the same X display — in turns, several
/// rounds. A round's time runs from the process start to the line that says it is ready: for the bare
/// window its first drawn frame, for the game the menu's answer to a click on the Play
/// button that the game's script repeats on every frame from the first one on (the opening plays on its
/// own clock, so the clicks do not shorten it). The peak memory is the process's high-water mark
/// (VmHWM) read as soon as that line arrives. The game's time includes the menu's opening animation, which
/// plays <see cref="LoginPanel.AnimationDuration"/> by design before the buttons show; a row of its own
/// gives the time less that, what the program's start and boot cost. The bare window is also measured
/// drawing one small texture, for the share of the memory that any drawing costs on the machine's driver.
/// </summary>
public sealed class StartupBench
{
    const string GameReady = "Main menu: Play";
    const string BareReady = "first frame";
    // the Play button's centre in reference pixels (720 × 1280, origin top-left)
    const string PlayClick = "click 360 680";

    readonly string m_Display;
    readonly string m_Game;
    readonly string m_Bare;
    readonly string m_Work;

    public StartupBench(string display, string repo, string work)
    {
        m_Display = display;
        m_Game = Executable(repo, "src/PebbleStorm", "PebbleStorm");
        m_Bare = Executable(repo, "bench/PebbleStorm.BareWindow", "PebbleStorm.BareWindow");
        m_Work = work;
    }

    public record Sample(double Seconds, double PeakMiB);

    public List<Sample> Game { get; } = new();
    public List<Sample> Bare { get; } = new();
    /// <summary>The bare window drawing one small texture each frame.</summary>
    public List<Sample> Drawing { get; } = new();

    /// <summary>The start-up rows of the table, with the figures of the rounds run so far.</summary>
    public IEnumerable<string[]> Rows(int rounds)
    {
        double gameStart = Program.Median(Game.Select(s => s.Seconds)), bareStart = Program.Median(Bare.Select(s => s.Seconds));
        double gameMiB = Program.Median(Game.Select(s => s.PeakMiB)), bareMiB = Program.Median(Bare.Select(s => s.PeakMiB));
        double opening = LoginPanel.AnimationDuration, engine = gameStart - opening;
        yield return [$"start to the first interactive main-menu frame, wall (median of {rounds})",
            $"{gameStart:0.00} s", $"{gameStart / bareStart:0.0} × a bare Raylib-cs window ({bareStart:0.00} s)", "≤ 1.5 × the bare window",
            Program.Met(gameStart <= 1.5 * bareStart)];
        yield return [$"the same less the menu's opening, which plays {opening:0.00} s by design",
            $"{engine:0.00} s", $"{engine / bareStart:0.0} × the bare window", "—", ""];
        yield return ["peak memory at that point (VmHWM, median)",
            $"{gameMiB:0} MiB", $"{gameMiB / bareMiB:0.00} × the bare window ({bareMiB:0} MiB)", "≤ 1.3 ×", Program.Met(gameMiB <= 1.3 * bareMiB)];
        double drawingMiB = Program.Median(Drawing.Select(s => s.PeakMiB));
        yield return ["the bare window drawing one 64 × 64 texture, peak memory",
            $"{drawingMiB:0} MiB", $"{drawingMiB / bareMiB:0.00} × the bare window; the game is {gameMiB / drawingMiB:0.00} × this", "—", ""];
    }

    /// <summary>Every round's figures, a line for the game and one for the bare window.</summary>
    public IEnumerable<string> Notes()
    {
        yield return $"start-up rounds, game: {string.Join(", ", Game.Select(s => $"{s.Seconds:0.00} s / {s.PeakMiB:0} MiB"))}";
        yield return $"start-up rounds, bare: {string.Join(", ", Bare.Select(s => $"{s.Seconds:0.00} s / {s.PeakMiB:0} MiB"))}";
        yield return $"start-up rounds, bare drawing a texture: {string.Join(", ", Drawing.Select(s => $"{s.Seconds:0.00} s / {s.PeakMiB:0} MiB"))}";
    }

    static string Executable(string repo, string project, string name)
    {
        string path = Path.Combine(repo, project, "bin", "Release", "net10.0", name + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (!File.Exists(path)) throw new InvalidOperationException($"\"{path}\" is missing: the bench builds it first (see Program).");
        return path;
    }

    /// <summary>Runs <paramref name="rounds"/> rounds, each the bare window, the bare window drawing a texture, then the game.</summary>
    public void Run(int rounds)
    {
        // Play answers some fifty frames in (the boot's frames, then the opening's 0.6 s); ten seconds of frames
        // leave room for a slow machine, and a script no longer than that keeps its reading out of the figure
        const int Frames = 600;
        string script = Path.Combine(m_Work, "clicks.txt");
        using (var w = new StreamWriter(script))
        {
            for (int f = 0; f < Frames; f++) w.WriteLine($"{f} {PlayClick}");
            w.WriteLine($"{Frames} quit");
        }
        for (int i = 0; i < rounds; i++)
        {
            Bare.Add(Measure(m_Bare, [], BareReady));
            Drawing.Add(Measure(m_Bare, ["--draw-texture"], BareReady));
            string data = Path.Combine(m_Work, "data" + i.ToString(CultureInfo.InvariantCulture));
            Game.Add(Measure(m_Game, ["--data-dir", data, "--seed", "1", "--lang", "English", "--script", script], GameReady));
        }
    }

    Sample Measure(string exe, string[] args, string readyLine)
    {
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = m_Display;
        var ready = new TaskCompletionSource<Sample>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = new Stopwatch();
        var errors = new List<string>();
        using var p = new Process { StartInfo = info };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { ready.TrySetException(new InvalidOperationException($"{Path.GetFileName(exe)} ended before it was ready:\n" + string.Join("\n", errors))); return; }
            if (e.Data.Contains(readyLine, StringComparison.Ordinal))
            {
                double seconds = clock.Elapsed.TotalSeconds;
                ready.TrySetResult(new Sample(seconds, PeakMiB(p.Id)));
            }
            else lock (errors) errors.Add(e.Data);
        };
        p.OutputDataReceived += (_, _) => { };
        clock.Start();
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            if (!ready.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"{Path.GetFileName(exe)} was not ready within 60 s.");
            return ready.Task.Result;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    /// <summary>The peak resident memory of a running process, from /proc (Linux).</summary>
    static double PeakMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
        }
        return double.NaN;
    }
}
