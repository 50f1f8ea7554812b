/*
 * Runs the built program as a child process with no display and checks its exit codes, printed
 * text, node dumps and saved files. Where input is needed, a test writes a frame-numbered script
 * into its temporary folder, starts the program through ProgramRun.Start, mostly with the
 * arguments from Headless, and reads the results once the process has ended. xUnit makes a new
 * instance for each test case, so no two cases share a folder. The tests expect exit code 2 for
 * refused arguments or scripts, 1 for a failure while starting or running, and 0 for a normal end.
 */
using Xunit.Abstractions;
using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

public sealed class HeadlessProgramTests : IDisposable
{
    readonly TempFolder m_Dir = new();
    readonly ITestOutputHelper m_Output;

    public HeadlessProgramTests(ITestOutputHelper output) => m_Output = output;

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// The fixed seed and step keep runs repeatable and turn frames into game time: frame 60 is 60
    /// × 0.016 = 0.96 s. Calls within one test share the data folder, so a later run starts from
    /// whatever an earlier one saved there.
    /// </summary>
    string[] Headless(params string[] more) =>
        new[] { "--headless", "--data-dir", m_Dir.File("data"), "--seed", "1", "--fixed-dt", "0.016", "--lang", "English" }.Concat(more).ToArray();

    /// <summary>
    /// The first string is the expected message and the rest fill the params array, so "--frames",
    /// "ten" reaches the program as two arguments, while "--script" comes last with its value
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("Unknown switch \"--fullscreen\"", "--fullscreen")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--fixed-dt needs a number", "--fixed-dt", "-1")]
    [InlineData("--script needs a value", "--script")]
    [InlineData("--port needs a port from 1 to 65535", "--port", "99999")]
    public void A_bad_switch_stops_with_exit_code_2_and_the_usage(string message, params string[] args)
    {
        // Neither --headless nor a display is given, so the switch must be rejected before a
        // window is tried: a missing display would end with code 1, not 2.
        var run = ProgramRun.Start(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Contains("Usage: PebbleStorm", run.Errors);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void Help_prints_the_usage_and_ends_with_exit_code_0_without_starting_the_game(params string[] args)
    {
        // The cases without --headless also show that help is answered before a display is needed.
        var run = ProgramRun.Start(args);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Usage: PebbleStorm", run.Output);
        Assert.Contains("--help", run.Output);
        Assert.DoesNotContain("Unknown switch", run.Errors);
    }

    [SkippableTheory]
    [InlineData("--lan", "serve")]
    [InlineData("--scene2d", "Demo/BrickParade")]
    public void Developer_switches_are_refused_outside_a_developer_build(string name, string value)
    {
        // The flag is read in the test process, where Scene2DWindowTests sets it for a while; that
        // test's non-parallel collection keeps the change from reaching this check.
        Skip.If(PebbleStorm.FirstStage.Config.DevVersion, "this is a developer build, which takes " + name);
        var run = ProgramRun.Start(Headless("--frames", "1", name, value));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(name + " is for developer builds", run.Errors);
    }

    [SkippableFact]
    public void A_normal_build_has_no_developer_tools_and_its_key_opens_nothing()
    {
        Skip.If(PebbleStorm.FirstStage.Config.DevVersion, "this is a developer build, which has them");
        // The dump comes five frames after the key, so that a panel opened by it would be in the
        // tree. No --frames limit is passed; the quit line ends the run.
        File.WriteAllText(m_Dir.File("keys.txt"), "120 key press F12\n125 dump " + m_Dir.File("tree.txt") + "\n126 quit\n");
        var run = ProgramRun.Start(Headless("--script", m_Dir.File("keys.txt")));
        Assert.Equal(0, run.ExitCode);
        // A dump line is tab-separated: path, 1 or 0 for active, position, then any text. Only the
        // path is kept.
        var paths = File.ReadAllLines(m_Dir.File("tree.txt")).Select(l => l.Split('\t')[0]).ToList();
        // Finding the menu first proves that the dump has content; an empty one would pass the
        // next check for nothing.
        Assert.Contains("Canvas/Panel/LoginPanel", paths);
        Assert.DoesNotContain(paths, p => p.Contains("GMManager") || p.Contains("GMPanel") || p.Contains("FPSCounter"));
        // the shell keeps the log itself
        Assert.True(File.Exists(Path.Combine(m_Dir.File("data"), "log.txt")));
    }

    // LANGUAGE, LC_ALL, LANG; Esperanto is no device language, and French has no language files, so English, the default, stands in
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "石子风暴", "开始游戏")]
    [InlineData("eo:zh_TW", null, "en_US.UTF-8", "石子風暴", "開始遊戲")]
    [InlineData("zh_CN", "C", "zh_CN.UTF-8", "Pebble Storm", "Play")]
    [InlineData(null, null, "fr_FR.UTF-8", "Pebble Storm", "Play")]
    public void Without_a_language_switch_the_first_run_speaks_the_language_of_the_locale(string? language, string? all, string lang, string title, string start)
    {
        File.WriteAllText(m_Dir.File("keys.txt"), "70 dump " + m_Dir.File("tree.txt") + "\n71 quit\n");
        // A null removes the variable from the child, so the locale of the machine running the
        // tests cannot leak in. In the second case zh_TW from LANGUAGE wins over LANG; in the
        // third, LC_ALL set to C gives English although both others name Chinese.
        var environment = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = null, ["LANG"] = lang };
        // The arguments are spelled out because Headless passes --lang, which would hide the
        // locale's effect.
        var run = ProgramRun.Start(["--headless", "--data-dir", m_Dir.File("data"), "--seed", "1", "--fixed-dt", "0.016", "--script", m_Dir.File("keys.txt")], environment: environment);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        var dump = File.ReadAllText(m_Dir.File("tree.txt"));
        // The closing line break pins the whole text: without it, a longer title with the same
        // beginning would match too.
        Assert.Contains($"Canvas/Panel/LoginPanel/Root/Title\t1\t0,400\t{title}\n", dump);
        Assert.Contains($"Canvas/Panel/LoginPanel/Root/Content/StartButton/Text\t1\t0,4\t{start}\n", dump);
    }

    [Fact]
    public void Without_a_display_the_windowed_program_says_so_and_names_the_way_out()
    {
        // With no display argument, ProgramRun removes DISPLAY and WAYLAND_DISPLAY, so this holds
        // on a machine with a screen as well.
        var run = ProgramRun.Start(new[] { "--data-dir", m_Dir.File("data"), "--frames", "3" });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void A_bad_script_line_stops_before_the_first_frame_naming_the_line()
    {
        File.WriteAllText(m_Dir.File("bad.txt"), "# menu\n10 click StartButton\n20 pointer down 1\n");
        var run = ProgramRun.Start(Headless("--frames", "30", "--script", m_Dir.File("bad.txt"), "--dump", m_Dir.File("tree.txt")));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 3:", run.Errors);
        Assert.Contains("<frame> pointer down|move|up <x> <y>", run.Errors);
        // nothing ran: no game log, no dump, not even the data folder
        Assert.DoesNotContain("module", run.Errors);
        Assert.False(File.Exists(m_Dir.File("tree.txt")));
        Assert.False(Directory.Exists(m_Dir.File("data")));
    }

    [Fact]
    public void A_scripted_session_reaches_the_menu_quits_by_escape_and_a_node_not_shown_stops_the_run()
    {
        // the menu opens once the boot's managers are set up, and its buttons come in after its 0.6 s opening
        File.WriteAllText(m_Dir.File("script.txt"), "60 click LoginPanel/Root/Content/Records\n62 dump " + m_Dir.File("mid.txt") + "\n70 key press Escape\n");
        // The script's own dump catches the menu at frame 62, before Escape; --dump gives the tree
        // at the end of the run.
        var run = ProgramRun.Start(Headless("--frames", "300", "--script", m_Dir.File("script.txt"), "--dump", m_Dir.File("tree.txt")));
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Canvas/Panel/LoginPanel/Root/Content/StartButton/Text\t1\t0,4\tPlay\n", File.ReadAllText(m_Dir.File("mid.txt")));
        Assert.Contains("Canvas/Panel/LoginPanel/Root/Content/Records/BestScore\t1\t0,25\tBest: 0\n", File.ReadAllText(m_Dir.File("tree.txt")));
        // Escape ended the run through the quit path: the records are saved
        foreach (var record in new[] { "RoleData", "InventoryData", "ConfigData" })
            Assert.True(File.Exists(Path.Combine(m_Dir.File("data"), "GM", record)), record);

        // Frame 20 is only 0.32 s in, before the menu's content is active. The dump is still
        // written after the failure and shows that content with a 0.
        File.WriteAllText(m_Dir.File("early.txt"), "20 click LoginPanel/Root/Content/StartButton\n");
        var failed = ProgramRun.Start(Headless("--frames", "30", "--script", m_Dir.File("early.txt"), "--dump", m_Dir.File("failed.txt")));
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("line 1: no active node \"LoginPanel/Root/Content/StartButton\" to click at frame 20", failed.Errors);
        Assert.Contains("Canvas/Panel/LoginPanel/Root/Content\t0\t", File.ReadAllText(m_Dir.File("failed.txt")));
    }

    [Fact]
    public void Without_its_game_logic_module_the_program_ends_with_an_error_after_the_first_stage()
    {
        // the program's own files, without the module
        string bare = m_Dir.File("bare");
        Directory.CreateDirectory(bare);
        // GetFiles does not descend into subfolders, so only top-level files are copied. The
        // prefix ends in a dot to match the module's files of any extension.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            if (!Path.GetFileName(file).StartsWith("PebbleStorm.Logic.", StringComparison.Ordinal)) File.Copy(file, Path.Combine(bare, Path.GetFileName(file)));

        var run = ProgramRun.Start(Headless("--frames", "30"), programPath: Path.Combine(bare, "PebbleStorm.dll"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The game-logic module \"PebbleStorm.Logic\" is not in", run.Errors);
    }

    [Fact]
    public void Benchmark_600_headless_frames_of_the_main_menu()
    {
        var run = ProgramRun.Start(Headless("--frames", "600", "--dump", m_Dir.File("tree.txt")));
        // The menu must really have been reached before its frames are worth timing.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Canvas/Panel/LoginPanel/Root/Content/StartButton/Text\t1\t0,4\tPlay\n", File.ReadAllText(m_Dir.File("tree.txt")));

        // the same start with a single frame tells the loop's cost from the runtime's start-up
        var all = ProgramRun.CpuTimeOf(Headless("--frames", "600"));
        var one = ProgramRun.CpuTimeOf(Headless("--frames", "1"));
        // The difference isolates the loop: 3000 ms for 600 frames and 1200 ms for one would leave
        // 1800 ms for the other 599. The figures are only reported; no limit is asserted.
        string line = all is TimeSpan a && one is TimeSpan o
            ? $"--headless --frames 600 --fixed-dt 0.016: {a.TotalMilliseconds:0} ms CPU in all, {o.TotalMilliseconds:0} ms of it the start-up of one frame, {(a - o).TotalMilliseconds:0} ms the 599 more frames"
            : "processor time not measured: no /bin/bash";
        m_Output.WriteLine(line);
        Console.WriteLine(line);
    }
}
