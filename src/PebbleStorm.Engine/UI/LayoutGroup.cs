using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Base of the layout groups, which place (and may size) the active children of their node that have a
/// rectangle. Layout runs in <see cref="LateUpdate"/>, after the frame's updates, tasks, timers and tweens,
/// so what a frame changed is laid out before that frame is drawn; <see cref="Rebuild"/> runs it at once.
/// Width comes first, then height, so text that wraps is measured at its final width. A group writes a
/// child's position or size only when the value it computes differs from the one it wrote last: a child that
/// something else moves (a tween) keeps its place until the layout itself changes. A group also lays out the
/// groups and size fitters among its children right after itself, so nested layouts settle in one frame.
/// Positions inside a group are measured from its rectangle's top-left corner, rightwards and downwards.
/// </summary>
public abstract class LayoutGroup : Component
{
    struct Placed
    {
        public Node? Node;
        public Vector4 Values; // position x, position y, size x, size y as last written (NaN: not yet)
    }

    readonly List<Node> m_Children = new();
    readonly List<Placed> m_Placed = new();
    bool m_Changed;

    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit in the group's rectangle when they do not fill it.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform Rect => Node.EnsureRect();

    /// <summary>The children that take part in the layout, as of the last layout or size query.</summary>
    protected IReadOnlyList<Node> RectChildren => m_Children;

    protected override void Awake() => Node.EnsureRect();

    protected override void LateUpdate() => Rebuild();

    /// <summary>Lays the children out now (and the nested layouts below them).</summary>
    public void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        m_Changed = false;
        var fitter = Node.GetComponent<ContentSizeFitter>();
        if (fitter is { Enabled: true } == false) fitter = null;
        for (int axis = 0; axis < 2; axis++)
        {
            fitter?.ApplyAxis(axis);
            CollectChildren();
            SetLayoutAlongAxis(axis);
        }
        for (int i = 0; i < m_Children.Count; i++)
        {
            var child = m_Children[i];
            if (child.GetComponent<LayoutGroup>() is { } group) group.Rebuild();
            else if (child.GetComponent<ContentSizeFitter>() is { } childFitter && childFitter.IsActiveAndEnabled) childFitter.Apply();
        }
        if (m_Changed) OnLayoutChanged();
    }

    /// <summary>Called after a layout pass that moved or resized a child.</summary>
    protected virtual void OnLayoutChanged() { }

    // ---- what the group asks for -----------------------------------------------------------------------

    internal float GetTotalMin(int axis) { CollectChildren(); return CalculateAlongAxis(axis).Min; }
    internal float GetTotalPreferred(int axis) { CollectChildren(); return CalculateAlongAxis(axis).Preferred; }
    internal float GetTotalFlexible(int axis) { CollectChildren(); return CalculateAlongAxis(axis).Flexible; }

    /// <summary>Minimum, preferred and flexible size of the group along an axis, padding included.</summary>
    protected abstract (float Min, float Preferred, float Flexible) CalculateAlongAxis(int axis);

    /// <summary>Places (and sizes) every child along one axis with <see cref="SetChildAlongAxis"/>.</summary>
    protected abstract void SetLayoutAlongAxis(int axis);

    // ---- helpers for the groups ------------------------------------------------------------------------

    void CollectChildren()
    {
        m_Children.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutUtility.TakesPart(children[i])) m_Children.Add(children[i]);
    }

    /// <summary>The share of free space left before the children along an axis: 0, 0.5 or 1.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Offset from the top-left (inside the padding) at which a block of the given size starts, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float surplus = (axis == 0 ? Rect.Width : Rect.Height) - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Puts the child with index <paramref name="index"/> in <see cref="RectChildren"/> at
    /// <paramref name="position"/> from the group's top-left along <paramref name="axis"/>, and gives it
    /// <paramref name="size"/> unless that is NaN (the child keeps its size).
    /// </summary>
    protected void SetChildAlongAxis(int index, int axis, float position, float size = float.NaN)
    {
        var child = m_Children[index];
        var rect = child.Rect!;
        while (m_Placed.Count <= index) m_Placed.Add(new Placed { Values = new Vector4(float.NaN) });
        var placed = m_Placed[index];
        if (placed.Node != child) placed = new Placed { Node = child, Values = new Vector4(float.NaN) };

        if (!float.IsNaN(size) && !Same(axis == 0 ? placed.Values.Z : placed.Values.W, size))
        {
            rect.SetSizeWithCurrentAnchors(axis, size);
            if (axis == 0) placed.Values.Z = size; else placed.Values.W = size;
            m_Changed = true;
        }

        var (min, groupSize) = Rect.LocalRect;
        float childSize = axis == 0 ? rect.Width : rect.Height;
        float local = axis == 0
            ? min.X + position + rect.Pivot.X * childSize
            : min.Y + groupSize.Y - position - (1 - rect.Pivot.Y) * childSize;
        if (!Same(axis == 0 ? placed.Values.X : placed.Values.Y, local))
        {
            var p = child.LocalPosition;
            if (axis == 0) p.X = local; else p.Y = local;
            child.LocalPosition = p;
            if (axis == 0) placed.Values.X = local; else placed.Values.Y = local;
            m_Changed = true;
        }
        m_Placed[index] = placed;
    }

    static bool Same(float a, float b) => MathF.Abs(a - b) < 0.0005f;
}
