using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// The cameras of a frame and the world sprites they draw, back to front. Cameras come by ascending
/// <see cref="Camera.Depth"/> (equal depths in hierarchy order). Sprites sort by the sorting layer and order of
/// their outermost <see cref="SortingGroup"/> (their own when they have none), the group's block kept
/// together, then by their own sorting layer and order, then in hierarchy order. Inactive nodes, disabled
/// components and perspective cameras are left out. One instance keeps its lists, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class WorldDrawOrder
{
    struct Entry
    {
        public SpriteRenderer Renderer;
        public int GroupLayer, GroupOrder, GroupSeq, Layer, Order, Seq;
    }

    // fixed comparisons, made once: sorting with a fresh delegate would allocate every frame
    static readonly Comparison<Entry> s_BySorting = CompareEntries;
    static readonly Comparison<Camera> s_ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    readonly List<Entry> m_Sprites = new();
    readonly List<Camera> m_Cameras = new();
    int m_Seq;

    /// <summary>The cameras that draw, lowest depth first.</summary>
    public IReadOnlyList<Camera> Cameras => m_Cameras;

    public int SpriteCount => m_Sprites.Count;

    /// <summary>The n-th sprite renderer back to front (any camera's; check <see cref="Camera.Sees"/>).</summary>
    public SpriteRenderer SpriteAt(int index) => m_Sprites[index].Renderer;

    public void Collect(Scene scene)
    {
        m_Sprites.Clear();
        m_Cameras.Clear();
        m_Seq = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null, 0);
        m_Sprites.Sort(s_BySorting);
        InsertionSortCameras();
    }

    /// <summary>Empties the lists (they hold components) but keeps their storage.</summary>
    public void Clear()
    {
        m_Sprites.Clear();
        m_Cameras.Clear();
    }

    void Walk(Node node, SortingGroup? group, int groupSeq)
    {
        if (!node.ActiveInHierarchy || !node.HasWorldInSubtree) return;
        int seq = m_Seq++;
        var components = node.ComponentList;
        if (group == null)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is SortingGroup { Enabled: true } g) { group = g; groupSeq = seq; break; }

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } r:
                {
                    int layer = SortingLayer.IndexOf(r.SortingLayerName);
                    m_Sprites.Add(new Entry
                    {
                        Renderer = r,
                        GroupLayer = group != null ? SortingLayer.IndexOf(group.SortingLayerName) : layer,
                        GroupOrder = group?.SortingOrder ?? r.SortingOrder,
                        GroupSeq = group != null ? groupSeq : seq,
                        Layer = layer,
                        Order = r.SortingOrder,
                        Seq = seq * 64 + i, // several renderers on one node keep their component order
                    });
                    break;
                }
                case Camera { Enabled: true, Orthographic: true } c when c.OrthographicSize > 0:
                    m_Cameras.Add(c);
                    break;
            }
        }

        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].HasWorldInSubtree) Walk(children[i], group, groupSeq);
    }

    static int CompareEntries(Entry a, Entry b)
    {
        int c = a.GroupLayer.CompareTo(b.GroupLayer);
        if (c == 0) c = a.GroupOrder.CompareTo(b.GroupOrder);
        if (c == 0) c = a.GroupSeq.CompareTo(b.GroupSeq);
        if (c == 0) c = a.Layer.CompareTo(b.Layer);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        if (c == 0) c = a.Seq.CompareTo(b.Seq);
        return c;
    }

    // stable, so cameras of equal depth keep hierarchy order; there are only a few
    void InsertionSortCameras()
    {
        for (int i = 1; i < m_Cameras.Count; i++)
        {
            var cam = m_Cameras[i];
            int j = i - 1;
            while (j >= 0 && s_ByDepth(m_Cameras[j], cam) > 0)
            {
                m_Cameras[j + 1] = m_Cameras[j];
                j--;
            }
            m_Cameras[j + 1] = cam;
        }
    }
}
