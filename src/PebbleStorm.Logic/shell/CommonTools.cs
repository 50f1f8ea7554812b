using System.Globalization;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using Template = PebbleStorm.Engine.Templates.Template;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Shell;

/// <summary>The text shortcut for the Language table, and scene-tree helpers.</summary>
public static class CommonTools
{
    /// <summary>The text of message <paramref name="languageId"/> of the Language table in the current language, with its {0}, {1} … filled from <paramref name="args"/>; the empty text when there is no such row (the table warns).</summary>
    public static string GetLanguage(int languageId, params object?[] args)
    {
        var row = Language.GetTemplate(languageId);
        if (row == null) return "";
        string text = Language.GetText(row);
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Scene.Current.Log.Warning(string.Format("Language {0} \"{1}\" does not take {2} argument(s); shown as it is.", languageId, text, args.Length));
            return text;
        }
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> with its local placement, on the parent's object layer (all of it); null when either is missing.</summary>
    public static Node? AddChild(Node? parent, Node? template)
    {
        if (parent == null || template == null) return null;
        var child = NodeCopy.Instantiate(template, parent);
        SetLayerRecursively(child, parent.Layer);
        return child;
    }

    /// <summary>An instance of a loaded template under <paramref name="parent"/>, on the parent's object layer; null when either is missing.</summary>
    public static Node? AddChild(Node? parent, Template? template)
    {
        if (parent == null || template == null) return null;
        var child = template.Instantiate(parent);
        SetLayerRecursively(child, parent.Layer);
        return child;
    }

    /// <summary>A new empty node named after <typeparamref name="T"/> under the component's node, carrying a <typeparamref name="T"/>.</summary>
    public static T? AddChild<T>(Component? component) where T : Component, new()
    {
        if (component == null) return null;
        var child = new Node(typeof(T).Name, component.Scene);
        SetChild(component.Node, child);
        return child.GetOrAddComponent<T>();
    }

    /// <summary>Moves <paramref name="child"/> under <paramref name="parent"/> with its local placement and the parent's object layer; nothing when either is missing.</summary>
    public static Node? SetChild(Node? parent, Node? child)
    {
        if (parent == null || child == null) return child;
        child.SetParent(parent, false);
        SetLayerRecursively(child, parent.Layer);
        return child;
    }

    /// <summary>The object layer of every descendant of <paramref name="transform"/> (not the node itself).</summary>
    public static void SetChildLayer(Node? transform, int layer)
    {
        if (transform == null) return;
        foreach (var child in transform.Children) SetLayerRecursively(child, layer);
    }

    /// <summary>The object layer of the node and all its descendants.</summary>
    public static void SetLayerRecursively(Node? node, int layer)
    {
        if (node == null) return;
        foreach (var n in node.SelfAndDescendants()) n.Layer = layer;
    }

    /// <summary>
    /// Exactly <paramref name="count"/> active children named "{template}_{i}": the existing children are
    /// reused in order (the template itself, when it is a child, and every child beyond the first
    /// <paramref name="count"/> are hidden), and copies of the template are added for the rest. A list
    /// shrinks by hiding its surplus items, never by destroying them.
    /// </summary>
    public static Node[] GetChildren(Node? parent, Node? template, int count)
    {
        if (parent == null || template == null) return [];
        var taken = new List<Node>(Math.Max(count, 0));
        foreach (var child in parent.Children.ToArray())
        {
            if (child == template || taken.Count >= count)
            {
                child.SetActive(false);
                continue;
            }
            Take(child);
        }
        while (taken.Count < count) Take(AddChild(parent, template)!);
        return taken.ToArray();

        void Take(Node child)
        {
            child.SetActive(true);
            child.Name = string.Format("{0}_{1}", template.Name, taken.Count);
            taken.Add(child);
        }
    }

    /// <summary>
    /// Draws the children of <paramref name="parent"/> in their order, each in a sorting group of its own on
    /// the sorting layer "Layer{i}" at order i, i its position counted from 1 (the i-th child is the i-th
    /// drawing layer, bottom first).
    /// </summary>
    public static void SetSortingGroupLayer(Node? parent)
    {
        if (parent == null) return;
        for (int i = 1; i <= parent.ChildCount; i++)
        {
            var group = parent.GetChild(i - 1).GetOrAddComponent<SortingGroup>();
            group.SortingLayerName = string.Format("Layer{0}", i);
            group.SortingOrder = i;
        }
    }

    /// <summary>The node's <typeparamref name="T"/>, added when missing; null for no node.</summary>
    public static T? GetComponent<T>(Node? node) where T : Component, new() => node?.GetOrAddComponent<T>();

    public static T? GetComponent<T>(Component? component) where T : Component, new() => component?.Node.GetOrAddComponent<T>();
}
