using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>Runs the layouts of a subtree at once, for code that needs sizes before the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every active layout group and size fitter in <paramref name="root"/>'s subtree, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(Node root)
    {
        if (!root.ActiveInHierarchy) return;
        if (root.GetComponent<LayoutGroup>() is { } group && group.IsActiveAndEnabled) group.Rebuild();
        else if (root.GetComponent<ContentSizeFitter>() is { } fitter && fitter.IsActiveAndEnabled) fitter.Apply();
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) ForceRebuildLayoutImmediate(children[i]);
    }
}
