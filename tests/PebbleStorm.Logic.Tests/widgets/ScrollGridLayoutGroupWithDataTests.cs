/*
 * Checks ScrollGridLayoutGroupWithData, which ties a list of data to row objects and to the cells
 * living on a grid's views. Bound puts a grid on a VirtualListBed and hands the scroll view to the
 * binding. Row and Cell record the calls they receive, so the tests can see which data reached
 * which row, how cells are shared and when rows are hidden or destroyed.
 */
using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

public class ScrollGridLayoutGroupWithDataTests
{
    sealed class Cell : GridItem
    {
        /// <summary>
        /// Counts Init calls, to show that a cell is set up once although it serves many rows.
        /// </summary>
        public int Inits;
        public override void Init() => Inits++;
    }

    /// <summary>A row that remembers what it was shown with.</summary>
    sealed class Row : IGridLayoutGroupItem<Cell, string>
    {
        /// <summary>
        /// Starts at -1, which is no valid index, so a row that never received its index stands
        /// out.
        /// </summary>
        public int Index = -1;
        public Cell? Shown;
        public string? Data;
        public int Hidden;
        public bool Destroyed;

        public void SetIndex(int index) => Index = index;

        public void BecomeVisible(Cell gridItem, string? data)
        {
            Shown = gridItem;
            Data = data;
        }

        /// <summary>
        /// Leaves Shown and Data as they were, so a hidden row still tells which cell it last used.
        /// </summary>
        public void BecomeInvisible() => Hidden++;
        public void Destroy() => Destroyed = true;
    }

    static (VirtualListBed Bed, ScrollGridLayoutGroupWithData<Row, Cell, string> Binding) Bound()
    {
        var bed = new VirtualListBed(new Vector2(380, 40));
        bed.RowGrid();
        return (bed, new ScrollGridLayoutGroupWithData<Row, Cell, string>(bed.ScrollView));
    }

    static List<string> Words(int n, string prefix = "row") => Enumerable.Range(0, n).Select(i => $"{prefix}{i}").ToList();

    [Fact]
    public void Rows_get_their_data_when_a_view_shows_them_and_hear_when_it_stops()
    {
        var (bed, binding) = Bound();
        binding.RefreshGridLayoutGroup(Words(100), 100);
        bed.Frames(2);
        var rows = binding.Items;
        // Rows exist and know their index for the whole data set, whereas cells come with the
        // views.
        Assert.Equal(Enumerable.Range(0, 100), rows.Select(r => r.Index));
        Assert.Equal("row0", rows[0].Data);
        Assert.Equal("row9", rows[9].Data);
        // Row 50 starts 2500 units down, far outside the 500-tall viewport, so it has not been
        // given a cell.
        Assert.Null(rows[50].Shown);

        bed.ScrollTo(0);
        Assert.Equal("row99", rows[99].Data);
        Assert.True(rows[0].Hidden > 0);
        // one cell object per view, made once, whichever rows the view shows
        var cells = rows.Where(r => r.Shown != null).Select(r => r.Shown!).Distinct().ToList();
        Assert.Equal(bed.Content.GetComponent<ScrollGridLayoutGroup>()!.ViewCount, cells.Count);
        Assert.All(cells, c => Assert.Equal(1, c.Inits));
        // Finding row 0's cell on a later row proves that the view was reused after row 0 left.
        Assert.Contains(rows.Skip(1), r => r.Shown == rows[0].Shown);

        bed.ScrollTo(1);
        binding.ScrollToBottom();
        Assert.Equal(0, bed.ScrollView.VerticalNormalizedPosition, 3);
        // Clearing the data before the next frames proves that row 99 is shown again, since the
        // old value would otherwise satisfy the check.
        rows[99].Data = null;
        bed.Frames(2);
        Assert.Equal("row99", rows[99].Data);
    }

    [Fact]
    public void New_data_for_the_rows_shows_at_once_and_longer_data_is_refused()
    {
        var (bed, binding) = Bound();
        binding.RefreshGridLayoutGroup(Words(5), 5);
        bed.Frames(2);
        // No frame is stepped before the check, so the update reaches the visible rows within the
        // call.
        binding.UpdateGridLayoutGroup(Words(5, "new"));
        Assert.Equal("new3", binding.Items[3].Data);

        // Six entries for five rows are rejected as a whole: a warning is logged, the earlier data
        // stays, and index 5 yields null.
        binding.UpdateGridLayoutGroup(Words(6, "long"));
        Assert.Contains(("新数据的长度大于item数", LogType.Warning), bed.Log);
        Assert.Equal("new3", binding.Items[3].Data);
        Assert.Null(binding.GetData(5));
    }

    [Fact]
    public void Refreshing_and_destroying_let_the_old_rows_go()
    {
        var (bed, binding) = Bound();
        binding.RefreshGridLayoutGroup(Words(3), 3);
        // Copied because the next refresh replaces the rows, and the old ones must still be at
        // hand.
        var old = binding.Items.ToList();
        binding.RefreshGridLayoutGroup(Words(2), 2);
        Assert.All(old, r => Assert.True(r.Destroyed));
        Assert.Equal(2, binding.Items.Count);

        var current = binding.Items.ToList();
        binding.Destroy();
        Assert.All(current, r => Assert.True(r.Destroyed));
        Assert.Empty(binding.Items);
        // Destroy also detaches the binding from the grid, which outlives it.
        Assert.Equal(0, bed.Content.GetComponent<ScrollGridLayoutGroup>()!.onItemBecomeVisible.ListenerCount);
    }
}
