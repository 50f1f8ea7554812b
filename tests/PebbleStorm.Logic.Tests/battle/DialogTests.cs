/*
 * Checks the dialogs that open over a battle or the main menu: what they show, where their parts
 * stand, which sounds they leave behind and how toasts share the screen with them. The battle
 * tests reach the failure dialog by piling bricks to the top, dropping the piece with S and
 * waiting for the retry button. FailureLayout and TurnInOneSecond skip the battle: they start a
 * plain game, wait for the main menu and open the panel through UIManager with chosen arguments.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Battle;

public class DialogTests
{
    [Theory]
    [InlineData("RetryButton")]
    [InlineData("ReturnButton")]
    [InlineData("AdsButton")]
    public void The_failure_sound_stops_whichever_way_the_dialog_is_left(string button)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.PileToTheTop();
        // With the pile at the top, this drop is what ends the game.
        rig.Key(Key.S);
        rig.UntilShown("FailurePanel/Root/Panel/RetryButton", 120);
        // Taken as soon as the dialog shows, before a click can start another effect.
        var fail = AudioPlayer.Instance.LastEffectSource;
        Assert.Equal("fail", fail?.Clip?.Name);
        rig.Run.Click("FailurePanel/Root/Panel/" + button);
        // The limit of 480 steps has to cover the advert button too, where an advert comes before
        // the dialog goes.
        Assert.True(rig.Run.StepUntil(() => rig.Failure == null, 60 * 8));
        // the channel may be playing the button's click by now: no channel plays "fail" any more
        Assert.DoesNotContain("fail", AudioPlayer.Instance.PlayingEffects.Select(s => s.Clip!.Name));
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(50, true)]
    public void The_failure_dialog_shows_the_score_the_best_and_the_level_and_marks_a_new_best(int bestBefore, bool newBest)
    {
        // The old best goes into the player's record before the battle starts: 500 stays above the
        // score of this game, 50 is beaten by it.
        using var rig = BattleRig.Returning(g => g.RoleData.BestScore = bestBefore);
        rig.UntilRunning();
        rig.Battle.SetScore(120);
        rig.PileToTheTop();
        rig.Key(Key.S);
        rig.UntilShown("FailurePanel/Root/Panel/RetryButton", 120);
        const string Figures = "FailurePanel/Root/Panel/Figures/";
        // Read back instead of taken as 120, because the final drop may add points.
        int score = (int)rig.Battle.GetScore();
        Assert.True(score >= 120, $"score {score}");
        Assert.Equal(score.ToString(), rig.Text(Figures + "Score"));
        // With 500 before, the dialog shows 500; with 50 before, it shows the score itself.
        Assert.Equal(Math.Max(bestBefore, score).ToString(), rig.Text(Figures + "Best"));
        Assert.Equal("1", rig.Text(Figures + "Level"));
        Assert.Equal(newBest, rig.Run.TryFind(Figures + "NewBest") != null);
    }

    [Fact]
    public void A_toast_stands_above_an_open_dialog_and_comes_back_when_it_closes()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.Key(Key.P);
        rig.UntilShown("PausePanel/Root/Panel/ResumeButton", 60);
        FloatBox.Show("a toast over the pause");
        rig.Run.Step(2);
        var toast = rig.Run.Find("FloatBox/Root");
        var dialog = rig.Run.Find("PausePanel/Root/Panel");
        // reference pixels, y downwards: the toast's lower edge is above the dialog's upper edge
        float toastBottom = rig.Run.ReferencePixelOf(toast).Y + toast.Rect!.SizeDelta.Y / 2;
        // The reference pixel is taken as the panel's middle. Since y grows downwards, half the
        // height is subtracted for the upper edge, where the toast's lower edge needed it added.
        float dialogTop = rig.Run.ReferencePixelOf(dialog).Y - dialog.Rect!.SizeDelta.Y / 2;
        Assert.True(toastBottom < dialogTop, $"toast bottom {toastBottom}, dialog top {dialogTop}");

        rig.Key(Key.P);
        Assert.Null(rig.Pause);
        FloatBox.Show("a toast over the board");
        rig.Run.Step(2);
        // More than one toast may exist at this moment, so the largest offset is taken: none may
        // still be raised above 0.
        Assert.Equal(0, rig.Scene.AllNodes().Where(n => n.Name == "FloatBox").Max(n => n.LocalPosition.Y));
    }

    [Fact]
    public void The_failure_dialogs_advert_button_is_grey_while_no_advert_is_ready_and_then_refuses()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        ((Engine.Platform.Adverts.DesktopAdvertService)rig.Scene.Platform.Adverts).Mode = Engine.Platform.Adverts.AdvertMode.NeverReady;
        rig.PileToTheTop();
        rig.Key(Key.S);
        rig.UntilShown("FailurePanel/Root/Panel/RetryButton", 120);
        // The pattern fails for a missing UIGray as well as for a disabled one, so the button must
        // really be grey.
        Assert.True(rig.Run.Find("FailurePanel/Root/Panel/AdsButton").GetComponent<PebbleStorm.Logic.Widgets.UIGray>() is { Enabled: true });
        // A grey button still receives clicks; it answers with the toast and leaves the dialog
        // open.
        rig.Run.Click("FailurePanel/Root/Panel/AdsButton");
        rig.Seconds(1);
        Assert.NotNull(rig.Failure);
        Assert.Contains(BattleRig.Message(28), rig.Toasts);
    }

    [Fact]
    public void Without_continues_the_failure_dialog_closes_up_over_the_advert_buttons_place()
    {
        // The same dialog is laid out twice, with and without a continue left, and the positions
        // are compared pairwise.
        var with = FailureLayout(hearts: 1);
        var without = FailureLayout(hearts: 0);
        // The 2 is a number of decimal places, not a tolerance of two pixels.
        Assert.Equal(with.WindowTop, without.WindowTop, 2);
        // "Play Again" takes the advert button's place, "Main Menu" the place "Play Again" had
        Assert.Equal(with.Ads, without.Retry, 2);
        Assert.Equal(with.Retry, without.Return, 2);
        // and the window ends as far below the last button as before
        Assert.Equal(with.WindowBottom - with.Return, without.WindowBottom - without.Return, 2);
        // The score figures stand above the buttons' gap and must not shift when it closes.
        Assert.Equal(with.Figures, without.Figures, 2);
    }

    /// <summary>Where the failure dialog's parts stand (reference pixels, y downwards) with that many continues left.</summary>
    static (float WindowTop, float WindowBottom, float Figures, float Ads, float Retry, float Return) FailureLayout(int hearts)
    {
        using var run = GameRun.Start();
        // The panel is opened only once the main menu is up, within at most 600 steps.
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600));
        // The cast gives the lambda a delegate type, which it lacks on its own because its
        // parameter has none.
        UIManager.Instance.Open<FailurePanel>((Action<FailurePanel.DialogResult>)(_ => { }), hearts, "reason", 120, 500, 3, false);
        run.Step();
        const string Panel = "FailurePanel/Root/Panel";
        var window = run.Find(Panel);
        float centre = run.ReferencePixelOf(window).Y, half = window.Rect!.SizeDelta.Y / 2;
        // Matching the parent as well as the name keeps out nodes of the same name elsewhere.
        // First throws if there is no match, so the advert button's node must exist even with no
        // continues; its position is then returned but not compared.
        float Y(string child) => run.ReferencePixelOf(run.Scene.AllNodes().First(n => n.Name == child && n.Parent == window)).Y;
        return (centre - half, centre + half, Y("Figures"), Y("AdsButton"), Y("RetryButton"), Y("ReturnButton"));
    }

    /// <summary>Degrees the new-item dialog's background turns in one second at <paramref name="fps"/> frames a second.</summary>
    static float TurnInOneSecond(int fps)
    {
        // A step of 1 / fps makes fps steps exactly one second of game time.
        using var run = GameRun.Start(step: 1f / fps);
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600));
        UIManager.Instance.Open<GetNewItemPanel>((int)GameItemType.BombItem, run.Find("LoginPanel/Root/Content/StartButton"), run.Find("LoginPanel"), (Action)(() => { }));
        run.Step();
        var background = run.Find("GetNewItemPanel/Root/Panel/IconBG");
        float start = background.LocalEulerZ;
        run.Step(fps);
        // The player gets the item and its unlock from the dialog itself, as nothing else here
        // grants them.
        Assert.Equal(1, GlobalData.Instance.InventoryData.GetCount((int)GameItemType.BombItem));
        Assert.Contains((int)GameItemType.BombItem, GlobalData.Instance.InventoryData.itemUnlockList);
        // Adding 360 before the remainder handles an angle that wraps: from 350 to 110 gives -240
        // + 360 = 120. It holds for turns of less than a full circle.
        return (background.LocalEulerZ - start + 360) % 360;
    }

    [Fact]
    public void The_new_item_dialogs_background_turns_by_the_frame_twice_as_fast_at_60_as_at_30_frames_a_second()
    {
        // Two degrees a frame: 60 frames make 120 degrees, 30 frames make 60.
        Assert.Equal(120f, TurnInOneSecond(60), 0.5f);
        Assert.Equal(60f, TurnInOneSecond(30), 0.5f);
    }
}
