/*
 * Plays the game through GameRun from start to main menu and out again, then examines the files
 * left in the data folder. The first test does so in two languages and checks labels, music, saved
 * records and log; the second runs twice over one folder to see that score and language carry
 * over. Both step up to 120 frames until the start button exists, and the saved files are read
 * only after the run has ended.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.shell;

/// <summary>The whole game, headless, from the first stage to the main menu and out through Escape.</summary>
public class MainMenuScenarioTests
{
    [Theory]
    [InlineData("English", "Pebble Storm", "Play", "Settings", "Shop", "Best: 0")]
    [InlineData("Chinese", "石子风暴", "开始游戏", "设置", "商店", "最高分：0")]
    public void The_game_boots_to_the_localized_main_menu_and_escape_quits_saving_the_records(
        string lang, string title, string start, string settings, string shop, string best)
    {
        // an earlier run in this process left its log open with an error still queued: that is not this run's
        string earlier = Directory.CreateTempSubdirectory("pebble-earlier-").FullName;
        // The scene has to exist before Log.Open, since the static Log calls below act on this
        // scene's log. It is reached again at the end through GameLog.Of.
        var earlierScene = TestScene.Create(earlier, earlier);
        Log.Open();
        Log.Error("left behind by an earlier run");

        using var run = GameRun.Start(lang: lang);
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 120));
        // the buttons come after the 0.6 s opening; until then only the lines show
        Assert.InRange(run.Frame, 40, 60);
        Assert.Equal(title, run.LabelText("LoginPanel/Root/Title"));
        Assert.Equal(start, run.LabelText("Content/StartButton/Text"));
        Assert.Equal(settings, run.LabelText("Content/SettingButton/Text"));
        Assert.Equal(shop, run.LabelText("Content/ShopButton/Text"));
        Assert.Equal(best, run.LabelText("Content/Records/BestScore"));
        // The opening's node must be gone by the time the buttons are there.
        Assert.Null(run.TryFind("LoginPanel/Root/AnimationRoot"));
        Assert.Equal("Canvas/Panel/LoginPanel", run.Find("LoginPanel").Path);
        Assert.Equal("login", AudioPlayer.Instance.MusicSource!.Clip!.Name);
        Assert.True(AudioPlayer.Instance.MusicSource.IsPlaying);

        // keys of the battle screen do nothing here
        run.PressKey(Key.W).PressKey(Key.A).PressKey(Key.S);
        Assert.NotNull(run.TryFind("LoginPanel/Root/Content/StartButton"));

        run.PressKey(Key.Escape);
        Assert.True(run.IsFinished);
        string gm = Path.Combine(run.DataDir, "GM");
        // The names are sorted because GetFiles promises no order. The comparison is exact, so an
        // additional file in the folder fails it as well.
        Assert.Equal(["ConfigData", "InventoryData", "RoleData"], Directory.GetFiles(gm).Select(Path.GetFileName).Order());
        // Whole texts are compared, which pins field names, field order and starting values: a
        // change to a record's fields needs the same change here. isNewData is still true in a
        // first save.
        Assert.Equal("""{"BestScore":0,"haveGuide":false,"newScore":false,"healthCounter":0,"gold":0,"levelMaxLv":1,"isNewData":true}""",
            File.ReadAllText(Path.Combine(gm, "RoleData")));
        Assert.Equal("""{"m_Items":[],"itemUnlockList":[],"isNewData":true}""", File.ReadAllText(Path.Combine(gm, "InventoryData")));
        Assert.Equal("""{"musicOn":true,"audioEffectOn":true,"musicVolume":1,"audioEffectVolume":1,"isNewData":true}""",
            File.ReadAllText(Path.Combine(gm, "ConfigData")));
        var log = File.ReadAllText(Path.Combine(run.DataDir, "log.txt"));
        Assert.DoesNotContain("[Exception]", log);
        // This would fail if the error queued by the earlier run were drained into the new run's
        // log.
        Assert.DoesNotContain("[Error]", log);
        // the earlier run's message stays in its own log, written when that log closes
        GameLog.Of(earlierScene).Close();
        Assert.Contains("left behind by an earlier run", File.ReadAllText(Path.Combine(earlier, "log.txt")));
        Directory.Delete(earlier, recursive: true);
    }

    [Fact]
    public void A_second_run_reads_what_the_first_saved()
    {
        string data = Directory.CreateTempSubdirectory("pebble-rerun-").FullName;
        try
        {
            using (var first = GameRun.Start(dataDir: data))
            {
                Assert.True(first.StepUntil(() => first.TryFind("Content/StartButton") != null, 120));
                // Changes the score in memory only; the save on Escape is what puts it on disk for
                // the second run.
                Logic.Data.GlobalData.Instance.RoleData.BestScore = 1234;
                first.PressKey(Key.Escape);
            }
            // Declared inside the try block, so the run is disposed before the finally block
            // deletes its folder.
            using var second = GameRun.Start(dataDir: data, lang: "Chinese");
            Assert.True(second.StepUntil(() => second.TryFind("Content/StartButton") != null, 120));
            // the language chosen on the first run stays
            Assert.Equal("Best: 1234", second.LabelText("Content/Records/BestScore"));
            second.Quit();
            // The first run saved this flag as true; a run that loaded existing records writes
            // false.
            Assert.Contains("\"isNewData\":false", File.ReadAllText(Path.Combine(data, "GM", "RoleData")));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
