using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.SceneGraph;

public class SiblingOrderTests
{
    /// <summary>
    /// Random moves among two parents and the scene's roots — parenting, moving to the front or the back, a
    /// sibling index set, a destruction — each checked against a plain list of names per parent, so a child
    /// found in the wrong place (or not found) after its siblings moved shows as a wrong order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Children_keep_the_order_of_every_move(int seed)
    {
        var scene = TestScene.Create();
        var parents = new Node?[] { new Node("P0", scene), new Node("P1", scene), null };
        var model = new Dictionary<int, List<Node>> { [0] = new(), [1] = new(), [2] = new(scene.Roots) };
        var nodes = new List<Node>();
        for (int i = 0; i < 24; i++)
        {
            var n = new Node("n" + i, scene);
            model[2].Add(n);
            nodes.Add(n);
        }
        int Owner(Node n) => n.Parent == parents[0] ? 0 : n.Parent == parents[1] ? 1 : 2;

        var random = new Random(seed);
        for (int step = 0; step < 400; step++)
        {
            var n = nodes[random.Next(nodes.Count)];
            var list = model[Owner(n)];
            switch (random.Next(5))
            {
                case 0 or 1:
                    int to = random.Next(3);
                    if (to == Owner(n)) break;
                    n.SetParent(parents[to]);
                    list.Remove(n);
                    model[to].Add(n);
                    break;
                case 2:
                    n.SetAsFirstSibling();
                    list.Remove(n);
                    list.Insert(0, n);
                    break;
                case 3:
                    int index = random.Next(list.Count + 2);
                    n.SiblingIndex = index;
                    list.Remove(n);
                    list.Insert(Math.Min(index, list.Count), n);
                    break;
                case 4:
                    n.Destroy();
                    scene.FlushDestroyed();
                    list.Remove(n);
                    nodes.Remove(n);
                    var fresh = new Node("m" + step, scene);
                    model[2].Add(fresh);
                    nodes.Add(fresh);
                    break;
            }
            Assert.Equal(model[0], parents[0]!.Children);
            Assert.Equal(model[1], parents[1]!.Children);
            Assert.Equal(model[2], scene.Roots);
            if (!n.IsDestroyed) Assert.Equal(model[Owner(n)].IndexOf(n), n.SiblingIndex);
        }
    }
}
