using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The order in which the UI is drawn, back to front, which is also the order in which the pointer finds
/// the topmost graphic (the last one). Every scene root and every canvas that sorts on its own (a root
/// canvas, or a nested canvas with <see cref="Canvas.OverrideSorting"/>) starts a sorting group; groups are
/// drawn by ascending <see cref="Canvas.SortingOrder"/> (a root without a canvas counts as 0), groups of
/// equal order in hierarchy order; inside a group the graphics come in hierarchy order, parents before
/// children. Inactive nodes and disabled graphics are left out. One instance keeps its lists, so building
/// the order each frame allocates nothing once they have grown.
/// </summary>
public sealed class UIDrawOrder
{
    readonly List<(Node Start, int Order)> m_Groups = new();

    /// <summary>Fills <paramref name="into"/> (cleared first) with the graphics of the scene, back to front.</summary>
    public void Collect(Scene scene, List<Graphic> into)
    {
        into.Clear();
        m_Groups.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            FindGroups(roots[i], true);

        // stable insertion sort: equal orders keep hierarchy order, and there are only a handful of groups
        for (int i = 1; i < m_Groups.Count; i++)
        {
            var g = m_Groups[i];
            int j = i - 1;
            while (j >= 0 && m_Groups[j].Order > g.Order)
            {
                m_Groups[j + 1] = m_Groups[j];
                j--;
            }
            m_Groups[j + 1] = g;
        }

        foreach (var (start, _) in m_Groups)
            CollectGroup(start, true, into);
    }

    /// <summary>Whether <paramref name="node"/> starts a sorting group of its own.</summary>
    public static bool StartsGroup(Node node)
    {
        if (node.Parent == null) return true;
        var canvas = node.GetComponent<Canvas>();
        return canvas is { Enabled: true } && (canvas.OverrideSorting || canvas.IsRootCanvas);
    }

    static int OrderOf(Node node) => node.GetComponent<Canvas>() is { Enabled: true } c ? c.SortingOrder : 0;

    void FindGroups(Node node, bool isRoot)
    {
        if (!node.ActiveInHierarchy) return;
        if (isRoot || StartsGroup(node)) m_Groups.Add((node, OrderOf(node)));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) FindGroups(children[i], false);
    }

    static void CollectGroup(Node node, bool isStart, List<Graphic> into)
    {
        if (!node.ActiveInHierarchy) return;
        if (!isStart && StartsGroup(node)) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectGroup(children[i], false, into);
    }
}
