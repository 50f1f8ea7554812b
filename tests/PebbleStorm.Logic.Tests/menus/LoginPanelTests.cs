/*
 * Drives the main menu in a headless game by stepping frames and clicking nodes by path, then
 * reads the scene tree and the audio player to see the result. The first test starts a bare
 * GameRun, because it has to watch the opening itself; the others use MenuRun.Boot, which returns
 * only once StartButton exists. Frames count as 60 to a second.
 */
using PebbleStorm.Logic.Menus;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Menus;

public class LoginPanelTests
{
    [Fact]
    public void The_menu_plays_its_music_and_shows_the_buttons_only_after_the_lines_have_swept_across()
    {
        using var run = GameRun.Start();
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/AnimationRoot/Line1") != null, 600));
        // Both nodes are kept from here because their end positions and inactive state are read
        // after the sweep.
        var line1 = run.Find("LoginPanel/Root/AnimationRoot/Line1");
        var line2 = run.Find("LoginPanel/Root/AnimationRoot/Line2");
        var music = AudioPlayer.Instance.MusicSource!;
        Assert.Equal("login", music.Clip!.Name);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Null(run.TryFind("LoginPanel/Root/Content"));

        // nothing to press while the lines run
        run.Step((int)(LoginPanel.AnimationDuration * 60) - 3);
        // The two steps add up to the duration in frames plus one, so the button has to appear
        // within the last four of them.
        Assert.Null(run.TryFind("LoginPanel/Root/Content/StartButton"));
        run.Step(4);
        Assert.Equal(new System.Numerics.Vector3(558, -246, 0), line1.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(-558, -246, 0), line2.LocalPosition);
        Assert.False(line1.ActiveInHierarchy);
        Assert.NotNull(run.TryFind("LoginPanel/Root/Content/StartButton"));
    }

    [Theory]
    [InlineData("SettingButton", "SettingPanel")]
    [InlineData("ShopButton", "ShopPanel")]
    public void Settings_and_shop_open_above_the_menu_which_stays_as_it_was(string button, string panel)
    {
        using var menu = MenuRun.Boot();
        var music = AudioPlayer.Instance.MusicSource!;
        // A second of play separates the cases: a tune left alone stands near 1 at the check
        // below, a restarted one near 0.
        menu.Seconds(1);
        menu.Run.Click("LoginPanel/Root/Content/" + button).Step();
        Assert.NotNull(menu.Run.TryFind(panel + "/Root"));
        Assert.Equal("btnEffect1", AudioPlayer.Instance.LastEffectSource!.Clip!.Name);
        Assert.NotNull(menu.Run.TryFind("LoginPanel/Root/Content/StartButton"));
        Assert.True(music.Time > 0.9f, "the menu music was not restarted");
        // the new panel draws above the menu: later under the same layer root
        var layer = menu.Run.Find("LoginPanel").Parent!;
        Assert.True(menu.Run.Find(panel).SiblingIndex > menu.Run.Find("LoginPanel").SiblingIndex);
        Assert.Same(layer, menu.Run.Find(panel).Parent);
    }

    [Fact]
    public void Start_closes_the_menu_and_opens_the_battle()
    {
        using var menu = MenuRun.Boot();
        menu.Run.Click("LoginPanel/Root/Content/StartButton").Step(2);
        Assert.Null(menu.Run.TryFind("LoginPanel"));
        Assert.NotNull(menu.Run.TryFind("BattlePanel"));
    }

    [Fact]
    public void Opening_the_menu_again_restarts_its_music()
    {
        using var menu = MenuRun.Boot();
        var music = AudioPlayer.Instance.MusicSource!;
        menu.Seconds(2);
        // The menu is already open and two seconds into its tune, so a time under 0.2 one frame
        // later means a restart.
        Shell.UIManager.Instance.Open<LoginPanel>();
        menu.Run.Step();
        Assert.Equal("login", music.Clip!.Name);
        Assert.True(music.Time < 0.2f);
    }
}
