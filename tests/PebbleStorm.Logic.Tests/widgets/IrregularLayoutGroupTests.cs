/*
 * Checks IrregularLayoutGroup, a virtualised column whose rows take their height from the view
 * shown in them. Column builds a VirtualListBed, adds the layout to its content node and writes
 * each row's height when its view becomes visible. The tests then change the count, scroll, add
 * slots or resize one, step the scene and compare slot edges with heights computed by HeightOf.
 * World y points up, so walking down the list means subtracting heights and spacing from the
 * content's top.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

public class IrregularLayoutGroupTests
{
    const float Spacing = 4;
    const int Margin = 10;

    // row i asks for a height of 30, 55, 80 or 105: its view is sized by what the owner puts in it
    static float HeightOf(int row) => 30 + row % 4 * 25;

    static (VirtualListBed Bed, IrregularLayoutGroup List) Column(int rows)
    {
        // The template is 40 tall, a height HeightOf never returns, so a slot that is still 40 has
        // not been measured.
        var bed = new VirtualListBed(new Vector2(380, 40));
        // Views are cloned from this template, so it needs a LayoutElement for the listener below
        // to write sizes into.
        bed.Item.AddComponent<LayoutElement>();
        var list = bed.Content.AddComponent<IrregularLayoutGroup>();
        list.Padding = new RectOffset(Margin, Margin, Margin, Margin);
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        list.Spacing = Spacing;
        list.itemPrefab = bed.Item;
        // The listener is attached before the count is set, so the first views shown already get
        // their own height.
        list.onItemBecomeVisible.AddListener((i, view) =>
        {
            var element = view.GetComponent<LayoutElement>()!;
            element.PreferredWidth = 380;
            element.PreferredHeight = HeightOf(i);
        });
        list.SetLayoutItemCount(rows);
        bed.Frames(2);
        return (bed, list);
    }

    [Fact]
    public void Rows_of_different_heights_follow_each_other_without_gaps_or_overlaps()
    {
        var (bed, list) = Column(300);
        // With 500 in sight, a margin of 10 and spacing of 4, row 7 starts at 473 and row 8 would
        // start at 582, so rows 0 to 7 are expected. The range below leaves some slack around
        // those 8.
        var visible = list.GetVisibleViewItemsIdx();
        Assert.Equal(Enumerable.Range(0, visible.Count), visible);
        Assert.InRange(visible.Count, 6, 9);

        var content = bed.Edges(bed.Content);
        // Row 0 starts one margin below the content's top. After it the expected top drops by
        // height plus spacing: 30 + 4 = 34 for row 1.
        float expectedTop = content.Top - Margin;
        foreach (int i in visible)
        {
            var slot = bed.Content.GetChild(i);
            var (top, bottom) = bed.Edges(slot);
            Assert.Equal(expectedTop, top, 3);
            Assert.Equal(HeightOf(i), top - bottom, 3);
            // the view fills its slot
            Assert.Equal(bed.Edges(list.GetViewItem(i)!), (top, bottom));
            expectedTop = bottom - Spacing;
        }
        // This total counts row heights without spacing or padding: eight rows give 2 * (30 + 55 +
        // 80 + 105) = 540.
        Assert.Equal(visible.Sum(i => HeightOf(i)), list.GetCurrentWholeViewItemRectSize().Y, 3);

        // rows never shown keep the template's height
        var far = bed.Edges(bed.Content.GetChild(250));
        Assert.Equal(list.prefabSize.Y, far.Top - far.Bottom, 3);
        Assert.Equal(new Vector2(380, 40), list.prefabSize);
    }

    [Fact]
    public void Scrolling_measures_the_rows_that_come_into_view_and_reuses_the_views()
    {
        var (bed, list) = Column(300);
        int views = list.ViewCount;
        // Rounding in the repeated subtraction may make this loop miss 0, which the explicit
        // scrolls to 0 below cover.
        for (float position = 0.9f; position >= 0; position -= 0.1f) bed.ScrollTo(position);
        // the rows measured at the bottom grow the list: the bottom is where it settles
        for (int i = 0; i < 3; i++) bed.ScrollTo(0);
        var visible = list.GetVisibleViewItemsIdx();
        Assert.Contains(299, visible);
        foreach (int i in visible)
        {
            var (top, bottom) = bed.Edges(bed.Content.GetChild(i));
            Assert.Equal(HeightOf(i), top - bottom, 3);
        }
        // The number of rows that fit depends on which heights are in sight, so a couple of extra
        // views are allowed, but not one per row passed.
        Assert.InRange(list.ViewCount, views, views + 2);
        Assert.Empty(bed.Errors);
    }

    /// <summary>
    /// The three counts grow the list by one, leave it as it is, and cut it to 5, below the rows
    /// already in sight.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(300)]
    [InlineData(5)]
    public void Setting_the_count_again_keeps_the_shown_rows_at_their_measured_heights(int count)
    {
        var (bed, list) = Column(300);
        var visible = list.GetVisibleViewItemsIdx();
        list.SetLayoutItemCount(count);
        bed.Frames(2);

        // each shown row still fills its slot, and the slots follow each other without overlaps
        Assert.Equal(visible.Where(i => i < count), list.GetVisibleViewItemsIdx().Where(i => visible.Contains(i)));
        float expectedTop = bed.Edges(bed.Content).Top - Margin;
        foreach (int i in list.GetVisibleViewItemsIdx())
        {
            var (top, bottom) = bed.Edges(bed.Content.GetChild(i));
            Assert.Equal(expectedTop, top, 3);
            Assert.Equal(HeightOf(i), top - bottom, 3);
            Assert.Equal(bed.Edges(list.GetViewItem(i)!), (top, bottom));
            expectedTop = bottom - Spacing;
        }
    }

    [Fact]
    public void Appended_and_pushed_slots_are_counted_and_named_by_their_place()
    {
        var (bed, list) = Column(3);
        list.SetLayoutItemCount(2);
        Assert.Equal(2, list.ExistingViewItemCount);
        // the hidden third slot comes back before a new one is made
        var third = list.AppendLayoutItem();
        Assert.Same(bed.Content.GetChild(2), third);
        Assert.True(third.ActiveSelf);
        var fourth = list.AppendLayoutItem();
        Assert.Equal("LayoutItem_3", fourth.Name);
        Assert.Equal(4, list.ExistingViewItemCount);

        // Pushing inserts at the front and shifts the other slots, so all five must be renamed to
        // match their new index.
        var first = list.PushLayoutItem();
        Assert.Same(first, bed.Content.GetChild(0));
        Assert.Equal(5, list.ExistingViewItemCount);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"LayoutItem_{i}"), bed.Content.Children.Select(c => c.Name));
        Assert.Equal(list.prefabSize, first.Rect!.Size);
    }

    [Fact]
    public void A_size_set_by_hand_moves_the_rows_below_it()
    {
        var (bed, list) = Column(5);
        // Taken before the resize. Row 1 goes from 55 to 75, so the top of row 2 must end up 20
        // lower.
        var below = bed.Edges(bed.Content.GetChild(2));
        list.SetLayoutItemSize(1, new Vector2(380, HeightOf(1) + 20));
        bed.Frames(1);
        var moved = bed.Edges(bed.Content.GetChild(2));
        Assert.Equal(below.Top - 20, moved.Top, 3);
        // The slot's LayoutElement holds the size set by hand, and the layout places the rows
        // below from it.
        Assert.Equal(HeightOf(1) + 20, bed.Content.GetChild(1).GetComponent<LayoutElement>()!.PreferredHeight);
    }
}
