/*
 * Exercises a RulesRound directly, with no scene and no clock, so one rule step can be checked at
 * a time. Open starts a round from a seeded random service, Place or Board.Add puts bricks in, and
 * a test then calls a step and compares round.Changes with the board. Changes has to be read
 * before the next step, as it reports the step just run. Bricks are followed by id, since their
 * position in the board list can shift; IndexOf turns an id into the current position and gives -1
 * once the brick is gone.
 */
using System.Numerics;
using PebbleStorm.Engine;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// The rules model's steps on their own: what each reports as changed, which is all the battle screen has to
/// show them with, and the board's ids and occupied cells through removals and re-sorts.
/// </summary>
public class RulesRoundTests
{
    static Vector2 V(float x, float y) => new(x, y);

    static RulesRound Open(int level = 1, int seed = 1)
    {
        var round = new RulesRound(new RandomService(seed), new RulesRecords());
        round.Init(level);
        return round;
    }

    /// <summary>Places bricks as drawn, top row first (letters as in <see cref="Board"/>).</summary>
    static void Place(RulesRound round, params string[] rowsTopFirst)
    {
        // The row number is counted from the bottom, so with two strings the first is row 1 and
        // the last is row 0. The assertion stops a test whose brick was refused, before it can go
        // on with a wrong board.
        for (int i = 0; i < rowsTopFirst.Length; i++)
            for (int x = 0; x < rowsTopFirst[i].Length; x++)
                if (rowsTopFirst[i][x] != '.')
                    Assert.True(round.CreateCoordBrick(Board.TypeOf(rowsTopFirst[i][x]), V(x, rowsTopFirst.Length - 1 - i)) >= 0);
    }

    static Vector2 CellOf(RulesRound round, int id) => round.Board[round.Board.IndexOf(id)].Cell;

    /// <summary>
    /// Where a piece lands when it is let down one row at a time: it goes on while its cells one row lower hit
    /// no occupied cell and it has not reached the floor; the offset it stopped at, taken back by one on a hit.
    /// </summary>
    static int RowByRowDrop(RulesRound round, Piece piece)
    {
        // A piece already at the floor stays put, even when it overlaps bricks. Otherwise the
        // search begins one row down, so an overlap at the starting place is not looked at either.
        if (piece.MinCoordY <= 0) return 0;
        int offset = -1;
        while (!round.CheckIsTriggerOther(0, offset, piece) && offset + piece.MinCoordY > 0) offset -= 1;
        // The loop can end at the floor, on a hit, or on both at once, so the hit is tested again.
        // With the lowest cell in row 3 and a brick under it in row 0, offset -3 hits and the
        // result is -2, leaving that cell in row 1.
        if (round.CheckIsTriggerOther(0, offset, piece)) offset += 1;
        return offset;
    }

    [Fact]
    public void The_hard_drop_and_the_ghost_land_where_a_descent_row_by_row_stops()
    {
        // boards with holes and overhangs, every shape in every turn, anchors from the floor to above the top
        var draw = new Random(7);
        for (int game = 0; game < 300; game++)
        {
            var round = Open(seed: game);
            int bricks = draw.Next(0, 80);
            for (int i = 0; i < bricks; i++)
                round.CreateCoordBrick(BrickObject.Type.BrickBlue, V(draw.Next(0, 10), draw.Next(0, 12)));
            round.SetPreview((BrickStruct.Type)draw.Next(0, 7), BrickStruct.SubBrickType.Blue);
            round.DropNew();
            var piece = round.Current!;
            for (int t = draw.Next(0, 4); t > 0; t--) round.TurnRight();
            // The anchor is set without looking at what lies there, so a piece may start inside
            // other bricks. Next leaves out its upper bound: columns 1 to 7, rows 1 to 19.
            piece.CoordX = draw.Next(1, 8);
            piece.CoordY = draw.Next(1, 20);
            piece.Layout();
            // ToArray reads the cells now. A lazy sequence would read them again after FastDown
            // has moved the piece, and the offset would be added twice.
            var start = Enumerable.Range(0, 4).Select(piece.Cell).ToArray();
            int expected = RowByRowDrop(round, piece);

            round.UpdateMirror();
            var ghost = round.Ghost!;
            var landed = Enumerable.Range(0, 4).Select(k => start[k] + V(0, expected)).ToArray();
            Assert.Equal(landed, Enumerable.Range(0, 4).Select(ghost.Cell));

            round.FastDown();
            Assert.Equal(landed, Enumerable.Range(0, 4).Select(piece.Cell));
        }
    }

    /// <summary>
    /// The expected numbers are positions in the board list, not ids. In the third case, removing
    /// position 1 moves the second brick of cell (4, 1) from position 2 to 1, so the run reads 1,
    /// 0.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], int, (int X, int Y), int[]> Runs => new()
    {
        { "single bricks, top down", new[] { (4, 0), (4, 1), (4, 2), (5, 0) }, -1, (4, 2), new[] { 2, 1, 0 } },
        { "a cell holding two gives both, in board order", new[] { (4, 0), (4, 1), (4, 1), (4, 2) }, -1, (4, 2), new[] { 3, 1, 2, 0 } },
        { "a cell that held two and holds one again", new[] { (4, 0), (4, 1), (4, 1) }, 1, (4, 1), new[] { 1, 0 } },
        { "a gap ends the run", new[] { (4, 0), (4, 2), (4, 3) }, -1, (4, 3), new[] { 2, 1 } },
        { "an empty cell has none", new[] { (4, 0) }, -1, (4, 1), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_run_under_a_cell_lists_its_bricks_from_the_top_down(string what, (int X, int Y)[] cells, int removed, (int X, int Y) from, int[] expected)
    {
        var round = Open();
        foreach (var (x, y) in cells) round.Board.Add(BrickObject.Type.BrickBlue, V(x, y));
        if (removed >= 0) round.Board.RemoveAt(removed);

        var run = round.GetContinuousYBrick(V(from.X, from.Y));

        Assert.True(expected.SequenceEqual(run), $"{what}: {string.Join(",", run)}");
    }

    [Fact]
    public void A_push_step_reports_every_brick_it_moved_and_the_next_clean_what_went_through_the_floor()
    {
        var round = Open();
        Place(round, "....B.....", "....B.....", "....B.....");
        // The id is taken before the push, because afterwards this brick is in row -1 and can no
        // longer be found by its cell.
        int bottom = round.Board.Bricks.Single(b => b.Cell == V(4, 0)).Id;
        round.SetPreview(BrickStruct.Type.Type3, BrickStruct.SubBrickType.White);
        round.DropNew();
        round.FastDown();

        Assert.Equal(LockEffect.Push, round.LockCurrent());
        Assert.Equal(1, round.PushRows);
        Assert.True(round.MatrixDoOffset());

        // the O's left column drives the stack under it down; its right column stands on nothing but the floor's gap
        var moves = round.Changes.Moved.Select(m => (m.From, m.To)).OrderBy(m => m.From.X).ThenBy(m => m.From.Y).ToList();
        Assert.Equal(new[]
        {
            (V(4, 0), V(4, -1)), (V(4, 1), V(4, 0)), (V(4, 2), V(4, 1)), (V(4, 3), V(4, 2)), (V(4, 4), V(4, 3)),
            (V(5, 3), V(5, 2)), (V(5, 4), V(5, 3)),
        }, moves);
        // Checked before the clean, which takes the bottom brick off the board and would leave its
        // id without a position.
        Assert.All(round.Changes.Moved, m => Assert.Equal(m.To, CellOf(round, m.Id)));

        round.CleanOverflowBricks();
        Assert.Equal(bottom, Assert.Single(round.Changes.Removed).Id);
        Assert.Equal(-1, round.Board.IndexOf(bottom));
        Assert.False(round.Board.IsOccupied(V(4, -1)));
        // Column 4 held five bricks in rows 0 to 4. The push put them in rows -1 to 3 and the
        // clean took the lowest, so row 3 is now the top one.
        Assert.True(round.Board.IsOccupied(V(4, 3)) && !round.Board.IsOccupied(V(4, 4)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_rising_row_reports_every_brick_moved_up_and_1_to_9_new_ones_in_distinct_columns(int seed)
    {
        var round = Open(10, seed);
        Place(round, "..R.......", "BB.G.....Y");
        var before = round.Board.Bricks.ToList();

        round.GrowLine();

        // Compares order as well as content: the moves must come in board order, each exactly one
        // row up.
        Assert.Equal(before.Select(b => (b.Id, b.Cell, b.Cell + V(0, 1))), round.Changes.Moved.Select(m => (m.Id, m.From, m.To)));
        var risen = round.Changes.Created;
        // Nine at most in ten columns, so a risen row has at least one gap and cannot be complete
        // by itself.
        Assert.InRange(risen.Count, 1, 9);
        Assert.Equal(risen.Count, risen.Select(b => b.Cell.X).Distinct().Count());
        Assert.All(risen, b => Assert.Equal(0, b.Cell.Y));
        Assert.All(risen, b => Assert.Contains(b.Type, new[] { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed }));
        Assert.Equal(round.Board.Bricks.Select(b => b.Cell), round.Board.PlacedCoords);
        Assert.Equal(before.Count + risen.Count, round.Board.Count);
    }

    [Fact]
    public void Gray_growth_reports_the_new_bricks_where_closing_the_empty_rows_put_them()
    {
        var round = Open();
        // the gray brick grows above, beside and below itself; row 1 stays empty, and the rows above close down onto it
        Place(round, "A.........", "..........", "..........", "BBBBBBBBB.");
        round.GrowGray();

        // The gray brick stands at (0, 3) and has the wall on its left, so it grows to (0, 4), (1,
        // 3) and (0, 2), in that order. Closing empty row 1 then lowers all of these by one, and
        // the report must give the lowered cells.
        Assert.Equal(new[] { V(0, 3), V(1, 2), V(0, 1) }, round.Changes.Created.Select(b => b.Cell));
        Assert.All(round.Changes.Created, b => Assert.Equal(b.Cell, CellOf(round, b.Id)));
        Assert.Equal(new[] { "A.........", "AA........", "A.........", "BBBBBBBBB." }, Rows(round, 4));
    }

    [Fact]
    public void Ids_and_occupied_cells_hold_through_removals_and_re_sorts()
    {
        var round = Open(20, 5);
        Place(round, "B..R......", "BGYRB.....", "BBBBBBBBB.");
        var board = round.Board;
        var cleared = new List<int> { board[1].Id, board[9].Id, board[12].Id };
        // The cells are read while the ids still have a position; after the removal IndexOf would
        // give -1.
        var gone = cleared.Select(id => board[board.IndexOf(id)].Cell).ToList();
        var removed = new List<PlacedBrick>();

        board.RemoveAll(cleared, removed);
        Assert.Equal(cleared, removed.Select(b => b.Id));
        Assert.All(gone, c => Assert.False(board.IsOccupied(c)));
        board.Add(BrickObject.Type.BrickRed, V(9, 0));

        board.ResortAndPlaceBrickObjects();
        for (int i = 0; i < board.Count; i++)
        {
            Assert.Equal(i, board.IndexOf(board[i].Id));
            Assert.True(board.IsOccupied(board[i].Cell));
        }
        Assert.Equal(board.Bricks.Select(b => b.Cell), board.PlacedCoords);
        // Counts occupied cells in columns -4 to 13 and rows -4 to 25, a margin wider than the
        // board. With one brick to a cell, the sum equals the brick count only if no removed brick
        // left its cell marked.
        Assert.Equal(board.Count, Enumerable.Range(-4, 30).Sum(y => Enumerable.Range(-4, 18).Count(x => board.IsOccupied(V(x, y)))));

        // a cell far above the board, out of the grid, is still found
        int high = board.Add(BrickObject.Type.BrickBlue, V(3, 60));
        Assert.True(board.IsOccupied(V(3, 60)));
        board.RemoveAt(board.IndexOf(high));
        Assert.False(board.IsOccupied(V(3, 60)));
    }

    /// <summary>
    /// Draws the lowest rows with the top one first, to match the strings given to Place. Higher
    /// bricks are left out; the rest must lie in columns 0 to 9 and not below row 0.
    /// </summary>
    static string[] Rows(RulesRound round, int rows)
    {
        var lines = Enumerable.Range(0, rows).Select(_ => new string('.', 10).ToCharArray()).ToArray();
        foreach (var b in round.Board.Bricks)
            if (b.Cell.Y < rows) lines[(int)b.Cell.Y][(int)b.Cell.X] = Board.CharOf(b.Type);
        return lines.Reverse().Select(l => new string(l)).ToArray();
    }
}
