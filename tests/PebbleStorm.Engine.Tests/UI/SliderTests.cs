/*
 * Checks that a slider turns pointer positions into values, raises its event only when the value
 * changes and places its fill and handle. MakeSlider sets the range and the starting minimum
 * before it attaches the listener, so the heard list holds only what a test causes. Along the 200
 * unit track the value is min + (x + 100) / 200 × (max - min), then rounded if whole numbers are
 * asked for.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class SliderTests
{
    // a 200 × 20 slider at the canvas centre: x = -100 is the minimum, x = 100 the maximum
    static (UiRig rig, Slider slider, Node fill, Node handle, List<float> heard) MakeSlider(float min, float max, bool whole)
    {
        var rig = new UiRig();
        var node = rig.Box("Slider", null, 0, 0, 200, 20);
        var fill = new Node("Fill", rig.Scene);
        fill.SetParent(node);
        fill.EnsureRect().Stretch();
        var handle = rig.Box("Handle", node, 0, 0, 20, 30);
        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Comes after the range and the whole-number flag, so the starting value is set under the
        // final limits.
        slider.SetValueWithoutNotify(min);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        return (rig, slider, fill, handle, heard);
    }

    [Theory]
    [InlineData(0f, 1f, false, -50f, 0.25f)]
    [InlineData(0f, 10f, true, -38f, 3f)]      // 3.1 rounds to 3
    [InlineData(0f, 10f, true, 56f, 8f)]       // 7.8 rounds to 8
    [InlineData(-5f, 5f, true, 100f, 5f)]
    [InlineData(0f, 100f, false, 0f, 50f)]
    public void A_press_sets_the_value_where_the_pointer_is(float min, float max, bool whole, float x, float expected)
    {
        var (rig, slider, _, _, heard) = MakeSlider(min, max, whole);
        rig.Down(x, 0);
        Assert.Equal(expected, slider.Value, 4);
        // One press gives exactly one event, carrying the rounded value: x = -38 is 62 / 200 × 10
        // = 3.1, heard as 3.
        Assert.Equal(new[] { expected }, heard);
    }

    [Fact]
    public void Dragging_raises_the_event_only_when_the_whole_number_changes_and_clamps_past_the_end()
    {
        // A whole number covers 20 units here, so 5 gives way to 6 only around x = 10.
        var (rig, slider, _, _, heard) = MakeSlider(0, 10, true);
        rig.Down(0, 0);             // 5
        rig.MoveTo(3, 0);           // 5.15
        rig.MoveTo(6, 0);           // 5.3
        rig.MoveTo(11, 0);          // 5.55 -> 6
        rig.MoveTo(21, 0);          // 6.05
        rig.MoveTo(400, 0);         // past the end -> 10
        rig.Up(400, 0);
        Assert.Equal(new[] { 5f, 6f, 10f }, heard);
        slider.Value = 10;          // same value: nothing
        // This silent change leaves the slider at 2, so the 3.4 below, rounded to 3, is a real
        // change and is heard.
        slider.SetValueWithoutNotify(2);
        Assert.Equal(new[] { 5f, 6f, 10f }, heard);
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        Assert.Equal(new[] { 5f, 6f, 10f, 3f }, heard);
    }

    [Fact]
    public void The_slider_follows_the_pointer_from_the_first_movement()
    {
        var (rig, slider, _, _, _) = MakeSlider(0, 200, false);
        rig.Down(0, 0);
        rig.MoveTo(4, 0);           // below the drag threshold, but a slider does not wait for it
        // A range of 200 over 200 units is one per unit, so x = 4 gives 4 + 100 = 104.
        Assert.Equal(104f, slider.Value, 3);
    }

    [Fact]
    public void Fill_and_handle_show_the_value()
    {
        var (rig, slider, fill, handle, _) = MakeSlider(0, 1, false);
        slider.Value = 0.25f;
        rig.Step();
        // A quarter of 200 is 50. Positions are relative to the slider's centre, so the fill is
        // centred at -100 + 25 and the handle sits on the fill's right end.
        Assert.Equal(50f, fill.Rect!.Width, 3);
        Assert.Equal(-75f, fill.LocalPosition.X, 3);        // spans -100 .. -50
        Assert.Equal(-50f, handle.LocalPosition.X, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var (rig, slider, _, _, heard) = MakeSlider(0, 1, false);
        slider.Interactable = false;
        // On an interactable slider this press would give 0.75 and the move after it 0.9.
        rig.Down(50, 0);
        rig.MoveTo(80, 0);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(heard);
    }
}
