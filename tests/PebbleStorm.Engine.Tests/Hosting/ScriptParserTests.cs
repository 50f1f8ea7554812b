/*
 * Checks the script language of the host: what each line form parses to, how lines are ordered,
 * and how a bad line is reported. ScriptParser turns text into ScriptAction values sorted by
 * frame, and throws a ScriptException with the line and the reason when it cannot. The last test
 * hands the parsed actions to a ScriptPlayer and steps a scene, to see that a long drag is played
 * frame by frame and not expanded up front.
 */
using System.Numerics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.Hosting;

public class ScriptParserTests
{
    /// <summary>
    /// Key names come back in their standard spelling, so "escape" yields "Escape". A "#" after a
    /// blank starts a comment behind a node path or a file name, but belongs to the text of "type".
    /// Only the one blank after "type" is a separator, so a second one is kept as part of the text.
    /// </summary>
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

    /// <summary>
    /// The large numbers probe the int limits. 2147483648 is one more than an int holds, and a drag
    /// from frame 2147483600 over 47 frames would reach 2147483647, which is already refused.
    /// </summary>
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
    [InlineData("2147483648 quit", "frame number (0 to 2147483647)")]
    [InlineData("0 drag 0 0 100 100 2147483647", "would end after the last frame")]
    [InlineData("2147483600 drag 0 0 1 1 47", "would end after the last frame")]
    [InlineData("5 drag 0 0 1 1 99999999999", "whole number of frames")]
    [InlineData("5 dump out/a\0b.txt", "no file name may hold")]
    [InlineData("5 screenshot shot\u0001.png", "no file name may hold")]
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

    /// <summary>
    /// A message may end up in a terminal, where a raw escape sequence would clear the screen or
    /// change colours and a direction mark would reorder the text. Messages therefore spell such
    /// characters out.
    /// </summary>
    [Theory]
    [InlineData("5 key down \u001b[2J\u001b[31m", "\\x1B[2J\\x1B[31m")]
    [InlineData("5 jump\u0007\u202Eevil", "\\x07\\u202Eevil")]
    [InlineData("x\u0008\u0008 quit", "x\\x08\\x08")]
    public void Messages_write_the_control_bytes_of_a_line_as_escapes(string bad, string shown)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(bad));
        Assert.Contains(shown, e.Message);
        // U+202E is a format character that char.IsControl does not report, so it is tested on its
        // own.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202E');
    }

    /// <summary>
    /// Expands the list shown to users and compares it with the Key enum in both directions, so
    /// that a key added to one but not the other fails here.
    /// </summary>
    [Fact]
    public void The_listed_key_names_are_exactly_the_keys_a_script_can_name()
    {
        var listed = new List<string>();
        foreach (var item in KeyNames.AllNames.Split(", "))
        {
            var range = item.Split('-');
            if (range.Length == 1) { listed.Add(item); continue; }
            // The prefix is what stays after cutting the digits off the end of the range's start.
            // For a range written F1-F12 it is "F" and the numbers run from 1 to 12; for 0-9 it is
            // empty. Both ends must carry the prefix, as the same length is cut from each.
            string prefix = range[0].TrimEnd("0123456789".ToCharArray());
            if (char.IsLetter(range[1][0]) && range[1].Length == 1)
                for (char c = range[0][0]; c <= range[1][0]; c++) listed.Add(c.ToString());
            else
                for (int n = int.Parse(range[0][prefix.Length..]); n <= int.Parse(range[1][prefix.Length..]); n++) listed.Add(prefix + n);
        }
        foreach (var name in listed)
            Assert.True(ScriptParser.ParseLine("0 key press " + name, 1) is { } a && a.Text == name, name);
        // Sorting makes the order of the list irrelevant, while a missing, extra or repeated name
        // still fails.
        Assert.Equal(Enum.GetValues<Key>().Select(KeyNames.ToName).Order(), listed.Order());
    }

    [Fact]
    public void A_drag_of_a_billion_frames_is_held_as_one_action_and_plays_in_line_order()
    {
        // Two pending actions show that the drag is not spread into a billion single moves.
        var player = new ScriptPlayer(ScriptParser.Parse("0 drag 0 0 100 0 1000000000\n1 pointer move 7 7\n"));
        Assert.Equal(2, player.PendingCount);

        var scene = TestScene.Create();
        var seen = new List<Vector2>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Input goes in before the step, so that the step of the same frame sees it.
            player.ApplyInput(frame, scene);
            scene.Step(0.02f);
            seen.Add(scene.Screen.ScreenToReference(scene.Input.PointerPosition));
        }
        // on frame 1 the drag's first move comes before the later line's move, as the lines are ordered
        Assert.Equal(new Vector2(7, 7), seen[1]);
        // By frame 3 the drag has the pointer again. It has covered only about 3 of 1000000000
        // parts of 100 pixels, so x is almost 0, and the drag is the one action still pending.
        Assert.InRange(seen[3].X, 0, 0.001f);
        Assert.Equal(1, player.PendingCount);
    }
}
