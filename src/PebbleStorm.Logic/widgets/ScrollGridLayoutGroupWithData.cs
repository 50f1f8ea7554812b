using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Binds a list of data rows to the <see cref="ScrollGridLayoutGroup"/> on a scroll view's content: one
/// <typeparamref name="TItem"/> per row, told when a view shows its row (with the view's
/// <typeparamref name="TGridItem"/>, made once per view) and when it stops.
/// </summary>
public sealed class ScrollGridLayoutGroupWithData<TItem, TGridItem, TData>
    where TItem : IGridLayoutGroupItem<TGridItem, TData>, new()
    where TGridItem : GridItem, new()
{
    readonly ScrollRect mScrollRect;
    readonly ScrollGridLayoutGroup? mScrollGridLayoutGroup;
    readonly List<TItem> mItemList = new();
    readonly GridItemCache<TGridItem> mGridItemCache = new();
    readonly Action<int, Node> m_OnVisible;
    readonly Action<int> m_OnInvisible;
    IReadOnlyList<TData> mItemDataList = [];

    public ScrollGridLayoutGroupWithData(ScrollRect scrollRect)
    {
        mScrollRect = scrollRect;
        m_OnVisible = OnItemBecomeVisible;
        m_OnInvisible = OnItemBecomeInvisible;
        mScrollGridLayoutGroup = scrollRect.Content?.GetComponent<ScrollGridLayoutGroup>();
        if (mScrollGridLayoutGroup == null)
        {
            scrollRect.Scene.Log.Error(string.Format("\"{0}\" has no {1} on its content.", scrollRect.Node.Path, nameof(ScrollGridLayoutGroup)));
            return;
        }
        mScrollGridLayoutGroup.onItemBecomeVisible.AddListener(m_OnVisible);
        mScrollGridLayoutGroup.onItemBecomeInvisible.AddListener(m_OnInvisible);
    }

    public IReadOnlyList<TItem> Items => mItemList;

    /// <summary>Shows <paramref name="itemCount"/> rows of <paramref name="dataList"/> from scratch.</summary>
    public void RefreshGridLayoutGroup(IReadOnlyList<TData> dataList, int itemCount)
    {
        mItemDataList = dataList;
        ClearGridLayoutGroup();
        if (mScrollGridLayoutGroup?.SetLayoutItemCount(itemCount) == null) return;
        for (int i = 0; i < itemCount; i++)
        {
            var item = new TItem();
            item.SetIndex(i);
            if (mScrollGridLayoutGroup.GetViewItem(i) is { } view) item.BecomeVisible(mGridItemCache.GetOrCreate(view), GetData(i));
            mItemList.Add(item);
        }
    }

    /// <summary>New data for the rows there are (a longer list is refused with a warning); the shown rows see it at once.</summary>
    public void UpdateGridLayoutGroup(IReadOnlyList<TData> dataList)
    {
        if (dataList.Count > mItemList.Count)
        {
            mScrollRect.Scene.Log.Warning("新数据的长度大于item数");
            return;
        }
        mItemDataList = dataList;
        if (mScrollGridLayoutGroup == null) return;
        for (int i = 0; i < mItemList.Count; i++)
            if (mScrollGridLayoutGroup.GetViewItem(i) is { } view) OnItemBecomeVisible(i, view);
    }

    public TData? GetData(int index) => index >= 0 && index < mItemDataList.Count ? mItemDataList[index] : default;

    public void ClearGridLayoutGroup()
    {
        foreach (var item in mItemList) item.Destroy();
        mItemList.Clear();
    }

    /// <summary>Lays the content out now and scrolls to its bottom.</summary>
    public void ScrollToBottom()
    {
        if (mScrollRect.Content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(mScrollRect.Content);
        mScrollRect.VerticalNormalizedPosition = 0;
    }

    public void Destroy()
    {
        mScrollGridLayoutGroup?.onItemBecomeVisible.RemoveListener(m_OnVisible);
        mScrollGridLayoutGroup?.onItemBecomeInvisible.RemoveListener(m_OnInvisible);
        ClearGridLayoutGroup();
        mGridItemCache.Clear();
    }

    void OnItemBecomeVisible(int index, Node view)
    {
        if (index < mItemList.Count) mItemList[index].BecomeVisible(mGridItemCache.GetOrCreate(view), GetData(index));
    }

    void OnItemBecomeInvisible(int index)
    {
        if (index >= 0 && index < mItemList.Count) mItemList[index].BecomeInvisible();
    }
}
