/*
 * Tests how a BrickStruct lays out its four bricks, turns them, settles their colours and shares
 * data with its ghost. The turning tests spawn a piece through the Board helper and mostly move it
 * to (4, 8) first, so that the cells it swings into are free. Cell lists are compared in sequence,
 * because a brick keeps its index through a turn; where only the occupied area matters, both sides
 * are sorted first.
 */
using System.Numerics;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class BrickStructTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Cells stand in brick order, so listing the same shape in another order would fail the test.
    /// </summary>
    public static TheoryData<BrickStruct.Type, Vector2[]> SpawnCells => new()
    {
        { BrickStruct.Type.Type1, new[] { V(4, 16), V(4, 17), V(5, 16), V(6, 16) } },
        { BrickStruct.Type.Type2, new[] { V(4, 16), V(5, 16), V(6, 16), V(6, 17) } },
        { BrickStruct.Type.Type3, new[] { V(4, 15), V(4, 16), V(5, 15), V(5, 16) } },
        { BrickStruct.Type.Type4, new[] { V(4, 16), V(5, 16), V(5, 17), V(6, 16) } },
        { BrickStruct.Type.Type5, new[] { V(4, 16), V(4, 17), V(5, 17), V(5, 18) } },
        { BrickStruct.Type.Type6, new[] { V(4, 17), V(4, 18), V(5, 16), V(5, 17) } },
        { BrickStruct.Type.Type7, new[] { V(4, 16), V(5, 16), V(6, 16), V(7, 16) } },
    };

    [Theory]
    [MemberData(nameof(SpawnCells))]
    public void Every_shape_at_the_spawn_anchor_takes_its_cells_in_brick_order(BrickStruct.Type type, Vector2[] cells)
    {
        var board = new Board();
        var piece = board.Spawn(type);

        Assert.Equal(cells, board.Cells(piece));
        Assert.Equal(cells, piece.GetPlacedCoords(0, 0));
        var origin = board.Matrix.Get(4, 16);
        var init = BrickStruct.GetInitCoord(type);
        for (int k = 0; k < 4; k++)
        {
            // The mapper entry minus the shape's init coordinate is the brick's offset in cells;
            // at 60 units a cell, an offset of (1, 0) puts the node 60 to the right of cell (4,
            // 16).
            var rel = piece.CoordMapper[k] - init;
            Assert.Equal(origin + new Vector3(rel.X * 60, rel.Y * 60, 0), piece.BrickObjs[k].Node.LocalPosition);
            Assert.Equal("BrickBlue" + k, piece.BrickObjs[k].Node.Name);
            Assert.Same(board.BoardNode, piece.BrickObjs[k].Node.Parent);
        }
        Assert.Equal(cells.Min(c => c.Y), piece.MinCoordY);
        // The range packs the lowest column into X and the highest into Y, so Type7 at spawn gives
        // (4, 7).
        Assert.Equal(new Vector2(cells.Min(c => c.X), cells.Max(c => c.X)), piece.HorizontalRange);
    }

    /// <summary>
    /// Subtracting the piece's own coordinate leaves offsets that depend on the shape and its turn,
    /// still in brick order. A piece at (4, 8) with a brick at (5, 10) yields (1, 2) for it.
    /// </summary>
    static List<Vector2> Relative(BrickStruct piece) =>
        piece.BrickObjs.Select(b => b.Coord - new Vector2(piece.CoordX, piece.CoordY)).ToList();

    [Fact]
    public void The_lying_I_wobbles_through_four_turns_and_comes_back()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type7);
        board.MovePieceTo(4, 8);

        var expected = new[]
        {
            new[] { V(0, 0), V(1, 0), V(2, 0), V(3, 0) },
            new[] { V(1, 2), V(1, 1), V(1, 0), V(1, -1) },
            new[] { V(3, 1), V(2, 1), V(1, 1), V(0, 1) },
            new[] { V(2, -1), V(2, 0), V(2, 1), V(2, 2) },
            new[] { V(0, 0), V(1, 0), V(2, 0), V(3, 0) },
        };
        Assert.Equal(expected[0], Relative(piece));
        for (int turn = 1; turn <= 4; turn++)
        {
            piece.DoRotate(0, 0);
            Assert.Equal(expected[turn], Relative(piece));
        }
    }

    [Fact]
    public void The_turn_preview_lists_cells_in_the_turned_matrix_scan_order()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type1);
        board.MovePieceTo(4, 8);
        var anchor = V(4, 8);

        // The preview walks the turned shape column by column from the left, each from the bottom
        // up, so its order differs from the brick order that DoRotate leaves.
        var preview = piece.GetRotatePreviewCoords(0, 0).Select(c => c - anchor).ToList();

        // bricks 3, 2, 0, 1
        Assert.Equal(new[] { V(1, -1), V(1, 0), V(1, 1), V(2, 1) }, preview);
        // The offset shifts each cell by two columns, and asking again also shows that a preview
        // leaves the piece unturned.
        Assert.Equal(preview.Select(c => c + V(2, 0)), piece.GetRotatePreviewCoords(2, 0).Select(c => c - anchor));
        piece.DoRotate(0, 0);
        var rel = Relative(piece);
        Assert.Equal(new[] { rel[3], rel[2], rel[0], rel[1] }, preview);
    }

    [Fact]
    public void The_O_turns_in_place_with_its_bricks_moving_round()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type3);
        board.MovePieceTo(4, 8);
        var start = board.Cells(piece);

        for (int turn = 1; turn <= 4; turn++)
        {
            piece.DoRotate(0, 0);
            var cells = board.Cells(piece);
            // Sorting drops the brick order, so this compares the occupied area alone; the
            // unsorted comparison after it shows the bricks changing places until the fourth turn
            // brings them back.
            Assert.Equal(start.OrderBy(c => c.X).ThenBy(c => c.Y), cells.OrderBy(c => c.X).ThenBy(c => c.Y));
            if (turn < 4) Assert.NotEqual(start, cells);
            else Assert.Equal(start, cells);
        }
    }

    [Fact]
    public void The_standing_Z_lies_flat_after_one_turn()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type5);
        board.MovePieceTo(4, 8);

        piece.DoRotate(0, 0);

        Assert.Equal(new[] { V(0, 1), V(1, 1), V(1, 0), V(2, 0) }, Relative(piece));
        Assert.Equal(3, piece.MapperMatrix.Count);
        Assert.All(piece.MapperMatrix, column => Assert.Equal(2, column.Count));
    }

    [Fact]
    public void Turning_never_changes_another_piece_of_the_same_shape()
    {
        var board = new Board();
        var a = board.Spawn(BrickStruct.Type.Type4);
        var other = new BrickStruct { StructType = BrickStruct.Type.Type4 };
        other.UpdateMatrixMapper();
        // Each column is copied, since a snapshot holding the same inner lists would change along
        // with them and hide a turn that wrote into a matrix shared by the shape.
        var before = other.MapperMatrix.Select(c => c.ToList()).ToList();

        a.DoRotate(0, 0);

        Assert.Equal(before, other.MapperMatrix);
    }

    [Fact]
    public void A_random_piece_keeps_the_colour_it_drew()
    {
        var board = new Board(seed: 7);
        var piece = new BrickStruct { StructType = BrickStruct.Type.Type2, SubType = BrickStruct.SubBrickType.Random, Parent = board.PreviewNode };

        piece.CreateBricks();
        // Read after the first CreateBricks, which replaces Random with the colour drawn; the
        // second call must then reuse that colour instead of drawing again.
        var colour = piece.SubType;
        var types = piece.BrickObjs.Select(b => b.BrickType).Distinct().ToList();
        piece.CreateBricks();

        Assert.Contains(colour, new[] { BrickStruct.SubBrickType.Blue, BrickStruct.SubBrickType.Red, BrickStruct.SubBrickType.Green, BrickStruct.SubBrickType.Yellow });
        Assert.Single(types);
        Assert.Equal(BrickStruct.GetBrickType(colour), types[0]);
        Assert.Equal(colour, piece.SubType);
        Assert.All(piece.BrickObjs, b => Assert.Equal(types[0], b.BrickType));
    }

    [Fact]
    public void A_mixed_piece_draws_every_brick_anew_from_blue_green_and_red()
    {
        var board = new Board(seed: 3);
        var piece = new BrickStruct { StructType = BrickStruct.Type.Type7, SubType = BrickStruct.SubBrickType.Diff, Parent = board.PreviewNode };
        var draws = new HashSet<string>();

        for (int i = 0; i < 12; i++)
        {
            piece.CreateBricks();
            Assert.Equal(BrickStruct.SubBrickType.Diff, piece.SubType);
            Assert.All(piece.BrickObjs, b => Assert.Contains(b.BrickType,
                new[] { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed }));
            // Four colour letters form one key per draw, so the set grows only when a combination
            // is new, and a count above one proves that bricks are redrawn.
            draws.Add(string.Concat(piece.BrickObjs.Select(b => Board.CharOf(b.BrickType))));
        }
        Assert.True(draws.Count > 1);
    }

    [Fact]
    public void A_mixed_piece_locks_in_the_colours_it_showed()
    {
        var board = new Board(seed: 3);
        var shown = new List<BrickObject.Type>();
        for (int i = 0; i < 4; i++)
        {
            board.Engine.SetPreview(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Diff);
            board.ShowPreview();
            var colours = board.Engine.GetPreview()!.BrickObjs.Select(b => b.BrickType).ToList();
            board.Engine.DropNew();
            Assert.Equal(colours, board.Current.BrickObjs.Select(b => b.BrickType));
            if (i == 3)
            {
                // a piece swapped for a mixed one shows the colours the rules drew for it
                board.Engine.ReplaceCurrent(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Diff);
                colours = board.Current.BrickObjs.Select(b => b.BrickType).ToList();
            }
            board.Engine.FastDown();
            board.Settle();
            shown.AddRange(colours);
        }

        // what the rules count and score is what the screen shows
        Assert.Equal(shown, board.Engine.BrickObjects.Select(b => b.BrickType));
        Assert.Equal(shown, board.Engine.Rules.Board.Bricks.Select(b => b.Type));
    }

    [Fact]
    public void The_ghost_shares_the_coordinate_mapper_and_draws_behind()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type6, BrickStruct.SubBrickType.Pink);
        var ghost = board.Ghost;

        Assert.Same(piece.CoordMapper, ghost.CoordMapper);
        Assert.True(ghost.AddToFirstChild);
        Assert.All(ghost.BrickObjs, b => Assert.Equal(BrickObject.Type.BrickMirrorPink, b.BrickType));
        Assert.All(ghost.BrickObjs, b => Assert.True(b.Node.SiblingIndex < 4));
        Assert.Equal(BrickStruct.SubBrickType.Pink, ghost.SubType);

        // a change of the piece's mapper empties the shared map before replacing it
        var shared = ghost.CoordMapper;
        // Keeping the reference first is what lets the test look at the old map after the piece
        // has let go of it.
        piece.UpdateCoordMapper(0, 0);
        Assert.Empty(shared);
    }

    [Fact]
    public void The_brick_list_is_a_copy()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type1);
        var list = piece.BrickObjs;
        list.Clear();
        Assert.Equal(4, piece.BrickObjs.Count);
    }

    [Fact]
    public void The_last_brick_carries_the_fast_drop_continuation()
    {
        var board = new Board();
        var piece = board.Spawn(BrickStruct.Type.Type1);
        board.Scene.Step(Board.Dt);
        int calls = 0;

        piece.PlayFastdown(() => calls++);

        // No frame runs after the call, so the continuation fires inside PlayFastdown, and once
        // for the piece rather than once per brick.
        Assert.Equal(1, calls);
        Assert.All(piece.BrickObjs, b => Assert.True(b.FastDownEffect!.Node.ActiveSelf));
    }
}
