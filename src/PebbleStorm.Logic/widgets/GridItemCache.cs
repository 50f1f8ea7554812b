using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Widgets;

/// <summary>One <typeparamref name="T"/> per item view, made the first time the view is asked for; views are reused, so are their items.</summary>
public sealed class GridItemCache<T> where T : GridItem, new()
{
    readonly Dictionary<Node, T> m_CacheDict = new(ReferenceEqualityComparer.Instance);

    public int Count => m_CacheDict.Count;

    public T GetOrCreate(Node node)
    {
        if (!m_CacheDict.TryGetValue(node, out var item))
        {
            item = GridItem.Create<T>(node);
            m_CacheDict[node] = item;
        }
        return item;
    }

    public bool Remove(Node node) => m_CacheDict.Remove(node);

    public void Clear() => m_CacheDict.Clear();
}
