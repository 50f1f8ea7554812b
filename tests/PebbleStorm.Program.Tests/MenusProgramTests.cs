using SkiaSharp;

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
    void SavedPlayer(int gold)
    {
        Directory.CreateDirectory(Path.Combine(Data, "GM"));
        File.WriteAllText(Record("RoleData"), $$"""{"BestScore":1200,"haveGuide":true,"newScore":false,"healthCounter":0,"gold":{{gold}},"levelMaxLv":5}""");
        File.WriteAllText(Record("ConfigData"), """{"musicOn":true,"audioEffectOn":true,"musicVolume":0.8,"audioEffectVolume":0.8}""");
    }

    ProgramRun Run(bool window, string script, params string[] more)
    {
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
}
