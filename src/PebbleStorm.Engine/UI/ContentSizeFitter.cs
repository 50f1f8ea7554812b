using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Sizes its own node to what the node asks for (<see cref="LayoutUtility"/>): the content of a scroll view
/// to its layout group's children, a label to its text. With a layout group on the same node the group
/// applies the fitter as part of its own pass; otherwise the fitter runs in <see cref="LateUpdate"/>. The
/// size is written only when it changes.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected override void Awake() => Node.EnsureRect();

    protected override void LateUpdate()
    {
        if (Node.GetComponent<LayoutGroup>() is { } group && group.IsActiveAndEnabled) return;
        Apply();
    }

    /// <summary>Sizes the node now, width first.</summary>
    public void Apply()
    {
        ApplyAxis(0);
        ApplyAxis(1);
    }

    internal void ApplyAxis(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        var rect = Node.EnsureRect();
        float current = axis == 0 ? rect.Width : rect.Height;
        if (MathF.Abs(current - size) >= 0.0005f) rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
