namespace PebbleStorm.Engine.UI;

/// <summary>
/// Children in one row or column, in sibling order, <see cref="Spacing"/> apart. Along the main axis each
/// child gets its preferred size when there is room (shrinking towards its minimum when there is not), and
/// free space goes to the flexible children; without flexible children the block is placed by
/// <see cref="LayoutGroup.ChildAlignment"/>. Across, a child gets the group's inner size if flexible, its
/// preferred size otherwise. A child's size is only changed when the group controls that axis
/// (<see cref="ChildControlWidth"/>, <see cref="ChildControlHeight"/>); otherwise its own size counts.
/// Force-expand makes every child flexible along that axis. By default the group only places children.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Whether the main axis runs downwards (a column) rather than rightwards (a row).</summary>
    protected abstract bool IsVertical { get; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    bool IsMainAxis(int axis) => IsVertical == (axis == 1);

    void GetChildSizes(int index, int axis, out float min, out float preferred, out float flexible)
    {
        var child = RectChildren[index];
        if (!Controls(axis))
        {
            min = axis == 0 ? child.Rect!.Width : child.Rect!.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    protected override (float Min, float Preferred, float Flexible) CalculateAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool main = IsMainAxis(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        int count = RectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            GetChildSizes(i, axis, out float min, out float preferred, out float flexible);
            if (main)
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min + padding);
                totalPreferred = MathF.Max(totalPreferred, preferred + padding);
                totalFlexible = MathF.Max(totalFlexible, flexible);
            }
        }
        if (main && count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        return (totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        float size = axis == 0 ? Rect.Width : Rect.Height;
        bool control = Controls(axis);
        float alignment = GetAlignmentOnAxis(axis);
        int count = RectChildren.Count;

        if (!IsMainAxis(axis))
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                GetChildSizes(i, axis, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(i, axis, start, required);
                else SetChildAlongAxis(i, axis, start + (required - min) * alignment);
            }
            return;
        }

        var (totalMin, totalPreferred, totalFlexible) = CalculateAlongAxis(axis);
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;

        for (int i = 0; i < count; i++)
        {
            GetChildSizes(i, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(i, axis, pos, childSize);
            else SetChildAlongAxis(i, axis, pos + (childSize - min) * alignment);
            pos += childSize + Spacing;
        }
    }
}
