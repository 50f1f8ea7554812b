using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;

namespace PebbleStorm.Logic.Shell;

public static partial class CommonTools
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> with its local placement, on the
    /// parent's object layer like everything below it.
    /// </summary>
    public static Node AddChild(Node parent, Node template)
    {
        var child = NodeCopy.Instantiate(template, parent);
        foreach (var n in child.SelfAndDescendants()) n.Layer = parent.Layer;
        return child;
    }

    /// <summary>
    /// Exactly <paramref name="count"/> active children of <paramref name="parent"/> named "{template}_{i}":
    /// the existing children are reused in order, the template (when it is one of them) and the surplus are
    /// hidden, and the missing ones are copied from the template. A list shrinks by hiding, never by destroying.
    /// </summary>
    public static Node[] GetChildren(Node parent, Node template, int count)
    {
        var taken = new List<Node>(count);
        foreach (var child in parent.Children.ToArray())
        {
            if (child == template || taken.Count >= count)
            {
                child.SetActive(false);
                continue;
            }
            Take(child);
        }
        while (taken.Count < count) Take(AddChild(parent, template));
        return taken.ToArray();

        void Take(Node child)
        {
            child.SetActive(true);
            child.Name = string.Format("{0}_{1}", template.Name, taken.Count);
            taken.Add(child);
        }
    }
}
