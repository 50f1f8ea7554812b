/*
 * Runs a NumbersScrollEffect inside a FlightScene and checks the numbers it writes into a Label.
 * Each test builds its own Counter, starts a count with ShowScrollEffect and then moves the scene
 * on in fixed steps, through Watch or directly, so the time measured is the scene's. Afterwards it
 * reads the label, the node's scale and the number of callbacks.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;

namespace PebbleStorm.Logic.Tests.Battle;

public class NumbersScrollEffectTests
{
    sealed class Counter
    {
        public readonly FlightScene S = new();
        public readonly NumbersScrollEffect Effect;
        public readonly Label Label;
        public readonly List<long> Shown = new();
        public int Callbacks;

        public Counter()
        {
            var node = S.Icon("Score", Vector3.Zero);
            Label = node.AddComponent<Label>();
            Effect = node.AddComponent<NumbersScrollEffect>();
            S.Run(FlightScene.Step);
        }

        public void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += FlightScene.Step)
            {
                S.Run(FlightScene.Step);
                // Text that is no number is skipped and a repeated value is kept once: labels 102,
                // 102, 104 leave 102, 104 in Shown. The strict comparison of neighbours in the
                // range test relies on that.
                if (long.TryParse(Label.Text, out var v) && (Shown.Count == 0 || Shown[^1] != v)) Shown.Add(v);
            }
        }
    }

    [Theory]
    [InlineData(100, 130, 1.3f)]
    [InlineData(0, 5, 1.3f)]        // a range smaller than the time
    [InlineData(0, 60, 1.3f)]       // steps of one that would stop short
    [InlineData(7, 20, 0.3f)]       // rising steps that would pass the end
    [InlineData(0, 1_000_000, 1.3f)]
    [InlineData(130, 100, 1.3f)]
    [InlineData(5, 0, 1.3f)]
    [InlineData(0, 9, 0f)]          // no time at all
    [InlineData(3, 9, -1f)]
    public void Every_count_ends_on_its_end_number_at_normal_scale_without_passing_it(long start, long end, float time)
    {
        var c = new Counter();
        c.Effect.ShowScrollEffect(c.Effect.Node, start, end, time, () => c.Callbacks++);
        // Four seconds outlast the longest count, 1.3 s, and its pulse, so the end number, the
        // single callback and the scale of one can all be checked as final.
        c.Watch(4);

        Assert.Equal(end.ToString(), c.Label.Text);
        Assert.False(c.Effect.IsCounting);
        Assert.Equal(1, c.Callbacks);
        Assert.Equal(Vector3.One, c.Effect.Node.LocalScale);
        long lo = Math.Min(start, end), hi = Math.Max(start, end);
        Assert.All(c.Shown, v => Assert.InRange(v, lo, hi));
        for (int i = 1; i < c.Shown.Count; i++)
            Assert.True(start < end ? c.Shown[i] > c.Shown[i - 1] : c.Shown[i] < c.Shown[i - 1], $"the count turned back at {c.Shown[i]}");
    }

    [Fact]
    public void A_count_from_100_to_130_over_1_3_s_steps_by_two_and_finishes_after_about_0_85_s()
    {
        var c = new Counter();
        float started = c.S.Time;
        float? reached = null;
        c.Effect.ShowScrollEffect(c.Effect.Node, 100, 130, 1.3f, null);
        // The first step is written within the call, before any frame runs. From 102 the remaining
        // 28 take 14 steps of two.
        Assert.Equal("102", c.Label.Text);
        while (c.Effect.IsCounting && c.S.Time - started < 3) c.S.Run(FlightScene.Step);
        reached = c.S.Time - started;

        Assert.Equal("130", c.Label.Text);
        Assert.Equal(0.85f, reached.Value, 0.03f);
    }

    [Fact]
    public void An_empty_range_leaves_the_label_alone_and_calls_nothing()
    {
        var c = new Counter();
        c.Label.Text = "42";
        c.Effect.ShowScrollEffect(c.Effect.Node, 42, 42, 1.3f, () => c.Callbacks++);
        c.Watch(1);
        Assert.Equal("42", c.Label.Text);
        Assert.Equal(0, c.Callbacks);
        Assert.Equal(Vector3.One, c.Effect.Node.LocalScale);
    }

    [Fact]
    public void A_new_count_replaces_the_running_one_and_only_its_callback_comes()
    {
        var c = new Counter();
        int first = 0;
        c.Effect.ShowScrollEffect(c.Effect.Node, 0, 100, 1.3f, () => first++);
        // At 0.2 s the first count of 1.3 s is still under way, so the next call has something to
        // replace.
        c.Watch(0.2f);
        c.Effect.ShowScrollEffect(c.Effect.Node, 50, 80, 1.3f, () => c.Callbacks++);
        c.Watch(3);
        Assert.Equal(0, first);
        Assert.Equal(1, c.Callbacks);
        Assert.Equal("80", c.Label.Text);
        Assert.Equal(Vector3.One, c.Effect.Node.LocalScale);
    }

    [Fact]
    public void Without_the_pulse_the_node_keeps_its_scale_and_the_callback_comes_with_the_last_step()
    {
        var c = new Counter();
        // A scale other than one shows up both a pulse and a reset to one at the end.
        c.Effect.Node.LocalScale = new Vector3(0.5f);
        c.Effect.ShowScrollEffect(c.Effect.Node, 0, 3, 0.3f, () => c.Callbacks++, isDoScaleAnim: false);
        Assert.Equal(new Vector3(0.5f), c.Effect.Node.LocalScale);
        c.Watch(1);
        Assert.Equal(1, c.Callbacks);
        Assert.Equal(new Vector3(0.5f), c.Effect.Node.LocalScale);
    }
}
