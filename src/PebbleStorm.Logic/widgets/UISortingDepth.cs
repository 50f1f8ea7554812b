using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Puts the renderers of a subtree (graphics that emit their own quads, such as particles) into a UI
/// layer: each gets an overriding canvas at the layer's order + 1, so it draws just above that layer's
/// panels. The engine has one sorting order for everything; the layer's name needs no separate id.
/// </summary>
public sealed class UISortingDepth : Component
{
    public UILayer layer = UILayer.Default;

    bool m_Applied;

    protected override void Start() => Apply();

    /// <summary>
    /// Gives the subtree's renderers their canvases: on the first frame, or earlier when the owner of an
    /// effect made ahead of play asks for it, so that its first showing makes nothing. Once is enough.
    /// </summary>
    public void Apply()
    {
        if (m_Applied) return;
        m_Applied = true;
        foreach (var node in Node.SelfAndDescendants())
        {
            if (node.GetComponent<IQuadEmitter>() == null) continue;
            var canvas = node.GetComponent<Canvas>() ?? node.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = (int)layer + 1;
        }
    }
}
