using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

/// <summary>
/// Whole games in the real program: from the main menu's start through pieces steered with the mouse and
/// the keys, an item, to the failure dialog; in a window with screenshots, and headless as a replay.
/// </summary>
public sealed class BattleProgramTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    readonly TempFolder m_Dir = new();

    public BattleProgramTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => m_Dir.Dispose();

    /// <summary>A returning player's records: the tutorial done, the first items unlocked, two change items held.</summary>
    static void WriteRecords(string dataDir) =>
        new SavedRecords()
            .Role(best: 1200, gold: 150, levelMaxLv: 4)
            .Inventory([(3010010, 2), (3010009, 1)], 3010009, 3010010, 3010007)
            .WriteTo(dataDir);

    /// <summary>
    /// The session: start, the count-down, pieces moved with A/D and the arrows, turned with W, Up and a
    /// click, dragged sideways with the mouse and dropped with S, Space and a flick; the change item with a
    /// shape picked in the chooser; then drops in the middle until the board overflows.
    /// </summary>
    static string Session(string? shots)
    {
        var s = new System.Text.StringBuilder();
        s.AppendLine("60 click Content/StartButton");
        if (shots != null) s.AppendLine($"100 screenshot {Path.Combine(shots, "countdown.png")}");
        string[] moves =
        [
            "key press A", "key press A", "key press A", "key press S", "",
            "key press D", "key press D", "key press W", "key press D", "key press Space",
            "click 360 700", "key press Left", "key press Left", "key press Up", "key press S",
            "drag 360 700 600 700 6", "", "", "", "key press S",
            "key press Right", "key press Right", "key press Right", "key press Right", "key press Space",
        ];
        int frame = 215;
        foreach (var m in moves)
        {
            if (m.Length > 0) s.AppendLine($"{frame} {m}");
            frame += m.StartsWith("key press S", StringComparison.Ordinal) || m.EndsWith("Space", StringComparison.Ordinal) ? 40 : 4;
        }
        if (shots != null) s.AppendLine($"{frame} screenshot {Path.Combine(shots, "midgame.png")}");
        frame += 5;
        s.AppendLine($"{frame} click ItemScrollView/Viewport/Content/ChangeButton");
        if (shots != null) s.AppendLine($"{frame + 10} screenshot {Path.Combine(shots, "chooser.png")}");
        s.AppendLine($"{frame + 15} click SelectBrick/Panel/Layout/Next_4");
        s.AppendLine($"{frame + 20} click SelectBrick/Panel/ConfirmButton");
        frame += 40;
        for (int i = 0; i < 30; i++, frame += 40) s.AppendLine($"{frame} key press S");
        if (shots != null) s.AppendLine($"{frame + 60} screenshot {Path.Combine(shots, "failure.png")}");
        s.AppendLine($"{frame + 61} quit");
        return s.ToString();
    }

    static string[] Common(string dataDir) => ["--data-dir", dataDir, "--seed", "11", "--fixed-dt", "0.016", "--lang", "English"];

    [SkippableFact]
    public void A_game_in_the_window_from_the_main_menu_to_the_failure_dialog()
    {
        Skip.If(m_Display.Display == null, m_Display.SkipReason);
        var data = m_Dir.File("data");
        WriteRecords(data);
        File.WriteAllText(m_Dir.File("session.txt"), Session(m_Dir.Path));
        var run = ProgramRun.Start(Common(data).Concat(["--script", m_Dir.File("session.txt"), "--dump", m_Dir.File("tree.txt")]), m_Display.Display, 180);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        var dump = File.ReadAllText(m_Dir.File("tree.txt"));
        Assert.Contains("FailurePanel/Root/Panel/Text\t1\t0,245\tThe pebbles piled up to the top!", dump);
        Assert.Contains("FailurePanel/Root/Panel/AdsButton/Heart/Num\t1\t0,-32\tx1", dump);
        foreach (var shot in new[] { "countdown.png", "midgame.png", "chooser.png", "failure.png" })
        {
            var bitmap = Screenshot.Load(m_Dir.File(shot));
            Assert.NotNull(bitmap);
            var colours = new HashSet<uint>();
            for (int y = 0; y < bitmap.Height; y += 4)
                for (int x = 0; x < bitmap.Width; x += 4)
                    colours.Add((uint)bitmap.GetPixel(x, y));
            Assert.True(colours.Count >= 32, $"{shot} has only {colours.Count} colours");
        }
        var keep = Environment.GetEnvironmentVariable("PEBBLE_BATTLE_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in new[] { "countdown.png", "midgame.png", "chooser.png", "failure.png" })
                File.Copy(m_Dir.File(shot), Path.Combine(keep, shot), overwrite: true);
        }
    }

    [Fact]
    public void A_recorded_game_replays_to_the_same_final_tree_and_the_same_saved_records()
    {
        var live = m_Dir.File("live");
        var replay = m_Dir.File("replay");
        WriteRecords(live);
        WriteRecords(replay);
        File.WriteAllText(m_Dir.File("session.txt"), Session(null));

        var first = ProgramRun.Start(Common(live).Concat(["--headless", "--script", m_Dir.File("session.txt"), "--record", m_Dir.File("record.txt"), "--dump", m_Dir.File("live.txt")]));
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {first.Errors}");
        var second = ProgramRun.Start(Common(replay).Concat(["--headless", "--script", m_Dir.File("record.txt"), "--dump", m_Dir.File("replay.txt")]));
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Errors}");

        var tree = File.ReadAllText(m_Dir.File("live.txt"));
        Assert.Contains("FailurePanel/Root/Panel/RetryButton", tree);
        Assert.Equal(tree, File.ReadAllText(m_Dir.File("replay.txt")));
        foreach (var record in new[] { "RoleData", "InventoryData", "ConfigData" })
            Assert.Equal(File.ReadAllText(Path.Combine(live, "GM", record)), File.ReadAllText(Path.Combine(replay, "GM", record)));
        // the game changed the records: the change item was spent
        Assert.Contains("\"tid\":3010010,\"num\":1", File.ReadAllText(Path.Combine(live, "GM", "InventoryData")));
    }
}
