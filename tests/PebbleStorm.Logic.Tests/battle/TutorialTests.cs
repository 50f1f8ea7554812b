using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Battle;

public class TutorialTests
{
    const float CentreX = 360, BoardY = 700;

    [Fact]
    public void A_first_game_walks_through_the_tutorial_with_the_pointer_and_ends_it_for_good()
    {
        using var rig = new BattleRig();
        // no count-down: the captions come at once
        Assert.Null(rig.Run.TryFind("Counter/Number"));
        Assert.Equal(1, rig.Panel.GuideStep);
        Assert.Equal(BattleRig.Message(22), rig.Text("GuideRoot/GuideTips"));
        Assert.Equal(BrickStruct.Type.Type4, rig.Battle.GetPreview()!.StructType);
        rig.Seconds(2.1f);
        Assert.Equal(BattleRig.Message(23), rig.Text("GuideRoot/GuideTips"));

        // step 3: the green T falls to row 12 and waits for a tap
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 4, 900), $"step {rig.Panel.GuideStep}");
        var piece = rig.Battle.GetCurrent()!;
        Assert.Equal(BrickStruct.Type.Type4, piece.StructType);
        Assert.Equal(12, piece.MinCoordY);
        Assert.Equal(BattleRig.Message(24), rig.Text("GuideRoot/GuideTips"));
        Assert.NotNull(rig.Run.TryFind("GuideRoot/GuideCursor"));
        rig.Seconds(1);
        Assert.Equal(12, piece.MinCoordY);

        // step 4: a tap on the overlay turns the piece once, and it falls on
        var before = piece.MapperMatrix.Select(c => string.Join(",", c)).ToList();
        rig.Run.Click(CentreX, BoardY);
        Assert.NotEqual(before, piece.MapperMatrix.Select(c => string.Join(",", c)).ToList());
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 7, 900), $"step {rig.Panel.GuideStep}");
        Assert.Equal(BattleRig.Message(25), rig.Text("GuideRoot/GuideTips"));
        Assert.Equal(9, piece.MinCoordY);

        // step 7: hold a downward swipe; lifting it half-way brings the hint back and stops the piece
        rig.PressAndSwipe(CentreX, BoardY, 0, 30, 3);
        Assert.True(rig.Battle.IsSpeedUp());
        rig.Seconds(0.35f);
        rig.PointerUp(CentreX, BoardY + 30);
        rig.Run.Step(2);
        Assert.False(rig.Panel.IsGameRunning);
        Assert.NotNull(rig.Run.TryFind("GuideRoot/GuideCursor"));
        int stoppedAt = piece.MinCoordY;
        Assert.InRange(stoppedAt, 1, 8);
        rig.Seconds(1);
        Assert.Equal(stoppedAt, piece.MinCoordY);
        rig.PressAndSwipe(CentreX, BoardY, 0, 30, 3);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 8, 300), $"step {rig.Panel.GuideStep}");
        rig.PointerUp(CentreX, BoardY + 30);
        Assert.Equal(0, piece.MinCoordY);
        Assert.Equal(BattleRig.Message(26), rig.Text("GuideRoot/GuideTips"));

        // step 8: a swipe to the right moves it to column 5, then it settles and the red O comes
        rig.PressAndSwipe(CentreX, BoardY, 40, 0, 2);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 9, 120), $"step {rig.Panel.GuideStep}");
        rig.PointerUp(CentreX + 40, BoardY);
        Assert.Equal(5, piece.CoordX);
        Assert.True(rig.Run.StepUntil(() => rig.Battle.GetCurrent() is { StructType: BrickStruct.Type.Type3, MinCoordY: 12 }, 900),
            $"piece {rig.Battle.GetCurrent()?.StructType} at {rig.Battle.GetCurrent()?.MinCoordY}, running {rig.Panel.IsGameRunning}, step {rig.Panel.GuideStep}");
        rig.Run.Step(2);
        Assert.Equal(BattleRig.Message(27), rig.Text("GuideRoot/GuideTips"));

        // step 9: a slow swipe is used up and does nothing; a flick drops it and ends the tutorial
        var red = rig.Battle.GetCurrent()!;
        rig.PressAndSwipe(CentreX, BoardY, 0, 20, 10);
        rig.PointerUp(CentreX, BoardY + 20);
        rig.Run.Step(3);
        Assert.Equal(12, red.MinCoordY);
        Assert.False(rig.Role.haveGuide);
        // a flick: the first move passes the drag threshold, the next ones are 50 px steps
        rig.PressAndSwipe(CentreX, BoardY, 0, 150, 3);
        rig.PointerUp(CentreX, BoardY + 150);
        Assert.True(rig.Run.StepUntil(() => rig.Role.haveGuide, 60));
        Assert.Equal(0, rig.Panel.GuideStep);
        Assert.Null(rig.Run.TryFind("GuideRoot"));

        // the game goes on as usual
        rig.UntilRunning(300);
        Assert.NotSame(red, rig.Battle.GetCurrent());
    }

    [Fact]
    public void On_the_desktop_the_gesture_steps_also_take_the_keys()
    {
        using var rig = new BattleRig();
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 4, 1200), $"step {rig.Panel.GuideStep}");
        // the turn key answers the tap step: the piece turns once, as for the tap
        var piece = rig.Battle.GetCurrent()!;
        string Shape() => string.Join("|", piece.MapperMatrix.Select(c => string.Join(",", c)));
        var shape = Shape();
        rig.Key(Key.Up);
        var turned = Shape();
        Assert.NotEqual(shape, turned);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 7, 900), $"step {rig.Panel.GuideStep}");
        // where a tap is blocked, so is the turn key
        rig.Key(Key.W);
        rig.Key(Key.Up);
        Assert.Equal(turned, Shape());

        // step 7: Down held is the soft drop; letting go brings the hint back
        rig.Run.KeyDown(Key.Down);
        rig.Seconds(0.3f);
        rig.Run.KeyUp(Key.Down);
        rig.Run.Step(2);
        Assert.False(rig.Panel.IsGameRunning);
        Assert.NotNull(rig.Run.TryFind("GuideRoot/GuideCursor"));
        rig.Run.KeyDown(Key.Down);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 8, 300), $"step {rig.Panel.GuideStep}");
        rig.Run.KeyUp(Key.Down);

        // step 8: Right moves it to column 5; step 9: Space drops the red O and ends the tutorial
        rig.Key(Key.Right);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 9, 60), $"step {rig.Panel.GuideStep}");
        Assert.True(rig.Run.StepUntil(() => rig.Battle.GetCurrent() is { StructType: BrickStruct.Type.Type3, MinCoordY: 12 }, 900));
        rig.Run.Step(2);
        rig.Key(Key.Space);
        Assert.True(rig.Run.StepUntil(() => rig.Role.haveGuide, 60));
        Assert.Null(rig.Run.TryFind("GuideRoot"));
    }

    [Fact]
    public void The_drop_key_pressed_before_the_red_O_stops_at_row_12_still_ends_the_tutorial()
    {
        using var rig = new BattleRig();
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 4, 1200), $"step {rig.Panel.GuideStep}");
        rig.Key(Key.Up);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 7, 900), $"step {rig.Panel.GuideStep}");
        rig.Run.KeyDown(Key.Down);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 8, 300), $"step {rig.Panel.GuideStep}");
        rig.Run.KeyUp(Key.Down);
        rig.Key(Key.Right);
        Assert.True(rig.Run.StepUntil(() => rig.Battle.GetCurrent() is { StructType: BrickStruct.Type.Type3, MinCoordY: > 12 }, 900));
        Assert.Equal(9, rig.Panel.GuideStep);

        // the player does not wait for the hint: Space drops the O through the gap to the floor
        rig.Key(Key.Space);
        Assert.True(rig.Run.StepUntil(() => rig.Role.haveGuide, 60), $"the tutorial is stuck at step {rig.Panel.GuideStep}");
        Assert.Equal(0, rig.Panel.GuideStep);
        Assert.Null(rig.Run.TryFind("GuideRoot"));
        // and the game is an ordinary one again: it pauses
        rig.UntilRunning();
        rig.Key(Key.P);
        Assert.NotNull(rig.Pause);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("swipe")]
    public void A_loss_in_the_tutorial_opens_one_failure_dialog_and_the_steps_own_input_starts_nothing_under_it(string input)
    {
        using var rig = new BattleRig();
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 4, 1200), $"step {rig.Panel.GuideStep}");
        rig.Run.Click(CentreX, BoardY);
        Assert.True(rig.Run.StepUntil(() => rig.Panel.GuideStep == 7, 900), $"step {rig.Panel.GuideStep}");
        // step 7 waits for the soft drop; the piece rests on a pile, and a tower beside it reaches the top row
        var piece = rig.Battle.GetCurrent()!;
        var under = rig.FallingColumns;
        var taken = rig.Battle.PlacedCoords.Select(c => ((int)c.X, (int)c.Y)).ToHashSet();
        const int Top = 16;
        Assert.DoesNotContain(under, x => x == 0);
        // each row of the pile keeps one free cell beside the piece and the tower, so none is full and none clears
        string Row(int y)
        {
            int gap = Enumerable.Range(1, 9).First(x => !under.Contains(x) && !taken.Contains((x, y)));
            return new string(Enumerable.Range(0, 10).Select(x => taken.Contains((x, y)) || x == gap ? '.' : 'B').ToArray());
        }
        rig.Place([.. Enumerable.Range(0, Top + 1).Reverse().Select(y =>
            y < piece.MinCoordY ? Row(y) : "R.........")]);

        void SoftDrop(int frames)
        {
            if (input == "key")
            {
                rig.Run.KeyDown(Key.Down);
                rig.Run.Step(frames);
                rig.Run.KeyUp(Key.Down);
            }
            else
            {
                rig.PressAndSwipe(CentreX, BoardY, 0, 30, 3);
                rig.Run.Step(frames);
                rig.PointerUp(CentreX, BoardY + 30);
            }
        }

        // the soft drop lands the piece on the pile: the settlement ends the game
        SoftDrop(3);
        Assert.True(rig.Run.StepUntil(() => rig.Failure != null, 300), $"no failure dialog: step {rig.Panel.GuideStep}, phase {rig.Panel.Phase}");
        var failure = rig.Failure;
        string board = string.Join(";", rig.Battle.PlacedCoords.Select(c => c.ToString()));
        // the step still asks for the soft drop, but under the dialog it must not start another round
        for (int i = 0; i < 6; i++)
        {
            SoftDrop(20);
            rig.Run.Step(10);
        }
        Assert.Same(failure, rig.Failure);
        Assert.Single(rig.Scene.AllNodes(), n => n.Name == "FailurePanel" && !n.IsDestroyed);
        Assert.False(rig.Panel.IsGameRunning);
        Assert.Equal(board, string.Join(";", rig.Battle.PlacedCoords.Select(c => c.ToString())));
    }
}
