/*
 * Checks that both virtualised layouts update their visible rows when the scroll view is resized
 * without scrolling. List sets up either layout with rows of equal size and returns its visibility
 * query as a delegate, so one test serves both. The expected rows are worked out separately, from
 * the slots' world bounds against the viewport.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

/// <summary>What both virtualised layouts owe a scroll view whose size changes while the content stays put (a resized window).</summary>
public class VirtualListViewportTests
{
    // rows 40 tall and 10 apart in both layouts
    static (VirtualListBed Bed, Func<int, bool> IsVisible) List(bool irregular, int rows)
    {
        var bed = new VirtualListBed(new Vector2(380, 40));
        Func<int, bool> isVisible;
        if (irregular)
        {
            // The preferred height of 40 makes the irregular rows match the grid's cells, so both
            // layouts repeat every 50 units.
            var element = bed.Item.AddComponent<LayoutElement>();
            element.PreferredWidth = 380;
            element.PreferredHeight = 40;
            var list = bed.Content.AddComponent<IrregularLayoutGroup>();
            list.ChildControlWidth = true;
            list.ChildControlHeight = true;
            list.Spacing = 10;
            list.itemPrefab = bed.Item;
            list.SetLayoutItemCount(rows);
            isVisible = list.IsViewVisible;
        }
        else
        {
            var grid = bed.RowGrid();
            grid.SetLayoutItemCount(rows);
            isVisible = grid.IsViewVisible;
        }
        bed.Frames(2);
        return (bed, isVisible);
    }

    static bool Overlaps(Node slot, Node viewport)
    {
        slot.Rect!.GetWorldBounds(out var min, out var max);
        viewport.Rect!.GetWorldBounds(out var viewMin, out var viewMax);
        // The comparisons are strict, so a row that merely touches the viewport's edge is not in
        // sight.
        return min.Y < viewMax.Y && max.Y > viewMin.Y;
    }

    /// <summary>
    /// The viewport starts 500 tall, so 900 must bring rows in and 200 must take rows out, for each
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(false, 900)]
    [InlineData(false, 200)]
    [InlineData(true, 900)]
    [InlineData(true, 200)]
    public void A_resized_scroll_view_shows_exactly_the_rows_in_sight_without_being_scrolled(bool irregular, float height)
    {
        var (bed, isVisible) = List(irregular, 1000);
        // Resizes the outer node; the viewport is stretched over it and follows, while the content
        // stays at the top.
        bed.ScrollView.Node.Rect!.SizeDelta = new Vector2(400, height);
        bed.Frames(2);

        var inSight = Enumerable.Range(0, 1000).Where(i => Overlaps(bed.Content.GetChild(i), bed.Viewport)).ToList();
        // At 900, row 17 ends at 890 and row 18 starts right on the edge, which gives 18 rows; at
        // 200 it is 4. Two more are allowed for partly visible rows.
        Assert.InRange(inSight.Count, (int)(height / 50), (int)(height / 50) + 2);
        Assert.Equal(inSight, Enumerable.Range(0, 1000).Where(isVisible));
        Assert.Empty(bed.Errors);
    }
}
