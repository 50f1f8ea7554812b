using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Widgets;

/// <summary>Rescales a subtree of the interface once, when it starts: every rectangle's size and place times <see cref="scale"/>.</summary>
public sealed class UIScale : Component
{
    public float scale = 1f;

    protected override void Start()
    {
        foreach (var node in Node.SelfAndDescendants())
        {
            if (node.Rect is not { } rect) continue;
            rect.Size = rect.Size * scale;
            node.LocalPosition = node.LocalPosition * scale;
        }
    }
}
