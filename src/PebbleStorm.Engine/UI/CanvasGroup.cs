using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>Opacity (multiplied down the subtree) and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.CanvasGroup;

    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
