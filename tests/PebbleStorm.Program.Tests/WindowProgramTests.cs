using SkiaSharp;

namespace PebbleStorm.Program.Tests;

/// <summary>The real program in a real window on a virtual display; skipped, with the reason, where there is no display.</summary>
public sealed class WindowProgramTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    readonly TempFolder m_Dir = new();

    public WindowProgramTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => m_Dir.Dispose();

    ProgramRun Run(params string[] args)
    {
        Skip.If(m_Display.Display == null, m_Display.SkipReason);
        var all = new[] { "--data-dir", m_Dir.File("data"), "--seed", "3", "--fixed-dt", "0.016" }.Concat(args);
        var run = ProgramRun.Start(all, m_Display.Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        return run;
    }

    const string ClickAndDrag =
        "5 drag 360 580 480 420 6\n" + // the pebble from just above the canvas's middle, up and to the right
        "20 click Demo/PlayButton\n" +
        "30 click PlayButton\n";

    [SkippableFact]
    public void The_window_draws_the_demo_and_the_dump_shows_the_scripted_clicks()
    {
        File.WriteAllText(m_Dir.File("script.txt"), ClickAndDrag + "25 screenshot " + m_Dir.File("mid.png") + "\n");
        Run("--frames", "60", "--script", m_Dir.File("script.txt"), "--screenshot", m_Dir.File("end.png"), "--dump", m_Dir.File("tree.txt"));

        var dump = File.ReadAllText(m_Dir.File("tree.txt"));
        Assert.Contains("Canvas/Demo/Clicks\t1\t0,-440\tClicks: 2\n", dump);
        Assert.Contains("Canvas/Demo/Pebble\t1\t120,220\t\n", dump);

        foreach (var shot in new[] { "mid.png", "end.png" })
        {
            using var bitmap = SKBitmap.Decode(m_Dir.File(shot));
            Assert.NotNull(bitmap);
            Assert.True(bitmap.Width >= 270 && bitmap.Height >= 480, $"{shot} is {bitmap.Width} x {bitmap.Height}");
            var colours = new HashSet<uint>();
            for (int y = 0; y < bitmap.Height; y += 4)
                for (int x = 0; x < bitmap.Width; x += 4)
                    colours.Add((uint)bitmap.GetPixel(x, y));
            // a real drawing: background, button, pebble shading, antialiased text
            Assert.True(colours.Count >= 16, $"{shot} has only {colours.Count} colours");
            Assert.True(DominantShare(bitmap) < 0.97, $"{shot} is nearly one colour");
            // the orange Play button at its place: reference pixel (250, 940), left of its centred text
            float scale = Math.Min(bitmap.Width / 720f, bitmap.Height / 1280f);
            var button = bitmap.GetPixel((int)((bitmap.Width - 720 * scale) / 2 + 250 * scale), (int)((bitmap.Height - 1280 * scale) / 2 + 940 * scale));
            Assert.True(button.Red > 200 && button.Green > 120 && button.Green < 200 && button.Blue < 110, $"{shot}: the button is {button}");
        }
    }

    static double DominantShare(SKBitmap bitmap)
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
        return (double)counts.Values.Max() / total;
    }

    [SkippableFact]
    public void A_recorded_session_replays_to_an_identical_dump()
    {
        File.WriteAllText(m_Dir.File("script.txt"), ClickAndDrag);
        Run("--frames", "50", "--script", m_Dir.File("script.txt"), "--record", m_Dir.File("record.txt"), "--dump", m_Dir.File("live.txt"));
        var record = File.ReadAllText(m_Dir.File("record.txt"));
        Assert.Contains("20 click 360 940\n", record);
        Assert.Contains("49 quit", record);

        Run("--script", m_Dir.File("record.txt"), "--dump", m_Dir.File("replay.txt"));
        var live = File.ReadAllText(m_Dir.File("live.txt"));
        Assert.Contains("Clicks: 2", live);
        Assert.Equal(live, File.ReadAllText(m_Dir.File("replay.txt")));

        // headless, the same record gives the same tree too: positions are canvas units, not window pixels
        Run("--headless", "--script", m_Dir.File("record.txt"), "--dump", m_Dir.File("headless.txt"));
        Assert.Equal(live, File.ReadAllText(m_Dir.File("headless.txt")));
    }
}
