/*
 * Checks how Scene2DCombiner divides a view into cells, places its child parts in them and reacts
 * to writes. Each test gets its combiner from the Combiner helper, which configures it first and
 * then wakes it on a node that already has its parts, so the layout can be read straight away
 * without a scene step. Log lines and recalculations are collected in two fields. Tests that
 * measure a write set the counter to zero just before it.
 */
using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Scene2d;
using static PebbleStorm.Logic.Scene2d.Scene2DCombiner;

namespace PebbleStorm.Logic.Tests.scene2d;

public sealed class Scene2DCombinerTests
{
    readonly Scene m_Scene = TestScene.Create();
    readonly List<(string Text, LogType Type)> m_Log = new();
    /// <summary>
    /// Counts the setDirtyAction calls of all combiners that the test has made.
    /// </summary>
    int m_Recalculations;

    /// <summary>
    /// Subscribes before any combiner exists, so what one logs while waking is caught as well.
    /// </summary>
    public Scene2DCombinerTests() => m_Scene.Log.MessageReceived += (text, _, type) => m_Log.Add((text, type));

    /// <summary>A combiner set up as a template sets it up, then woken on a node with <paramref name="children"/> parts.</summary>
    Scene2DCombiner Combiner(int children, Scene2DType type, Constraint constraint, int count, Vector2 cell, Vector2 view = default, int inactive = 0)
    {
        var node = new Node("Combiner", m_Scene);
        for (int i = 0; i < children; i++) new Node("Part" + i, m_Scene).SetParent(node);
        // Switches parts off from the last one backwards, so the active ones keep the lowest child
        // indexes.
        for (int i = 0; i < inactive; i++) node.GetChild(children - 1 - i).SetActive(false);
        // An initializer assigns in the order written, and all of it happens before AddComponent,
        // while the combiner is not yet live.
        var combiner = new Scene2DCombiner
        {
            ViewConstraint = constraint, // before the cell size, which a live combiner refuses outside Flexible
            EachGridSize = cell,
            Type = type,
            ViewConstraintCount = count,
            ViewSize = view,
        };
        node.AddComponent(combiner);
        // Attached only after waking, so the layout made by AddComponent is not counted.
        combiner.setDirtyAction += () => m_Recalculations++;
        return combiner;
    }

    IEnumerable<string> Lines(LogType type) => m_Log.Where(l => l.Type == type).Select(l => l.Text);

    [Fact]
    public void Seven_parts_in_three_fixed_columns_make_three_rows_laid_out_from_the_bottom_left()
    {
        var c = Combiner(7, Scene2DType.Slice, Constraint.FixedColunmCount, 3, new Vector2(100, 50));

        // Seven parts over three columns give 7 / 3 rounded up, three rows; the view is then 3 ×
        // 100 by 3 × 50.
        Assert.Equal((3, 3), (c.Column, c.Row));
        Assert.Equal(new Vector2(300, 150), c.ViewSize);
        Assert.Equal(new Vector3(150, 75, 0), c.center);
        Assert.Equal(2f, c.ViewAspect);
        Assert.Equal(9, c.GridDict.Count);
        var part4 = c.Node.GetChild(4);
        // Part 4 falls in column 4 % 3 = 1 and row 4 / 3 = 1. Positions are cell centres, so it
        // stands at 1.5 × 100 and 1.5 × 50.
        Assert.Equal(new Vector3(150, 75, 0), part4.LocalPosition);
        Assert.Same(part4, c.GridDict[new Vector2(1, 1)].gameObject);
        Assert.Equal(new Vector2(50, 25), c.GridDict[new Vector2(0, 0)].LocalPosition);
        Assert.Equal(new Vector3(250, 25, 0), c.Node.GetChild(2).LocalPosition);
        Assert.Equal(new Vector2(50, 125), c.GetGridPosition(0, 2));
        // the last two cells have no part
        Assert.Null(c.GridDict[new Vector2(1, 2)].gameObject);
        // Nine cells but seven parts: cells 7 and 8, at (1, 2) and (2, 2), stay in the dictionary
        // with their size and position but hold no object. Keys are column first, then row.
        Assert.Null(c.GridDict[new Vector2(2, 2)].gameObject);
        Assert.Equal(new Vector2(100, 50), c.GridDict[new Vector2(2, 2)].SizeDelta);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void Fixed_rows_count_only_active_parts_and_flexible_views_round_their_cells_up()
    {
        var rows = Combiner(7, Scene2DType.Slice, Constraint.FixedRowCount, 2, new Vector2(10, 20), inactive: 2);
        Assert.Equal((2, 3), (rows.Row, rows.Column)); // five active parts in two rows
        Assert.Equal(new Vector2(30, 40), rows.ViewSize);

        var flexible = Combiner(2, Scene2DType.Slice, Constraint.Flexible, 0, new Vector2(100, 100), view: new Vector2(250, 100));
        // 250 / 100 is 2.5, rounded up to three columns. The view keeps its own width of 250
        // rather than growing to 300, and the centre is that of the view.
        Assert.Equal((1, 3), (flexible.Row, flexible.Column));
        Assert.Equal(new Vector2(250, 100), flexible.ViewSize);
        Assert.Equal(new Vector3(125, 50, 0), flexible.center);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void A_simple_view_is_one_cell_and_has_no_grid_positions()
    {
        var c = Combiner(1, Scene2DType.Simple, Constraint.Flexible, 0, new Vector2(5, 5), view: new Vector2(640, 360));

        Assert.Equal((1, 1), (c.Row, c.Column));
        // The cell takes the size of the view; the 5 × 5 given at setup is overwritten.
        Assert.Equal(new Vector2(640, 360), c.EachGridSize);
        var cell = Assert.Single(c.GridDict).Value;
        Assert.Equal(new Vector2(320, 180), cell.LocalPosition);
        Assert.Equal(new Vector3(320, 180, 0), c.Node.GetChild(0).LocalPosition);

        // Even the one existing cell is refused here: in a simple view the lookup warns and
        // returns zero, while GridDict still holds the cell.
        Assert.Equal(Vector2.Zero, c.GetGridPosition(0, 0));
        Assert.Equal(["不存在col:0,row0的格子"], Lines(LogType.Warning));
    }

    /// <summary>
    /// The grid is three by three, so index 3 is the first one past the end on either axis.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "不存在col:3,row0的格子")]
    [InlineData(0, 3, "不存在col:0,row3的格子")]
    [InlineData(-1, 0, "不存在col:-1,row0的格子")]
    public void Grid_positions_outside_the_cells_log_and_are_zero(int col, int row, string line)
    {
        var c = Combiner(7, Scene2DType.Slice, Constraint.FixedColunmCount, 3, new Vector2(100, 50));
        Assert.Equal(Vector2.Zero, c.GetGridPosition(col, row));
        Assert.Equal([line], Lines(LogType.Warning));
    }

    [Fact]
    public void Writes_recalculate_only_when_the_value_changes()
    {
        var c = Combiner(2, Scene2DType.Slice, Constraint.Flexible, 0, new Vector2(100, 100), view: new Vector2(200, 100));
        m_Recalculations = 0;

        c.ViewSize = new Vector2(400, 100);
        c.ViewSize = new Vector2(400, 100);
        Assert.Equal(1, m_Recalculations);
        Assert.Equal(4, c.Column);

        // These four writes repeat the current values, so none of them recalculates.
        c.Type = Scene2DType.Slice;
        c.ViewConstraint = Constraint.Flexible;
        c.ViewConstraintCount = 0;
        c.EachGridSize = new Vector2(100, 100);
        Assert.Equal(1, m_Recalculations);

        // Halving the cell width doubles the columns, 400 / 50 = 8.
        c.EachGridSize = new Vector2(50, 100);
        Assert.Equal((2, 8), (m_Recalculations, c.Column));
        // SetDirty recalculates even though no value has changed.
        c.SetDirty();
        Assert.Equal(3, m_Recalculations);
    }

    /// <summary>
    /// The type counts as well as the constraint: rows may be written under fixed rows in a sliced
    /// view, but not in a simple one. The first string only labels the case in the test results.
    /// </summary>
    public static TheoryData<string, Scene2DType, Constraint, Action<Scene2DCombiner>, string> RefusedWrites => new()
    {
        { "cell size of fixed columns", Scene2DType.Slice, Constraint.FixedColunmCount, c => c.EachGridSize = new Vector2(7, 7), "非法设置网格大小!!!" },
        { "cell size of fixed rows", Scene2DType.Slice, Constraint.FixedRowCount, c => c.EachGridSize = new Vector2(7, 7), "非法设置网格大小!!!" },
        { "rows of fixed columns", Scene2DType.Slice, Constraint.FixedColunmCount, c => c.Row = 9, "非法设置行数!!!" },
        { "rows of a simple view", Scene2DType.Simple, Constraint.FixedRowCount, c => c.Row = 9, "非法设置行数!!!" },
        { "columns of fixed rows", Scene2DType.Slice, Constraint.FixedRowCount, c => c.Column = 9, "非法设置列数!!!" },
        { "columns of a flexible view", Scene2DType.Slice, Constraint.Flexible, c => c.Column = 9, "非法设置列数!!!" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void Refused_writes_warn_and_keep_the_state(string _, Scene2DType type, Constraint constraint, Action<Scene2DCombiner> write, string warning)
    {
        // With these numbers no case already has 9 rows or columns or a 7 × 7 cell, so each write
        // would be a real change and cannot pass as an equal value.
        var c = Combiner(5, type, constraint, 2, new Vector2(10, 20), view: new Vector2(40, 40));
        var before = (c.Row, c.Column, c.ViewSize, c.EachGridSize, c.center, c.GridDict.Count);
        m_Recalculations = 0;

        write(c);

        Assert.Equal(before, (c.Row, c.Column, c.ViewSize, c.EachGridSize, c.center, c.GridDict.Count));
        Assert.Equal(0, m_Recalculations);
        Assert.Equal([warning], Lines(LogType.Warning));
    }

    [Fact]
    public void An_accepted_row_write_recalculates_from_the_constraint_count()
    {
        var c = Combiner(6, Scene2DType.Slice, Constraint.FixedRowCount, 2, new Vector2(10, 10));
        m_Recalculations = 0;
        // The write is accepted and triggers the recalculation, but that takes the rows from
        // ViewConstraintCount again, so Row is back at 2, and six parts need three columns.
        c.Row = 5;
        Assert.Equal(1, m_Recalculations);
        Assert.Equal((2, 3), (c.Row, c.Column));
        Assert.Empty(m_Log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_grid_of_no_cells_logs_its_error_and_stays_empty(int count)
    {
        // A column count of zero or less ends in one logged error and an empty grid, not in an
        // exception.
        var c = Combiner(4, Scene2DType.Slice, Constraint.FixedColunmCount, count, new Vector2(10, 10));
        Assert.Empty(c.GridDict);
        Assert.Equal(["Scene2DCombinerCreateGridsWrongGridCnt!!!"], Lines(LogType.Error));

        // A zero cell size in a flexible view ends the same way; its error is the second in the
        // shared log.
        var zeroCells = Combiner(1, Scene2DType.Slice, Constraint.Flexible, 0, Vector2.Zero, view: new Vector2(100, 100));
        Assert.Empty(zeroCells.GridDict);
        Assert.Equal(2, Lines(LogType.Error).Count());
    }
}
