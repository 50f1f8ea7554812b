/*
 * Checks how a scrolling list answers drags, the wheel, direct position changes and masking.
 * MakeList builds the list and steps one frame; the tests then feed input in canvas units through
 * the rig or set the position directly, and read back the content's anchored y. With 600 of
 * content in a 200 viewport, that y rests between 0 at the top and 400 at the bottom.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class ScrollRectTests
{
    // a 200 × 200 viewport at the canvas centre over a 200 × 600 content whose top starts at the viewport's top
    static (UiRig rig, ScrollRect scroll, Node content) MakeList(MovementType movement = MovementType.Elastic, bool inertia = false)
    {
        var rig = new UiRig();
        var view = rig.Box("ScrollView", null, 0, 0, 200, 200);
        view.AddComponent<RectMask>();
        var content = new Node("Content", rig.Scene);
        content.SetParent(view);
        var rect = content.EnsureRect();
        // Anchor and pivot both sit on the top edge, so an anchored y of 0 lines up the two tops
        // and a positive y lifts the content, showing what lies further down.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.Size = new Vector2(200, 600);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        rig.Step();
        return (rig, scroll, content);
    }

    static float Y(Node content) => content.Rect!.AnchoredPosition.Y;

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_once_the_drag_has_begun()
    {
        var (rig, scroll, content) = MakeList();
        rig.Down(0, -50);
        rig.MoveTo(0, -30);   // begins the drag here
        rig.MoveTo(0, 70);
        // Movement counts from where the drag began, not from the press: 70 - (-30) = 100, without
        // the first 20.
        Assert.Equal(100f, Y(content), 3);
        rig.Up(0, 70);
        rig.Step(10);
        Assert.Equal(100f, Y(content), 3); // inside the edges nothing springs back
        // 1 is the top and 0 the bottom: 1 - 100 / 400 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Past_an_elastic_edge_the_content_lags_the_pointer_and_springs_back_after_release()
    {
        var (rig, _, content) = MakeList(MovementType.Elastic);
        rig.Down(0, 50);
        rig.MoveTo(0, 30);
        rig.MoveTo(0, -70);   // 100 past the top edge
        float stretched = -Y(content);
        // The pointer is 100 below where the drag began, so a stretch of 1 to 99 shows that the
        // content gave way, but by less than the pointer moved.
        Assert.InRange(stretched, 1f, 99f);
        rig.Up(0, -70);
        rig.Step(60);
        Assert.Equal(0f, Y(content), 2);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_edges()
    {
        var (rig, _, content) = MakeList(MovementType.Clamped);
        rig.Down(0, 50);
        rig.MoveTo(0, 30);
        rig.MoveTo(0, -70);
        Assert.Equal(0f, Y(content), 3);
        rig.MoveTo(0, 900);
        // Measured from the drag's start at 30 the pointer asks for 870, which is cut to 600 - 200
        // = 400.
        Assert.Equal(400f, Y(content), 3); // the bottom of the content at the bottom of the viewport
    }

    [Fact]
    public void Let_go_while_moving_the_content_coasts_and_slows_down()
    {
        var (rig, scroll, content) = MakeList(MovementType.Elastic, inertia: true);
        rig.Down(0, -90);
        rig.MoveTo(0, -70);
        // Ten units a frame at 60 frames a second is about 600 units a second, well over the 100
        // asked for below. The release is at the last of these points, so it adds no jump.
        for (int i = 1; i <= 5; i++) rig.MoveTo(0, -70 + i * 10);
        rig.Up(0, -20);
        float atRelease = Y(content);
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 100, $"speed {speed}");
        rig.Step(10);
        Assert.True(Y(content) > atRelease + 5, "the content kept moving");
        Assert.True(scroll.Velocity.Y < speed, "and slowed down");
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_never_past_the_edges()
    {
        var (rig, scroll, content) = MakeList();
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);
        rig.Scene.Input.MovePointer(rig.ToScreen(0, 0));
        rig.Scene.Input.AddWheel(-2);     // towards the user: further down the list
        rig.Step();
        Assert.Equal(80f, Y(content), 3);
        // Two notches gave 80, so five back ask for 80 - 200 = -120; the list stops at 0 although
        // its movement type is elastic.
        rig.Scene.Input.AddWheel(5);
        rig.Step();
        Assert.Equal(0f, Y(content), 3);
        Assert.Equal(2, heard.Count);
        Assert.Equal(1f, heard[^1].Y, 3);
    }

    [Fact]
    public void The_normalised_position_can_be_set()
    {
        var (rig, scroll, content) = MakeList();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(400f, Y(content), 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, Y(content), 3);
        rig.Step();
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Items_outside_the_viewport_are_masked_from_the_pointer()
    {
        var (rig, _, content) = MakeList();
        // The content spans y 100 to -500, so its centre is at -200, and 50 above that puts the
        // item's centre at -150.
        var item = rig.Box("Item", content, 0, 50, 200, 100); // y -200 .. -100 on the canvas, just below the viewport
        var log = item.AddComponent<ClickRecorder>();
        rig.Click(0, -150);
        Assert.Empty(log.Log);
        // The same click lands once the mask is off, which shows that the mask was what kept it
        // from the item.
        rig.Scene.Find("Canvas/ScrollView")!.GetComponent<RectMask>()!.Enabled = false;
        rig.Click(0, -150);
        Assert.Contains("Click:Item", log.Log);
    }
}
