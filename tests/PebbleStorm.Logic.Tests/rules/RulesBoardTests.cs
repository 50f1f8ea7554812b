using System.Numerics;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// The board's re-sort, which closes empty rows and puts the bricks in row order, each row in board order: after
/// a few bricks joined a board in order (they are merged in), after a change too large to merge (the whole board
/// is sorted), after moves inside the ordered bricks and with bricks below the floor. Whatever the way, the order,
/// the cells, the rows, the ids and the occupancy come out the same.
/// </summary>
public class RulesBoardTests
{
    const BrickObject.Type Blue = BrickObject.Type.BrickBlue;

    /// <summary>
    /// One step on the board: "a x y" adds a brick, "m i x y" moves brick i (board order), "r i" removes brick i,
    /// "g" groups the rows, "s" re-sorts.
    /// </summary>
    static void Apply(RulesBoard board, string step)
    {
        var p = step.Split(' ');
        int N(int k) => int.Parse(p[k]);
        switch (p[0])
        {
            case "a": board.Add(Blue, new Vector2(N(1), N(2))); break;
            case "m": board.SetCell(N(1), new Vector2(N(2), N(3))); break;
            case "r": board.RemoveAt(N(1)); break;
            case "g": Assert.True(board.RowCount >= 0); break;
            default: board.ResortAndPlaceBrickObjects(); break;
        }
    }

    static string Layout(RulesBoard board) => string.Join(" ", board.Bricks.Select(b => $"{b.Id}@{b.Cell.X},{b.Cell.Y}"));

    public static TheoryData<string, string[], string> Cases => new()
    {
        {
            "new bricks join their rows behind the ones already there",
            new[] { "a 0 0", "a 1 0", "a 0 1", "s", "a 2 1", "a 2 0", "a 3 2", "s" },
            "0@0,0 1@1,0 4@2,0 2@0,1 3@2,1 5@3,2"
        },
        {
            "a new brick above an empty row comes down onto the rows below",
            new[] { "a 0 0", "a 1 1", "s", "a 2 0", "a 0 3", "s" },
            "0@0,0 2@2,0 1@1,1 3@0,2"
        },
        {
            "new bricks join their rows after the rows were grouped since the last re-sort",
            new[] { "a 0 0", "a 1 1", "s", "g", "a 2 0", "a 3 1", "a 4 2", "s" },
            "0@0,0 2@2,0 1@1,1 3@3,1 4@4,2"
        },
        {
            "an empty row between the ordered bricks and a new one closes",
            new[] { "a 0 0", "a 0 1", "s", "r 1", "a 4 3", "a 5 2", "s" },
            "0@0,0 2@5,1 1@4,2"
        },
        {
            "more new bricks than are merged: seventeen added top row first",
            new[] { "a 0 16", "a 0 15", "a 0 14", "a 0 13", "a 0 12", "a 0 11", "a 0 10", "a 0 9", "a 0 8",
                    "a 0 7", "a 0 6", "a 0 5", "a 0 4", "a 0 3", "a 0 2", "a 0 1", "a 1 0", "s" },
            "16@1,0 15@0,1 14@0,2 13@0,3 12@0,4 11@0,5 10@0,6 9@0,7 8@0,8 7@0,9 6@0,10 5@0,11 4@0,12 3@0,13 2@0,14 1@0,15 0@0,16"
        },
        {
            "the first ordered brick moved up a row keeps its place in board order there",
            new[] { "a 0 0", "a 1 0", "a 0 1", "a 1 1", "s", "m 0 2 1", "a 3 0", "s" },
            "1@1,0 4@3,0 0@2,1 2@0,1 3@1,1"
        },
        {
            "an ordered brick moved up past the next row goes to the row it joins",
            new[] { "a 0 0", "a 1 0", "a 0 1", "a 1 1", "s", "m 1 2 2", "a 3 0", "s" },
            "0@0,0 4@3,0 2@0,1 3@1,1 1@2,2"
        },
        {
            "an ordered brick moved within its row keeps its place",
            new[] { "a 0 0", "a 1 0", "a 0 1", "s", "m 1 5 0", "a 1 1", "s" },
            "0@0,0 1@5,0 2@0,1 3@1,1"
        },
        {
            "every brick moved up a row, as a rising row does, and new ones in row 0",
            new[] { "a 0 0", "a 1 0", "a 2 1", "s", "m 0 0 1", "m 1 1 1", "m 2 2 2", "a 5 0", "a 3 0", "s" },
            "3@5,0 4@3,0 0@0,1 1@1,1 2@2,2"
        },
        {
            "a brick pushed below the floor leaves and the rows close down",
            new[] { "a 0 0", "a 0 1", "a 1 2", "s", "m 0 0 -1", "s" },
            "1@0,0 2@1,1"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_re_sort_closes_empty_rows_and_orders_the_bricks_by_row_in_board_order(string what, string[] steps, string expected)
    {
        var board = new RulesBoard();
        foreach (var step in steps) Apply(board, step);

        Assert.True(expected == Layout(board), what + ": " + Layout(board));
        Assert.Equal(board.Bricks.Select(b => b.Cell), board.PlacedCoords);
        for (int i = 0; i < board.Count; i++) Assert.Equal(i, board.IndexOf(board[i].Id));
        int top = board.Count == 0 ? -1 : (int)board.Bricks.Max(b => b.Cell.Y);
        Assert.Equal(top + 2, board.RowCount);
        for (int y = 0; y < board.RowCount; y++)
        {
            var row = board.Row(y).ToArray();
            Assert.Equal(Enumerable.Range(0, board.Count).Where(i => board[i].Cell.Y == y), row);
        }
        int occupied = 0;
        for (int x = -4; x < 14; x++)
            for (int y = -4; y < 20; y++)
                if (board.IsOccupied(x, y)) occupied++;
        Assert.Equal(board.Count, occupied);
    }

    [Fact]
    public void The_id_of_a_brick_that_left_below_the_floor_is_handed_out_again_after_the_others()
    {
        var board = new RulesBoard();
        foreach (var step in new[] { "a 0 0", "a 1 0", "a 2 1", "r 1", "s", "m 0 0 -1", "s" }) Apply(board, step);

        // id 1 was freed first, then id 0 by the re-sort; id 2 stays
        Assert.Equal(new[] { 2 }, board.Bricks.Select(b => b.Id));
        Assert.Equal(1, board.Add(Blue, new Vector2(5, 0)));
        Assert.Equal(0, board.Add(Blue, new Vector2(6, 0)));
        Assert.Equal(3, board.Add(Blue, new Vector2(7, 0)));
    }
}
