/*
 * Plays the battle by keyboard, mouse and touch and checks what the falling piece does in answer.
 * A test starts a rig, waits until the battle runs, sends input and compares the piece's column,
 * lowest row or turned shape with what it was before. Swipes leave the finger down until
 * PointerUp, so a test can let it rest or carry it on across a landing.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Battle;

public class InputTests
{
    /// <summary>
    /// A point over the board, clear of the buttons, where clicks and swipes begin.
    /// </summary>
    const float X = 360, Y = 700;

    [Theory]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    public void Sideways_keys_move_the_piece_one_column(Key key, int by)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        int x = rig.Battle.GetCurrent()!.CoordX;
        rig.Key(key);
        Assert.Equal(x + by, rig.Battle.GetCurrent()!.CoordX);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Turning_keys_turn_the_piece(Key key)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        // A fixed shape keeps the test from depending on the piece that was dealt.
        rig.Battle.ReplaceCurrent(BrickStruct.Type.Type4, BrickStruct.SubBrickType.Blue);
        var before = Shape(rig);
        rig.Key(key);
        Assert.NotEqual(before, Shape(rig));
    }

    /// <summary>
    /// Writes the piece's cells as text, so { 1, 0 } and { 1, 1 } become "1,0|1,1". The string is a
    /// snapshot that compares by value and does not change when the piece turns.
    /// </summary>
    static string Shape(BattleRig rig) => string.Join("|", rig.Battle.GetCurrent()!.MapperMatrix.Select(c => string.Join(",", c)));

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.Space)]
    public void Drop_keys_drop_the_piece_to_the_floor(Key key)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        // Kept from before the drop: the landed piece is checked on row 0, and its successor must
        // be another object.
        var piece = rig.Battle.GetCurrent()!;
        rig.Key(key);
        Assert.Equal(0, piece.MinCoordY);
        rig.UntilRunning(120);
        Assert.NotSame(piece, rig.Battle.GetCurrent());
    }

    [Fact]
    public void Down_held_soft_drops_until_released_and_not_into_the_next_piece()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var piece = rig.Battle.GetCurrent()!;
        int row = piece.MinCoordY;
        rig.Run.KeyDown(Key.Down);
        Assert.True(rig.Battle.IsSpeedUp());
        rig.Seconds(0.5f);
        // Half a second of soft drop covers five to seven rows, against at most one at the normal
        // pace below.
        Assert.InRange(row - piece.MinCoordY, 5, 7);
        rig.Run.KeyUp(Key.Down);
        Assert.False(rig.Battle.IsSpeedUp());
        row = piece.MinCoordY;
        rig.Seconds(0.5f);
        Assert.InRange(row - piece.MinCoordY, 0, 1);

        // held into the landing: the new piece falls at its own pace
        rig.Run.KeyDown(Key.Down);
        // GetCurrent can be null between two pieces, so the wait is for a piece that is both new
        // and present.
        Assert.True(rig.Run.StepUntil(() => rig.Battle.GetCurrent() != piece && rig.Battle.GetCurrent() != null, 300));
        // The key is still down here; the landing alone ended the soft drop.
        Assert.False(rig.Battle.IsSpeedUp());
        rig.Run.KeyUp(Key.Down);
    }

    [Fact]
    public void A_click_turns_the_piece_and_a_sideways_drag_keeps_moving_it_while_the_finger_rests()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.Battle.ReplaceCurrent(BrickStruct.Type.Type4, BrickStruct.SubBrickType.Blue);
        var before = Shape(rig);
        rig.Run.Click(X, Y);
        Assert.NotEqual(before, Shape(rig));

        int x = rig.Battle.GetCurrent()!.CoordX;
        // The finger stays down 40 pixels to the left, and the rest of the way to the wall is made
        // while it does not move.
        rig.PressAndSwipe(X, Y, -40, 0, 2);
        rig.Seconds(0.5f);
        // The lower end of the piece's horizontal range is 0 when it touches the left wall.
        Assert.Equal(0, rig.Battle.GetCurrent()!.HorizontalRange.X);
        rig.PointerUp(X - 40, Y);
        Assert.True(rig.Battle.GetCurrent()!.CoordX < x);
    }

    [Fact]
    public void A_flick_drops_the_piece_and_the_rest_of_that_touch_moves_nothing()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var piece = rig.Battle.GetCurrent()!;
        // the speed of a flick counts from the last gesture that acted: a first one long after it is slow
        rig.PressAndSwipe(X, Y, 0, 150, 3);
        rig.PointerUp(X, Y + 150);
        rig.Seconds(0.2f);
        Assert.True(piece.MinCoordY > 0);
        rig.PressAndSwipe(X, Y, 0, 150, 3);
        // The drop happens while the finger is still down, which lets the next moves belong to the
        // same touch.
        Assert.Equal(0, piece.MinCoordY);
        rig.UntilRunning(120);
        var next = rig.Battle.GetCurrent()!;
        int x = next.CoordX;
        // the same finger goes on sideways: the new piece is not steered by it
        for (int i = 1; i <= 5; i++) rig.PointerMove(X + 40 * i, Y + 150);
        // The touch was used up by the flick, though it has moved 200 pixels sideways since.
        Assert.Equal(x, next.CoordX);
        rig.PointerUp(X + 200, Y + 150);
    }

    [Fact]
    public void Keys_on_the_main_menu_do_nothing()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var piece = rig.Battle.GetCurrent()!;
        // Leaves a battle that was really running, so the keys meet whatever it left behind and
        // not a game that never had one.
        rig.Run.Click("Root/PauseButton");
        rig.UntilShown("PausePanel/Root/Panel/ReturnButton", 5);
        rig.Run.Click("PausePanel/Root/Panel/ReturnButton");
        rig.UntilShown("LoginPanel/Root/Content/StartButton");
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Space }) rig.Key(key);
        // With no piece to look at on the menu, a clean log is the evidence that the keys were
        // ignored.
        Assert.DoesNotContain(rig.Run.Log, l => l.Type is Engine.Logging.LogType.Error or Engine.Logging.LogType.Exception);
    }
}
