using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The order in which the UI is drawn, back to front, which is also the order in which the pointer finds
/// the topmost graphic (the last one). Every scene root and every canvas that sorts on its own (a root
/// canvas, or a nested canvas with <see cref="Canvas.OverrideSorting"/>) starts a sorting group; groups are
/// drawn by ascending <see cref="Canvas.SortingOrder"/> (a root without a canvas counts as 0), groups of
/// equal order in hierarchy order; inside a group the graphics come in hierarchy order, parents before
/// children. Inactive nodes and disabled graphics are left out. One instance keeps its lists, so building
/// the order each frame allocates nothing once they have grown. The same walk can gather each graphic's
/// group opacity and clip (<see cref="UIDrawPlace"/>), so the draw list does not climb the hierarchy again
/// for every graphic.
/// </summary>
public sealed class UIDrawOrder
{
    readonly List<(Node Start, int Order)> m_Groups = new();

    /// <summary>Fills <paramref name="into"/> (cleared first) with the graphics of the scene, back to front.</summary>
    public void Collect(Scene scene, List<Graphic> into) => Collect(scene, into, null);

    /// <summary>Fills <paramref name="into"/> as <see cref="Collect(Scene, List{Graphic})"/> and, when given,
    /// <paramref name="places"/> (cleared first) with the place of each graphic, at the same index.</summary>
    public void Collect(Scene scene, List<Graphic> into, List<UIDrawPlace>? places)
    {
        places?.Clear();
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

        foreach (var (start, order) in m_Groups)
        {
            var place = new UIDrawPlace { GroupAlpha = 1f, ClipMin = new Vector2(float.NegativeInfinity), ClipMax = new Vector2(float.PositiveInfinity), SortingOrder = order };
            // a group that starts below the root takes what its ancestors do to it along
            if (places != null)
                for (var n = start.Parent; n != null; n = n.Parent) Apply(n, ref place, clipsChildren: true);
            CollectGroup(start, true, into, places, place);
        }
    }

    /// <summary>Adds what <paramref name="node"/> does to the place of its own graphics (its canvas groups)
    /// and, with <paramref name="clipsChildren"/>, to its children's (its mask).</summary>
    static void Apply(Node node, ref UIDrawPlace place, bool clipsChildren)
    {
        if ((node.Kinds & (ComponentKinds.CanvasGroup | ComponentKinds.RectMask)) == 0) return;
        var components = node.ComponentList;
        RectMask? mask = null;
        bool maskSeen = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g: place.GroupAlpha *= g.Alpha; break;
                // the first live mask of the node decides, as GetComponent finds it
                case RectMask m when !maskSeen && !m.IsDestroyed: mask = m; maskSeen = true; break;
            }
        }
        if (!clipsChildren || mask is not { Enabled: true } || node.Rect == null) return;
        node.Rect.GetWorldBounds(out var min, out var max);
        place.ClipMin = Vector2.Max(place.ClipMin, min);
        place.ClipMax = Vector2.Min(place.ClipMax, max);
        place.HasClip = true;
    }

    /// <summary>Whether <paramref name="node"/> starts a sorting group of its own.</summary>
    public static bool StartsGroup(Node node)
    {
        if (node.Parent == null) return true;
        if ((node.Kinds & ComponentKinds.Canvas) == 0) return false;
        var canvas = node.GetComponent<Canvas>();
        return canvas is { Enabled: true } && (canvas.OverrideSorting || canvas.IsRootCanvas);
    }

    static int OrderOf(Node node) =>
        (node.Kinds & ComponentKinds.Canvas) != 0 && node.GetComponent<Canvas>() is { Enabled: true } c ? c.SortingOrder : 0;

    void FindGroups(Node node, bool isRoot)
    {
        if (!node.ActiveInHierarchy) return;
        if (isRoot || StartsGroup(node)) m_Groups.Add((node, OrderOf(node)));
        var children = node.ChildList;
        // only a canvas starts a group below a root
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy && children[i].HasCanvasInSubtree) FindGroups(children[i], false);
    }

    static void CollectGroup(Node node, bool isStart, List<Graphic> into, List<UIDrawPlace>? places, UIDrawPlace place)
    {
        if (!node.ActiveInHierarchy) return;
        if (!isStart && StartsGroup(node)) return;
        var components = node.ComponentList;
        var own = place;
        if (places != null)
        {
            Apply(node, ref own, clipsChildren: false);
            if (own.HasClip) own.ClipMax = Vector2.Max(own.ClipMax, own.ClipMin);
        }
        if ((node.Kinds & ComponentKinds.Graphic) != 0)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    into.Add(g);
                    places?.Add(own);
                }
        var children = node.ChildList;
        if (children.Count == 0) return;
        if (places != null) Apply(node, ref place, clipsChildren: true);
        // a pool's hundreds of parked, inactive children are passed over here rather than each in a call
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) CollectGroup(children[i], false, into, places, place);
    }
}
