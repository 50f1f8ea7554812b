using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The sizes a node asks of a layout, per axis (0 = width, 1 = height). A <see cref="LayoutElement"/>
/// overrides whatever it sets; otherwise a layout group asks for its children plus padding, a label for its
/// text (height at its current width), an image for its sprite's pixel size, anything else for nothing.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node node, int axis)
    {
        var element = Element(node);
        if (element != null && element.Min(axis) >= 0) return element.Min(axis);
        var group = Group(node);
        return group != null ? group.GetTotalMin(axis) : 0;
    }

    public static float GetPreferredSize(Node node, int axis)
    {
        var element = Element(node);
        float min = GetMinSize(node, axis);
        if (element != null && element.Preferred(axis) >= 0) return MathF.Max(min, element.Preferred(axis));
        float own = 0;
        var group = Group(node);
        if (group != null) own = group.GetTotalPreferred(axis);
        else if (node.GetComponent<Label>() is { Enabled: true } label) own = axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        else if (node.GetComponent<Image>() is { Enabled: true, Sprite: { } sprite }) own = axis == 0 ? sprite.Size.X : sprite.Size.Y;
        return MathF.Max(min, own);
    }

    public static float GetFlexibleSize(Node node, int axis)
    {
        var element = Element(node);
        if (element != null && element.Flexible(axis) >= 0) return element.Flexible(axis);
        var group = Group(node);
        return group != null ? group.GetTotalFlexible(axis) : 0;
    }

    /// <summary>(preferred width, preferred height) of a node; the height is taken at the node's current width.</summary>
    public static System.Numerics.Vector2 GetPreferredSize(Node node) => new(GetPreferredSize(node, 0), GetPreferredSize(node, 1));

    /// <summary>Whether a layout group places this child: an active node with a rectangle, not marked to be ignored.</summary>
    public static bool TakesPart(Node child) =>
        child.ActiveInHierarchy && child.Rect != null && Element(child) is not { IgnoreLayout: true };

    static LayoutElement? Element(Node node) => node.GetComponent<LayoutElement>() is { Enabled: true } e ? e : null;

    static LayoutGroup? Group(Node node) => node.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled ? g : null;
}
