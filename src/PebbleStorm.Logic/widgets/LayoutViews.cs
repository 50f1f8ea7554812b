using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// What the two virtualised layouts share: the empty slots ("LayoutItem_{i}", the layout node's children,
/// laid out by the layout itself), the pool of real views (copies of the item template) and the pass that
/// moves views into the slots that overlap the scroll view's viewport. A view leaves a slot only when
/// another visible slot needs it, so a view that scrolled out of sight stays where it was, drawn and
/// clipped, until reused; views are never destroyed here.
/// </summary>
internal sealed class LayoutViews
{
    internal sealed class ViewItem
    {
        public Node transform = null!;
        public bool isVisible;
    }

    public const string MissingPrefabOnCount = "The 'itemPrefab' value must be set to work before you call this mothod!";
    public const string MissingPrefabOnRefresh = "The 'itemPrefab' value must be set ,so that you can clone view items!";
    const float MinElasticity = 0.2f;

    readonly LayoutGroup m_Layout;
    readonly List<ViewItem> m_ViewItems = new();
    readonly Dictionary<Node, ViewItem> m_ByNode = new(ReferenceEqualityComparer.Instance);
    readonly List<int> m_VisibleLayoutItems = new();
    readonly List<ViewItem> m_InvisibleViewItems = new();
    readonly Action<Vector2> m_OnScrolled;
    ScrollRect? m_Listened;
    // the viewport's world rectangle at the last pass
    Vector2 m_ViewMin, m_ViewMax;

    public LayoutViews(LayoutGroup layout)
    {
        m_Layout = layout;
        m_OnScrolled = _ => IsViewDirty = true;
    }

    public UIEvent<int, Node> OnItemBecomeVisible { get; } = new();
    public UIEvent<int> OnItemBecomeInvisible { get; } = new();

    public bool IsViewDirty { get; set; }

    /// <summary>Called with a view just made from the template, before it is first shown.</summary>
    public Action<Node>? ViewCreated { get; set; }

    /// <summary>Called after a view became visible in a slot and its owner heard of it (slot index, view).</summary>
    public Action<int, Node>? ViewShown { get; set; }

    /// <summary>Every view made so far.</summary>
    public int ViewCount => m_ViewItems.Count;

    Node LayoutNode => m_Layout.Node;

    /// <summary>
    /// Finds the scroll view (the given one, else the nearest among the parents), raises its elasticity to the
    /// floor and listens to its scrolling. Without one the error is logged and the layout switched off.
    /// </summary>
    public ScrollRect? Attach(ScrollRect? scrollRect)
    {
        scrollRect ??= LayoutNode.Parent?.GetComponentInParent<ScrollRect>();
        if (scrollRect == null)
        {
            m_Layout.Scene.Log.Error(string.Format(
                "{0} need works with ScrollRect, you can add one to the parent or manually set the scrollRect value.", nameof(ScrollRect)));
            m_Layout.Enabled = false;
            return null;
        }
        if (scrollRect.Elasticity < MinElasticity) scrollRect.Elasticity = MinElasticity;
        if (m_Listened != scrollRect)
        {
            Detach();
            scrollRect.OnValueChanged.AddListener(m_OnScrolled);
            m_Listened = scrollRect;
        }
        IsViewDirty = true;
        return scrollRect;
    }

    public void Detach()
    {
        m_Listened?.OnValueChanged.RemoveListener(m_OnScrolled);
        m_Listened = null;
    }

    /// <summary>
    /// Shows the first <paramref name="count"/> children of the layout node as slots, hides the rest (their
    /// views become invisible) and adds empty slots as needed. Null, with the error logged, without a template.
    /// </summary>
    public Node[]? SetLayoutItemCount(int count, Node? itemPrefab)
    {
        if (itemPrefab == null)
        {
            m_Layout.Scene.Log.Error(MissingPrefabOnCount);
            return null;
        }
        count = Math.Max(0, count);
        var slots = new Node[count];
        var children = LayoutNode.Children;
        int existing = children.Count;
        for (int i = 0; i < existing; i++)
        {
            var slot = children[i];
            if (i < count)
            {
                slots[i] = slot;
                if (!slot.ActiveSelf) slot.SetActive(true);
                continue;
            }
            if (!slot.ActiveSelf) continue;
            slot.SetActive(false);
            if (ViewIn(slot) is { isVisible: true } view) MakeInvisible(view, i);
        }
        for (int i = existing; i < count; i++) slots[i] = NewSlot(i);
        IsViewDirty = true;
        return slots;
    }

    /// <summary>A new empty slot named for its index, as the layout node's last child.</summary>
    public Node NewSlot(int index)
    {
        var slot = new Node(string.Format("LayoutItem_{0}", index), LayoutNode.Scene) { Layer = LayoutNode.Layer };
        // held by the top-left corner, where the layout measures from: the list growing or shrinking leaves placed slots in place
        var rect = slot.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        slot.SetParent(LayoutNode);
        return slot;
    }

    /// <summary>The view in slot <paramref name="index"/>, or null when the slot is empty or missing.</summary>
    public Node? GetViewItem(int index)
    {
        var children = LayoutNode.Children;
        if (index < 0 || index >= children.Count) return null;
        return ViewIn(children[index])?.transform;
    }

    /// <summary>Whether the view in slot <paramref name="index"/> is one of the visible ones.</summary>
    public bool IsVisible(int index)
    {
        var children = LayoutNode.Children;
        return index >= 0 && index < children.Count && ViewIn(children[index]) is { isVisible: true };
    }

    ViewItem? ViewIn(Node slot)
    {
        var children = slot.Children;
        for (int i = 0; i < children.Count; i++)
            if (m_ByNode.TryGetValue(children[i], out var view)) return view;
        return null;
    }

    /// <summary>
    /// Marks the view dirty when the viewport's rectangle changed since the last pass: a scroll view that is
    /// resized shows more or fewer slots while its content neither scrolls nor is laid out again.
    /// </summary>
    public void NoticeViewportChange(ScrollRect? scrollRect)
    {
        if (scrollRect == null || IsViewDirty) return;
        ViewportBounds(scrollRect, out var min, out var max);
        if (min != m_ViewMin || max != m_ViewMax) IsViewDirty = true;
    }

    static void ViewportBounds(ScrollRect scrollRect, out Vector2 min, out Vector2 max) =>
        (scrollRect.Viewport ?? scrollRect.Node).EnsureRect().GetWorldBounds(out min, out max);

    /// <summary>The visibility pass: every active slot that overlaps the viewport gets a view, reusing views of slots out of sight.</summary>
    public void Refresh(ScrollRect? scrollRect, Node? itemPrefab)
    {
        if (scrollRect == null || !m_Layout.IsActiveAndEnabled || !IsViewDirty) return;
        // the flag drops first: a missing template is said once per change, not once a frame
        IsViewDirty = false;
        ViewportBounds(scrollRect, out var viewMin, out var viewMax);
        m_ViewMin = viewMin;
        m_ViewMax = viewMax;
        if (itemPrefab == null)
        {
            m_Layout.Scene.Log.Error(MissingPrefabOnRefresh);
            return;
        }

        var children = LayoutNode.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var slot = children[i];
            if (!slot.ActiveSelf || slot.Rect == null) continue;
            slot.Rect.GetWorldBounds(out var min, out var max);
            bool overlaps = min.X < viewMax.X && max.X > viewMin.X && min.Y < viewMax.Y && max.Y > viewMin.Y;
            if (overlaps) m_VisibleLayoutItems.Add(i);
            else if (ViewIn(slot) is { isVisible: true } view) MakeInvisible(view, i);
        }

        foreach (var view in m_ViewItems)
            if (!view.isVisible) m_InvisibleViewItems.Add(view);

        foreach (int index in m_VisibleLayoutItems)
        {
            var slot = children[index];
            var held = ViewIn(slot);
            if (held == null)
            {
                ViewItem view;
                if (m_InvisibleViewItems.Count > 0)
                {
                    view = m_InvisibleViewItems[0];
                    m_InvisibleViewItems.RemoveAt(0);
                }
                else view = Create(itemPrefab, slot);
                Place(view.transform, slot);
                MakeVisible(view, index);
            }
            else if (!held.isVisible)
            {
                m_InvisibleViewItems.Remove(held);
                MakeVisible(held, index);
            }
        }

        m_VisibleLayoutItems.Clear();
        m_InvisibleViewItems.Clear();
    }

    ViewItem Create(Node itemPrefab, Node slot)
    {
        var node = NodeCopy.Instantiate(itemPrefab, slot);
        node.EnsureRect();
        var view = new ViewItem { transform = node };
        m_ViewItems.Add(view);
        m_ByNode[node] = view;
        ViewCreated?.Invoke(node);
        return view;
    }

    /// <summary>Puts a view in the middle of its slot.</summary>
    static void Place(Node view, Node slot)
    {
        if (view.Parent != slot) view.SetParent(slot);
        var rect = view.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = (rect.Pivot - new Vector2(0.5f, 0.5f)) * rect.Size;
    }

    void MakeVisible(ViewItem view, int index)
    {
        if (view.isVisible) return;
        view.isVisible = true;
        if (!view.transform.ActiveSelf) view.transform.SetActive(true);
        OnItemBecomeVisible.Invoke(index, view.transform);
        ViewShown?.Invoke(index, view.transform);
    }

    void MakeInvisible(ViewItem view, int index)
    {
        if (!view.isVisible) return;
        view.isVisible = false;
        OnItemBecomeInvisible.Invoke(index);
    }

    /// <summary>Indices of the slots that show a visible view, in slot order.</summary>
    public List<int> VisibleSlots()
    {
        var list = new List<int>();
        var children = LayoutNode.Children;
        for (int i = 0; i < children.Count; i++)
            if (ViewIn(children[i]) is { isVisible: true }) list.Add(i);
        return list;
    }

    /// <summary>Every view made so far, visible or not.</summary>
    public IEnumerable<Node> AllViews() => m_ViewItems.Select(v => v.transform);
}
