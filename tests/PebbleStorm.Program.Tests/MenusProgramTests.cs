/*
 * Drives the menus of the real program with scripted clicks and typing, once headless and once in
 * a window on a virtual display. Each test first writes a player's records with SavedPlayer; Run
 * then writes the script, starts the program on that data folder and fails on any exit code but 0.
 * Only after the process has ended does the test read the dumps, records and screenshots. The
 * display is shared through the class fixture, while each test has its own temporary folder.
 */
using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

/// <summary>The menus in the real program: a walk through the main menu, shop and settings into a game, and quitting from the settings.</summary>
public sealed class MenusProgramTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    readonly TempFolder m_Dir = new();

    public MenusProgramTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => m_Dir.Dispose();

    string Data => m_Dir.File("data");
    string Record(string name) => Path.Combine(Data, "GM", name);

    /// <summary>A player with some gold who has reached level 5: four items unlocked, the bomb and gravity still locked.</summary>
    void SavedPlayer(int gold) =>
        new SavedRecords().Role(best: 1200, gold: gold, levelMaxLv: 5).Settings(musicVolume: 0.8, effectVolume: 0.8).WriteTo(Data);

    ProgramRun Run(bool window, string script, params string[] more)
    {
        // Skip.If leaves the test by throwing, so a caller that passes true for window must be a
        // SkippableFact; a plain Fact would report a failure.
        if (window) Skip.If(m_Display.Display == null, m_Display.SkipReason);
        File.WriteAllText(m_Dir.File("script.txt"), script);
        var args = new List<string> { "--data-dir", Data, "--seed", "5", "--fixed-dt", "0.016", "--script", m_Dir.File("script.txt") };
        if (!window) args.Add("--headless");
        args.AddRange(more);
        var run = ProgramRun.Start(args, window ? m_Display.Display : null);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        return run;
    }

    [Fact]
    public void The_settings_quit_button_saves_the_records_and_ends_with_status_0()
    {
        SavedPlayer(gold: 300);
        // Taken before the run as the baseline that the saved settings must differ from.
        string before = File.ReadAllText(Record("ConfigData"));
        Run(false,
            "90 click LoginPanel/Root/Content/SettingButton\n" +
            "100 click SettingPanel/Root/Toggle1\n" +
            "110 click SettingPanel/Root/ReturnButton\n",
            "--frames", "2000", "--dump", m_Dir.File("tree.txt"));

        string after = File.ReadAllText(Record("ConfigData"));
        Assert.NotEqual(before, after);
        Assert.Contains("\"musicOn\":false", after);
        // the run ended at the quit, long before its frame limit: the settings were still open in the last dump
        Assert.Contains("SettingPanel/Root/ReturnButton\t1\t", File.ReadAllText(m_Dir.File("tree.txt")));
    }

    [SkippableFact]
    public void A_walk_from_the_menu_through_the_shop_and_the_settings_into_a_game()
    {
        // The starting gold fixes the figures checked below: 500 − 3 × 30 = 410, both in the
        // shop's dump and in the saved RoleData.
        SavedPlayer(gold: 500);
        string slot = "ShopPanel/Root/Content/TimeLayout";
        // The field is clicked before the typing so that it receives the 3. From the purchase at
        // frame 120 to the dump at 330 there are 210 frames, or 3.36 s, for the icons to land. The
        // script has no quit: the limit of 460 ends the run, 70 frames (1.12 s) after the start
        // button.
        Run(true,
            "80 screenshot " + m_Dir.File("menu.png") + "\n" +
            "90 click LoginPanel/Root/Content/ShopButton\n" +
            "100 screenshot " + m_Dir.File("shop.png") + "\n" +
            $"110 click {slot}/TextLayout/InputField\n" +
            "112 type 3\n" +
            $"120 click {slot}/BuyButton\n" +
            "150 screenshot " + m_Dir.File("toast.png") + "\n" +
            "330 dump " + m_Dir.File("shop.txt") + "\n" +
            "340 click ShopPanel/Root/ResumeButton\n" +
            "350 click LoginPanel/Root/Content/SettingButton\n" +
            "360 click SettingPanel/Root/Toggle1\n" +
            "370 screenshot " + m_Dir.File("settings.png") + "\n" +
            "380 click SettingPanel/Root/ResumeButton\n" +
            "390 click LoginPanel/Root/Content/StartButton\n",
            "--frames", "460", "--dump", m_Dir.File("end.txt"), "--screenshot", m_Dir.File("battle.png"));
        string[] shots = ["menu.png", "shop.png", "toast.png", "settings.png", "battle.png"];

        // keep the pictures for a person to look at
        var keep = Environment.GetEnvironmentVariable("PEBBLESTORM_KEEP_SCREENSHOTS");
        // The copy comes before the checks below, so the pictures are kept even when one of those
        // fails.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in shots)
                File.Copy(m_Dir.File(shot), Path.Combine(keep, shot), overwrite: true);
        }

        // three Crush at 30 gold each; the count shows once the icons have flown
        var shop = File.ReadAllText(m_Dir.File("shop.txt"));
        Assert.Contains("Canvas/Panel/ShopPanel/Root/GoldLayout/Text\t1\t", shop);
        Assert.Contains("GoldLayout/Text\t1\t22,0\t410\n", shop);
        Assert.Contains($"{slot}/Text\t1\t-184,-29\t3\n", shop);
        // The saved player has reached level 5, below the 8 this item asks for, so its lock must
        // still show.
        Assert.Contains("Content/BombLayout/Lock/Text\t1\t0,-40\tLv8\n", shop);

        var end = File.ReadAllText(m_Dir.File("end.txt"));
        Assert.Contains("BattlePanel\t1\t", end);
        // An inactive node would still be listed, with a 0, so this demands that the menu is gone
        // from the tree and not merely hidden.
        Assert.DoesNotContain("LoginPanel", end);
        Assert.Contains("\"gold\":410", File.ReadAllText(Record("RoleData")));
        Assert.Contains("\"musicOn\":false", File.ReadAllText(Record("ConfigData")));

        foreach (var shot in shots)
        {
            var bitmap = Screenshot.Load(m_Dir.File(shot));
            Assert.NotNull(bitmap);
            // Sampling every fourth pixel both ways reads one in sixteen, enough to tell a drawn
            // screen from a blank one, which would give a single colour.
            var colours = new HashSet<uint>();
            for (int y = 0; y < bitmap.Height; y += 4)
                for (int x = 0; x < bitmap.Width; x += 4)
                    colours.Add((uint)bitmap.GetPixel(x, y));
            Assert.True(colours.Count >= 64, $"{shot} has only {colours.Count} colours");
        }
    }
}
