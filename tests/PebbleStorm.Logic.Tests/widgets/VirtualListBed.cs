using PebbleStorm.TestKit;
using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

/// <summary>
/// A scroll view 400 wide and 500 tall, clipped by its viewport, with a content node anchored to the top that
/// grows with its layout, and an inactive item template under the viewport. Every log line is kept.
/// </summary>
sealed class VirtualListBed
{
    public const float Step = 1f / 60f;

    public readonly Scene Scene = TestScene.Create();
    public readonly List<(string Text, LogType Type)> Log = new();
    public readonly ScrollRect ScrollView;
    public readonly Node Viewport;
    public readonly Node Content;
    public readonly Node Item;

    public VirtualListBed(Vector2 itemSize)
    {
        Scene.Log.MessageReceived += (text, _, type) => Log.Add((text, type));
        var root = new Node("Scroll View", Scene);
        root.EnsureRect().SizeDelta = new Vector2(400, 500);
        root.AddComponent<Image>();
        ScrollView = root.AddComponent<ScrollRect>();
        ScrollView.Horizontal = false;

        Viewport = new Node("Viewport", Scene);
        Viewport.SetParent(root);
        Viewport.EnsureRect().Stretch();
        Viewport.AddComponent<RectMask>();

        Content = new Node("Content", Scene);
        Content.SetParent(Viewport);
        var content = Content.EnsureRect();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        Content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        Item = new Node("Item", Scene);
        Item.SetParent(Viewport);
        Item.EnsureRect().SizeDelta = itemSize;
        Item.AddComponent<Image>();
        Item.SetActive(false);

        ScrollView.Content = Content;
        ScrollView.Viewport = Viewport;
    }

    /// <summary>
    /// A one-column grid on the content, cells 380 by 40 and 10 apart (the 500-tall viewport shows 10 of them),
    /// cloning the item template.
    /// </summary>
    public ScrollGridLayoutGroup RowGrid()
    {
        var grid = Content.AddComponent<ScrollGridLayoutGroup>();
        grid.CellSize = new Vector2(380, 40);
        grid.Spacing = new Vector2(0, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.itemPrefab = Item;
        return grid;
    }

    public IEnumerable<string> Errors => Log.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Scene.Step(Step);
    }

    /// <summary>Scrolls by setting the normalised position (1 = top, 0 = bottom) and lets the list catch up.</summary>
    public void ScrollTo(float vertical)
    {
        ScrollView.VerticalNormalizedPosition = vertical;
        Frames(2);
    }

    /// <summary>The slot's rectangle in the content's space: top and bottom edges (y up).</summary>
    public (float Top, float Bottom) Edges(Node slot)
    {
        slot.Rect!.GetWorldBounds(out var min, out var max);
        return (max.Y, min.Y);
    }
}
