/*
 * Checks the text form of a scene that the host's dumps use: one line for each node with path,
 * active flag, position and label text, parted by tabs, parents before their children.
 */
using System.Numerics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Hosting;

public class TreeDumpTests
{
    [Fact]
    public void Writes_one_line_of_four_fields_a_node_in_hierarchy_order()
    {
        var scene = TestScene.Create();
        var canvas = new Node("Canvas", scene);
        var panel = new Node("Panel", scene);
        panel.SetParent(canvas);
        // The z value is left out of the dump, and -0.001 rounds to a plain 0 without a minus
        // sign.
        panel.LocalPosition = new Vector3(12.345f, -0.001f, 5);
        var title = new Node("Title", scene);
        title.SetParent(panel);
        // The line break, tab and backslash must be escaped, or the text would split the line or
        // add a field.
        title.AddComponent<Label>().Text = "Pebble\nStorm\t\\";
        var hidden = new Node("Hidden", scene);
        hidden.SetParent(canvas);
        hidden.SetActive(false);
        var second = new Node("Second", scene);
        second.LocalPosition = new Vector3(-3, 0.5f, 0);

        Assert.Equal(
            "Canvas\t1\t0,0\t\n" +
            "Canvas/Panel\t1\t12.35,0\t\n" +
            "Canvas/Panel/Title\t1\t0,0\tPebble\\nStorm\\t\\\\\n" +
            "Canvas/Hidden\t0\t0,0\t\n" +
            "Second\t1\t-3,0.5\t\n",
            TreeDump.Write(scene));
    }

    /// <summary>
    /// Rounding works on the stored float: the float nearest to 1234567.8 is 1234567.75.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0.004f, "0")]
    [InlineData(1.005f, "1")] // 1.005f is stored just below 1.005
    [InlineData(2.5f, "2.5")]
    [InlineData(-640f, "-640")]
    [InlineData(1234567.8f, "1234567.75")]
    public void Numbers_are_invariant_and_rounded_to_hundredths(float value, string text) =>
        Assert.Equal(text, TreeDump.Number(value));
}
