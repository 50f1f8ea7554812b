using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

public static class ComponentExtensions
{
    /// <summary>The component's node's <typeparamref name="T"/>, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() => component.Node.GetOrAddComponent<T>();

    /// <summary>The child at <paramref name="index"/>, or null when there are not that many.</summary>
    public static Node? GetChildGo(this Node node, int index) => index >= 0 && index < node.ChildCount ? node.GetChild(index) : null;

    /// <summary>The children that are active themselves.</summary>
    public static int ActiveChildCnt(this Component component) => component.Node.Children.Count(c => c.ActiveSelf);

    /// <summary>Sets the object layer of the component's node, and with <paramref name="setChild"/> of every descendant.</summary>
    public static void SetLayer(this Component component, int layer, bool setChild)
    {
        if (setChild) CommonTools.SetLayerRecursively(component.Node, layer);
        else component.Node.Layer = layer;
    }
}
