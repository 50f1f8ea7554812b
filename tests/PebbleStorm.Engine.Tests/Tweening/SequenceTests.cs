/*
 * Checks how a sequence lays tweens, gaps and callbacks out on one timeline and plays them as a
 * single tween. The tests fill a sequence in a fresh TweenTestScene, step the scene's clock with
 * Run and compare node values with ones worked out by hand. A sequence has to be filled before its
 * first frame, and a tween handed to it is driven by the sequence from then on. Run moves in
 * frames of 0.125 s and time adds up across calls, so an expected value depends on the sum of the
 * Run calls before it.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_plays_one_after_another_and_join_runs_with_the_last_placed()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var seq = s.Scene.Tweens.Sequence();
        seq.Append(n.LocalMoveXTo(10, 1).SetEase(Ease.Linear))
           .Append(n.LocalMoveYTo(10, 1).SetEase(Ease.Linear))
           .Join(n.ScaleTo(3, 0.5f).SetEase(Ease.Linear));
        // The two steps fill 0 to 1 s and 1 to 2 s. The joined scale starts with the second step
        // and ends at 1.5 s, so it does not lengthen the sequence.
        Assert.Equal(2, seq.Duration);

        s.Run(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), n.LocalPosition);
        Assert.Equal(Vector3.One, n.LocalScale);      // the joined scale waits for the second step
        s.Run(0.75f);
        // At 1.25 s the second step is a quarter through, so Y is 2.5, while the scale is halfway
        // through its 0.5 s: 1 + 2 · 0.5 = 2.
        Assert.Equal(10, n.LocalPosition.X);
        Assert.Equal(2.5, n.LocalPosition.Y, 4);
        Assert.Equal(2, n.LocalScale.X, 4);
        s.Run(1);
        Assert.Equal(new Vector3(10, 10, 0), n.LocalPosition);
        Assert.Equal(new Vector3(3), n.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Insert_places_at_a_time_and_join_counts_the_joined_tweens_delay()
    {
        // the toast's show effect: scales in steps, and a fade joined at 0.3 s with a delay of 1 s
        var s = new TweenTestScene();
        var n = s.Node();
        var group = n.AddComponent<CanvasGroup>();
        var seq = s.Scene.Tweens.Sequence();
        seq.Insert(0, n.LocalMoveYTo(250, 2.5f).SetEase(Ease.Linear))
           .Insert(0, n.ScaleTo(1.2f, 0.1f))
           .Insert(0.1f, n.ScaleTo(1f, 0.1f))
           .Insert(0.2f, n.ScaleTo(1.1f, 0.1f))
           .Insert(0.3f, n.ScaleTo(1f, 0.1f))
           .Join(group.FadeTo(0, 1).SetDelay(1).SetEase(Ease.Linear));
        // Join takes the start of the last placed tween, 0.3 s, so the fade begins at 1.3 s and
        // ends at 2.3 s. The 2.5 s move still sets the length.
        Assert.Equal(2.5f, seq.Duration);

        s.Run(1.25f);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Equal(125, n.LocalPosition.Y, 3);
        s.Run(0.5f);
        // 1.75 s is 0.45 s into the fade from 1 to 0, which leaves 0.55.
        Assert.Equal(0.55, group.Alpha, 4);
        s.Run(1);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(250, n.LocalPosition.Y);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_and_intervals_fire_at_their_times_and_completion_comes_once_at_the_end()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var log = new List<string>();
        void Note(string what) => log.Add(FormattableString.Invariant($"{what}@{s.Scene.Time.Time}"));
        var seq = s.Scene.Tweens.Sequence();
        // The inserted callback is added last but fires second: its time decides, not the order of
        // the calls. It does not add to the length either, which stays 0.5 + 0.25 s.
        seq.AppendCallback(() => Note("start"))
           .Append(n.LocalMoveXTo(1, 0.5f).OnComplete(() => Note("move")))
           .AppendInterval(0.25f)
           .AppendCallback(() => Note("after interval"))
           .InsertCallback(0.25f, () => Note("inserted"));
        seq.OnComplete(() => Note("done")).OnKill(() => Note("killed"));
        Assert.Equal(0.75f, seq.Duration);

        s.Run(2);
        // A callback fires in the first frame that reaches its time, so the one at 0 s is noted at
        // 0.125. Three entries share 0.75 and their order is part of the check: the callback on
        // the timeline, then completion, then kill. Running on to 2 s would show a second firing.
        Assert.Equal(new[] { "start@0.125", "inserted@0.25", "move@0.5", "after interval@0.75", "done@0.75", "killed@0.75" }, log);
    }

    [Fact]
    public void A_tween_in_a_sequence_waits_for_its_slot_and_reads_its_start_there()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var seq = s.Scene.Tweens.Sequence();
        var move = n.LocalMoveXTo(10, 1).SetEase(Ease.Linear);
        seq.AppendInterval(1).Append(move);
        Assert.True(move.IsInSequence);
        s.Run(0.5f);
        Assert.Equal(0, n.LocalPosition.X);
        // Moved while the interval still runs. The move reads its start at 1 s, so at 1.5 s it is
        // halfway from 6 to 10. A start read when the tween was made would give 5.
        n.LocalPosition = new Vector3(6, 0, 0);
        s.Run(1);
        Assert.Equal(8, n.LocalPosition.X, 4);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_slot()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var inner = s.Scene.Tweens.Sequence();
        inner.Append(n.LocalMoveXTo(4, 0.5f).SetEase(Ease.Linear)).Append(n.LocalMoveXTo(0, 0.5f).SetEase(Ease.Linear));
        inner.SetLoops(2);
        var outer = s.Scene.Tweens.Sequence();
        int innerDone = 0;
        inner.OnComplete(() => innerDone++);
        outer.AppendInterval(0.5f).Append(inner).Append(n.ScaleTo(2, 1).SetEase(Ease.Linear));
        // The inner sequence lasts 1 s a loop, and its slot holds both loops: 0.5 + 2 + 1 = 3.5.
        Assert.Equal(3.5f, outer.Duration);

        s.Run(0.75f);
        Assert.Equal(2, n.LocalPosition.X, 4);
        s.Run(1.25f);
        Assert.Equal(4, n.LocalPosition.X, 4);   // the inner sequence's second loop, half way
        s.Run(1.25f);
        Assert.Equal(0, n.LocalPosition.X, 4);
        // The scale's slot opens at 2.5 s, so at 3.25 s it is three quarters of the way from 1 to
        // 2. The inner completion has counted once, not once per loop.
        Assert.Equal(1.75, n.LocalScale.X, 4);
        Assert.Equal(1, innerDone);
    }

    [Fact]
    public void A_yoyo_sequence_runs_callbacks_each_way_and_plays_children_backwards()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        int calls = 0;
        var seq = s.Scene.Tweens.Sequence();
        seq.Append(n.LocalMoveXTo(8, 1).SetEase(Ease.Linear)).InsertCallback(0.5f, () => calls++);
        seq.SetLoops(2, LoopType.Yoyo);
        s.Run(0.75f);
        Assert.Equal(1, calls);
        // 1.25 s is 0.25 s into the way back, so X has come down from 8 to 6. On the return the
        // callback is due at 1.5 s, which the next Run passes.
        s.Run(0.5f);
        Assert.Equal(6, n.LocalPosition.X, 4);
        s.Run(0.5f);
        Assert.Equal(2, calls);
        s.Run(1);
        Assert.Equal(0, n.LocalPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_loops_from_the_start_values()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var seq = s.Scene.Tweens.Sequence();
        seq.Append(n.LocalMoveXTo(8, 0.5f).SetEase(Ease.Linear)).Append(n.LocalMoveYTo(8, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        // 0.25 s into the fourth loop: X is halfway through its own 0.5 s and Y is back at 0. A
        // new loop therefore has to put back the values of both children, not only of the one that
        // plays first.
        s.Run(3.25f);
        Assert.Equal(new Vector3(4, 0, 0), n.LocalPosition);
        s.Run(0.5f);
        Assert.Equal(new Vector3(8, 4, 0), n.LocalPosition);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_child_whose_node_is_destroyed_drops_out_and_the_sequence_goes_on()
    {
        var s = new TweenTestScene();
        var doomed = s.Node("doomed");
        var other = s.Node("other");
        int childDone = 0, seqDone = 0;
        var seq = s.Scene.Tweens.Sequence();
        seq.Append(doomed.LocalMoveXTo(10, 1).OnComplete(() => childDone++)).Join(other.LocalMoveXTo(10, 1));
        seq.OnComplete(() => seqDone++);
        s.Run(0.5f);
        doomed.Destroy();
        s.Run(1);
        // The destroyed node's tween must not report completion, since it did not reach its end,
        // yet the sequence still finishes through the other child.
        Assert.Equal(0, childDone);
        Assert.Equal(1, seqDone);
        Assert.Equal(10, other.LocalPosition.X);
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_error()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var running = n.LocalMoveXTo(1, 1);
        // One frame is enough for the tween to count as run, which bars it from a sequence.
        s.Run(0.125f);
        var seq = s.Scene.Tweens.Sequence();
        Assert.Contains("already run", Assert.Throws<InvalidOperationException>(() => seq.Append(running)).Message);

        var child = n.ScaleTo(2, 1);
        seq.Append(child);
        // Once placed, the child belongs to the sequence: it cannot be placed twice, killed on its
        // own or given a delay after its slot has been laid out.
        Assert.Throws<InvalidOperationException>(() => seq.Append(child));
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1));
        s.Run(0.125f);
        // The sequence has played a frame by now, so its timeline takes no more tweens.
        Assert.Throws<InvalidOperationException>(() => seq.Append(n.ScaleTo(1, 1)));
    }

    [Fact]
    public void Sequence_Create_uses_the_current_scene()
    {
        var s = new TweenTestScene();
        var seq = Sequence.Create();
        Assert.True(seq.IsActive);
        // No scene was passed to Create, so the count on this test's scene is what shows where the
        // sequence landed.
        Assert.Equal(1, s.Scene.Tweens.ActiveCount);
    }
}
