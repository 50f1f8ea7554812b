/*
 * Plays the whole battle screen through a BattleRig and checks what the player sees when the game
 * pauses, scores or runs short of time. A test usually waits for the game to run, sets up the
 * board, presses a key or button, and then steps frames until a condition holds or a limit is
 * reached. Several tests share one set-up: a falling O over a bottom row filled except for the O's
 * columns, so that dropping it clears exactly that row.
 */
using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Battle;

public class PauseAndDisplayTests
{
    [Fact]
    public void Pause_stops_the_clock_the_piece_and_every_scaled_animation_until_resume()
    {
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8);
        rig.UntilRunning();
        rig.Seconds(1);
        rig.Run.Click("Root/PauseButton");
        rig.UntilShown("PausePanel/Root/Panel/ResumeButton", 5);
        Assert.Equal(0, rig.Scene.Time.TimeScale);
        Assert.False(rig.Panel.IsGameRunning);
        // Clock, row and icon scale are noted once the panel is up, and must be exactly equal
        // three seconds later.
        float time = rig.Panel.RestTime;
        int row = rig.Battle.GetCurrent()!.MinCoordY;
        // the advert buttons of the empty items pulse on scaled time: they stand still too
        var pulse = rig.Run.Find("ItemScrollView/Viewport/Content/BombButton/Icon");
        var scale = pulse.LocalScale;
        rig.Seconds(3);
        Assert.Equal(time, rig.Panel.RestTime);
        Assert.Equal(row, rig.Battle.GetCurrent()!.MinCoordY);
        Assert.Equal(scale, pulse.LocalScale);

        rig.Run.Click("PausePanel/Root/Panel/ResumeButton");
        Assert.Equal(1, rig.Scene.Time.TimeScale);
        Assert.True(rig.Panel.IsGameRunning);
        rig.Seconds(2);
        Assert.True(rig.Panel.RestTime < time - 1.5f);
        // The piece may have landed within the two seconds, and its successor starts higher up, so
        // a counter above 1 is accepted in place of a lower row.
        Assert.True(rig.Battle.GetCurrent()!.MinCoordY < row || rig.Battle.LevelBuffCounter > 1);
    }

    [Fact]
    public void Resuming_during_the_count_down_keeps_the_game_stopped_until_it_ends_and_starts_it_once()
    {
        using var rig = BattleRig.Returning();
        rig.Seconds(0.3f);
        rig.Run.Click("Root/PauseButton");
        rig.UntilShown("PausePanel/Root/Panel/ResumeButton", 5);
        rig.Run.Click("PausePanel/Root/Panel/ResumeButton");
        // Closing the panel must not start play by itself: the count-down number is still there
        // and has to finish first.
        Assert.False(rig.Panel.IsGameRunning);
        Assert.NotNull(rig.Run.TryFind("Counter/Number"));
        rig.UntilRunning(300);
        var first = rig.Battle.GetCurrent();
        rig.Seconds(3);
        // A second start would bring in another piece, which would raise the counter to 2 or
        // change the current piece.
        Assert.Equal(1, rig.Battle.LevelBuffCounter);
        Assert.Same(first, rig.Battle.GetCurrent());
    }

    [Fact]
    public void Resuming_during_a_settlement_lets_the_settlement_start_the_next_piece_once()
    {
        using var rig = BattleRig.Returning(startLevel: 5);
        rig.UntilRunning();
        // a cleared row makes the settlement last while its bricks burst
        rig.MakeFallingO();
        // The columns are read while the O is still falling, because RowAround leaves its gap
        // there and the O must drop straight into it.
        var cols = rig.FallingColumns;
        rig.Place(BattleRig.RowAround(cols));
        rig.Key(Key.S);
        Assert.False(rig.Panel.IsGameRunning);
        // the window loses the focus while the row bursts: the battle pauses
        rig.Run.Focus(false);
        rig.UntilShown("PausePanel/Root/Panel/ResumeButton", 5);
        rig.Run.Focus(true);
        rig.Run.Click("PausePanel/Root/Panel/ResumeButton");
        rig.UntilRunning(300);
        var second = rig.Battle.GetCurrent();
        rig.Seconds(2);
        // One count for the O and one for its successor; both the resume and the settlement
        // starting a piece would give 3.
        Assert.Equal(2, rig.Battle.LevelBuffCounter);
        Assert.Same(second, rig.Battle.GetCurrent());
        // the O's upper half is all that is left of the first round
        Assert.Equal(2, rig.Battle.BrickObjects.Count);
    }

    [Fact]
    public void Losing_the_focus_during_3_or_2_opens_nothing_but_during_1_pauses()
    {
        using var rig = BattleRig.Returning();
        rig.Seconds(0.2f);
        rig.Run.Focus(false);
        rig.Run.Focus(true);
        Assert.Null(rig.Pause);
        // The wait ends at CounterNumber 0, the stage in which losing the focus has to pause the
        // game.
        Assert.True(rig.Run.StepUntil(() => rig.Panel.CounterNumber == 0, 200));
        rig.Run.Focus(false);
        rig.Run.Step();
        Assert.NotNull(rig.Pause);
    }

    [Fact]
    public void A_second_scoring_round_in_a_row_doubles_its_gain_and_shows_the_combo_and_a_round_without_gain_ends_it()
    {
        using var rig = BattleRig.Returning(startLevel: 5);
        rig.UntilRunning();
        rig.MakeFallingO();
        var cols = rig.FallingColumns;
        rig.Place(BattleRig.RowAround(cols));
        rig.Key(Key.S);
        rig.UntilRunning(300);
        float first = rig.Battle.GetScore();
        Assert.True(first > 0);
        Assert.Equal(1, rig.Panel.ComboTimes);
        // A single scoring round counts as combo 1, which multiplies nothing and shows no combo
        // text.
        Assert.Null(rig.Run.TryFind("Root/Combo"));
        Assert.Equal(BattleRig.Message(17), rig.Text("Root/Clear"));

        // the O's upper half lies on the floor now: fill the rest of row 0 and drop anything
        rig.Place(BattleRig.RowAround(cols, rest: 'Y'));
        rig.Key(Key.S);
        rig.UntilRunning(300);
        // The row holds ten bricks: eight yellow ones placed here and the two blue ones left of
        // the O.
        float gain = 8 * BrickObject.GetScore(BrickObject.Type.BrickYellow) + 2 * BrickObject.GetScore(BrickObject.Type.BrickBlue);
        // Only the second round's gain is doubled, not the score before it: with 10 points first
        // and a gain of 20 the score would be 10 + 2 * 20 = 50.
        Assert.Equal(first + 2 * gain, rig.Battle.GetScore());
        Assert.Equal(2, rig.Panel.ComboTimes);
        Assert.Equal(BattleRig.Message(16, 2), rig.Text("Root/Combo"));
        // The score label counts up to its new value, so it is read only after the count and its
        // pulse have had time to end.
        rig.Seconds(1.7f);
        Assert.Equal(((int)(first + 2 * gain)).ToString(), rig.Text("Root/Score"));
        Assert.Equal(Vector3.One, rig.Run.Find("Root/Score").LocalScale);

        // This piece completes no row, so the score stays as it was and the combo falls back to 0.
        rig.Key(Key.S);
        rig.UntilRunning(300);
        Assert.Equal(0, rig.Panel.ComboTimes);
        Assert.Null(rig.Run.TryFind("Root/Combo"));
    }

    /// <summary>
    /// In the second case 99,995 + 8 would pass the ceiling of 99,999, so only 4 are gained and
    /// only 4 copies fly.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8)]          // all gold arrives
    [InlineData(99_995, 8, 4)]     // cut to the ceiling of setting 8
    [InlineData(99_999, 8, 0)]     // at the ceiling nothing flies and nothing is added
    public void Gold_from_cleared_yellow_bricks_flies_into_the_counter_up_to_the_ceiling(int gold, int yellows, int gained)
    {
        using var rig = BattleRig.Returning(g => g.RoleData.gold = gold, startLevel: 5);
        rig.UntilRunning();
        Assert.Equal(gold.ToString(), rig.Text("GoldLayout/Text"));
        rig.MakeFallingO();
        var cols = rig.FallingColumns;
        rig.Place(BattleRig.RowAround(cols, new string('Y', yellows)));
        // Flying copies are children of the panel's node, so the rise in the child count tells how
        // many are in the air.
        int before = rig.Panel.Node.ChildCount;
        rig.Key(Key.S);
        // At the ceiling the gold never changes, so the wait also ends when the game runs again.
        Assert.True(rig.Run.StepUntil(() => rig.Role.gold != gold || rig.Panel.IsGameRunning, 120));
        // The role gets the whole gain at once, while the copies are still flying; the label is
        // checked only after they have landed.
        Assert.Equal(gold + gained, rig.Role.gold);
        rig.Run.Step();
        Assert.Equal(before + gained, rig.Panel.Node.ChildCount);
        rig.Seconds(3);
        Assert.Equal((gold + gained).ToString(), rig.Text("GoldLayout/Text"));
        Assert.Equal(before, rig.Panel.Node.ChildCount);
    }

    [Fact]
    public void Greens_cleared_at_the_time_ceiling_still_fly_add_nothing_and_show_a_capped_max()
    {
        // a first level's limit is the ceiling: a cleared green can add nothing
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        Assert.Null(rig.Run.TryFind("TimeLayout/Max"));
        rig.MakeFallingO();
        rig.Place(BattleRig.RowAround(rig.FallingColumns, new string('G', 4)));
        int others = rig.Panel.Node.ChildCount;
        rig.Key(Key.S);
        // Four greens give four copies although no second can be added, unlike gold, where the
        // ceiling also cuts the number of copies.
        Assert.True(rig.Run.StepUntil(() => rig.Panel.Node.ChildCount == others + 4, 120), "the green pick-ups did not fly");
        Assert.True(rig.Run.StepUntil(() => rig.Run.TryFind("TimeLayout/Max") != null, 180), "no MAX showed");
        Assert.Equal("MAX", rig.Text("TimeLayout/Max"));
        Assert.True(rig.Panel.RestTime <= 300);
        Assert.True(rig.Run.StepUntil(() => rig.Run.TryFind("TimeLayout/Max") == null, 180), "the MAX stayed");
    }

    [Fact]
    public void Time_from_cleared_green_bricks_arrives_a_second_per_landed_copy()
    {
        using var rig = BattleRig.Returning(startLevel: 5);
        rig.UntilRunning();
        rig.MakeFallingO();
        var cols = rig.FallingColumns;
        int greens = 5;
        rig.Place(BattleRig.RowAround(cols, new string('G', greens)));
        int others = rig.Panel.Node.ChildCount;
        rig.Key(Key.S);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.Node.ChildCount == others + 5, 120), "the time copies did not fly");
        // each landing copy adds one second: five frames in which the clock goes up, each by about 1
        var jumps = new List<float>();
        float last = rig.Panel.RestTime;
        for (int i = 0; i < 180; i++)
        {
            rig.Run.Step();
            // The clock otherwise only goes down, so a rise marks a landing. A landing frame may
            // also lose its own frame time, which leaves a jump slightly under 1; two copies
            // landing in one frame would give a single jump near 2 and fail both checks.
            if (rig.Panel.RestTime > last) jumps.Add(rig.Panel.RestTime - last);
            last = rig.Panel.RestTime;
        }
        Assert.Equal(5, jumps.Count);
        Assert.All(jumps, j => Assert.InRange(j, 0.95f, 1.0001f));
        Assert.Equal(others, rig.Panel.Node.ChildCount);
    }

    [Fact]
    public void The_clock_turns_red_in_the_last_30_seconds()
    {
        using var rig = BattleRig.Returning(startLevel: 2);
        rig.UntilRunning();
        var label = rig.Run.Find("TimeLayout/Text").GetComponent<PebbleStorm.Engine.UI.Label>()!;
        var authored = label.Color;
        Assert.True(rig.PlaySpreadUntil(() => rig.Panel.RestTime < 30.5f, 60 * 60));
        // Just above 30 the colour must still be the authored one, which places the change at the
        // limit and not earlier.
        Assert.Equal(authored, label.Color);
        Assert.True(rig.PlaySpreadUntil(() => rig.Panel.RestTime <= 30f, 120));
        // One more frame lets the label take up the time that has just passed the limit.
        rig.Run.Step();
        Assert.NotEqual(authored, label.Color);
        // The label cuts the fraction off: 29.98 reads 29.
        Assert.Equal(((int)rig.Panel.RestTime).ToString(), label.Text);
    }
}
