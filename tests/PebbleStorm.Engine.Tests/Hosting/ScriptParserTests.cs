using System.Numerics;
using PebbleStorm.Engine.Hosting;

namespace PebbleStorm.Engine.Tests.Hosting;

public class ScriptParserTests
{
    [Theory]
    [InlineData("0 key down A", ScriptActionKind.KeyDown, "A")]
    [InlineData("3 key up escape", ScriptActionKind.KeyUp, "Escape")]
    [InlineData("4 key press 7", ScriptActionKind.KeyPress, "7")]
    [InlineData("5 key press Backspace", ScriptActionKind.KeyPress, "Backspace")]
    [InlineData("6 click LoginPanel/Root/Content/StartButton", ScriptActionKind.ClickNode, "LoginPanel/Root/Content/StartButton")]
    [InlineData("6 click Main Camera  # a name with a blank", ScriptActionKind.ClickNode, "Main Camera")]
    [InlineData("7 type hello world", ScriptActionKind.Type, "hello world")]
    [InlineData("7 type  lead # kept", ScriptActionKind.Type, " lead # kept")]
    [InlineData("8 screenshot out/shot.png", ScriptActionKind.Screenshot, "out/shot.png")]
    [InlineData("9 dump tree.txt # after the click", ScriptActionKind.Dump, "tree.txt")]
    [InlineData("10 focus lost", ScriptActionKind.FocusLost, "")]
    [InlineData("11 focus gained", ScriptActionKind.FocusGained, "")]
    [InlineData("12 quit", ScriptActionKind.Quit, "")]
    public void Reads_every_line_form(string line, ScriptActionKind kind, string text)
    {
        var a = ScriptParser.ParseLine(line, 1);
        Assert.NotNull(a);
        Assert.Equal(kind, a.Kind);
        Assert.Equal(text, a.Text);
    }

    [Fact]
    public void Reads_positions_and_drags_in_reference_pixels()
    {
        var actions = ScriptParser.Parse("2 pointer move 10.5 -3\n1 click 360 640\n0 drag 1 2 3 4 5\n");
        Assert.Equal(new[] { 0, 1, 2 }, actions.Select(a => a.Frame));
        var drag = actions[0];
        Assert.Equal(ScriptActionKind.Drag, drag.Kind);
        Assert.Equal(new Vector2(1, 2), drag.Position);
        Assert.Equal(new Vector2(3, 4), drag.EndPosition);
        Assert.Equal(5, drag.Frames);
        Assert.Equal(ScriptActionKind.Click, actions[1].Kind);
        Assert.Equal(new Vector2(360, 640), actions[1].Position);
        Assert.Equal(new Vector2(10.5f, -3), actions[2].Position);
        Assert.Equal(1, actions[2].Line);
    }

    [Fact]
    public void Skips_comments_and_blank_lines_and_keeps_line_order_within_a_frame()
    {
        var actions = ScriptParser.Parse("# header\n\n   \n5 key down A\r\n  # indented comment\n5 key up A\n2 quit\n");
        Assert.Equal(new[] { (2, ScriptActionKind.Quit, 7), (5, ScriptActionKind.KeyDown, 4), (5, ScriptActionKind.KeyUp, 6) },
            actions.Select(a => (a.Frame, a.Kind, a.Line)));
    }

    [Theory]
    [InlineData("x key down A", "frame number")]
    [InlineData("-1 quit", "frame number")]
    [InlineData("5", "an action must follow")]
    [InlineData("5 jump", "unknown action \"jump\"")]
    [InlineData("5 key hold A", "down, up or press")]
    [InlineData("5 key down F13", "unknown key \"F13\"")]
    [InlineData("5 key down", "<frame> key down|up|press <KEY>")]
    [InlineData("5 pointer down 1", "<frame> pointer down|move|up <x> <y>")]
    [InlineData("5 pointer down 1 y", "two numbers")]
    [InlineData("5 pointer press 1 2", "down, move or up")]
    [InlineData("5 click 1 y", "two numbers")]
    [InlineData("5 click /Canvas/Button", "not a node path")]
    [InlineData("5 drag 1 2 3 4 0", "at least 1")]
    [InlineData("5 drag 1 2 3 4", "<frame> drag")]
    [InlineData("5 type", "type needs the text")]
    [InlineData("5 focus away", "lost or gained")]
    [InlineData("5 dump", "needs a file name")]
    [InlineData("5 quit now", "<frame> quit")]
    public void A_line_that_cannot_be_read_names_its_line_and_reason(string bad, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("0 quit\n# fine\n" + bad + "\n"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("line 3: ", e.Message);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_is_named_by_its_fault_not_by_a_line()
    {
        var missing = Path.Combine(Path.GetTempPath(), "pebble-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(missing));
        Assert.Equal(0, e.Line);
        Assert.StartsWith("cannot be read: ", e.Message);
    }
}
