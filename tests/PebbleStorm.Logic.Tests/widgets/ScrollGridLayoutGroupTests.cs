/*
 * Checks ScrollGridLayoutGroup, which gives each row a slot node but makes views just for the
 * slots in sight. List builds a one-column grid on a VirtualListBed and records the indices passed
 * to the visible and invisible events. The tests compare those records with the visible slots
 * before and after scrolling or changing the count, and check that views and slots are reused. The
 * remaining tests cover finding the scroll view, missing setup and resizing views.
 */
using PebbleStorm.TestKit;
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

public class ScrollGridLayoutGroupTests
{
    // cells 40 tall, 10 apart: a 500-tall viewport shows 10 of them
    static (VirtualListBed Bed, ScrollGridLayoutGroup Grid, List<int> Shown, List<int> Hidden) List(int rows)
    {
        var bed = new VirtualListBed(new Vector2(380, 40));
        var grid = bed.RowGrid();
        var shown = new List<int>();
        var hidden = new List<int>();
        grid.onItemBecomeVisible.AddListener((i, view) =>
        {
            shown.Add(i);
            // The view can already be looked up by its index when the event fires, so a listener
            // may call back into the grid.
            Assert.Same(view, grid.GetViewItem(i));
        });
        grid.onItemBecomeInvisible.AddListener(hidden.Add);
        grid.SetLayoutItemCount(rows);
        bed.Frames(2);
        return (bed, grid, shown, hidden);
    }

    /// <summary>
    /// Asks about each index in turn, hidden slots included, so the result stays comparable after
    /// the count shrinks.
    /// </summary>
    static HashSet<int> VisibleSlots(ScrollGridLayoutGroup grid, int rows) =>
        Enumerable.Range(0, rows).Where(grid.IsViewVisible).ToHashSet();

    [Fact]
    public void A_thousand_rows_make_a_screenful_of_views_that_scrolling_reuses()
    {
        var (bed, grid, shown, _) = List(1000);
        Assert.Equal(1000, bed.Content.ChildCount);
        Assert.Equal("LayoutItem_999", bed.Content.GetChild(999).Name);
        // Rows repeat every 50, so ten fill the 500-tall viewport. An eleventh view is tolerated
        // for a row touching the edge.
        Assert.InRange(grid.ViewCount, 10, 11);
        Assert.Equal(Enumerable.Range(0, grid.ViewCount), shown);
        Assert.Equal(new Vector2(380, 40), grid.GetViewItem(0)!.Rect!.Size);
        int views = grid.ViewCount;

        // one visible event per slot that comes into view and one invisible event per slot that leaves, and no new view, all the way down
        var hidden = new List<int>();
        grid.onItemBecomeInvisible.AddListener(hidden.Add);
        // Each step of 0.1 travels about 4949 of the 49490 scrollable units, some 99 rows, so the
        // visible rows are replaced completely. The bound lies slightly below 0 so that rounding
        // cannot drop the last step, and the clamp keeps the position in range.
        for (float position = 0.9f; position >= -0.01f; position -= 0.1f)
        {
            var before = VisibleSlots(grid, 1000);
            shown.Clear();
            hidden.Clear();
            bed.ScrollTo(MathF.Max(0, position));
            var after = VisibleSlots(grid, 1000);
            Assert.NotEmpty(shown);
            // Sorting ignores the order of events, but the lists keep duplicates, so a second
            // event for one slot would fail here.
            Assert.Equal(after.Except(before).Order(), shown.Order());
            Assert.Equal(before.Except(after).Order(), hidden.Order());
            Assert.Equal(views, grid.ViewCount);
        }
        Assert.NotNull(grid.GetViewItem(999));
        Assert.Null(grid.GetViewItem(0));
        bed.ScrollTo(1);
        Assert.NotNull(grid.GetViewItem(0));
        Assert.Equal(views, grid.ViewCount);
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void Shrinking_the_count_hides_the_surplus_slots_and_their_views_become_invisible()
    {
        var (bed, grid, _, hidden) = List(1000);
        var visible = VisibleSlots(grid, 1000);
        var slots = grid.SetLayoutItemCount(4)!;
        Assert.Equal(4, slots.Length);
        // Checked before any frame is stepped: the invisible events come from the
        // SetLayoutItemCount call itself.
        Assert.Equal(visible.Where(i => i >= 4).Order(), hidden.Order());
        // The 996 surplus slots, 4 to 999, stay in the tree as inactive children, which is what
        // lets the list grow back without new nodes.
        Assert.All(Enumerable.Range(4, 996), i => Assert.False(bed.Content.GetChild(i).ActiveSelf));
        bed.Frames(2);
        Assert.Equal(4, VisibleSlots(grid, 1000).Count);

        // growing again reuses the hidden slots instead of adding new ones
        grid.SetLayoutItemCount(1000);
        bed.Frames(2);
        Assert.Equal(1000, bed.Content.ChildCount);
        Assert.Equal(visible, VisibleSlots(grid, 1000));
    }

    [Fact]
    public void The_scroll_view_is_found_among_the_parents_and_kept_elastic_enough()
    {
        var (bed, grid, _, _) = List(3);
        Assert.Same(bed.ScrollView, grid.scrollRect);
        // The bed does not set the elasticity, so 0.2 is the value after the grid attached. The
        // second bed has 0.5 before its grid is added and keeps it, so 0.2 acts as a minimum.
        Assert.Equal(0.2f, bed.ScrollView.Elasticity);

        var springy = new VirtualListBed(new Vector2(380, 40));
        springy.ScrollView.Elasticity = 0.5f;
        springy.Content.AddComponent<ScrollGridLayoutGroup>();
        Assert.Equal(0.5f, springy.ScrollView.Elasticity);
    }

    [Fact]
    public void Without_a_scroll_view_or_a_template_it_says_so_and_does_nothing()
    {
        var scene = TestScene.Create();
        var errors = new List<string>();
        // Subscribed before the component is added, because the message is logged while it is
        // being added.
        scene.Log.MessageReceived += (text, _, _) => errors.Add(text);
        var lonely = new Node("Content", scene).AddComponent<ScrollGridLayoutGroup>();
        Assert.False(lonely.Enabled);
        Assert.Contains("ScrollRect need works with ScrollRect, you can add one to the parent or manually set the scrollRect value.", errors);

        var bed = new VirtualListBed(new Vector2(380, 40));
        var grid = bed.Content.AddComponent<ScrollGridLayoutGroup>();
        // With no template the call returns null and creates no slots instead of throwing.
        Assert.Null(grid.SetLayoutItemCount(5));
        Assert.Contains("The 'itemPrefab' value must be set to work before you call this mothod!", bed.Errors);
        Assert.Equal(0, bed.Content.ChildCount);

        // slots made while the template was there, refreshed after it went
        grid.itemPrefab = bed.Item;
        grid.SetLayoutItemCount(5);
        grid.itemPrefab = null;
        bed.Frames(3);
        // Three frames passed without a template, yet the message appears once, so it is not
        // repeated each frame.
        Assert.Single(bed.Errors, e => e == "The 'itemPrefab' value must be set ,so that you can clone view items!");
        Assert.Equal(0, grid.ViewCount);
    }

    [Fact]
    public void Views_can_be_resized_to_a_new_cell_size()
    {
        var (bed, grid, _, _) = List(5);
        // Five rows take 240 of the 500 units, so all have views. No frame is stepped, so the call
        // must resize those existing views directly.
        grid.CellSize = new Vector2(200, 60);
        grid.FixAllViewItemsWithCellSize();
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(new Vector2(200, 60), grid.GetViewItem(i)!.Rect!.Size));
        Assert.Empty(bed.Errors);
    }
}
