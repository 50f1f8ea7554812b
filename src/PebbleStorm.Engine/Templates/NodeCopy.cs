using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// Copies a live node tree, the way a template instance is made: every node with its name, flags, layer,
/// tag, rectangle and transform, and every component with the members that templates hold (see
/// <see cref="ComponentFields"/>). A reference to a node or component inside the copied tree points at its
/// counterpart in the copy; a reference outside it is kept. What a component builds for itself at run time
/// (listeners, caches, private state) is not copied: the copy's components start afresh from their members.
/// </summary>
public static class NodeCopy
{
    /// <summary>
    /// A copy of <paramref name="source"/> and its subtree under <paramref name="parent"/> (a scene root when
    /// null), with the source's local placement. As with templates, the copy is put together inactive and
    /// activated last (when the source is active itself), so every Awake sees a complete copy.
    /// With <paramref name="include"/> only the components it accepts are copied (a flying picture of a
    /// brick needs its images, not the brick's behaviour); a reference to a component left out stays as it was.
    /// With <paramref name="includeChild"/> only the nodes below the source that it accepts are copied, each
    /// with its subtree (the picture needs what shows, not the hidden effects a brick carries).
    /// </summary>
    public static Node Instantiate(Node source, Node? parent, Func<Component, bool>? include = null, Func<Node, bool>? includeChild = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed) throw new InvalidOperationException($"\"{source.Name}\" was destroyed and cannot be copied.");
        var scene = parent?.Scene ?? source.Scene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = Build(source, scene, null, map, pairs, include, includeChild);

        foreach (var (from, to) in pairs)
            foreach (var member in ComponentFields.All(from.GetType()))
            {
                var value = ComponentFields.Get(member, from);
                if (value is Node or Component && map.TryGetValue(value, out var counterpart)) value = counterpart;
                ComponentFields.Set(member, to, ComponentFields.CopyForInstance(value));
            }

        if (parent != null) root.SetParent(parent);
        root.SetActive(source.ActiveSelf);
        return root;
    }

    static Node Build(Node s, Scene scene, Node? parent, Dictionary<object, object> map, List<(Component, Component)> pairs,
        Func<Component, bool>? include, Func<Node, bool>? includeChild)
    {
        var node = new Node(s.Name, scene);
        map[s] = node;
        // the root waits inactive until the whole copy is ready; other nodes take their own flag now
        node.SetActive(parent != null && s.ActiveSelf);
        node.Layer = s.Layer;
        node.Tag = s.Tag;
        if (s.Rect is { } r)
        {
            var rect = node.EnsureRect();
            rect.AnchorMin = r.AnchorMin;
            rect.AnchorMax = r.AnchorMax;
            rect.Pivot = r.Pivot;
            rect.SizeDelta = r.SizeDelta;
            rect.AnchoredPosition = r.AnchoredPosition;
            rect.LocalZ = r.LocalZ;
        }
        else node.LocalPosition = s.LocalPosition;
        node.LocalRotation = s.LocalRotation;
        node.LocalScale = s.LocalScale;
        if (parent != null) node.SetParent(parent);

        foreach (var c in s.Components)
        {
            if (c.IsDestroyed || (include != null && !include(c))) continue;
            if (c.GetType().GetConstructor(Type.EmptyTypes) == null)
                throw new InvalidOperationException($"\"{s.Path}\": {c.GetType().Name} has no parameterless constructor and cannot be copied.");
            var copy = ComponentRegistry.Create(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
            node.AddComponent(copy);
        }
        foreach (var child in s.Children)
            if (!child.IsDestroyed && (includeChild == null || includeChild(child))) Build(child, scene, node, map, pairs, include, includeChild);
        return node;
    }
}
