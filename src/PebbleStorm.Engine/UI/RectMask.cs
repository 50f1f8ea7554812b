using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of every descendant to this node's rectangle.</summary>
public sealed class RectMask : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.RectMask;

    protected override void Awake() => Node.EnsureRect();
}
