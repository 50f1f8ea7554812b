using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.SceneGraph;

/// <summary>
/// World matrices and rectangle sizes are kept between reads and computed again only below a change. Each case
/// reads every matrix and size of a small tree, makes one change, and compares what the tree then reports with
/// a second tree built straight in the changed state, whose matrices were never read before.
/// </summary>
public class CachedTransformTests
{
    /// <summary>Root (rectangle) / Middle (plain node, or a rectangle once it gains one) / Leaf (rectangle,
    /// stretched over its parent) / Tip (rectangle), and a second root Other.</summary>
    sealed class Tree
    {
        public readonly Node Root, Middle, Leaf, Tip, Other;

        public Tree(Action<Tree>? change = null)
        {
            var scene = TestScene.Create();
            Root = new Node("Root", scene);
            Root.EnsureRect().SizeDelta = new Vector2(400, 300);
            Middle = new Node("Middle", scene);
            Middle.SetParent(Root);
            Middle.LocalPosition = new Vector3(10, 20, 0);
            Leaf = new Node("Leaf", scene);
            Leaf.SetParent(Middle);
            var leaf = Leaf.EnsureRect();
            leaf.AnchorMin = Vector2.Zero;
            leaf.AnchorMax = Vector2.One;
            leaf.SizeDelta = new Vector2(-20, -10);
            Tip = new Node("Tip", scene);
            Tip.SetParent(Leaf);
            Tip.EnsureRect().AnchorMin = new Vector2(1, 1);
            Tip.Rect!.AnchorMax = new Vector2(1, 1);
            Tip.Rect.SizeDelta = new Vector2(30, 40);
            Other = new Node("Other", scene);
            Other.LocalPosition = new Vector3(-50, 60, 0);
            Other.LocalScale = new Vector3(2, 2, 1);
            change?.Invoke(this);
        }

        public Node[] Nodes => new[] { Root, Middle, Leaf, Tip, Other };

        /// <summary>Every world matrix, and every rectangle's size, as the nodes report them now.</summary>
        public (Matrix4x4, Vector2)[] Read() =>
            Nodes.Select(n => (n.WorldMatrix, n.Rect?.Size ?? Vector2.Zero)).ToArray();
    }

    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "root resized", "middle moved", "middle given a rectangle",
        "leaf pivot", "leaf anchors", "tip moved by its anchored position", "leaf moved under another root",
        "middle moved keeping its world place", "tip moved to the front",
    };

    static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "root moved": t.Root.LocalPosition = new Vector3(5, -7, 0); break;
            case "root turned": t.Root.LocalEulerZ = 30; break;
            case "root scaled": t.Root.LocalScale = new Vector3(0.5f, 1.5f, 1); break;
            case "root resized": t.Root.Rect!.SizeDelta = new Vector2(200, 500); break;
            case "middle moved": t.Middle.LocalPosition = new Vector3(-3, 4, 0); break;
            case "middle given a rectangle": t.Middle.EnsureRect().SizeDelta = new Vector2(80, 60); break;
            case "leaf pivot": t.Leaf.Rect!.Pivot = new Vector2(0, 1); break;
            case "leaf anchors": t.Leaf.Rect!.AnchorMax = new Vector2(0.5f, 1); break;
            case "tip moved by its anchored position": t.Tip.Rect!.AnchoredPosition = new Vector2(-8, 9); break;
            case "leaf moved under another root": t.Leaf.SetParent(t.Other); break;
            case "middle moved keeping its world place": t.Middle.SetParent(t.Other, worldPositionStays: true); break;
            case "tip moved to the front": t.Tip.SetAsFirstSibling(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_seen_below_it_as_in_a_tree_built_with_it(string change)
    {
        var changed = new Tree();
        changed.Read();
        Apply(change, changed);
        var fresh = new Tree(t => Apply(change, t));
        Assert.Equal(fresh.Read(), changed.Read());
        // and a second change after the first was read
        changed.Root.LocalPosition += new Vector3(1, 1, 0);
        var second = new Tree(t =>
        {
            Apply(change, t);
            t.Root.LocalPosition += new Vector3(1, 1, 0);
        });
        Assert.Equal(second.Read(), changed.Read());
    }
}
