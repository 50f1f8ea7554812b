using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Widgets;

/// <summary>The code side of one item view of a virtualised list: it binds the view's controls once, in <see cref="Init"/>.</summary>
public class GridItem
{
    public Node transform = null!;

    /// <summary>Finds the view's controls; called once, when the item is made.</summary>
    public virtual void Init() { }

    /// <summary>A new <typeparamref name="T"/> bound to <paramref name="node"/>, after its <see cref="Init"/>.</summary>
    public static T Create<T>(Node node) where T : GridItem, new()
    {
        var item = new T { transform = node };
        item.Init();
        return item;
    }
}
