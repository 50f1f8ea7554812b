using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// A sprite in world space, drawn by every camera whose culling mask holds the node's object layer. The
/// sprite is <see cref="PixelsPerUnit"/> of its pixels to a world unit, placed by its pivot on the node.
/// Renderers are drawn by sorting layer (<see cref="SortingLayer"/>), then sorting order, then hierarchy;
/// a <see cref="SortingGroup"/> above a renderer sorts its whole subtree as one.
/// </summary>
public sealed class SpriteRenderer : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.World;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public float PixelsPerUnit { get; set; } = 100f;
    public string SortingLayerName { get; set; } = SortingLayer.DefaultName;
    public int SortingOrder { get; set; }

    /// <summary>The sprite's size in world units (zero without a sprite).</summary>
    public Vector2 Size => Sprite == null || !(PixelsPerUnit > 0) ? Vector2.Zero : Sprite.Size / PixelsPerUnit;
}
