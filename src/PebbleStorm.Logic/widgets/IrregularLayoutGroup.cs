using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// A column (or row) for a long list of items of different sizes in a scroll view. Each item has an empty
/// slot laid out by the toolkit's linear layout; only the slots that overlap the viewport get a real view, a
/// copy of <see cref="itemPrefab"/>, which is measured once filled and gives its slot its size. Slots that
/// were never measured have the template's size (<see cref="prefabSize"/>). The layout goes on the scroll
/// view's content; the scroll view is found among the parents when <see cref="scrollRect"/> is not set.
/// </summary>
public class IrregularLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    // a measured slot may reveal more slots; the rest waits for the next frame
    const int MaxPassesPerFrame = 4;

    readonly LayoutViews m_Views;
    int m_ExistingViewItemCount;

    public ScrollRect? scrollRect;
    public Node? itemPrefab;

    /// <summary>Slots in a column (true) or a row.</summary>
    public bool isVertical = true;

    public IrregularLayoutGroup()
    {
        m_Views = new LayoutViews(this) { ViewShown = RebuildViewItemSize };
    }

    protected override bool IsVertical => isVertical;

    public UIEvent<int, Node> onItemBecomeVisible => m_Views.OnItemBecomeVisible;
    public UIEvent<int> onItemBecomeInvisible => m_Views.OnItemBecomeInvisible;

    /// <summary>Every view made so far.</summary>
    public int ViewCount => m_Views.ViewCount;

    /// <summary>The size of an item as the template has it: what a slot gets before its view is measured.</summary>
    public Vector2 prefabSize => itemPrefab?.Rect?.Size ?? Vector2.Zero;

    protected override void OnEnable() => scrollRect = m_Views.Attach(scrollRect);

    protected override void OnDisable() => m_Views.Detach();

    /// <summary>
    /// The first <paramref name="count"/> slots, shown and sized to <see cref="prefabSize"/>; surplus slots are hidden.
    /// A slot whose view is on show is measured again instead: its view stays visible without a new event, so at
    /// the template's size it would overlap its neighbours.
    /// </summary>
    public Node[]? SetLayoutItemCount(int count)
    {
        var slots = m_Views.SetLayoutItemCount(count, itemPrefab);
        if (slots == null) return null;
        var size = prefabSize;
        for (int i = 0; i < slots.Length; i++)
        {
            if (m_Views.IsVisible(i) && m_Views.GetViewItem(i) is { } view) RebuildViewItemSize(i, view);
            else SetLayoutItemSize(i, size);
        }
        m_ExistingViewItemCount = slots.Length;
        return slots;
    }

    /// <summary>Slots in use.</summary>
    public int ExistingViewItemCount => m_ExistingViewItemCount;

    public Node? GetViewItem(int index) => m_Views.GetViewItem(index);

    /// <summary>Whether slot <paramref name="index"/> shows a visible view.</summary>
    public bool IsViewVisible(int index) => m_Views.IsVisible(index);

    public void SetViewDirty() => m_Views.IsViewDirty = true;

    public virtual void Refresh() => m_Views.Refresh(scrollRect, itemPrefab);

    public void RefreshImmediate()
    {
        Rebuild();
        SetViewDirty();
        Refresh();
    }

    /// <summary>Gives slot <paramref name="index"/> the size <paramref name="size"/>; the list is laid out again when that changes anything.</summary>
    public void SetLayoutItemSize(int index, Vector2 size)
    {
        if (index < 0 || index >= Node.ChildCount) return;
        var slot = Node.GetChild(index);
        var rect = slot.EnsureRect();
        var element = slot.GetOrAddComponent<LayoutElement>();
        if (element.PreferredWidth == size.X && element.PreferredHeight == size.Y && rect.Size == size) return;
        rect.Size = size;
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        SetViewDirty();
    }

    /// <summary>Lays a view out now and returns the size its content asks for.</summary>
    public Vector2 RebuildViewItemAndCalculateSize(Node view)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(view);
        return LayoutUtility.GetPreferredSize(view);
    }

    /// <summary>Measures the view in slot <paramref name="siblingIndex"/> and gives the view and its slot that size.</summary>
    public void RebuildViewItemSize(int siblingIndex, Node view)
    {
        var size = RebuildViewItemAndCalculateSize(view);
        view.EnsureRect().Size = size;
        SetLayoutItemSize(siblingIndex, size);
    }

    /// <summary>One more slot at the end: the next hidden one, shown at <see cref="prefabSize"/>, or a new one.</summary>
    public Node AppendLayoutItem()
    {
        Node slot;
        if (m_ExistingViewItemCount < Node.ChildCount)
        {
            slot = Node.GetChild(m_ExistingViewItemCount);
            slot.SetActive(true);
        }
        else slot = m_Views.NewSlot(m_ExistingViewItemCount);
        SetLayoutItemSize(m_ExistingViewItemCount, prefabSize);
        m_ExistingViewItemCount++;
        SetViewDirty();
        return slot;
    }

    /// <summary>One more slot at the front; every slot is renamed for its new index.</summary>
    public Node PushLayoutItem()
    {
        var slot = m_Views.NewSlot(0);
        slot.SetAsFirstSibling();
        SetLayoutItemSize(0, prefabSize);
        m_ExistingViewItemCount++;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Name = string.Format("LayoutItem_{0}", i);
        SetViewDirty();
        return slot;
    }

    /// <summary>Indices of the slots that show a visible view.</summary>
    public List<int> GetVisibleViewItemsIdx() => m_Views.VisibleSlots();

    /// <summary>The sizes of the visible views added up.</summary>
    public Vector2 GetCurrentWholeViewItemRectSize()
    {
        var sum = Vector2.Zero;
        foreach (int index in m_Views.VisibleSlots())
            if (GetViewItem(index)?.Rect is { } rect) sum += rect.Size;
        return sum;
    }

    protected override void OnLayoutChanged() => SetViewDirty();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        m_Views.NoticeViewportChange(scrollRect);
        for (int pass = 0; pass < MaxPassesPerFrame && m_Views.IsViewDirty; pass++)
        {
            Refresh();
            // measuring the views just shown may have resized slots: lay out again so this frame draws them in place
            Rebuild();
        }
    }
}
