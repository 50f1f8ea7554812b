/*
 * Starts the program on the fixture's display and judges it by the files it leaves: the node dump,
 * the screenshots, the recorded session and the data folder. A test writes a script or names a
 * gallery entry and calls Run, which skips without a display and fails on a nonzero exit code,
 * then reads those files back. Pixels are addressed in 720 x 1280 canvas units, which At turns
 * into window pixels. The display is shared through the class fixture, while the temporary folder
 * belongs to one test case.
 */
using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

/// <summary>The real program in a real window on a virtual display; skipped, with the reason, where there is no display.</summary>
public sealed class WindowProgramTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    /// <summary>
    /// xunit builds a new instance for each test case, so script.txt, the dumps and the saved
    /// records of one case cannot reach another.
    /// </summary>
    readonly TempFolder m_Dir = new();

    public WindowProgramTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => m_Dir.Dispose();

    ProgramRun Run(params string[] args)
    {
        // Skip.If works by throwing, so it has to come before the start and needs a SkippableFact
        // or SkippableTheory on the calling test.
        Skip.If(m_Display.Display == null, m_Display.SkipReason);
        // The fixed step ties script frames to time: the menu's 0.6 s opening is about 38 frames
        // of 0.016 s, so the click at frame 60 (0.96 s) comes after it.
        var all = new[] { "--data-dir", m_Dir.File("data"), "--seed", "3", "--fixed-dt", "0.016" }.Concat(args);
        var run = ProgramRun.Start(all, m_Display.Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        return run;
    }

    // the menu opens once the boot's managers are set up, and its buttons come in after its 0.6 s opening
    const string MenuSession =
        "5 drag 360 580 480 420 6\n" +
        "60 click Content/Records\n" +
        "63 click 360 1210\n" +
        "65 key press A\n";

    /// <summary>The colour of a reference-canvas pixel (origin top-left, y down) in a letterboxed screenshot.</summary>
    static ScreenPixel At(Screenshot bitmap, float x, float y)
    {
        // The smaller ratio keeps the whole canvas visible, and the leftover space is split evenly
        // on both sides. In a 1280 x 1280 image the scale is 1 and the left margin 280, so canvas
        // point (175, 680) is pixel (455, 680).
        float scale = Math.Min(bitmap.Width / 720f, bitmap.Height / 1280f);
        return bitmap.GetPixel((int)((bitmap.Width - 720 * scale) / 2 + x * scale), (int)((bitmap.Height - 1280 * scale) / 2 + y * scale));
    }

    [SkippableTheory]
    [InlineData("English", "Pebble Storm", "Play")]
    [InlineData("Chinese", "石子风暴", "开始游戏")]
    public void The_window_draws_the_localized_main_menu_and_escape_quits_with_the_records_saved(string lang, string title, string start)
    {
        // MenuSession ends in a newline, so the added actions start on a line of their own.
        // mid.png is requested ten frames before Escape.
        File.WriteAllText(m_Dir.File("script.txt"), MenuSession + "70 screenshot " + m_Dir.File("mid.png") + "\n80 key press Escape\n");
        Run("--frames", "300", "--lang", lang, "--script", m_Dir.File("script.txt"), "--screenshot", m_Dir.File("end.png"), "--dump", m_Dir.File("tree.txt"));

        var dump = File.ReadAllText(m_Dir.File("tree.txt"));
        // The closing newline makes the text match to its end: a longer label that merely starts
        // with the expected words fails.
        Assert.Contains($"Canvas/Panel/LoginPanel/Root/Title\t1\t0,400\t{title}\n", dump);
        Assert.Contains($"Canvas/Panel/LoginPanel/Root/Content/StartButton/Text\t1\t0,4\t{start}\n", dump);
        foreach (var record in new[] { "RoleData", "InventoryData", "ConfigData" })
            Assert.True(File.Exists(Path.Combine(m_Dir.File("data"), "GM", record)), record);

        foreach (var shot in new[] { "mid.png", "end.png" })
        {
            var bitmap = Screenshot.Load(m_Dir.File(shot));
            Assert.NotNull(bitmap);
            // The minimum is 3/8 of the canvas in both directions.
            Assert.True(bitmap.Width >= 270 && bitmap.Height >= 480, $"{shot} is {bitmap.Width} x {bitmap.Height}");
            var colours = new HashSet<uint>();
            for (int y = 0; y < bitmap.Height; y += 4)
                for (int x = 0; x < bitmap.Width; x += 4)
                    colours.Add((uint)bitmap.GetPixel(x, y));
            // a real drawing: the sky picture, the buttons, antialiased text
            Assert.True(colours.Count >= 16, $"{shot} has only {colours.Count} colours");
            Assert.True(DominantShare(bitmap) < 0.97, $"{shot} is nearly one colour");
            // the green Start button at its place, left of its centred text
            var button = At(bitmap, 175, 680);
            Assert.True(button.Green > 150 && button.Red < 160 && button.Blue < 150, $"{shot}: the start button is {button}");
            // the title's glyphs are drawn: light text pixels across its row
            int light = 0;
            // The grid has 220 x 25 = 5,500 points around (360, 240), so a little over 5% of them
            // must be nearly white.
            for (float x = 140; x < 580; x += 2)
                for (float y = 215; y < 265; y += 2)
                    if (At(bitmap, x, y) is { Red: > 235, Green: > 235, Blue: > 235 }) light++;
            Assert.True(light > 300, $"{shot}: only {light} text pixels in the title");
        }
    }

    [SkippableFact]
    public void A_recorded_session_replays_to_an_identical_dump()
    {
        File.WriteAllText(m_Dir.File("script.txt"), MenuSession);
        Run("--frames", "75", "--lang", "English", "--script", m_Dir.File("script.txt"), "--record", m_Dir.File("record.txt"), "--dump", m_Dir.File("live.txt"));
        var record = File.ReadAllText(m_Dir.File("record.txt"));
        // The script clicked this button by its path; the recording holds the canvas position
        // instead.
        Assert.Contains("60 click 360 1136\n", record);
        Assert.Contains("74 quit", record);

        // No frame limit is passed here: the recorded quit at frame 74 ends the replay. The runs
        // of this test share one data folder, so later ones start from whatever records the first
        // left.
        Run("--lang", "English", "--script", m_Dir.File("record.txt"), "--dump", m_Dir.File("replay.txt"));
        var live = File.ReadAllText(m_Dir.File("live.txt"));
        Assert.Contains("Content/StartButton/Text\t1\t0,4\tPlay", live);
        Assert.Equal(live, File.ReadAllText(m_Dir.File("replay.txt")));

        // headless, the same record gives the same tree too: positions are canvas units, not window pixels
        Run("--headless", "--lang", "English", "--script", m_Dir.File("record.txt"), "--dump", m_Dir.File("headless.txt"));
        Assert.Equal(live, File.ReadAllText(m_Dir.File("headless.txt")));
    }

    // a panel alone, over fixture records: its node in the dump, its colours where the layout puts them
    [SkippableTheory]
    [InlineData("ShopPanel", "Canvas/Panel/ShopPanel/Root/GoldLayout/Text\t1\t22,0\t1280\n", 200f, 76f, "red")]
    [InlineData("FailurePanel", "Canvas/Hud/FailurePanel/Root/Panel/Text\t1\t0,245\tThe pebbles piled up to the top!\n", 250f, 751f, "green")]
    public void The_gallery_shows_one_panel_alone_in_the_window(string entry, string dumpLine, float x, float y, string colour)
    {
        Run("--frames", "80", "--lang", "English", "--gallery", entry, "--screenshot", m_Dir.File("shot.png"), "--dump", m_Dir.File("tree.txt"));

        var dump = File.ReadAllText(m_Dir.File("tree.txt"));
        Assert.Contains(dumpLine, dump);
        Assert.DoesNotContain("LoginPanel", dump);
        Assert.False(Directory.Exists(Path.Combine(m_Dir.File("data"), "GM")), "the fixture records were saved");

        var bitmap = Screenshot.Load(m_Dir.File("shot.png"));
        Assert.NotNull(bitmap);
        Assert.True(DominantShare(bitmap) < 0.9, $"{entry} is nearly one colour");
        var c = At(bitmap, x, y);
        // A colour name without a case throws, so a mistyped InlineData fails instead of passing
        // unchecked.
        bool matches = colour switch
        {
            "red" => c.Red > 200 && c.Green < 140 && c.Blue < 150,
            "green" => c.Green > 150 && c.Red < 160 && c.Blue < 150,
            _ => throw new ArgumentException(colour),
        };
        Assert.True(matches, $"{entry}: {c} at ({x}, {y}) is not {colour}");
    }

    /// <summary>
    /// Gives the share of the commonest exact colour among every second pixel of every second row;
    /// 1 means a single colour. A 720 x 1280 image yields 230,400 samples. An image without pixels
    /// makes Max throw.
    /// </summary>
    static double DominantShare(Screenshot bitmap)
    {
        var counts = new Dictionary<uint, int>();
        int total = 0;
        for (int y = 0; y < bitmap.Height; y += 2)
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                var c = (uint)bitmap.GetPixel(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
                total++;
            }
        // The cast comes before the division, since dividing the integers would give 0 for any
        // share below 1.
        return (double)counts.Values.Max() / total;
    }
}
