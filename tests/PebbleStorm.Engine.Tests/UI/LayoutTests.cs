/*
 * Tests where layout groups place children and how large they make them, with expected numbers
 * worked out by hand from container size, padding and spacing. Containers are centred on their own
 * origin with Y pointing up, so a 300 × 300 one runs from -150 to 150 and its first row lies near
 * +150. Tests set up the boxes and the group, step a frame to let the layout run, then compare
 * local positions and sizes through `AssertPoints` or directly. The last tests cover when a layout
 * writes to its children again and how a container is fitted to its content.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class LayoutTests
{
    // every child is 100 × 50 before layout; results are child centres in the container's space
    static Node Container(UiRig rig, float w, float h, int children)
    {
        var container = rig.Box("Container", null, 0, 0, w, h);
        // Children start at 30 × 30, so finding them at the cell size afterwards proves that the
        // grid resized them.
        for (int i = 0; i < children; i++) rig.Box("C" + i, container, 0, 0, 30, 30);
        return container;
    }

    static Vector2[] Centres(Node container) =>
        container.Children.Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y)).ToArray();

    /// <summary>
    /// `expected` is flat, x then y for each child: child i is at 2i and 2i + 1. The length is
    /// checked first so that a wrong child count fails with the case name and not with an index
    /// error. Sizes can be passed as well, as width and height pairs.
    /// </summary>
    static void AssertPoints(float[] expected, Vector2[] actual, string name)
    {
        Assert.True(expected.Length == actual.Length * 2, $"{name}: {actual.Length} children");
        for (int i = 0; i < actual.Length; i++)
        {
            Assert.True(MathF.Abs(expected[2 * i] - actual[i].X) < 0.01f && MathF.Abs(expected[2 * i + 1] - actual[i].Y) < 0.01f,
                $"{name}: child {i} at {actual[i]}, expected ({expected[2 * i]}, {expected[2 * i + 1]})");
        }
    }

    /// <summary>
    /// Cells are 100 × 50 with gaps of 10, so columns are 110 apart and rows 60. From the upper
    /// left the first centre is (-150 + 50, 150 - 25) = (-100, 125). The start corner only changes
    /// the filling order inside the block of cells, while the alignment places that block. Flexible
    /// fits two columns, as three need 320 of 300; the 210 × 110 block is centred, so its first
    /// cell is at (-55, 30). Padding of 20 and 30 moves the first centre to (-80, 95).
    /// </summary>
    public static IEnumerable<object[]> GridCases() => new[]
    {
        // name, corner, axis, constraint, count, children, alignment, padding (left, top), expected centres
        new object[] { "two columns from the upper left", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 5, TextAnchor.UpperLeft, 0, 0,
            new float[] { -100, 125, 10, 125, -100, 65, 10, 65, -100, 5 } },
        new object[] { "from the lower right", GridCorner.LowerRight, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 3, TextAnchor.UpperLeft, 0, 0,
            new float[] { 10, 65, -100, 65, 10, 125 } },
        new object[] { "two rows filled down first", GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, 2, 3, TextAnchor.UpperLeft, 0, 0,
            new float[] { -100, 125, -100, 65, 10, 125 } },
        new object[] { "flexible and centred", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, 2, 3, TextAnchor.MiddleCenter, 0, 0,
            new float[] { -55, 30, 55, 30, -55, -30 } },
        new object[] { "inside the padding", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 2, TextAnchor.UpperLeft, 20, 30,
            new float[] { -80, 95, 30, 95 } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells(string name, GridCorner corner, GridAxis axis, GridConstraint constraint, int constraintCount,
        int children, TextAnchor alignment, int padLeft, int padTop, float[] expected)
    {
        var rig = new UiRig();
        var container = Container(rig, 300, 300, children);
        var grid = container.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        grid.ConstraintCount = constraintCount;
        grid.ChildAlignment = alignment;
        grid.Padding = new RectOffset(padLeft, 0, padTop, 0);
        rig.Step();

        AssertPoints(expected, Centres(container), name);
        Assert.All(container.Children, c => Assert.Equal(new Vector2(100, 50), c.Rect!.Size));
    }

    /// <summary>
    /// The column is 200 × 400 with padding 10 at the sides and 20 above and below. A (50 × 30) is
    /// centred at (-100 + 10 + 25, 200 - 20 - 15) = (-65, 165), and B (80 × 40) follows after a gap
    /// of 10 at Y 120. Centred, the 80-high stack runs from 40 to -40. With height expanded, 400 -
    /// 40 - 10 = 350 is shared as 175 each.
    /// </summary>
    public static IEnumerable<object[]> VerticalCases() => new[]
    {
        // name, configure, expected centres, expected sizes
        new object[] { "children keep their size, upper left", (Action<VerticalLayoutGroup>)(_ => { }),
            new float[] { -65, 165, -50, 120 }, new float[] { 50, 30, 80, 40 } },
        new object[] { "centred", (Action<VerticalLayoutGroup>)(g => g.ChildAlignment = TextAnchor.MiddleCenter),
            new float[] { 0, 25, 0, -20 }, new float[] { 50, 30, 80, 40 } },
        new object[] { "width controlled and expanded", (Action<VerticalLayoutGroup>)(g => { g.ChildControlWidth = true; g.ChildForceExpandWidth = true; }),
            new float[] { 0, 165, 0, 120 }, new float[] { 180, 30, 180, 40 } },
        new object[] { "height controlled and expanded", (Action<VerticalLayoutGroup>)(g => { g.ChildControlHeight = true; g.ChildForceExpandHeight = true; }),
            new float[] { -65, 92.5f, -50, -92.5f }, new float[] { 50, 175, 80, 175 } },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_layout_places_children_top_down(string name, Action<VerticalLayoutGroup> configure, float[] centres, float[] sizes)
    {
        var rig = new UiRig();
        var container = rig.Box("Container", null, 0, 0, 200, 400);
        rig.Box("A", container, 0, 0, 50, 30);
        // Neither this inactive box nor the ignored one below may take up space. At 500 × 500
        // either would push A and B far from their expected places if it were counted.
        rig.Box("Hidden", container, 0, 0, 500, 500).SetActive(false);
        rig.Box("B", container, 0, 0, 80, 40);
        rig.Box("Ignored", container, 0, 0, 500, 500).AddComponent<LayoutElement>().IgnoreLayout = true;
        var group = container.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset(10, 10, 20, 20);
        // Runs after the shared spacing and padding are set, so a case changes only what it names,
        // and before the frame that does the layout.
        configure(group);
        rig.Step();

        var placed = new[] { container.Find("A")!, container.Find("B")! };
        AssertPoints(centres, placed.Select(n => new Vector2(n.LocalPosition.X, n.LocalPosition.Y)).ToArray(), name);
        AssertPoints(sizes, placed.Select(n => n.Rect!.Size).ToArray(), name + " (sizes)");
        // An ignored child is left where it was created, not just skipped in the sums.
        Assert.Equal(new Vector3(0, 0, 0), container.Find("Ignored")!.LocalPosition);
    }

    [Fact]
    public void Labels_in_a_controlling_column_are_sized_to_their_text_and_wrap_at_the_width_they_get()
    {
        var rig = new UiRig();
        var container = rig.Box("Container", null, 0, 0, 200, 400);
        Label AddLabel(string text)
        {
            var n = new Node("L", rig.Scene);
            n.SetParent(container);
            var label = n.AddComponent<Label>();
            label.FontSize = 20;
            label.Text = text;
            return label;
        }
        var shortLabel = AddLabel("Hello");                // 5 × 11 = 55 wide
        var longLabel = AddLabel("aaaaaaaa bbbbbbbb cc");  // 220 wide unwrapped: two lines in 180
        var group = container.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        rig.Step();

        // One line is 20 high and a second adds 24, hence 44. The long text fits 16 characters of
        // 11 into 180, so it breaks after the first word. Its height depends on that width, so the
        // width has to be settled before heights and positions are worked out.
        Assert.Equal(new Vector2(55, 20), shortLabel.Rect.Size);
        Assert.Equal(new Vector2(180, 44), longLabel.Rect.Size);
        Assert.Equal(2, longLabel.Lines.Count);
        // Short label: X = -90 + 55/2 and Y = 180 - 10. The long one starts 10 below it, at Y 150,
        // and is centred 22 lower, at 128.
        Assert.Equal(new Vector2(-62.5f, 170), new Vector2(shortLabel.Node.LocalPosition.X, shortLabel.Node.LocalPosition.Y));
        Assert.Equal(new Vector2(0, 128), new Vector2(longLabel.Node.LocalPosition.X, longLabel.Node.LocalPosition.Y));
    }

    [Fact]
    public void Horizontal_layout_places_children_left_to_right_centred_across()
    {
        var rig = new UiRig();
        var container = rig.Box("Container", null, 0, 0, 400, 100);
        var a = rig.Box("A", container, 0, 0, 50, 30);
        var b = rig.Box("B", container, 0, 0, 80, 40);
        var group = container.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.ChildAlignment = TextAnchor.MiddleLeft;
        rig.Step();
        // Left padding and half the width give -200 + 10 + 25 = -165; B starts at -130, after A
        // and the gap, and is centred 40 further on.
        Assert.Equal(new Vector3(-165, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(-90, 0, 0), b.LocalPosition);
    }

    [Fact]
    public void A_layout_rewrites_a_child_only_when_its_own_result_changes()
    {
        var rig = new UiRig();
        var container = Container(rig, 200, 400, 2);
        var group = container.AddComponent<VerticalLayoutGroup>();
        rig.Step();
        var first = container.GetChild(0);
        var placed = first.LocalPosition;

        first.LocalPosition = placed + new Vector3(0, 33, 0);   // a tween moving it, say
        // Three idle frames must not undo the move, or a tween could not animate a child of a
        // layout group.
        rig.Step(3);
        Assert.Equal(placed.Y + 33, first.LocalPosition.Y, 3);

        group.Padding = new RectOffset(0, 0, 10, 0);             // the layout changes: it takes the child back
        rig.Step();
        // The new top padding moves the child down 10 from its old layout place. The 33 added by
        // hand is gone, because the group writes its own result and not an offset.
        Assert.Equal(placed.Y - 10, first.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_size_fitter_grows_scroll_content_to_its_column_in_the_same_frame()
    {
        var rig = new UiRig();
        var content = rig.Box("Content", null, 0, 0, 200, 10);
        // With the pivot at the top edge, growth goes downwards and row positions are measured
        // from the top.
        content.Rect!.Pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.Padding = new RectOffset(0, 0, 10, 10);
        var fitter = content.AddComponent<ContentSizeFitter>();
        // The fitter needs the column's preferred height, and both must settle within one frame:
        // 10 + 200 + 15 + 10 = 235.
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) rig.Box("Row" + i, content, 0, 0, 200, 50);
        rig.Step();
        Assert.Equal(10 + 4 * 50 + 3 * 5 + 10, content.Rect.Height, 3);
        Assert.Equal(-10 - 25, content.GetChild(0).LocalPosition.Y, 3);  // from the top edge at the pivot

        // An empty group on the last row must not collapse it: the row still counts as 50 in the
        // sum below.
        var nested = content.GetChild(3).AddComponent<HorizontalLayoutGroup>();
        Assert.NotNull(nested);
        content.GetChild(1).SetActive(false);
        // Rebuilds without a frame. With one row hidden, its height and one gap drop out: 10 + 150
        // + 10 + 10 = 180.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(10 + 3 * 50 + 2 * 5 + 10, content.Rect.Height, 3);
    }
}
