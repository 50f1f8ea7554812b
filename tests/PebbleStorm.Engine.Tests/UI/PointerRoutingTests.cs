/*
 * Tests which node hears a press, click, drag or wheel turn, and in what order. The rig takes
 * canvas positions with the origin at the centre and Y up, and feeds them to the scene as screen
 * positions; recorder components on the boxes write down the events they receive as "Event:Node".
 * A test compares those logs, so a missing, extra or misplaced event fails it. The cases go from
 * choosing the topmost hit, through the threshold between click and drag, to throwing handlers and
 * a second event system.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class PointerRoutingTests
{
    // Two overlapping boxes at the canvas centre, "Under" drawn first and "Over" after it; each case changes
    // one thing and names the node that must get the click at the centre.
    public static IEnumerable<object[]> Cases() => new[]
    {
        Case("later sibling is on top", (rig, under, over) => { }, "Over"),
        Case("sibling order decides, not creation", (rig, under, over) => under.SetAsLastSibling(), "Under"),
        Case("inactive node is not hit", (rig, under, over) => over.SetActive(false), "Under"),
        Case("disabled graphic is not hit", (rig, under, over) => over.GetComponent<Image>()!.Enabled = false, "Under"),
        Case("graphic that is no raycast target", (rig, under, over) => over.GetComponent<Image>()!.RaycastTarget = false, "Under"),
        Case("group that does not block raycasts", (rig, under, over) => over.AddComponent<CanvasGroup>().BlocksRaycasts = false, "Under"),
        Case("invisible group still blocks", (rig, under, over) => over.AddComponent<CanvasGroup>().Alpha = 0, "Over"),
        Case("higher sorting order wins over hierarchy", (rig, under, over) =>
        {
            // The override lifts this box out of hierarchy order, so order 10 beats the sibling
            // drawn later. Without the override the order has no effect, as the nested canvas case
            // below shows.
            var c = under.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = 10;
        }, "Under"),
        Case("lower sorting order loses", (rig, under, over) =>
        {
            var c = over.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = -1;
        }, "Under"),
        Case("nested canvas without override sorts in hierarchy", (rig, under, over) =>
        {
            under.AddComponent<Canvas>().SortingOrder = 10;
        }, "Over"),
        Case("mask that leaves the point outside", (rig, under, over) =>
        {
            // The mask covers X 250..350. Moving the child back by 300 puts its own rectangle over
            // the centre again, so only the clipping can make it miss.
            var mask = rig.Box("Mask", null, 300, 0, 100, 100);
            mask.AddComponent<RectMask>();
            over.SetParent(mask);
            over.Rect!.AnchoredPosition = new Vector2(-300, 0); // still over the centre, but clipped
        }, "Under"),
        Case("mask that contains the point", (rig, under, over) =>
        {
            var mask = rig.Box("Mask", null, 0, 0, 100, 100);
            // The mask's own image is taken out of hit testing, so a click that Over hears comes
            // from its own image inside the mask.
            mask.GetComponent<Image>()!.RaycastTarget = false;
            mask.AddComponent<RectMask>();
            over.SetParent(mask);
        }, "Over"),
        Case("child graphic without handler bubbles to the parent's", (rig, under, over) =>
        {
            // The child lies on top at the centre and is what the pointer hits, but it has no
            // handler, so the click must go up to Over.
            var child = rig.Box("Child", over, 0, 0, 50, 50);
            Assert.NotNull(child);
        }, "Over"),
    };

    /// <summary>
    /// Fixes the order of a row to match the parameters of the theory, and its typed `change` gives
    /// the lambdas in the table their type.
    /// </summary>
    static object[] Case(string name, Action<UiRig, Node, Node> change, string expected) => new object[] { name, change, expected };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_click_goes_to_the_topmost_hit(string name, Action<UiRig, Node, Node> change, string expected)
    {
        var rig = new UiRig();
        var under = rig.Box("Under", null, 0, 0, 200, 200);
        var over = rig.Box("Over", null, 0, 0, 200, 200);
        var underLog = under.AddComponent<ClickRecorder>();
        var overLog = over.AddComponent<ClickRecorder>();
        // The change comes after both recorders are in place, so it can move, hide or re-parent
        // the boxes without losing a log.
        change(rig, under, over);

        rig.Click(0, 0);

        var heard = underLog.Log.Concat(overLog.Log).Where(s => s.StartsWith("Click")).ToList();
        // Demanding one click over both logs catches a click that reaches both boxes as well as
        // one that is lost.
        Assert.True(heard.Count == 1, $"{name}: expected one click, heard [{string.Join(", ", heard)}]");
        Assert.Equal("Click:" + expected, heard[0]);
    }

    [Fact]
    public void A_rotated_box_is_hit_where_it_is_drawn()
    {
        var rig = new UiRig();
        var bar = rig.Box("Bar", null, 0, 100, 400, 20);
        bar.LocalEulerZ = 90; // vertical now: x in -10..10, y in -100..300
        var log = bar.AddComponent<ClickRecorder>();
        rig.Click(150, 100);   // inside the unrotated rectangle only
        rig.Click(0, 250);     // inside the rotated one only
        // One group of three entries: the first click must miss, since hit testing follows the
        // rotation, and the second must hit.
        Assert.Equal(new[] { "Down:Bar", "Up:Bar", "Click:Bar" }, log.Log);
    }

    [Fact]
    public void A_press_on_nothing_reaches_no_one()
    {
        var rig = new UiRig();
        var box = rig.Box("Box", null, 0, 0, 100, 100);
        var log = box.AddComponent<ClickRecorder>();
        rig.Click(200, 200);
        Assert.Empty(log.Log);
    }

    [Fact]
    public void Releasing_over_another_node_is_no_click()
    {
        var rig = new UiRig();
        var a = rig.Box("A", null, -200, 0, 100, 100);
        var b = rig.Box("B", null, 200, 0, 100, 100);
        var la = a.AddComponent<ClickRecorder>();
        var lb = b.AddComponent<ClickRecorder>();
        // The release goes to the node that was pressed, wherever the pointer is by then. A click
        // needs both ends on the same node, so A gets none and B hears nothing.
        rig.Down(-200, 0);
        rig.Up(200, 0);
        Assert.Equal(new[] { "Down:A", "Up:A" }, la.Log);
        Assert.Empty(lb.Log);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(40f, true)]
    public void A_press_becomes_a_drag_only_past_the_threshold(float distance, bool drags)
    {
        var rig = new UiRig();
        var box = rig.Box("Box", null, 0, 0, 300, 300);
        var log = box.AddComponent<PointerRecorder>();
        rig.Down(0, 0);
        // The factors 0.6 and 0.8 make the path exactly `distance` long. At 10.5 the parts are 6.3
        // and 8.4, both under 10, so the straight-line length must be what counts; at 10 itself
        // the press is still a click.
        rig.MoveTo(distance * 0.6f, -distance * 0.8f);
        rig.Up(distance * 0.6f, -distance * 0.8f);

        Assert.Equal(drags, log.Log.Contains("BeginDrag:Box"));
        Assert.Equal(!drags, log.Log.Contains("Click:Box"));
    }

    [Fact]
    public void The_threshold_is_in_screen_pixels()
    {
        var rig = new UiRig(360, 640); // half scale: 8 canvas units are 4 pixels
        var box = rig.Box("Box", null, 0, 0, 300, 300);
        var log = box.AddComponent<PointerRecorder>();
        rig.Down(0, 0);
        rig.MoveTo(16, 0); // 8 pixels
        Assert.DoesNotContain("BeginDrag:Box", log.Log);
        rig.MoveTo(24, 0); // 12 pixels
        Assert.Contains("BeginDrag:Box", log.Log);
    }

    [Fact]
    public void A_drag_runs_begin_drag_end_with_positions_and_deltas()
    {
        var rig = new UiRig();
        var box = rig.Box("Box", null, 0, 0, 400, 400);
        var log = box.AddComponent<PointerRecorder>();
        rig.Down(0, 0);
        // Six pixels stay under the threshold, so this move raises no event, yet it still counts
        // as the previous position for the next delta.
        rig.MoveTo(6, 0);
        rig.MoveTo(30, 0);
        rig.MoveTo(30, 0);      // no movement: no drag event
        rig.MoveTo(30, -50);
        // Release sends Up before EndDrag. No Click follows, because beginning the drag made the
        // press ineligible for one.
        rig.Up(30, -50);

        Assert.Equal(new[] { "Down:Box", "BeginDrag:Box", "Drag:Box", "Drag:Box", "Up:Box", "EndDrag:Box" }, log.Log);
        var press = rig.ToScreen(0, 0);
        // The press position stays that of the original press in all events, however far the
        // pointer has moved.
        Assert.All(log.Events, e => Assert.Equal(press, e.PressPosition));
        var begin = log.Events[1];
        Assert.Equal(rig.ToScreen(30, 0), begin.Position);
        Assert.True(begin.IsDragging);
        Assert.False(begin.EligibleForClick);
        Assert.Equal(new Vector2(24, 0), log.Events[2].Delta);   // the same frame's drag: from 6 to 30
        Assert.Equal(new Vector2(0, 50), log.Events[3].Delta);        // screen pixels: downwards is positive y
        Assert.Equal(new Vector2(0, -50), log.Events[3].CanvasDelta); // canvas units: downwards is negative y
        Assert.Equal(rig.ToScreen(30, -50), log.Events[5].Position);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_childs_press_without_a_click()
    {
        var rig = new UiRig();
        var list = rig.Box("List", null, 0, 0, 400, 400);
        var listLog = list.AddComponent<PointerRecorder>();
        var button = rig.Box("Button", list, 0, 0, 100, 100);
        // The button has no drag handler while the list above it has one, so the press belongs to
        // the button and the drag to the list.
        var buttonLog = button.AddComponent<ClickRecorder>();

        rig.Down(0, 0);
        rig.MoveTo(0, 20);
        // The button gets its Up as soon as the list takes the drag, so it doesn't stay pressed.
        // The real release must not send a second one, which the repeated check below confirms.
        Assert.Equal(new[] { "Down:Button", "Up:Button" }, buttonLog.Log);
        rig.Up(0, 20);

        Assert.Equal(new[] { "Down:Button", "Up:Button" }, buttonLog.Log);
        Assert.Equal(new[] { "BeginDrag:List", "Drag:List", "EndDrag:List" }, listLog.Log);
    }

    [Fact]
    public void Scripted_down_and_up_in_one_frame_is_a_click()
    {
        var rig = new UiRig();
        var box = rig.Box("Box", null, 0, 0, 100, 100);
        var log = box.AddComponent<PointerRecorder>();
        rig.Click(10, 10);
        // The recorder also listens for drags, but a press that never moves must still end as a
        // click.
        Assert.Equal(new[] { "Down:Box", "Up:Box", "Click:Box" }, log.Log);
    }

    [Fact]
    public void Clicks_land_where_the_letterboxed_canvas_is_drawn()
    {
        var rig = new UiRig(1920, 1080); // wide window: bars left and right
        var corner = rig.Box("Corner", null, -310, 590, 100, 100); // near the canvas's top-left corner
        var log = corner.AddComponent<ClickRecorder>();
        // Reference coordinates start at the top left with Y down: on the 720 × 1280 canvas (-310,
        // 590) is (50, 50). Going through the screen mapping includes the side bars, so hit
        // testing has to allow for them too.
        var screen = rig.Scene.Screen.ReferenceToScreen(new Vector2(50, 50));
        rig.Scene.Input.SetPointer(screen, true);
        rig.Scene.Input.SetPointer(screen, false);
        rig.Step();
        Assert.Contains("Click:Corner", log.Log);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_mouse()
    {
        var rig = new UiRig();
        var area = rig.Box("Area", null, 0, 0, 400, 400);
        var log = area.AddComponent<PointerRecorder>();
        // The item covers the pointer but has no scroll handler, so the wheel turn must pass up to
        // the area, and must arrive once.
        rig.Box("Item", area, 0, 0, 100, 100);
        rig.Scene.Input.MovePointer(rig.ToScreen(0, 0));
        rig.Scene.Input.AddWheel(-2);
        rig.Step();
        Assert.Equal(new[] { "Scroll:Area" }, log.Log);
    }

    sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_the_node_still_hear()
    {
        var rig = new UiRig();
        var box = rig.Box("Box", null, 0, 0, 100, 100);
        // Added before the recorder, so an exception that stopped the round of handlers in that
        // order would leave the recorder without its click.
        box.AddComponent<Thrower>();
        var log = box.AddComponent<ClickRecorder>();
        var messages = new List<string>();
        rig.Scene.Log.MessageReceived += (m, _, _) => messages.Add(m);
        rig.Click(0, 0);
        Assert.Contains("Click:Box", log.Log);
        Assert.Contains(messages, m => m.Contains("boom"));
    }

    [Fact]
    public void A_second_event_system_stays_idle_so_a_click_acts_once()
    {
        var rig = new UiRig();
        var warnings = new List<string>();
        rig.Scene.Log.MessageReceived += (m, _, _) => warnings.Add(m);
        // A second system that also handled input would double every event. It must stay idle and
        // leave a warning that names its node.
        var second = new Node("EventSystem2", rig.Scene).AddComponent<EventSystem>();
        var box = rig.Box("Box", null, 0, 0, 100, 100);
        var log = box.AddComponent<ClickRecorder>();
        rig.Click(0, 0);
        Assert.Equal(new[] { "Down:Box", "Up:Box", "Click:Box" }, log.Log);
        Assert.False(second.IsHandling);
        Assert.Contains(warnings, w => w.Contains("EventSystem2"));

        rig.Events.Enabled = false;   // the first goes away: the second can take over when enabled again
        // A system claims the input when it is enabled, so the second has to be switched off and
        // on after the first has gone. The next click then adds three more entries, six in all.
        second.Enabled = false;
        second.Enabled = true;
        rig.Click(0, 0);
        Assert.Equal(6, log.Log.Count);
    }
}
