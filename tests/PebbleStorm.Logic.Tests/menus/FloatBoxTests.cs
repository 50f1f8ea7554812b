/*
 * Checks the timing of toast messages: they appear 0.3 s apart, stay for 2.5 s, and at most six
 * show at once. Show puts a box in Showing or, if it has to wait, in Prepared, and a timer moves
 * the waiting ones over. The tests run the bed for exact stretches and look at both lists and at
 * TimerRunning, so the times given to Run must be changed with care.
 */
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.menus;

public class FloatBoxTests
{
    /// <summary>Runs until <paramref name="until"/> seconds after the start, noting when each toast came on screen.</summary>
    static void RunNoting(ShellBed bed, float from, float until, Dictionary<FloatBox, float> shownAt)
    {
        // The margin absorbs the rounding of added float steps, which could otherwise let in one
        // step too many.
        for (float t = from; t < until - 1e-4f; t += ShellBed.Step)
        {
            // Noted before the step, and TryAdd keeps only the first sighting. Rounding to two
            // places lets the test compare with 0.3 and 0.6 exactly.
            foreach (var box in FloatBox.Showing) shownAt.TryAdd(box, MathF.Round(t, 2));
            bed.Scene.Step(ShellBed.Step);
        }
    }

    [Fact]
    public void Three_toasts_of_one_frame_come_out_0_3_s_apart_on_the_float_layer_and_go_after_2_5_s()
    {
        using var bed = new ShellBed();
        bed.Boot();
        FloatBox.Show("one");
        FloatBox.ShowLanguage(2);
        FloatBox.Show("");
        // Taken before any time passes, while the first box shows and the others wait, so the list
        // is in the order of the calls. It also keeps hold of boxes that are destroyed later.
        var boxes = FloatBox.Showing.Concat(FloatBox.Prepared).ToList();
        var shownAt = new Dictionary<FloatBox, float>();
        RunNoting(bed, 0, 1f, shownAt);

        Assert.Equal([0f, 0.3f, 0.6f], boxes.Select(b => shownAt[b]));
        Assert.All(boxes, b => Assert.Equal("Canvas/Float/FloatBox", b.Node.Path));
        Assert.Equal(["one", "Not enough gold.", ""], boxes.Select(b => b.Node.Find("Root/Label")!.GetComponent<Label>()!.Text));
        // The box has floated upwards during the first second.
        Assert.True(boxes[0].Node.Find("Root")!.LocalPosition.Y > 100);

        bed.Run(2.2f); // 3.2 s: the first two have closed, the third shows until 3.1 s
        Assert.True(boxes[0].IsDestroyed && boxes[1].IsDestroyed);
        bed.Run(0.2f);
        Assert.Empty(FloatBox.Showing);
        Assert.False(FloatBox.TimerRunning);
    }

    [Fact]
    public void A_seventh_message_while_six_show_is_dropped()
    {
        using var bed = new ShellBed();
        bed.Boot();
        // The six shows take 1.8 s in all, less than the 2.5 s a toast stays, so the first is
        // still there when the seventh arrives.
        for (int i = 0; i < 6; i++)
        {
            FloatBox.Show("toast " + i);
            bed.Run(0.3f);
        }
        Assert.Equal(6, FloatBox.Showing.Count);
        FloatBox.Show("seventh");
        // Dropped means it is not queued either, so it cannot turn up once a place is free.
        Assert.Empty(FloatBox.Prepared);
        bed.Run(0.5f);
        Assert.DoesNotContain(bed.Scene.AllNodes(), n => n.GetComponent<Label>()?.Text == "seventh");
        Assert.Equal(6, bed.Scene.Find("Canvas/Float")!.ChildCount);
    }

    [Fact]
    public void The_timer_runs_while_a_toast_waits_and_stops_when_the_last_closes_with_none_waiting()
    {
        using var bed = new ShellBed();
        bed.Boot();
        FloatBox.Show("first");
        Assert.True(FloatBox.TimerRunning);
        // Just before the first toast closes at 2.5 s, so the second is asked for while one still
        // shows.
        bed.Run(2.45f);
        FloatBox.Show("second");
        bed.Run(0.1f); // 2.55 s: the first has closed while the second waits for the 2.7 s tick
        Assert.Single(FloatBox.Prepared);
        Assert.Empty(FloatBox.Showing);
        Assert.True(FloatBox.TimerRunning);
        // 2.75 s, past the tick at 2.7 s (nine times 0.3) that brings the second toast out.
        bed.Run(0.2f);
        Assert.Single(FloatBox.Showing);
        bed.Run(2.5f);
        Assert.Empty(FloatBox.Showing);
        Assert.False(FloatBox.TimerRunning);

        FloatBox.Show("again");
        Assert.True(FloatBox.TimerRunning);
        // With the timer stopped, a new toast does not wait for a tick: it shows at once and
        // starts the timer again.
        Assert.Single(FloatBox.Showing);
    }
}
