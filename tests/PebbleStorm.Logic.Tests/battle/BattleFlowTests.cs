/*
 * Plays whole battles headless through BattleRig and checks what a player would see: the
 * count-down, level-ups, item unlocks, failure, continue and leaving in mid-game. A typical test
 * boots a returning player's game, waits until a piece falls, arranges the board with
 * TwoRowsForTheFallingO or PileToTheTop, presses S to drop the piece, and steps frames until the
 * expected state comes or a frame limit runs out. Sixty frames make one second, so a limit of 120
 * means two seconds. Panels and managers are reached through static instances, so a rig is
 * disposed at the end of its test, which also puts the time scale back to 1.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.Battle;

public class BattleFlowTests
{
    /// <summary>
    /// The bricks a game of random colours holds at once (a full board of one colour, the falling piece, the
    /// preview and the ghost) are made during the count-down a few a frame, never in one long frame, and are all
    /// there when the first piece falls.
    /// </summary>
    [Fact]
    public void The_count_down_makes_the_bricks_of_a_game_a_few_a_frame_and_has_them_all_when_play_starts()
    {
        using var rig = BattleRig.Returning();
        var colours = new[] { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed };
        // The three colours and their mirror types, six pools in all; the mirror bricks draw the
        // ghost.
        var types = colours.Concat(colours.Select(BrickObject.GetMirrorType)).ToArray();
        int Made() => types.Sum(t => BrickPool.GetPool(t).countAll);
        // Bricks that exist before the count-down are the baseline, so only the growth after it is
        // judged.
        int first = Made(), most = 0, frames = 0;
        while (!rig.Panel.IsGameRunning)
        {
            int before = Made();
            rig.Run.Step();
            most = Math.Max(most, Made() - before);
            // Bounds the loop at 300 frames, five seconds, so a game that never starts fails
            // instead of hanging.
            Assert.True(++frames < 300, "the game did not start");
        }
        // The limit of 8 is for all six pools together in the busiest frame; the lower bound shows
        // that some frame made bricks at all.
        Assert.InRange(most, 1, 8);
        Assert.True(Made() - first > 100, $"only {Made() - first} bricks were made during the count-down");
        // Every cell of the board, plus one longest piece for the falling one and one for the
        // preview. The ghost comes from the mirror pools, checked separately below.
        const int game = GlobalConst.MATRIX_ROW * GlobalConst.MATRIX_COL + 2 * GlobalConst.MAX_BRICK_STRUCT_LENGTH;
        Assert.All(colours, t => Assert.True(BrickPool.GetPool(t).countAll >= game, $"{t}: {BrickPool.GetPool(t).countAll} made"));
        Assert.All(colours, t => Assert.True(BrickPool.GetPool(BrickObject.GetMirrorType(t)).countAll >= GlobalConst.MAX_BRICK_STRUCT_LENGTH));
    }

    [Fact]
    public void A_returning_player_sees_3_2_1_and_then_the_first_piece_falls()
    {
        using var rig = BattleRig.Returning();
        var seen = new List<string>();
        // At 60 frames a second the 2.4 s of the count-down are 144 frames, which the range 140 to
        // 150 below allows for.
        int opened = rig.Run.Frame;
        for (int i = 0; i < 200 && !rig.Panel.IsGameRunning; i++)
        {
            // A digit stays up for many frames, so it is noted only when it differs from the last
            // one noted. The count is tested first because seen[^1] would throw on an empty list.
            if (rig.Run.TryFind("Counter/Number") != null && (seen.Count == 0 || seen[^1] != rig.Text("Counter/Number")))
                seen.Add(rig.Text("Counter/Number"));
            rig.Run.Step();
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        // three digits of 0.8 s: the game starts 2.4 s after the screen opened
        Assert.InRange(rig.Run.Frame - opened, 140, 150);
        rig.UntilRunning(30);
        Assert.Null(rig.Run.TryFind("Counter/Number"));
    }

    [Theory]
    [InlineData("English", "Level 2")]
    [InlineData("Chinese", "第2关")]
    [InlineData("ChineseTraditional", "第2關")]
    public void The_level_up_banner_speaks_the_players_language(string lang, string banner)
    {
        using var rig = BattleRig.Returning(lang: lang);
        rig.UntilRunning();
        // The O is two columns wide and two rows high, so it fills the gaps of both rows at once,
        // and two cleared rows are what level 1 needs.
        rig.TwoRowsForTheFallingO();
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.Level == 2, 120));
        Assert.Equal(banner, rig.Text("Counter/Number"));
    }

    /// <summary>
    /// The level captions and the banner swing the same way at every level-up: the scales they take over the
    /// frames after the second and third level-ups are the first's, frame by frame, and end at rest.
    /// </summary>
    [Fact]
    public void Every_level_up_punches_the_level_captions_and_the_banner_alike()
    {
        // With the item types already in the unlock list, a level-up has no new item to present,
        // so no dialog breaks into the frames being compared.
        using var rig = BattleRig.Returning(g =>
        {
            g.RoleData.levelMaxLv = 20;
            g.InventoryData.itemUnlockList.AddRange(Enum.GetValues<GameItemType>().Select(t => (int)t));
        });
        rig.UntilRunning();
        string[] punched = ["LevelLayout/Title", "LevelLayout/Title2", "Counter/Number"];
        var swings = new List<List<System.Numerics.Vector3>>();
        while (swings.Count < 3)
        {
            int level = rig.Panel.Level;
            rig.TwoRowsForTheFallingO();
            rig.Key(Key.S);
            // The wait ends on a level-up or, failing that, when the next piece falls. In the
            // second case the level is unchanged and the loop goes round again with two more rows,
            // until three level-ups are recorded.
            Assert.True(rig.Run.StepUntil(() => rig.Panel.Level > level || rig.Panel.IsGameRunning && rig.Battle.GetCurrent() != null, 300));
            if (rig.Panel.Level == level) continue;
            var nodes = punched.Select(rig.Run.Find).ToList();
            var swing = new List<System.Numerics.Vector3>();
            // Records three scales a frame for 60 frames, 180 in a fixed order, so comparing two
            // lists compares them frame by frame.
            for (int i = 0; i < 60; i++)
            {
                swing.AddRange(nodes.Select(n => n.LocalScale));
                rig.Run.Step();
            }
            swings.Add(swing);
            Assert.All(nodes, n => Assert.Equal(System.Numerics.Vector3.One, n.LocalScale));
            // The next round replaces the falling piece, so one must be falling before it begins.
            Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning && rig.Battle.GetCurrent() != null, 300));
        }
        // Play began at level 1 and three swings were recorded, so level 4 also shows that no
        // level was skipped.
        Assert.Equal(3, rig.Panel.Level - 1);
        // Without a real swing the lists could be equal simply because nothing moved, so one scale
        // must pass 1.5.
        Assert.Contains(swings[0], s => s.X > 1.5f);
        Assert.Equal(swings[0], swings[1]);
        Assert.Equal(swings[0], swings[2]);
    }

    [Fact]
    public void Two_cleared_rows_at_level_1_level_up_with_300_s_added_and_present_the_unlocked_item()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        Assert.Equal("Lv1", rig.Text("LevelLayout/Title"));
        rig.TwoRowsForTheFallingO();
        // Read before the drop. The clock runs on until the level-up, hence the half-second
        // tolerance on the 300 added.
        float before = rig.Panel.RestTime;
        rig.Key(Key.S);

        Assert.True(rig.Run.StepUntil(() => rig.Panel.Level == 2, 120));
        Assert.Equal(before + 300, rig.Panel.RestTime, 0.5f);
        Assert.Equal("Lv2", rig.Text("LevelLayout/Title"));
        Assert.Equal("Lv3", rig.Text("LevelLayout/Title2"));
        Assert.Equal("Level 2", rig.Text("Counter/Number"));
        Assert.Equal(2, rig.Role.levelMaxLv);

        // the level-up effect ends after 1.8 s and the crush item, unlocked at level 2, is presented
        rig.UntilShown("GetNewItemPanel/Root/Panel/ConfirmButton", 200);
        // The item is already counted while its dialog is open and the game is held; confirming
        // only lets play go on.
        Assert.False(rig.Panel.IsGameRunning);
        Assert.Equal(1, rig.Inventory.GetCount((int)GameItemType.CrushItem));
        Assert.Equal(Item.GetTemplate((int)GameItemType.CrushItem)!.name, rig.Text("GetNewItemPanel/Root/Panel/ItemName"));
        rig.Run.Click("GetNewItemPanel/Root/Panel/ConfirmButton");
        Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning, 300));
        // In this list the crush item sits in the node named TimeButton, so its count must read 1
        // and its lock be gone.
        Assert.Equal("1", rig.Text("ItemScrollView/Viewport/Content/TimeButton/Text"));
        Assert.Null(rig.Run.TryFind("TimeButton/Lock"));
        Assert.Contains((int)GameItemType.CrushItem, rig.Inventory.itemUnlockList);
    }

    [Fact]
    public void An_item_unlocked_by_a_level_up_offers_no_advert_while_its_lock_still_shows_or_once_it_is_granted()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.TwoRowsForTheFallingO();
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.Level == 2, 120));
        const string crush = "ItemScrollView/Viewport/Content/TimeButton/";
        bool confirmed = false;
        // Watches the slot frame by frame for up to ten seconds, because a wrong button might show
        // only briefly between the level-up and the end of the dialog. The loop ends early once
        // the dialog was confirmed and play resumed.
        for (int frame = 0; frame < 600 && !(confirmed && rig.Panel.IsGameRunning); frame++)
        {
            bool locked = rig.Run.TryFind(crush + "Lock") != null;
            bool advert = rig.Run.TryFind(crush + "AdsButton") != null;
            Assert.False(locked && advert, $"frame {frame} after the level-up: the slot shows its lock and an advert button");
            Assert.False(advert && rig.Inventory.GetCount((int)GameItemType.CrushItem) > 0, $"frame {frame} after the level-up: an advert button for an item held");
            if (!confirmed && rig.Run.TryFind("GetNewItemPanel/Root/Panel/ConfirmButton") != null)
            {
                // A panel hears clicks from its second frame, so one frame passes before the
                // click.
                rig.Run.Step();
                rig.Run.Click("GetNewItemPanel/Root/Panel/ConfirmButton");
                confirmed = true;
            }
            else rig.Run.Step();
        }
        // Guards against a hollow pass: if the dialog had not appeared, the checks in the loop
        // would have covered too little.
        Assert.True(confirmed && rig.Panel.IsGameRunning, "the new-item dialog never came and went");
        Assert.Null(rig.Run.TryFind(crush + "AdsButton"));
    }

    [Fact]
    public void A_board_that_overflows_opens_the_failure_dialog_with_message_29_and_freezes_scaled_time()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.PileToTheTop();
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Failure != null, 120));
        Assert.Equal(BattleRig.Message(29), rig.Text("FailurePanel/Root/Panel/Text"));
        Assert.Equal("x1", rig.Text("FailurePanel/Root/Panel/AdsButton/Heart/Num"));
        // A time scale of 0 stops whatever runs on scaled time, although frames are still being
        // stepped.
        Assert.Equal(0, rig.Scene.Time.TimeScale);
        Assert.True(rig.Panel.IsMenuOpen);
        Assert.False(rig.Panel.IsGameRunning);
    }

    [Fact]
    public void Running_out_of_time_opens_the_failure_dialog_with_message_30_on_the_next_frame()
    {
        using var rig = BattleRig.Returning(startLevel: 2);
        rig.UntilRunning();
        // A game opened at level 2 starts with 60 s on the clock.
        Assert.Equal(60, rig.Panel.RestTime, 0.5f);
        // 5400 frames are 90 s, enough to outlast the 60 s clock. Spreading the pieces keeps the
        // stacks low, so that time runs out before the board overflows.
        Assert.True(rig.PlaySpreadUntil(() => rig.Panel.RestTime <= 0, 60 * 90));
        // The condition is tested before the next step, so this is the moment the clock reached
        // zero and the dialog is still one frame away.
        Assert.Null(rig.Failure);
        Assert.Equal("0", rig.Text("TimeLayout/Text"));
        rig.Run.Step();
        Assert.NotNull(rig.Failure);
        Assert.Equal(BattleRig.Message(30), rig.Text("FailurePanel/Root/Panel/Text"));
    }

    [Fact]
    public void A_continue_empties_the_board_and_is_offered_once()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.PileToTheTop();
        rig.Key(Key.S);
        rig.UntilShown("FailurePanel/Root/Panel/RetryButton", 120);
        rig.Run.Click("FailurePanel/Root/Panel/AdsButton");
        // the advert plays for five seconds over everything, then the game goes on on an empty board
        Assert.True(rig.Run.StepUntil(() => rig.Failure == null, 60 * 8));
        Assert.Equal(1, rig.Scene.Time.TimeScale);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning && rig.Battle.GetCurrent() != null, 300));
        Assert.False(rig.Battle.HaveBricks());
        // The continue is used up, which is why the second failure dialog below has no advert
        // button.
        Assert.Equal(0, rig.Panel.Health);
        Assert.True(AudioPlaying(rig), "the music did not come back after the continue");

        // The same pile fits again only because the board was emptied: Place throws when a cell is
        // refused.
        rig.PileToTheTop();
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Failure != null, 120));
        Assert.Null(rig.Run.TryFind("FailurePanel/Root/Panel/AdsButton"));
        Assert.Null(rig.Run.TryFind("FailurePanel/Root/Panel/AdsButton/Heart/Num"));
    }

    /// <summary>
    /// The pattern is false when there is no music source or clip, as well as when another clip
    /// plays or the source is silent.
    /// </summary>
    static bool AudioPlaying(BattleRig rig) => AudioPlayer.Instance.MusicSource is { IsPlaying: true, Clip.Name: "pebbleStorm" };

    [Fact]
    public void A_continue_after_a_time_out_gives_the_time_of_a_level_back()
    {
        using var rig = BattleRig.Returning(startLevel: 2);
        rig.UntilRunning();
        Assert.True(rig.PlaySpreadUntil(() => rig.Failure != null, 60 * 90));
        Assert.Equal(BattleRig.Message(30), rig.Text("FailurePanel/Root/Panel/Text"));
        // May be null, when the time ran out between two pieces; the checks on this piece are then
        // skipped.
        var falling = rig.Battle.GetCurrent();
        rig.Run.Step();
        rig.Run.Click("FailurePanel/Root/Panel/AdsButton");
        Assert.True(rig.Run.StepUntil(() => rig.Failure == null, 60 * 8));
        Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning, 300));
        // the piece that was falling when the time ran out falls on, on the emptied board
        if (falling != null)
        {
            Assert.Same(falling, rig.Battle.GetCurrent());
            int row = falling.MinCoordY;
            rig.Seconds(1);
            // After a second the piece has either sunk at least one row or landed and given way to
            // another.
            Assert.True(falling.MinCoordY < row || rig.Battle.GetCurrent() != falling);
        }
        rig.Seconds(1);
        Assert.Null(rig.Failure);
        // The clock is back at level 2's 60 s, less the few seconds played since.
        Assert.InRange(rig.Panel.RestTime, 55, 60);
        Assert.True(AudioPlaying(rig));
    }

    [Theory]
    [InlineData("RetryButton")]
    [InlineData("ReturnButton")]
    public void The_failure_dialog_starts_a_new_game_at_level_1_or_goes_to_the_main_menu(string button)
    {
        using var rig = BattleRig.Returning(startLevel: 2);
        rig.UntilRunning();
        rig.PileToTheTop();
        rig.Key(Key.S);
        rig.UntilShown("FailurePanel/Root/Panel/RetryButton", 120);
        // rig.Panel looks up the open panel at each use, so the old one is kept here to check that
        // it was destroyed.
        var old = rig.Panel;
        rig.Run.Click("FailurePanel/Root/Panel/" + button);
        rig.Run.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal(1, rig.Scene.Time.TimeScale);
        if (button == "RetryButton")
        {
            // Retry goes back to level 1 although this game was opened at level 2.
            Assert.Equal(1, rig.Panel.Level);
            Assert.Equal("3", rig.Text("Counter/Number"));
        }
        else Assert.NotNull(UIManager.Instance.Get<LoginPanel>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_closed_in_the_middle_of_a_settlement_hears_nothing_more_from_it(bool retry)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.TwoRowsForTheFallingO();
        rig.Key(Key.S);
        // the two rows are clearing: their destroy effects and the panel's callbacks are under way
        rig.Run.Step(5);
        UIManager.Instance.Close<BattlePanel>();
        // The new panel opens in the same frame as the old one closes, so a late callback from the
        // old game would find a live panel to disturb.
        if (retry) UIManager.Instance.Open<BattlePanel>();
        else UIManager.Instance.Open<LoginPanel>();
        // One second: time for leftover effects to finish, yet short of the 2.4 s count-down, so
        // the new game must not have started.
        rig.Run.Step(60);

        Assert.Empty(rig.Run.Log.Where(l => l.Type is Engine.Logging.LogType.Error or Engine.Logging.LogType.Exception).Select(l => l.Text));
        if (!retry)
        {
            // Asks UIManager directly, since rig.Panel throws when no battle panel is open.
            Assert.Null(UIManager.Instance.Get<BattlePanel>());
            return;
        }
        // the new game is still counting down on an empty board: nothing of the old one reached it
        Assert.Single(rig.Scene.AllNodes(), n => n.Name == "BattlePanel");
        Assert.False(rig.Panel.IsGameRunning);
        Assert.Empty(rig.Battle.PlacedCoords);
        Assert.Null(rig.Battle.GetCurrent());
    }

    [Fact]
    public void While_the_failure_dialog_is_open_no_key_click_or_drag_acts_on_the_board_and_no_second_dialog_opens()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.PileToTheTop();
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Failure != null, 120));
        // The placed cells as text, so that any brick added, removed or moved during the inputs
        // changes the string.
        string board = string.Join(";", rig.Battle.PlacedCoords.Select(c => c.ToString()));
        var failure = rig.Failure;
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.S, Key.A, Key.D, Key.W, Key.Enter })
        {
            rig.Key(key);
            rig.Run.Click(360, 1000);
            rig.Run.Drag(new System.Numerics.Vector2(200, 900), new System.Numerics.Vector2(500, 1200), 3);
            // Gives a reaction twenty frames to show before the next key.
            rig.Run.Step(20);
        }
        // The same instance shows that the dialog was not closed and reopened; the node count
        // below shows that no second one was added.
        Assert.Same(failure, rig.Failure);
        Assert.Single(rig.Scene.AllNodes(), n => n.Name == "FailurePanel");
        Assert.False(rig.Panel.IsGameRunning);
        Assert.Equal(board, string.Join(";", rig.Battle.PlacedCoords.Select(c => c.ToString())));
    }
}
