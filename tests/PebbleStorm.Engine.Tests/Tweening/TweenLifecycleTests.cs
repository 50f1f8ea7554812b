/*
 * Follows a tween from its making to its end: looping, delay, kill, pause, restart, clock choice,
 * loss of its target and errors in its callbacks. The tests make tweens through node or component
 * calls, step the scene with Run, act on the tween midway and then check the value, IsActive and
 * how often the callbacks ran. Kills go through the tween, its target or its id, and the counts
 * they return show which tweens the manager still holds. Callbacks run inside the tween step,
 * where they may start or end tweens, themselves included.
 */
using System.Numerics;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>Loops, delays, kills, pauses, clocks, destroyed targets and failing callbacks.</summary>
public class TweenLifecycleTests
{
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25, 2.5)]
    [InlineData(LoopType.Restart, 2, 2.5, 10)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 7.5)]
    [InlineData(LoopType.Yoyo, 2, 2.5, 0)]
    [InlineData(LoopType.Yoyo, 3, 2.25, 2.5)]
    [InlineData(LoopType.Yoyo, 3, 4, 10)]
    [InlineData(LoopType.Restart, -1, 10.25, 2.5)]
    [InlineData(LoopType.Yoyo, -1, 11.25, 7.5)]
    public void Loops_restart_or_come_back(LoopType type, int loops, double time, double expected)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        int completed = 0;
        var t = n.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        s.Run((float)time);
        // Each loop lasts 1 s. Yoyo turns back on every second one, so at 11.25 s the twelfth loop
        // is a quarter of the way back from 10, at 7.5. Once its loops are used up the tween rests
        // where the last one ended: 0 after two yoyo loops, 10 after three.
        Assert.Equal(expected, n.LocalPosition.X, 4);
        // An endless tween has −1 loops and so is not over at any time.
        bool over = loops > 0 && time >= loops;
        Assert.Equal(!over, t.IsActive);
        Assert.Equal(over ? 1 : 0, completed);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_after_it()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        s.Run(0.375f);
        Assert.Equal(0, n.LocalPosition.X);
        // The node is moved within the delay, so the tween runs from 4, not from 0. At 1 s it is
        // half done: 4 + 6 · 0.5 = 7.
        n.LocalPosition = new Vector3(4, 0, 0);
        s.Run(0.125f + 0.5f);
        Assert.Equal(7, n.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(false, 2.5, 0, 1)]
    [InlineData(true, 10, 1, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, double x, int completions, int kills)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        int completed = 0, killed = 0;
        var t = n.LocalMoveXTo(10, 1).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        s.Run(0.25f);
        t.Kill(complete);
        // Time goes on after the kill to show that the tween neither moves the node again nor
        // repeats a callback. OnKill fires in both cases, OnComplete only when the kill also
        // completes.
        s.Run(1);
        Assert.False(t.IsActive);
        Assert.Equal(x, n.LocalPosition.X, 4);
        Assert.Equal(completions, completed);
        Assert.Equal(kills, killed);
    }

    [Fact]
    public void Kill_target_stops_the_nodes_tweens_only()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var image = n.AddComponent<Image>();
        n.LocalMoveXTo(10, 1).SetEase(Ease.Linear);
        n.ScaleTo(2, 1).SetEase(Ease.Linear);
        // This fade targets the image component and not the node that carries it, so the node's
        // kill leaves it running and counts two.
        var fade = image.FadeTo(0, 1);
        s.Run(0.5f);
        Assert.Equal(2, n.KillTweens(complete: true));
        Assert.Equal(10, n.LocalPosition.X);
        Assert.Equal(new Vector3(2), n.LocalScale);
        Assert.True(fade.IsActive);
    }

    /// <summary>How a tween comes to target a node: made on it, given it later, replayed after the tween
    /// lists dropped it, a sequence given it, made during the tween step. Each is found by the node's kill, and
    /// a tween given another target is no longer found by its first one.</summary>
    [Theory]
    [InlineData("made")]
    [InlineData("retargeted")]
    [InlineData("replayed")]
    [InlineData("sequence")]
    [InlineData("made in a callback")]
    public void Kill_target_finds_the_tweens_the_node_has_now(string how)
    {
        var s = new TweenTestScene();
        var a = s.Node("a");
        var b = s.Node("b");
        Tween? tween = null;
        switch (how)
        {
            case "made":
                tween = a.LocalMoveXTo(10, 1);
                break;
            case "retargeted":
                tween = b.LocalMoveXTo(10, 1);
                // One frame runs first, so the tween is already filed under b when its target
                // changes and has to move over to a.
                s.Run(TweenTestScene.Step);
                tween.SetTarget(a);
                Assert.Equal(0, b.KillTweens());
                break;
            case "replayed":
                tween = a.LocalMoveXTo(10, 0.25f);
                // The tween is over after 0.25 s. Running for 1 s gives the manager time to let go
                // of it, so Replay has to enter it again.
                s.Run(1);
                Assert.Equal(0, a.KillTweens());
                Assert.True(tween.Replay());
                break;
            case "sequence":
                var sequence = s.Scene.Tweens.Sequence();
                sequence.Append(b.LocalMoveXTo(10, 1));
                sequence.SetTarget(a);
                tween = sequence;
                s.Run(TweenTestScene.Step);
                // The child moves b, but it is the sequence that plays, and the sequence belongs
                // to a. A kill on b therefore finds nothing.
                Assert.Equal(0, b.KillTweens());
                break;
            case "made in a callback":
                // The move on b lasts a single frame, so its completion makes the tween on a while
                // the manager is in the middle of its step.
                b.LocalMoveXTo(1, TweenTestScene.Step).OnComplete(() => tween = a.LocalMoveXTo(10, 1));
                s.Run(TweenTestScene.Step);
                Assert.NotNull(tween);
                break;
        }
        // Exactly one tween is found. A count of two would mean it was filed twice, and the second
        // kill has to find none.
        Assert.Equal(1, a.KillTweens());
        Assert.False(tween!.IsActive);
        Assert.Equal(0, a.KillTweens());
    }

    [Fact]
    public void Kill_by_id_and_complete_of_an_endless_loop()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var spin = n.RotateZTo(90, 1).SetEase(Ease.Linear).SetLoops(-1).SetId("spin");
        var grow = n.ScaleTo(2, 1).SetLoops(-1, LoopType.Yoyo);
        s.Run(1.5f);
        // The id picks out the spin alone, although both tweens have the same target.
        Assert.Equal(1, s.Scene.Tweens.KillById("spin"));
        Assert.False(spin.IsActive);
        grow.Complete(); // ends the loop it is in: the second, which comes back
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.False(grow.IsActive);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var t = n.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetDelay(0.25f);
        s.Run(0.5f);
        // 0.25 s of delay and 0.25 s of movement have passed, so X stands at 2.5 and must still do
        // so after a paused second.
        t.Pause();
        Assert.False(t.IsPlaying);
        s.Run(1);
        Assert.Equal(2.5, n.LocalPosition.X, 4);
        t.Play();
        s.Run(0.25f);
        Assert.Equal(5, n.LocalPosition.X, 4);
        t.Restart();
        Assert.Equal(0, n.LocalPosition.X);   // back to the start values at once, then the delay again
        // 0.5 s covers the delay of 0.25 s again and then a quarter of the move. Without the delay
        // X would be at 5.
        s.Run(0.5f);
        Assert.Equal(2.5, n.LocalPosition.X, 4);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_but_not_real_time_ones()
    {
        var s = new TweenTestScene();
        var scaled = s.Node("scaled");
        var real = s.Node("real");
        scaled.LocalMoveXTo(10, 1).SetEase(Ease.Linear);
        real.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetRealTime();
        s.Scene.Time.TimeScale = 0;
        s.Run(0.5f);
        Assert.Equal(0, scaled.LocalPosition.X);
        Assert.Equal(5, real.LocalPosition.X, 4);
        // Half speed gives the scaled tween 0.25 s of its own time in this 0.5 s. It got none
        // while the scale was 0, so it stands at 2.5 while the real-time tween reaches its end.
        s.Scene.Time.TimeScale = 0.5f;
        s.Run(0.5f);
        Assert.Equal(2.5, scaled.LocalPosition.X, 4);
        Assert.Equal(10, real.LocalPosition.X);
    }

    [Fact]
    public void A_destroyed_target_stops_quietly()
    {
        var s = new TweenTestScene();
        var parent = s.Node("parent");
        var child = s.Node("child");
        child.SetParent(parent);
        var label = child.AddComponent<Label>();
        var calls = new List<string>();
        var move = child.LocalMoveXTo(10, 1).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        var fade = label.FadeTo(0, 1).OnComplete(() => calls.Add("fade complete")).OnKill(() => calls.Add("fade kill"));
        s.Run(0.25f);
        // Destroying the parent takes the child and its label along, so a tween on a node and one
        // on a component lose their targets together.
        parent.Destroy();
        s.Run(0.125f);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        s.Run(2);
        // Unlike a call to Kill, losing the target does not raise OnKill either, so no callback
        // runs on behalf of something that is gone.
        Assert.Empty(calls);
        Assert.Empty(s.Errors);
        Assert.Equal(0, s.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var s = new TweenTestScene();
        var a = s.Node("a");
        var b = s.Node("b");
        a.LocalMoveXTo(10, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        int updates = 0;
        b.LocalMoveXTo(10, 1).SetEase(Ease.Linear).OnUpdate(() => updates++);
        s.Run(1);
        // The callback throws at 0.5 s, halfway through b's move. The error is logged once, a
        // keeps its end value, and b gets its update in each of the 8 frames of the second.
        Assert.Single(s.Errors);
        Assert.Contains("boom", s.Errors[0]);
        Assert.Equal(10, a.LocalPosition.X);
        Assert.Equal(10, b.LocalPosition.X);
        Assert.Equal(8, updates);
    }

    [Fact]
    public void Callbacks_can_start_new_tweens_and_kill_their_own()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        // the blue hair's sway: each move starts the next when it completes
        Tween? current = null;
        // Left and Right hand over to each other without end, so the chain has to be stopped by a
        // kill, which starts no successor as it raises no completion.
        void Left() => current = n.LocalMoveXTo(-3, 0.5f).SetEase(Ease.Linear).OnComplete(Right);
        void Right() => current = n.LocalMoveXTo(3, 0.5f).SetEase(Ease.Linear).OnComplete(Left);
        Left();
        s.Run(0.5f);
        Assert.Equal(-3, n.LocalPosition.X);
        s.Run(0.125f);   // made during the tween step, the next move runs from the following frame on
        // One frame is a quarter of the 0.5 s move from −3 to 3: −3 + 6 · 0.25 = −1.5.
        Assert.Equal(-1.5, n.LocalPosition.X, 4);
        n.KillTweens();
        Assert.False(current!.IsActive);

        var self = n.ScaleTo(2, 1);
        // Completing itself from its own update puts the scale at its end value in the first
        // frame, although the tween was to last 1 s.
        self.OnUpdate(() => self.Complete());
        s.Run(0.125f);
        Assert.Equal(new Vector3(2), n.LocalScale);
        Assert.False(self.IsActive);
    }
}
