using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// Sorts the sprite renderers of its node and subtree as one block at its own sorting layer and order;
/// inside the block they keep their own order. Nested groups sort with the outermost one.
/// </summary>
public sealed class SortingGroup : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.World;

    public string SortingLayerName { get; set; } = SortingLayer.DefaultName;
    public int SortingOrder { get; set; }
}
