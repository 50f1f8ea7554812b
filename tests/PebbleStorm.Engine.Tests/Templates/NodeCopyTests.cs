/*
 * Tests copying a live node tree with NodeCopy.Instantiate: what is duplicated, what stays shared,
 * and what the two optional filters leave out. Most tests start from the same small tree, copy it
 * and inspect the result by path. References between components decide the harder cases: one that
 * points inside the source must lead into the copy, while one that points elsewhere must keep its
 * target.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Templates;

public class NodeCopyTests
{
    /// <summary>
    /// Builds a Button root with an active Text child and an inactive Hidden child. The image
    /// handed out through the parameter sits on a separate root, so it can serve as a reference
    /// that leaves the copied tree.
    /// </summary>
    static Node Tree(Scene scene, out Image outside)
    {
        var elsewhere = new Node("Elsewhere", scene);
        outside = elsewhere.AddComponent<Image>();

        var root = new Node("Button", scene);
        var rect = root.EnsureRect();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(120, 80);
        rect.AnchoredPosition = new Vector2(10, -20);
        root.LocalScale = new Vector3(2, 2, 1);
        root.Layer = 5;
        var face = root.AddComponent<Image>();
        face.Color = Color.FromHex("#3366CCFF");
        var button = root.AddComponent<Button>();
        // Button and image share a node, which gives the copy an inner reference to redirect.
        button.TargetGraphic = face;

        var label = new Node("Text", scene);
        label.SetParent(root);
        label.AddComponent<Label>().Text = "Go";
        var hidden = new Node("Hidden", scene);
        hidden.SetParent(root);
        hidden.SetActive(false);
        return root;
    }

    [Fact]
    public void A_copy_has_the_same_tree_placement_and_member_values_with_inner_references_pointing_into_the_copy()
    {
        var scene = TestScene.Create();
        var source = Tree(scene, out var outside);
        source.GetComponent<Image>()!.Material = new Material("m", "Custom/UI/Default");
        var parent = new Node("Parent", scene);

        var copy = NodeCopy.Instantiate(source, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector2(10, -20), copy.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), copy.Rect.AnchorMin);
        Assert.Equal(new Vector2(120, 80), copy.Rect.SizeDelta);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(source.GetComponent<Image>()!.Color, copy.GetComponent<Image>()!.Color);
        // Materials are shared: the copy holds the same instance, not a duplicate.
        Assert.Same(source.GetComponent<Image>()!.Material, copy.GetComponent<Image>()!.Material);
        // Compared with the copy's own image; the source's image here would mean the reference had
        // not been redirected.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal("Go", copy.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);

        // the copy is independent of its source
        copy.Find("Text")!.GetComponent<Label>()!.Text = "Stop";
        Assert.Equal("Go", source.Find("Text")!.GetComponent<Label>()!.Text);

        // a reference leaving the tree is kept
        source.GetComponent<Button>()!.TargetGraphic = outside;
        Assert.Same(outside, NodeCopy.Instantiate(source, null).GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void Only_the_components_that_the_filter_accepts_are_copied()
    {
        var scene = TestScene.Create();
        var source = Tree(scene, out _);
        // Image and Label pass as graphics and Button does not. The filter is applied on child
        // nodes too, as the Label check below shows.
        var copy = NodeCopy.Instantiate(source, null, c => c is Graphic);
        Assert.NotNull(copy.GetComponent<Image>());
        Assert.Null(copy.GetComponent<Button>());
        Assert.NotNull(copy.Find("Text")!.GetComponent<Label>());
    }

    [Fact]
    public void Only_the_nodes_below_the_source_that_the_filter_accepts_are_copied_with_their_subtrees()
    {
        var scene = TestScene.Create();
        var source = Tree(scene, out _);
        // Lies under an inactive node, so its absence from the list of names seen proves that the
        // filter never descends into a refused subtree.
        new Node("UnderHidden", scene).SetParent(source.Find("Hidden"));
        new Node("UnderText", scene).SetParent(source.Find("Text"));
        var seen = new List<string>();

        // the source itself is always copied, even when the filter would refuse it
        var copy = NodeCopy.Instantiate(source, null, includeChild: n => { seen.Add(n.Name); return n.ActiveSelf && n != source; });

        // depth first, as the copy is built; nothing below a refused node is asked about
        Assert.Equal(["Text", "UnderText", "Hidden"], seen);
        // Text is active and accepted, so UnderText is asked about next. Hidden is inactive and
        // refused, which leaves Text as the only child.
        Assert.Equal(["Text"], copy.Children.Select(c => c.Name));
        Assert.NotNull(copy.Find("Text/UnderText"));
        Assert.Equal("Go", copy.Find("Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_destroyed_node_cannot_be_copied()
    {
        var scene = TestScene.Create();
        var source = new Node("Gone", scene);
        source.Destroy();
        // Destroy alone leaves the node in place until the end of a frame; flushing completes the
        // destruction without running one.
        scene.FlushDestroyed();
        Assert.Throws<InvalidOperationException>(() => NodeCopy.Instantiate(source, null));
    }
}
