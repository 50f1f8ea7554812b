/*
 * Steps a scene in fixed frames and checks when the callbacks of Scene.Timers run. Callbacks
 * record the scene time, the frame number or a name, and the tests compare these records along
 * with the state of the TimerHandle. Covered are repeat counts, timers made inside an update,
 * cancelling, stopped time, callbacks that throw and handles used again. ActiveCount must fall to
 * 0 once all timers have ended or been cancelled.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;

namespace PebbleStorm.Engine.Tests.Timing;

public class TimerServiceTests
{
    /// <summary>Steps the scene in fixed frames and returns the scaled times at which the callback ran.</summary>
    static List<float> Run(Scene scene, int frames, float dt, List<float> calls)
    {
        // The list is filled by the caller's own callback; this method only steps the scene and
        // hands the same list back.
        for (int i = 0; i < frames; i++) scene.Step(dt);
        return calls;
    }

    /// <summary>
    /// A call comes in the first frame at or after its due time, and due times stay on multiples of
    /// the interval. For 0.25 s they are 0.25, 0.5, 0.75 and 1.0, so the calls come at 0.3, 0.5,
    /// 0.8 and 1.0; counting from each late call would give 0.3, 0.6 and 0.9. A call made at once
    /// counts towards the total, and -1 means no limit.
    /// </summary>
    [Theory]
    // interval, count, firstAtOnce, expected call times over 1 s of 0.1 s frames
    [InlineData(0.3f, 3, false, new[] { 0.3f, 0.6f, 0.9f })]
    [InlineData(0.3f, 3, true, new[] { 0f, 0.3f, 0.6f })]
    [InlineData(0.25f, -1, false, new[] { 0.3f, 0.5f, 0.8f, 1.0f })]
    [InlineData(0.5f, 1, true, new[] { 0f })]
    public void Repeating_timer_calls_at_its_interval_the_given_number_of_times(float interval, int count, bool firstAtOnce, float[] expected)
    {
        var scene = TestScene.Create();
        var calls = new List<float>();
        var handle = scene.Timers.Repeat(interval, count, () => calls.Add(scene.Time.Time), firstAtOnce);
        Run(scene, 10, 0.1f, calls);
        Assert.Equal(expected.Length, calls.Count);
        // Scene time is a sum of 0.1f steps, so it is compared to 3 decimals.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], calls[i], 3);
        // The limited timers all finish within the second; only the endless one is still active.
        Assert.Equal(count < 0, handle.IsActive);
        Assert.Equal(expected.Length, handle.CallCount);
    }

    /// <summary>
    /// Makes its timer inside Update, in the middle of a frame, where counting the running frame's
    /// time towards the delay would make it fire one frame early.
    /// </summary>
    sealed class MakesTimerInUpdate : Component
    {
        public int AtFrame;
        public float Delay;
        public bool BurstFirstAtOnce;
        public readonly List<int> Fired = new();
        protected override void Update()
        {
            if (Scene.Time.FrameCount != AtFrame) return;
            // a toast burst: the first at once, the next one interval later
            if (BurstFirstAtOnce) Scene.Timers.Repeat(Delay, 2, () => Fired.Add(Scene.Time.FrameCount), firstAtOnce: true, realTime: true);
            else Scene.Timers.Once(Delay, () => Fired.Add(Scene.Time.FrameCount));
        }
    }

    /// <summary>
    /// A delay of 0 made in frame 1 still waits until frame 2, while the burst makes its first call
    /// within frame 2 itself.
    /// </summary>
    [Theory]
    // made during frame 2's update at 10 frames a second: 0.3 s is three whole frames later
    [InlineData(2, 0.3f, false, new[] { 5 })]
    [InlineData(2, 0.1f, false, new[] { 3 })]
    [InlineData(1, 0f, false, new[] { 2 })]
    [InlineData(2, 0.3f, true, new[] { 2, 5 })]
    public void A_timer_made_during_an_update_counts_from_the_next_frame(int atFrame, float delay, bool burst, int[] firesAt)
    {
        var scene = TestScene.Create();
        var maker = new Node("maker", scene).AddComponent<MakesTimerInUpdate>();
        // Update first runs in a scene step, so setting the fields after AddComponent is early
        // enough.
        maker.AtFrame = atFrame;
        maker.Delay = delay;
        maker.BurstFirstAtOnce = burst;
        Run(scene, 8, 0.1f, new List<float>());
        Assert.Equal(firesAt, maker.Fired);
    }

    [Fact]
    public void A_first_delay_moves_only_the_first_call()
    {
        var scene = TestScene.Create();
        var calls = new List<float>();
        // The first call comes at 0.1 and the interval runs from there, giving 0.4 and 0.7.
        // Without firstDelay the calls would come at 0.3, 0.6 and 0.9.
        scene.Timers.Repeat(0.3f, 3, () => calls.Add(scene.Time.Time), firstDelay: 0.1f);
        Run(scene, 10, 0.1f, calls);
        Assert.Equal(new[] { 0.1f, 0.4f, 0.7f }, calls.Select(c => MathF.Round(c, 3)));
    }

    [Fact]
    public void An_endless_timer_cancelled_inside_its_own_callback_makes_no_further_call()
    {
        var scene = TestScene.Create();
        int calls = 0;
        // Declared before the call so that the lambda can capture it. It is set in time because
        // this timer makes no call before Repeat returns.
        TimerHandle? handle = null;
        handle = scene.Timers.Repeat(0.1f, -1, () => { if (++calls == 3) handle!.Cancel(); });
        Run(scene, 10, 0.1f, new List<float>());
        Assert.Equal(3, calls);
        Assert.False(handle.IsActive);
        // The cancelled timer must also leave the service, not just stay silent.
        Assert.Equal(0, scene.Timers.ActiveCount);
    }

    [Fact]
    public void One_shot_fires_once_and_a_cancelled_timer_never_again()
    {
        var scene = TestScene.Create();
        int once = 0, repeated = 0;
        var a = scene.Timers.Once(0.2f, () => once++);
        var b = scene.Timers.Repeat(0.1f, -1, () => repeated++);
        Assert.True(a.IsActive);
        scene.Step(0.1f);
        scene.Step(0.1f);
        // After 0.2 s the one-shot has fired once, and the 0.1 s timer once in each step.
        Assert.Equal((1, 2), (once, repeated));
        Assert.False(a.IsActive);
        b.Cancel();
        scene.Step(0.1f);
        Assert.Equal(2, repeated);
        Assert.False(b.IsActive);
        Assert.Equal(0, scene.Timers.ActiveCount);
    }

    [Fact]
    public void Scaled_timers_wait_while_time_is_stopped_and_real_time_ones_do_not()
    {
        var scene = TestScene.Create();
        int scaled = 0, real = 0;
        scene.Timers.Once(0.1f, () => scaled++);
        scene.Timers.Once(0.1f, () => real++, realTime: true);
        // Set after both timers were made, so the scale must be applied while time runs, not when
        // a timer is created.
        scene.Time.TimeScale = 0;
        for (int i = 0; i < 5; i++) scene.Step(0.1f);
        Assert.Equal((0, 1), (scaled, real));
        scene.Time.TimeScale = 1;
        scene.Step(0.1f);
        // One step is enough after time resumes: the stopped steps added nothing to the scaled
        // timer, and it was not lost either.
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_timers_still_run()
    {
        var scene = TestScene.Create();
        var logged = new List<string>();
        scene.Log.MessageReceived += (text, _, _) => logged.Add(text);
        int ran = 0;
        // Made first and due in the same frame as the counting timer, so its exception comes
        // before the other callback has run.
        scene.Timers.Once(0.1f, () => throw new InvalidOperationException("boom"));
        scene.Timers.Once(0.1f, () => ran++);
        scene.Step(0.1f);
        Assert.Equal(1, ran);
        Assert.Contains(logged, l => l.Contains("boom"));
    }

    /// <summary>
    /// A handle given back to <see cref="TimerService.Once(TimerHandle?, float, Action, bool)"/>, pending,
    /// fired in this frame or long ended, serves as a new timer made then: same time, same place among the
    /// timers due in one frame, and the old call is gone.
    /// </summary>
    [Theory]
    [InlineData("pending")]
    [InlineData("fired this frame")]
    [InlineData("ended")]
    public void A_reused_handle_fires_as_a_new_timer_made_at_that_moment(string state)
    {
        var scene = TestScene.Create();
        var order = new List<string>();
        var reused = scene.Timers.Once(state == "pending" ? 5f : 0.2f, () => order.Add("old"));
        // Run either inside a timer callback or between steps, depending on the state under test.
        void Reschedule()
        {
            // a timer made before the reuse and due at the same moment fires first, as it would with a new handle
            scene.Timers.Once(0.3f, () => order.Add("other"));
            // The handle passed in must be the one returned, now carrying the new delay and
            // callback.
            Assert.Same(reused, scene.Timers.Once(reused, 0.3f, () => order.Add("reused")));
        }
        // Made after the reused timer with the same delay, so it runs right behind it in the same
        // frame, when the handle has just fired.
        if (state == "fired this frame") scene.Timers.Once(0.2f, Reschedule);
        else if (state == "ended") for (int i = 0; i < 5; i++) scene.Step(0.1f);
        if (state != "fired this frame") Reschedule();

        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        // A pending timer is replaced before its call, so "old" is missing; in the other two
        // states it had already run once.
        Assert.Equal(state == "pending" ? new[] { "other", "reused" } : new[] { "old", "other", "reused" }, order);
        Assert.False(reused.IsActive);
        // The count starts afresh on reuse: it is 1 even where the old callback had run before.
        Assert.Equal(1, reused.CallCount);
        // Also shows that the replaced 5 s call is no longer waiting, which one second of steps
        // could not show.
        Assert.Equal(0, scene.Timers.ActiveCount);
    }
}
