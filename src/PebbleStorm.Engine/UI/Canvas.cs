using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A drawing layer. The root canvas (no canvas above it) spans the screen at the reference resolution;
/// a nested canvas with <see cref="OverrideSorting"/> draws in the order of its <see cref="SortingOrder"/>
/// among all sorted canvases, otherwise in hierarchy order inside its parent canvas.
/// </summary>
public sealed class Canvas : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.Canvas;

    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>
    /// A sorting group of this order or above draws over every camera, those over the UI included: an overlay
    /// that must stay readable whatever a scene draws (the developer build's frame counter).
    /// </summary>
    public const int OverlaySortingOrder = 30000;

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() == null;

    protected override void Awake() => Node.EnsureRect();
}
