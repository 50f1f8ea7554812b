/*
 * Checks InputState, which collects key, pointer, text and wheel events and turns them into the
 * state of one frame when BeginFrame is called. Each test therefore feeds events first, calls
 * BeginFrame, and only then reads. The last tests cover the key names that scripts use.
 */
using System.Numerics;
using PebbleStorm.Engine.Input;

namespace PebbleStorm.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_held_key_is_down_in_one_frame_held_while_held_and_up_in_one_frame()
    {
        var input = new InputState();
        input.SetKey(Key.A, true);
        input.BeginFrame();
        Assert.Equal((true, true, false), (input.GetKeyDown(Key.A), input.GetKey(Key.A), input.GetKeyUp(Key.A)));
        input.SetKey(Key.A, true); // a repeat from the window changes nothing
        input.BeginFrame();
        Assert.Equal((false, true, false), (input.GetKeyDown(Key.A), input.GetKey(Key.A), input.GetKeyUp(Key.A)));
        input.SetKey(Key.A, false);
        input.BeginFrame();
        Assert.Equal((false, false, true), (input.GetKeyDown(Key.A), input.GetKey(Key.A), input.GetKeyUp(Key.A)));
        // With no new event, the next BeginFrame alone must clear the up edge.
        input.BeginFrame();
        Assert.False(input.GetKeyUp(Key.A));
    }

    [Fact]
    public void A_press_between_two_frames_is_not_lost()
    {
        var input = new InputState();
        // The key goes down and up again before the frame starts. A plain held flag would already
        // be false, so the frame has to report down, held and up together, and the next one
        // nothing.
        input.PressKey(Key.S);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.S));
        Assert.True(input.GetKey(Key.S));
        Assert.True(input.GetKeyUp(Key.S));
        input.BeginFrame();
        Assert.False(input.GetKey(Key.S) || input.GetKeyDown(Key.S));
    }

    [Fact]
    public void The_pointer_reports_press_position_delta_and_edges()
    {
        var input = new InputState();
        input.MovePointer(new Vector2(5, 5));
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount); // a hovering mouse is no touch
        input.SetPointer(new Vector2(10, 20), true);
        // The move comes after the press within one frame, so the press position must stay at (10,
        // 20) while the position goes on to (15, 20).
        input.MovePointer(new Vector2(15, 20));
        input.BeginFrame();
        var p = input.Pointer;
        Assert.Equal((true, true, false), (p.Pressed, p.Held, p.Released));
        Assert.Equal(new Vector2(10, 20), p.PressPosition);
        Assert.Equal(new Vector2(15, 20), p.Position);
        input.SetPointer(new Vector2(15, 0), false);
        input.BeginFrame();
        Assert.Equal((false, false, true), (input.Pointer.Pressed, input.Pointer.Held, input.Pointer.Released));
        // The delta is measured from the previous frame's position, (15, 20) to (15, 0). The touch
        // still counts in the frame of its release.
        Assert.Equal(new Vector2(0, -20), input.Pointer.Delta);
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Typed_text_and_wheel_last_one_frame_and_control_characters_are_dropped()
    {
        var input = new InputState();
        // Text from several calls is joined and wheel steps are added up, 1.5 - 0.5 = 1, until
        // BeginFrame hands them over. The backspace is dropped and does not delete the 4.
        input.AddText("4\b2");
        input.AddText("好");
        input.AddWheel(1.5f);
        input.AddWheel(-0.5f);
        input.BeginFrame();
        Assert.Equal("42好", input.TypedText);
        Assert.Equal(1f, input.WheelDelta);
        input.BeginFrame();
        Assert.Equal("", input.TypedText);
        Assert.Equal(0f, input.WheelDelta);
    }

    [Theory]
    [InlineData("A", Key.A)]
    [InlineData("z", Key.Z)]
    [InlineData("0", Key.Digit0)]
    [InlineData("9", Key.Digit9)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("backspace", Key.Backspace)]
    [InlineData("Left", Key.Left)]
    public void Key_names_read_and_write_as_the_script_spells_them(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out var read));
        Assert.Equal(key, read);
        // ToName may spell the name differently from the input, so the check is that its spelling
        // reads back as the same key.
        Assert.True(KeyNames.TryParse(KeyNames.ToName(key), out var again));
        Assert.Equal(key, again);
    }

    /// <summary>
    /// "12" guards against plain enum parsing, which would accept a number as a key, and "Digit"
    /// against taking a bare prefix of a member's name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("Esc")]
    [InlineData("Digit")]
    public void Unknown_key_names_are_refused(string name)
    {
        Assert.False(KeyNames.TryParse(name, out _));
    }
}
