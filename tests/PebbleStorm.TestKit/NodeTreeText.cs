/*
 * Walks a node tree from its root and writes it in a form that can be compared as plain text.
 * Describe writes each node's own settings, then asks Members which values of a component count,
 * Read to fetch them and Format to turn them into text. Paths and node references are written
 * relative to the root, so where the tree hangs in its scene does not change them. Sorted members
 * and culture-free numbers keep the text repeatable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.TestKit;

/// <summary>
/// Everything a template decides about a node tree, as text, one line a node and one a component: flags,
/// layer, tag, rectangle or position, rotation, scale, and every public settable member of every
/// component. Two trees are the same exactly when their texts are, and a failed comparison shows the
/// first line that differs.
/// </summary>
public static class NodeTreeText
{
    public static string Describe(Node root)
    {
        var text = new StringBuilder();
        foreach (var node in root.SelfAndDescendants())
        {
            // ActiveSelf is the node's own flag, so a switched-off parent does not alter the lines
            // of its children.
            text.Append(PathFrom(root, node)).Append(" active=").Append(node.ActiveSelf).Append(" layer=").Append(node.Layer)
                .Append(" tag=").Append(node.Tag);
            if (node.Rect is { } r)
                text.Append(" anchors=").Append(Format(r.AnchorMin)).Append('-').Append(Format(r.AnchorMax))
                    .Append(" pivot=").Append(Format(r.Pivot)).Append(" size=").Append(Format(r.SizeDelta))
                    .Append(" pos=").Append(Format(r.AnchoredPosition)).Append(" z=").Append(Format(r.LocalZ));
            else text.Append(" pos=").Append(Format(node.LocalPosition));
            text.Append(" rotation=").Append(Format(node.LocalRotation)).Append(" scale=").Append(Format(node.LocalScale)).Append('\n');
            foreach (var c in node.Components)
            {
                text.Append("  ").Append(c.GetType().FullName);
                foreach (var member in Members(c.GetType()))
                    text.Append(' ').Append(member.Name).Append('=').Append(Format(Read(member, c), root));
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    static IEnumerable<MemberInfo> Members(Type type)
    {
        // A property needs both a public getter and a public setter: Draggable.IsDragging, whose
        // setter is private, is left out. The ordinal sort is there because reflection promises no
        // order.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal))
            if (p.GetIndexParameters().Length == 0 && p.GetGetMethod() != null && p.GetSetMethod() != null) yield return p;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            if (!f.IsInitOnly && !f.IsLiteral) yield return f;
    }

    static object? Read(MemberInfo member, object target)
    {
        // A property getter that throws becomes text such as "<InvalidOperationException when
        // read>", so one unreadable member does not end the whole description.
        try { return member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)member).GetValue(target); }
        catch (TargetInvocationException e) { return $"<{e.InnerException?.GetType().Name} when read>"; }
    }

    /// <summary>
    /// Climbs parents until it meets the root, giving for example "Demo/PlayButton/Text". The node
    /// must be the root or lie below it; otherwise the climb runs out of parents and fails.
    /// </summary>
    static string PathFrom(Node root, Node node) =>
        node == root ? root.Name : PathFrom(root, node.Parent!) + "/" + node.Name;

    /// <summary>
    /// "R" gives text that parses back to the same float, so even the smallest difference shows.
    /// </summary>
    static string Format(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    static string Format(Vector2 v) => $"({Format(v.X)},{Format(v.Y)})";
    static string Format(Vector3 v) => $"({Format(v.X)},{Format(v.Y)},{Format(v.Z)})";
    static string Format(Quaternion q) => $"({Format(q.X)},{Format(q.Y)},{Format(q.Z)},{Format(q.W)})";

    /// <summary>
    /// The order of cases matters: a string is also enumerable and must be caught before the list
    /// case. Backslashes are escaped before line breaks and quotes, or the added ones would be
    /// doubled; escaped line breaks keep a string on its component's line. Nodes outside the tree
    /// get their full path, since PathFrom cannot reach them.
    /// </summary>
    static string Format(object? value, Node root) => value switch
    {
        null => "null",
        float f => Format(f),
        Vector2 v => Format(v),
        Vector3 v => Format(v),
        Vector4 v => $"({Format(v.X)},{Format(v.Y)},{Format(v.Z)},{Format(v.W)})",
        Quaternion q => Format(q),
        Color c => c.ToHex(),
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\"", "\\\"") + "\"",
        Sprite s => $"sprite {s.Name} of {s.Texture.Name} {s.Rect}",
        Material m => $"material {m.Name} ({m.ShaderName})",
        Node n => "node " + (n == root || n.IsDescendantOf(root) ? PathFrom(root, n) : "outside " + n.Path),
        Component c => $"{c.GetType().Name} of " + Format(c.Node, root),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Format(i, root))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
