/*
 * Starts the game headless with a gallery name and checks that the named component opens by itself
 * over fixture records. The tests start a GameRun, step frames until a node appears or the run
 * ends, and then read labels, the log or the failure message. Gallery.Entries supplies the
 * theory's cases, and the last test compares the entries with the panel classes found by
 * reflection.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.shell;

/// <summary>--gallery: one component alone, over fixture records that never reach the player's files.</summary>
public class GalleryTests
{
    /// <summary>
    /// Cases come from the entry list itself, so a new gallery entry is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> EntryNames() => new(Gallery.Entries.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void Each_entry_opens_its_component_alone_and_quitting_saves_no_records(string name)
    {
        using var run = GameRun.Start(gallery: name);
        Assert.True(run.StepUntil(() => run.TryFind(name) is { ActiveInHierarchy: true }, 120), $"{name} did not open");
        // Thirty more frames give a late error or a stray panel time to appear. The check below
        // allows one pair only: GetNewItemPanel may bring a FloatBox with it.
        run.Step(30);
        // alone: neither the main menu nor any other panel of the gallery came with it
        foreach (var other in Gallery.Entries.Where(e => e.Name != name && !(name == "GetNewItemPanel" && e.Name == "FloatBox")))
            Assert.Null(run.TryFind(other.Name));
        Assert.DoesNotContain(run.Log, m => m.Type is LogType.Error or LogType.Exception);

        // A normal run has its GM folder on disk after quitting, so the folder's absence means
        // something only once the run has ended.
        run.Quit();
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "GM")), "the gallery's fixture records were saved");
    }

    [Fact]
    public void The_fixture_player_shows_in_the_panels_that_read_the_records()
    {
        // The lower-case name must find the entry as well. This run is disposed at the end of its
        // block, before the shop run starts.
        using (var login = GameRun.Start(gallery: "loginpanel"))
        {
            Assert.True(login.StepUntil(() => login.TryFind("Content/Records/BestScore") != null, 120));
            Assert.Equal("Best: 23450", login.LabelText("Content/Records/BestScore"));
        }
        using var shop = GameRun.Start(gallery: "ShopPanel");
        Assert.True(shop.StepUntil(() => shop.TryFind("ShopPanel/Root/GoldLayout/Text") != null, 120));
        Assert.Equal("1280", shop.LabelText("ShopPanel/Root/GoldLayout/Text"));
        // every item unlocked, three of each, and no toast announcing them
        Assert.Equal("3", shop.LabelText("Content/BombLayout/Text"));
        Assert.Contains("Content/BombLayout/Lock\t0\t", shop.Dump());
        // A toast could come some frames after the panel, so its absence is checked only after a
        // wait.
        shop.Step(20);
        Assert.Null(shop.TryFind("FloatBox"));
    }

    [Fact]
    public void A_dialog_alone_answers_into_the_log_and_lets_the_clock_run_again()
    {
        using var run = GameRun.Start(gallery: "PausePanel");
        Assert.True(run.StepUntil(() => run.TryFind("PausePanel/Root/Panel/ResumeButton") is { ActiveInHierarchy: true }, 120));
        // The open dialog holds the time scale at 0 while frames still step, which is why the
        // waits here count frames.
        Assert.Equal(0, run.Scene.Time.TimeScale);
        run.Step(40).Click("PausePanel/Root/Panel/ResumeButton").Step(5);
        Assert.Contains(run.Log, m => m.Text == "Gallery: PausePanel answered Resume");
        Assert.Equal(1, run.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_name_without_an_entry_ends_the_run_with_an_error_that_lists_the_entries()
    {
        using var run = GameRun.Start(gallery: "NoSuchPanel");
        // Stops as soon as RunFrame returns false. The limit of 120 frames turns a run that never
        // ends into a failed IsFinished check instead of a hanging test.
        for (int i = 0; i < 120 && run.Host.RunFrame(); i++) { }
        Assert.True(run.IsFinished);
        Assert.Contains("there is no entry \"NoSuchPanel\"", run.Host.FailureMessage);
        Assert.Contains("ShopPanel", run.Host.FailureMessage);
    }

    [Fact]
    public void Every_panel_of_the_game_has_its_gallery_entry()
    {
        // Only the assembly that declares Panel is searched, so the HookPanel classes of this test
        // project need no entry. IsSubclassOf leaves out Panel itself.
        var panels = typeof(Panel).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Panel)) && !t.IsAbstract).Select(t => t.Name);
        var missing = panels.Where(p => Gallery.Find(p) == null).ToList();
        Assert.True(missing.Count == 0, $"no gallery entry for {string.Join(", ", missing)}: add one to Gallery.Entries (src/PebbleStorm.Logic/shell/Gallery.cs)");
    }
}
