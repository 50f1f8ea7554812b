using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A drawing layer. The root canvas (no canvas above it) spans the screen at the reference resolution;
/// a nested canvas with <see cref="OverrideSorting"/> draws in the order of its <see cref="SortingOrder"/>
/// among all sorted canvases, otherwise in hierarchy order inside its parent canvas.
/// </summary>
public sealed class Canvas : Component
{
    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() == null;

    protected override void Awake() => Node.EnsureRect();
}
