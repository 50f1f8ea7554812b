using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// A grid of equal cells for a long list in a scroll view: the cells are empty slots laid out by the grid's
/// own rules, and only the slots that overlap the viewport get a real view, a copy of <see cref="itemPrefab"/>
/// sized to the cell. Views that scroll out of sight are reused for the slots that come in, so a list of a
/// thousand rows makes about a screenful of views. The owner fills a view when <see cref="onItemBecomeVisible"/>
/// names its slot. The layout goes on the scroll view's content; the scroll view is found among the parents
/// when <see cref="scrollRect"/> is not set.
/// </summary>
public class ScrollGridLayoutGroup : GridLayoutGroup
{
    readonly LayoutViews m_Views;

    public ScrollRect? scrollRect;
    public Node? itemPrefab;

    public ScrollGridLayoutGroup()
    {
        m_Views = new LayoutViews(this) { ViewCreated = FitToCell };
    }

    /// <summary>A view was shown in a slot (slot index, view): fill it.</summary>
    public UIEvent<int, Node> onItemBecomeVisible => m_Views.OnItemBecomeVisible;

    /// <summary>The view of a slot went out of sight (slot index); it stays in the slot until reused.</summary>
    public UIEvent<int> onItemBecomeInvisible => m_Views.OnItemBecomeInvisible;

    /// <summary>Every view made so far.</summary>
    public int ViewCount => m_Views.ViewCount;

    protected override void OnEnable() => scrollRect = m_Views.Attach(scrollRect);

    protected override void OnDisable() => m_Views.Detach();

    /// <summary>The first <paramref name="count"/> slots, shown; surplus slots are hidden. Null without <see cref="itemPrefab"/>.</summary>
    public Node[]? SetLayoutItemCount(int count) => m_Views.SetLayoutItemCount(count, itemPrefab);

    public Node? GetViewItem(int index) => m_Views.GetViewItem(index);

    /// <summary>Whether slot <paramref name="index"/> shows a visible view.</summary>
    public bool IsViewVisible(int index) => m_Views.IsVisible(index);

    public void SetViewDirty() => m_Views.IsViewDirty = true;

    /// <summary>The visibility pass, when something moved since the last one.</summary>
    public virtual void Refresh() => m_Views.Refresh(scrollRect, itemPrefab);

    /// <summary>Lays the slots out now, then runs the visibility pass.</summary>
    public void RefreshImmediate()
    {
        Rebuild();
        SetViewDirty();
        Refresh();
    }

    /// <summary>Sizes every view made so far to the cell.</summary>
    public void FixAllViewItemsWithCellSize()
    {
        foreach (var view in m_Views.AllViews()) FitToCell(view);
    }

    void FitToCell(Node view) => view.EnsureRect().Size = CellSize;

    protected override void OnLayoutChanged() => SetViewDirty();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        m_Views.NoticeViewportChange(scrollRect);
        if (m_Views.IsViewDirty) Refresh();
    }
}
