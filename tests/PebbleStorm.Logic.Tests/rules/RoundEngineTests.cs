/*
 * Exercises the falling-piece engine directly: level tables, spawning, sideways moves, turns with
 * wall kicks, hard and soft drops, the losing check and the release of bricks at the end of a
 * game. A test builds a Board, fills cells with Column, Place or CreateCoordBrick, brings in a
 * piece with Spawn or DropNew, and then calls the engine and compares cells. Pieces and ghost are
 * compared through board.Cells, which yields board coordinates. Animated work only advances when
 * the test runs the board's clock, as the column-out test does.
 */
using System.Numerics;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// Columns run from 0 to 9 and rows count upward from 0, with 16 as the top row. A piece's CoordX
/// and CoordY are its anchor, which is not the same as the cells it covers: a turn or a kick can
/// shift the cells while the anchor stays put.
/// </summary>
public class RoundEngineTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The rows pin the points where the formula changes. The lines needed are twice the level. The
    /// drop value holds at 0.8 through level 30, then loses 0.028 a level, so level 35 gives 0.8 -
    /// 5 * 0.028 = 0.66, and it stops at 0.1 from level 55. Of the levels listed, only level 1 has
    /// the 300 limit.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0.8f, 300f)]
    [InlineData(2, 4, 0.8f, 60f)]
    [InlineData(30, 60, 0.8f, 60f)]
    [InlineData(31, 62, 0.772f, 60f)]
    [InlineData(35, 70, 0.66f, 60f)]
    [InlineData(40, 80, 0.52f, 60f)]
    [InlineData(50, 100, 0.24f, 60f)]
    [InlineData(54, 108, 0.128f, 60f)]
    [InlineData(55, 110, 0.1f, 60f)]
    [InlineData(60, 120, 0.1f, 60f)]
    public void Level_data(int level, int need, float drop, float time)
    {
        var board = new Board(level);
        var e = board.Engine;

        Assert.Equal(level, e.GetLevel());
        Assert.Equal(need, e.GetClearLineNeed());
        // Compared to four decimals because the value is the result of float arithmetic.
        Assert.Equal(drop, e.GetDropSpeed(), 4);
        Assert.Equal(time, e.GetTimeLimit());
        // Before the first DropNew there is no falling piece, while the preview already exists as
        // a Random one without bricks; ShowPreview has to run before it has any.
        Assert.Null(e.GetCurrent());
        Assert.Equal(BrickStruct.SubBrickType.Random, e.GetPreview()!.SubType);
        Assert.Empty(e.GetPreview()!.BrickObjs);

        // The speed-up overrides the level's value with 0.1 instead of subtracting from it, and
        // IsSpeedUp is true even at level 55 and above, where the speed itself does not change.
        // Resetting must restore the level's own value.
        e.AddDropDelta();
        Assert.Equal(0.1f, e.GetDropSpeed());
        Assert.True(e.IsSpeedUp());
        e.ResetDropDelta();
        Assert.Equal(drop, e.GetDropSpeed(), 4);
    }

    [Fact]
    public void Drop_new_takes_the_shown_preview_onto_the_board_and_draws_the_next()
    {
        var board = new Board();
        var preview = board.Engine.GetPreview()!;
        board.ShowPreview();
        // Read only after ShowPreview, since a fresh preview holds no bricks.
        var bricks = preview.BrickObjs;

        board.Engine.DropNew();

        Assert.Same(preview, board.Engine.GetCurrent());
        // The anchor starts in column 4 of the top row, and InitPosition must be the matrix
        // position of that same cell.
        Assert.Equal((4, 16), (preview.CoordX, preview.CoordY));
        Assert.Equal(board.Matrix.Get(4, 16), preview.InitPosition);
        Assert.All(bricks, b => Assert.Same(board.BoardNode, b.Node.Parent));
        Assert.NotSame(preview, board.Engine.GetPreview());
        Assert.Empty(board.Engine.GetPreview()!.BrickObjs);
        // The counter moves with the arrival of a piece, so it stands at 1 after the first
        // DropNew.
        Assert.Equal(1, board.Engine.LevelBuffCounter);
        Assert.NotNull(board.Engine.GetMirror());
    }

    [Theory]
    [InlineData("left", 0)]
    [InlineData("right", 9)]
    public void Sideways_moves_stop_at_the_walls(string dir, int wall)
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        // Twelve moves are more than the ten columns, so the piece meets the wall whatever column
        // it starts in, and the surplus moves must change nothing.
        for (int i = 0; i < 12; i++)
            if (dir == "left") board.Engine.MoveLeft(); else board.Engine.MoveRight();

        var xs = board.Cells(piece).Select(c => c.X).ToList();
        Assert.Equal(wall, dir == "left" ? xs.Min() : xs.Max());
        Assert.Equal(board.Cells(piece).Select(c => c.X), board.Cells(board.Ghost).Select(c => c.X));
    }

    [Fact]
    public void A_move_into_a_placed_brick_does_nothing_and_the_ghost_follows_every_move()
    {
        var board = new Board();
        // Fills column 3 up to the top row, directly beside the 2x2 piece that spawns over columns
        // 4 and 5.
        board.Column(3, 0, 16);
        var piece = board.Spawn(BrickStruct.Type.Type3);

        board.Engine.MoveLeft();
        Assert.Equal(new[] { V(4, 15), V(4, 16), V(5, 15), V(5, 16) }, board.Cells(piece));

        board.Engine.MoveRight();
        // The anchor goes from 4 to 5, which also shows that the blocked move left had not shifted
        // it.
        Assert.Equal(5, piece.CoordX);
        Assert.Equal(new[] { V(5, 0), V(5, 1), V(6, 0), V(6, 1) }, board.Cells(board.Ghost));
    }

    [Fact]
    public void A_turn_at_the_right_wall_is_kicked_one_column_left()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type4);
        board.MovePieceTo(4, 8);
        for (int i = 0; i < 3; i++) board.Engine.TurnRight();   // pointing left: nub in the anchor column
        for (int i = 0; i < 10; i++) board.Engine.MoveRight();
        // The anchor is now in column 8 and the piece covers 8 and 9. Flat, it would cover 8 to
        // 10, so one step left gives 7 to 9.
        Assert.Equal(new Vector2(8, 9), piece.HorizontalRange);
        int anchor = piece.CoordX;

        board.Engine.TurnRight();                               // flat again: it would reach column 10

        // The kick displaces the cells only; CoordX keeps its value, and later turns are worked
        // out from it.
        Assert.Equal(anchor, piece.CoordX);
        Assert.Equal(9, (int)piece.HorizontalRange.Y);
        Assert.Equal(7, (int)piece.HorizontalRange.X);
        Assert.Equal(board.Cells(piece).Select(c => c.X), board.Cells(board.Ghost).Select(c => c.X));
    }

    [Fact]
    public void An_upright_I_at_the_wall_is_kicked_as_far_as_it_must()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        board.MovePieceTo(4, 8);
        board.Engine.TurnRight();                // upright in column 5
        for (int i = 0; i < 10; i++) board.Engine.MoveRight();
        Assert.Equal(new[] { 9f }, board.Cells(piece).Select(c => c.X).Distinct());

        // The upright piece stands one column right of its anchor, so the anchor is at 8 and the
        // lying cells would be 8 to 11.
        board.Engine.TurnRight();                // lying would reach column 11: kicked two left

        Assert.Equal(new[] { 9f, 8f, 7f, 6f }, board.Cells(piece).Select(c => c.X));

        // away from the wall, the next turn starts again from the anchor without the old kick
        for (int i = 0; i < 3; i++) board.Engine.MoveLeft();
        // The anchor is now 5 and this upright form stands two columns right of it, in column 7.
        // Had the kick of two been kept, it would stand in column 5.
        int anchor = piece.CoordX;
        board.Engine.TurnRight();
        Assert.Equal(new[] { anchor + 2f }, board.Cells(piece).Select(c => c.X).Distinct());
    }

    [Fact]
    public void A_turn_into_placed_bricks_is_refused_even_when_a_kick_would_help()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        board.MovePieceTo(4, 8);
        board.Engine.TurnRight();
        for (int i = 0; i < 10; i++) board.Engine.MoveRight();  // upright in column 9, rows 7..10
        // The cell is free because the upright piece is in column 9; NotNull confirms that the
        // obstacle was really placed.
        Assert.NotNull(board.Engine.CreateCoordBrick(BrickObject.Type.BrickRed, V(7, 9)));
        var before = board.Cells(piece);

        board.Engine.TurnRight();                               // kicked, the lying cells (7..10, 9) hit (7, 9)

        Assert.Equal(before, board.Cells(piece));
    }

    [Fact]
    public void A_turn_below_the_floor_is_refused()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        // Upright, this piece reaches one row below its anchor row, and kicks go sideways only, so
        // nothing can lift it off the floor.
        board.Engine.FastDown();                                // lying on row 0
        var before = board.Cells(piece);

        board.Engine.TurnRight();                               // upright would reach row −1

        Assert.Equal(before, board.Cells(piece));
    }

    [Fact]
    public void A_turn_over_the_top_next_to_a_wall_is_still_kicked_inside()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        board.Engine.TurnRight();                               // upright, column 5, rows 15..18
        for (int i = 0; i < 10; i++) board.Engine.MoveRight();

        // The lying cells would be columns 8 to 11 in row 17, above top row 16. The wall check
        // must still apply there, or the piece would be left outside the columns.
        board.Engine.TurnRight();                               // its first turned cell lies above the top

        Assert.All(board.Cells(piece), c => Assert.InRange(c.X, 0, 9));
    }

    [Fact]
    public void Hard_drop_lands_on_the_floor_on_a_stack_or_not_at_all()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type3);
        board.Engine.FastDown();
        Assert.Equal(0, piece.MinCoordY);
        // A second hard drop on a landed piece must leave it where it is.
        board.Engine.FastDown();
        Assert.Equal(0, piece.MinCoordY);

        var board2 = new Board();
        board2.Column(4, 0, 5);
        var piece2 = board2.Spawn(BrickStruct.Type.Type3);
        board2.Engine.FastDown();
        // Column 4 is filled up to row 5, so the piece rests on row 6 although column 5 below it
        // is empty.
        Assert.Equal(new[] { V(4, 6), V(4, 7), V(5, 6), V(5, 7) }, board2.Cells(piece2));
    }

    [Theory]
    [InlineData(-1)]        // empty board: on the floor
    [InlineData(5)]         // on a stack whose top is in row 5
    public void The_ghost_sits_where_a_hard_drop_lands(int stackTop)
    {
        var board = new Board();
        if (stackTop >= 0) board.Column(5, 0, stackTop);
        var piece = board.Spawn(BrickStruct.Type.Type2);
        // Taken before the drop, as the ghost's prediction to hold against the real landing.
        var ghostCells = board.Cells(board.Ghost);

        board.Engine.FastDown();

        Assert.Equal(ghostCells, board.Cells(piece));
        Assert.False(board.Engine.CanCurrentDrop());
        // With no room left to fall, the refreshed ghost must coincide with the piece.
        board.Engine.UpdateMirror();
        Assert.Equal(board.Cells(piece), board.Cells(board.Ghost));
    }

    [Fact]
    public void Can_drop_until_the_floor_or_a_brick_below()
    {
        var board = new Board();
        // Without a falling piece the answer is false, so a loop on CanCurrentDrop ends at once.
        Assert.False(board.Engine.CanCurrentDrop());
        board.Column(6, 0, 2);
        var piece = board.Spawn(BrickStruct.Type.Type7);
        int ticks = 0;
        while (board.Engine.CanCurrentDrop()) { board.Engine.MoveDown(); ticks++; }
        Assert.Equal(3, piece.MinCoordY);
        // The lying piece starts in row 16 and stops in row 3, on top of the bricks in rows 0 to
        // 2: 16 - 3 = 13 steps.
        Assert.Equal(13, ticks);

        var board2 = new Board();
        var piece2 = board2.Spawn(BrickStruct.Type.Type7);
        while (board2.Engine.CanCurrentDrop()) board2.Engine.MoveDown();
        Assert.Equal(0, piece2.MinCoordY);
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(15, false)]
    public void A_brick_at_rest_in_the_top_row_loses(int row, bool lost)
    {
        var board = new Board();
        // Fills column 2 from the floor up to the given row; no piece is spawned, so the placed
        // bricks alone decide the result.
        board.Column(2, 0, row);
        Assert.Equal(lost, board.Engine.IsLose());
    }

    [Fact]
    public void Close_gives_the_board_back_and_resets()
    {
        var board = new Board(3);
        board.Place("BBB.......");
        board.Spawn(BrickStruct.Type.Type1);
        // Copied because Close empties BrickObjects, and the nodes have to be checked afterwards.
        var placed = board.Engine.BrickObjects.ToList();

        board.Engine.Close();

        Assert.Empty(board.Engine.BrickObjects);
        Assert.Empty(board.Engine.PlacedCoords);
        Assert.All(placed, b => Assert.False(b.Node.ActiveSelf));
        Assert.Null(board.Engine.GetCurrent());
        Assert.Null(board.Engine.GetPreview());
        // A closed engine reports level 1 but not level 1's table values: the time limit is -1 and
        // the drop speed 0.
        Assert.Equal(1, board.Engine.GetLevel());
        Assert.Equal(-1, board.Engine.GetTimeLimit());
        Assert.Equal(0, board.Engine.GetScore());
        Assert.Equal(0, board.Engine.GetDropSpeed());
    }

    [Fact]
    public void A_game_opened_over_one_never_closed_gives_the_old_board_back()
    {
        var board = new Board(3);
        board.Place("BBB.......", "RRRR......");
        var placed = board.Engine.BrickObjects.ToList();

        // Init runs without a Close before it, so it has to release the previous game's bricks
        // itself.
        board.Engine.Init(board.Matrix, 1);

        Assert.Empty(board.Engine.BrickObjects);
        Assert.Empty(board.Engine.PlacedCoords);
        Assert.All(placed, b => Assert.False(b.Node.ActiveSelf));
        Assert.Equal(0, BrickPool.GetPool(BrickObject.Type.BrickBlue).countActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ending_a_game_while_a_column_slides_out_gives_its_bricks_back_and_drops_its_callback(bool openAnother)
    {
        var board = new Board(20);
        board.Place("B.........", "B.........");
        var column = board.Engine.BrickObjects.ToList();
        bool calledBack = false;
        board.Engine.SliderOut(() => calledBack = true);
        // Stops partway through the slide, while the callback is still pending.
        board.Run(0.2f);

        if (openAnother) board.Engine.Init(board.Matrix, 1);
        else board.Engine.Close();
        // Keeps the clock going after the game has ended, so that a leftover animation or callback
        // would have time to show itself.
        board.Run(1f);

        Assert.All(column, b => Assert.False(b.Node.ActiveSelf));
        Assert.Equal(0, BrickPool.GetPool(BrickObject.Type.BrickBlue).countActive);
        Assert.False(calledBack, "the ended game's column-out called back into the next one");
    }
}
