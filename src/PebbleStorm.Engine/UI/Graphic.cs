using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Base of everything the UI draws: a tint colour, an optional material, and whether the pointer can hit it.
/// A graphic draws over its node's rectangle (a node without one gets a 100 × 100 rectangle).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The material to draw with; null means the default UI shader.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => Node.EnsureRect();

    protected override void Awake() => Node.EnsureRect();
}
