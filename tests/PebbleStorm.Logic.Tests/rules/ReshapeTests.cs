/*
 * Tests the operations that rearrange placed bricks: what white, violet and pink pieces do on
 * settling, gray growth, rising rows, dropped columns, piece swaps, recolouring and the tutorial
 * layout. The settling tests build a board with Column or Place, put a piece at a chosen anchor,
 * call Settle and run frames until the effect's time has passed. A brick's Coord changes ahead of
 * its node, which catches up over those frames, so cells, nodes and callback counts are checked
 * separately. Place and Rows both write the top row first, down to row 0.
 */
using System.Numerics;
using PebbleStorm.Engine;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class ReshapeTests
{
    /// <summary>
    /// Effects advance in whole frames, so waits add two of them to the nominal duration to let the
    /// last step and its callback finish.
    /// </summary>
    const float Frame = Board.Dt;
    static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void A_white_piece_on_a_full_column_pushes_it_down_and_its_bottom_brick_out()
    {
        var board = new Board(3);
        board.Column(4, 0, 15, 'R');
        // Kept before settling, because the push takes this brick off the list and moves the next
        // one into (4, 0).
        var bottom = board.Engine.BrickObjects.Single(b => b.Coord == V(4, 0));
        board.Spawn(BrickStruct.Type.Type3, BrickStruct.SubBrickType.White);
        board.MovePieceTo(4, 17);                       // resting on the column, rows 16..17

        var done = board.Settle();
        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.False(bottom.Node.ActiveSelf);
        Assert.DoesNotContain(bottom, board.Engine.BrickObjects);
        var column = board.Engine.BrickObjects.Where(b => b.Coord.X == 4).OrderBy(b => b.Coord.Y).ToList();
        // Sixteen red bricks and two white ones make eighteen; one is pushed out at the floor,
        // leaving rows 0 to 16 with red up to 14 and white at 15 and 16.
        Assert.Equal(Enumerable.Range(0, 17).Select(y => (float)y), column.Select(b => b.Coord.Y));
        Assert.All(column.Take(15), b => Assert.Equal(BrickObject.Type.BrickRed, b.BrickType));
        Assert.Equal(new[] { V(5, 15), V(5, 16) }, board.Engine.BrickObjects.Where(b => b.Coord.X == 5).Select(b => b.Coord).OrderBy(c => c.Y));
        Assert.All(board.Engine.BrickObjects, b => Assert.Equal(board.Matrix.Get((int)b.Coord.X, (int)b.Coord.Y), b.Node.LocalPosition));
    }

    [Fact]
    public void A_white_piece_over_a_gap_moves_the_bricks_above_the_gap_into_it()
    {
        var board = new Board(3);
        board.Place(
            "..........",
            "....R.....",
            "....R.....",
            "....R.....",
            "..B.......",
            "..B.R.....",
            "..B.R.....",
            "..B.R.....");
        var below = board.Engine.BrickObjects.Where(b => b.Coord.X == 4 && b.Coord.Y < 3).ToList();
        board.Spawn(BrickStruct.Type.Type7, BrickStruct.SubBrickType.White);
        board.Engine.TurnRight();
        board.MovePieceTo(3, 8);                        // upright in column 4, rows 7..10

        var done = board.Settle();
        board.Scene.Step(Frame);
        // The brick's cell is already (4, 3) after one frame while its node is still sliding down
        // from row 4.
        Assert.InRange(board.Engine.BrickObjects.First(b => b.Coord == V(4, 3)).Node.LocalPosition.Y,
            board.Matrix.Get(4, 3).Y, board.Matrix.Get(4, 4).Y);
        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.Equal(new[]
        {
            "....W.....",
            "....W.....",
            "....W.....",
            "....W.....",
            "....R.....",
            "....R.....",
            "..B.R.....",
            "..B.R.....",
            "..B.R.....",
            "..B.R.....",
        }, board.Rows(10));
        Assert.All(below, b => Assert.True(b.Node.ActiveSelf));
        Assert.Equal(new[] { V(4, 0), V(4, 1), V(4, 2) }, below.Select(b => b.Coord).OrderBy(c => c.Y));
        Assert.Equal(14, board.Engine.BrickObjects.Count);
    }

    [Fact]
    public void A_violet_piece_from_row_5_is_driven_down_in_five_steps_of_016_s()
    {
        var board = new Board(3);
        board.Column(4, 0, 4, 'B');
        board.Place("......G...");
        board.Spawn(BrickStruct.Type.Type3, BrickStruct.SubBrickType.Violet);
        board.MovePieceTo(4, 6);                        // rows 5..6 on the column
        var piece = board.Current;

        var done = board.Settle();
        var lowest = new List<float>();
        float t = 0;
        while (done.Calls == 0 && t < 3)
        {
            board.Scene.Step(Frame);
            t += Frame;
            lowest.Add(piece.BrickObjs.Min(b => b.Coord.Y));
        }

        Assert.Equal(1, done.Calls);
        // Five steps of 0.16 s make 0.8 s; the upper bound allows each step to overrun by a frame,
        // plus one more.
        Assert.InRange(done.At, 0.8f - Frame, 0.8f + 6 * Frame);
        // the first step's cells change at once; each later step starts when the one before ends (0.16 s)
        int firstLeave = lowest.FindIndex(y => y < 4);
        // The first step takes the lowest row from 5 to 4, so the first value under 4 marks the
        // start of the second step, and its index times the frame length gives the time.
        Assert.InRange(firstLeave * Frame, 0.16f - 2 * Frame, 0.16f + 2 * Frame);
        Assert.Equal(new[] { "....VV....", "....VVG..." }, board.Rows(2));
        Assert.Equal(0, piece.BrickObjs.Min(b => b.Coord.Y));
    }

    [Fact]
    public void A_pink_T_drops_its_arms_into_the_gaps_and_keeps_its_stem()
    {
        var board = new Board(3);
        board.Place(
            "....B.....",
            "....B.....",
            "....B.....",
            "....BB....",
            "....B.....");
        var piece = board.Spawn(BrickStruct.Type.Type4, BrickStruct.SubBrickType.Pink);
        // Turned at row 10, clear of the stack that reaches row 4, then lowered so the stem rests
        // on it.
        board.MovePieceTo(3, 10);
        board.Engine.TurnRight();
        board.Engine.TurnRight();                       // pointing down: arms at (3,y), (5,y), stem (4,y−1)
        board.MovePieceTo(3, 6);
        Assert.Equal(new[] { V(5, 6), V(4, 6), V(4, 5), V(3, 6) }, board.Cells(piece));

        var done = board.Settle();
        board.Run(0.5f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        // The left arm falls down the empty column 3 to row 0 and the right arm lands on the blue
        // brick at (5, 1), stopping at row 2. The two bricks in column 4 already have support and
        // stay at rows 5 and 6.
        Assert.Equal(new[]
        {
            "....P.....",
            "....P.....",
            "....B.....",
            "....B.....",
            "....BP....",
            "....BB....",
            "...PB.....",
        }, board.Rows(7));
    }

    /// <summary>
    /// The array lists x, y pairs, and growth goes to the four side neighbours. Two bricks side by
    /// side have eight, less the two they occupy for each other, which gives six. At (9, 16) column
    /// 10 and row 17 are out, so two remain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 8, 5, 8 }, 6)]          // side by side in the open
    [InlineData(new[] { 0, 0 }, 2)]                // a corner: only the cells inside the board
    [InlineData(new[] { 9, 16 }, 2)]
    [InlineData(new[] { 0, 0, 1, 0, 0, 1, 1, 1 }, 4)]
    public void Gray_growth_fills_the_free_neighbours_of_every_gray_brick(int[] cells, int grown)
    {
        var board = new Board(3);
        for (int i = 0; i < cells.Length; i += 2)
            Assert.NotNull(board.Engine.CreateCoordBrick(BrickObject.Type.BrickGray, V(cells[i], cells[i + 1])));
        var seeds = board.Engine.BrickObjects.ToList();

        board.Engine.GrowTargetBricks(board.Engine.GetAllTargetBricks(BrickObject.Type.BrickGray), BrickObject.Type.BrickGray);

        Assert.Equal(seeds.Count + grown, board.Engine.BrickObjects.Count);
        Assert.Equal(board.Engine.BrickObjects.Count, board.Engine.PlacedCoords.Distinct().Count());
        var fresh = board.Engine.BrickObjects.Except(seeds).ToList();
        Assert.All(fresh, b => Assert.Equal(BrickObject.Type.BrickGray, b.BrickType));
        // New bricks start at zero scale and unable to act; both change once the 0.3 s growth
        // ends.
        Assert.All(fresh, b => Assert.Equal(Vector3.Zero, b.Node.LocalScale));
        Assert.All(fresh, b => Assert.False(b.enableAction));
        board.Run(0.3f + 2 * Frame);
        Assert.All(fresh, b => Assert.Equal(Vector3.One, b.Node.LocalScale));
        Assert.All(fresh, b => Assert.True(b.enableAction));
    }

    [Fact]
    public void A_rising_row_brings_one_to_nine_bricks_of_blue_green_or_red_into_distinct_columns()
    {
        var counts = new HashSet<int>();
        // Many seeds are needed for the last assertion, which expects each count from one to nine
        // to turn up; ten would complete a row.
        for (int seed = 0; seed < 120; seed++)
        {
            var board = new Board(10, seed);
            board.Place("BR........");
            int calls = 0;
            board.Engine.GrowLine(() => calls++);
            // The placed row has moved up to row 1 by now, so whatever lies in row 0 is newly
            // risen.
            var risen = board.Engine.BrickObjects.Where(b => b.Coord.Y == 0).ToList();

            Assert.InRange(risen.Count, 1, 9);
            Assert.Equal(risen.Count, risen.Select(b => b.Coord.X).Distinct().Count());
            Assert.All(risen, b => Assert.Contains(b.BrickType,
                new[] { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed }));
            Assert.All(risen, b => Assert.Equal(board.Matrix.Get((int)b.Coord.X, -1), b.Node.LocalPosition));
            Assert.Equal(new[] { V(0, 1), V(1, 1) }, board.Engine.BrickObjects.Take(2).Select(b => b.Coord));
            counts.Add(risen.Count);

            board.Run(0.3f + 2 * Frame);
            Assert.Equal(1, calls);
            Assert.All(risen, b => Assert.Equal(board.Matrix.Get((int)b.Coord.X, 0), b.Node.LocalPosition));
        }
        Assert.Equal(Enumerable.Range(1, 9), counts.OrderBy(c => c));
    }

    [Fact]
    public void A_rising_row_lifts_a_brick_from_row_15_into_the_losing_row()
    {
        var board = new Board(10);
        board.Column(0, 0, 15);
        // The column's top brick is in row 15. A counter of 15 makes this settlement raise a row,
        // which lifts that brick to row 16.
        board.Engine.LevelBuffCounter = 15;
        Assert.False(board.Engine.IsLose());

        var done = board.Settle();
        board.Run(0.3f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.True(board.Engine.IsLose());
    }

    [Fact]
    public void A_column_out_closes_a_row_that_only_it_held()
    {
        var board = new Board(20);
        board.Place(
            "..R.......",
            "..R.B.....",
            "BBRBBB....");
        // the seed whose first draw picks a brick of column 2 (the rules draw from a random source of their own)
        int seed = Enumerable.Range(0, 1000).First(s =>
            board.Engine.BrickObjects[new RandomService(s).Range(0, board.Engine.BrickObjects.Count)].Coord.X == 2);
        // The search tried each seed's first draw against this same brick list; reseeding now
        // makes SliderOut repeat that draw, so nothing may draw or alter the list in between.
        board.Engine.Rules.Random.Reseed(seed);
        var columnBricks = board.Engine.BrickObjects.Where(b => b.Coord.X == 2).ToList();
        int calls = 0;

        board.Engine.SliderOut(() => calls++);
        board.Run(0.4f);
        Assert.All(columnBricks, b => Assert.True(b.Node.LocalPosition.Y < board.Matrix.Get(2, 0).Y));
        board.Run(0.4f + 2 * Frame);

        Assert.Equal(1, calls);
        Assert.All(columnBricks, b => Assert.False(b.Node.ActiveSelf));
        // Row 2 held nothing but the column's brick and disappears, while the hole left in row 0
        // stays open.
        Assert.Equal(new[] { "....B.....", "BB.BBB...." }, board.Rows(2));
        Assert.Equal(board.Engine.BrickObjects.Select(b => b.Coord), board.Engine.PlacedCoords);
    }

    [Fact]
    public void A_column_out_on_an_empty_board_only_calls_back()
    {
        var board = new Board(20);
        int calls = 0;
        // With no bricks there is no column to pick, and the callback comes within the call,
        // before a frame runs.
        board.Engine.SliderOut(() => calls++);
        Assert.Equal(1, calls);
        Assert.Empty(board.Engine.BrickObjects);
    }

    [Fact]
    public void Swapping_for_the_same_shape_keeps_the_turn_and_another_shape_starts_unturned()
    {
        var board = new Board(3);
        var piece = board.Spawn(BrickStruct.Type.Type1);
        board.MovePieceTo(4, 8);
        board.Engine.TurnRight();
        var turned = board.Cells(piece);
        var oldBricks = piece.BrickObjs;

        board.Engine.ReplaceCurrent(BrickStruct.Type.Type1, BrickStruct.SubBrickType.White);

        var white = board.Current;
        Assert.NotSame(piece, white);
        Assert.Equal(turned, board.Cells(white));
        Assert.All(white.BrickObjs, b => Assert.Equal(BrickObject.Type.BrickWhite, b.BrickType));
        Assert.All(oldBricks, b => Assert.False(b.Node.ActiveSelf));
        Assert.All(board.Ghost.BrickObjs, b => Assert.Equal(BrickObject.Type.BrickMirrorWhite, b.BrickType));
        Assert.Equal(0, board.Ghost.MinCoordY);

        board.Engine.ReplaceCurrent(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Orange);
        Assert.Equal(new[] { V(4, 8), V(5, 8), V(6, 8), V(7, 8) }, board.Cells(board.Current));
        Assert.Equal((4, 8), (board.Current.CoordX, board.Current.CoordY));
    }

    [Fact]
    public void A_swap_next_to_the_wall_stays_inside_the_board()
    {
        var board = new Board(3);
        board.Spawn(BrickStruct.Type.Type5);
        board.MovePieceTo(4, 8);
        // Ten moves are more than the board allows; those past the wall have no effect and leave
        // the anchor in column 8.
        for (int i = 0; i < 10; i++) board.Engine.MoveRight();   // Z standing in columns 8, 9

        board.Engine.ReplaceCurrent(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Orange);

        Assert.Equal(new[] { 6f, 7f, 8f, 9f }, board.Cells(board.Current).Select(c => c.X));
    }

    [Fact]
    public void A_shape_swapped_in_beside_a_stack_stands_on_it_at_once_instead_of_inside_it()
    {
        var board = new Board(3);
        board.Column(6, 0, 6);
        board.Spawn(BrickStruct.Type.Type3);
        board.MovePieceTo(4, 3);                        // the O beside the column, in columns 4 and 5

        board.Engine.ReplaceCurrent(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Orange);

        Assert.Equal(new[] { V(4, 7), V(5, 7), V(6, 7), V(7, 7) }, board.Cells(board.Current));
        Assert.DoesNotContain(board.Cells(board.Current), c => board.Engine.PlacedCoords.Contains(c));
        Assert.Equal(7, board.Ghost.MinCoordY);
    }

    [Fact]
    public void A_piece_that_would_lock_over_placed_bricks_comes_to_rest_on_top_of_them()
    {
        var board = new Board(3);
        board.Column(4, 0, 3);
        board.Spawn(BrickStruct.Type.Type5);
        board.Engine.FastDown();                        // Z standing in columns 4, 5 on the column
        board.Engine.ReplaceCurrent(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Orange);  // lying, into the column

        var done = board.Settle();

        Assert.Equal(1, done.Calls);
        Assert.Equal(board.Engine.PlacedCoords.Count, board.Engine.PlacedCoords.Distinct().Count());
        // The column's four bricks come first in the list, rows 0 to 3; the entries after them are
        // the locked piece on row 4.
        Assert.Equal(new[] { V(4, 4), V(5, 4), V(6, 4), V(7, 4) }, board.Engine.BrickObjects.Skip(4).Select(b => b.Coord));
    }

    [Fact]
    public void Turning_every_brick_black_keeps_every_cell_and_the_clear_all_scores_nothing()
    {
        var board = new Board(3);
        board.Place(
            "GY........",
            "BBRRO.....");
        var cells = board.Engine.BrickObjects.Select(b => b.Coord).ToList();
        var old = board.Engine.BrickObjects.ToList();
        int calls = 0;

        board.Engine.ReplateCurrentBricks(BrickObject.Type.BrickBlack, () => calls++);
        board.Run(0.3f + 2 * Frame);
        // The bricks are swapped for black ones by 0.3 s, but the callback waits for the rest of
        // the 0.7 s.
        Assert.Equal(0, calls);
        Assert.All(board.Engine.BrickObjects, b => Assert.Equal(BrickObject.Type.BrickBlack, b.BrickType));
        Assert.All(old, b => Assert.False(b.Node.ActiveSelf));
        board.Run(0.4f + 2 * Frame);

        Assert.Equal(1, calls);
        Assert.Equal(cells, board.Engine.BrickObjects.Select(b => b.Coord));
        Assert.Equal(cells, board.Engine.PlacedCoords);
        Assert.All(board.Engine.BrickObjects, b => Assert.Equal(Vector3.One, b.Node.LocalScale));

        var done = board.Settle(clearAll: true);
        board.Run(1.3f + 2 * Frame);
        Assert.Equal(1, done.Calls);
        Assert.Equal(0, board.Engine.GetScore());
        Assert.Empty(board.Engine.BrickObjects);
    }

    [Fact]
    public void Turning_an_empty_board_still_calls_back()
    {
        var board = new Board(3);
        int calls = 0;
        board.Engine.ReplateCurrentBricks(BrickObject.Type.BrickBlack, () => calls++);
        board.Run(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_tutorial_board()
    {
        var board = new Board(1);
        board.Engine.CreateGuideMatrix();

        Assert.Equal(new[]
        {
            "...R...R..",
            "...R...R..",
            "BBBR....YY",
            "BBBR...RYY",
        }, board.Rows(4));
        Assert.Equal(17, board.Engine.BrickObjects.Count);
        // The layout is on the board at once, but its nodes grow from zero scale over 0.3 s.
        Assert.All(board.Engine.BrickObjects, b => Assert.Equal(Vector3.Zero, b.Node.LocalScale));
        board.Run(0.3f + 2 * Frame);
        Assert.All(board.Engine.BrickObjects, b => Assert.Equal(Vector3.One, b.Node.LocalScale));
    }
}
