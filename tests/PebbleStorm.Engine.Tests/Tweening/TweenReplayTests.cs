/*
 * Compares replayed tweens with newly made ones, mostly by running two nodes side by side in one
 * scene. One node gets a new tween each time, the other plays a kept tween again, and after each
 * frame both values have to be equal to the last bit. Both nodes must be set to the same values
 * and restarted at the same moment, or the comparison means nothing. Further tests cover when
 * Replay and ReplayTo return false or throw.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>A replayed tween runs as a new one with its settings would: from where the value stands now, from the next frame.</summary>
public class TweenReplayTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no tweens carry over from one
    /// case to the next.
    /// </summary>
    readonly Scene m_Scene = TestScene.Create();

    [Fact]
    public void A_chain_of_replayed_moves_matches_a_chain_of_new_moves_frame_by_frame()
    {
        var fresh = new Node("Fresh", m_Scene);
        var replayed = new Node("Replayed", m_Scene);
        Tween? left = null, right = null;
        void FreshLeft() => fresh.LocalMoveXTo(-3, 0.5f).OnComplete(FreshRight);
        void FreshRight() => fresh.LocalMoveXTo(3, 0.5f).OnComplete(FreshLeft);
        // Makes the tween the first time and plays it again afterwards. Two tweens take turns
        // because one cannot be replayed from its own completion: left's completion replays right,
        // and the other way round.
        void ReplayLeft() { if (left == null || !left.Replay()) left = replayed.LocalMoveXTo(-3, 0.5f).OnComplete(ReplayRight); }
        void ReplayRight() { if (right == null || !right.Replay()) right = replayed.LocalMoveXTo(3, 0.5f).OnComplete(ReplayLeft); }
        fresh.LocalPosition = replayed.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        FreshLeft();
        ReplayLeft();

        for (int frame = 0; frame < 200; frame++)
        {
            m_Scene.Step(1f / 60f);
            Assert.Equal(fresh.LocalPosition.X, replayed.LocalPosition.X);
        }
        // Guards against both nodes standing still, which would also make them equal.
        Assert.NotEqual(1f, replayed.LocalPosition.X);
        // One running tween per node: finished moves are let go and replays do not pile up.
        Assert.Equal(2, m_Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Replay_refuses_a_running_tween_and_one_inside_its_own_completion()
    {
        var node = new Node("N", m_Scene);
        var move = node.LocalMoveXTo(5, 0.1f);
        Assert.False(move.Replay());
        // Starts as true, so the test also fails if the completion callback does not run at all.
        bool replayedInItsLastFrame = true;
        move.OnComplete(() => replayedInItsLastFrame = move.Replay());
        for (int i = 0; i < 10; i++) m_Scene.Step(1f / 60f);
        Assert.False(replayedInItsLastFrame);
        Assert.False(move.IsActive);

        node.LocalPosition = System.Numerics.Vector3.Zero;
        Assert.True(move.Replay());
        m_Scene.Step(0.05f);
        // 0.05 s is half of the move from 0 to 5, so the value has to lie strictly between the
        // ends: the replay runs its full time and does not jump.
        Assert.InRange(node.LocalPosition.X, 0.1f, 4.9f);
        m_Scene.Step(0.1f);
        Assert.Equal(5f, node.LocalPosition.X);
    }

    static Sequence Squash(Node node)
    {
        var sequence = node.Scene.Tweens.Sequence();
        // The X punch fills 0 to 0.2 s, the Y punch 0.2 to 0.4 s, and the callback sits at 0.4 s.
        // The name therefore grows by one "!" for each full play, which makes a missing or doubled
        // callback visible.
        sequence.Insert(0, node.PunchScale(new Vector3(0.2f, 0, 0), 0.2f, 10, 1));
        sequence.Insert(0.2f, node.PunchScale(new Vector3(0, 0.2f, 0), 0.2f, 10, 1));
        sequence.AppendCallback(() => node.Name += "!");
        // Without a target of its own the sequence would not be found by the node's KillTweens.
        sequence.SetTarget(node);
        return sequence;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replayed_sequence_plays_its_timeline_again_as_a_new_one_would(bool killedMidway)
    {
        var fresh = new Node("", m_Scene);
        var replayed = new Node("", m_Scene);
        var kept = Squash(replayed);
        Squash(fresh);
        // 40 frames are about 0.67 s, past the end at 0.4 s; 10 frames are about 0.17 s, still
        // within the first punch.
        for (int frame = 0; frame < (killedMidway ? 10 : 40); frame++) m_Scene.Step(1f / 60f);
        if (killedMidway) { replayed.KillTweens(); fresh.KillTweens(); }
        Assert.False(kept.IsActive);
        // A scale other than that of the first play shows whether the replay reads its start
        // values again. Punches end where they began, so the scale must come back to exactly 2.
        replayed.LocalScale = fresh.LocalScale = new Vector3(2, 2, 2);
        replayed.Name = fresh.Name = "";

        Assert.True(kept.Replay());
        Squash(fresh);
        // Counts distinct values of X, as two sequences that did nothing would match as well.
        var seen = new HashSet<float>();
        for (int frame = 0; frame < 40; frame++)
        {
            m_Scene.Step(1f / 60f);
            Assert.Equal(fresh.LocalScale, replayed.LocalScale);
            seen.Add(replayed.LocalScale.X);
        }
        Assert.True(seen.Count > 5, "the replayed squash did not move");
        Assert.Equal(new Vector3(2, 2, 2), replayed.LocalScale);
        Assert.Equal("!", replayed.Name);
        Assert.False(kept.IsActive);
    }

    /// <summary>Killed and played again at once, in the frame's update or inside the tween step: frame by frame the same as a new tween made there.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_killed_and_replayed_in_the_same_frame_runs_as_a_new_one_made_then(bool duringTheTweenStep)
    {
        var fresh = new Node("Fresh", m_Scene);
        var replayed = new Node("Replayed", m_Scene);
        var loop = replayed.ScaleTo(1.5f, 1f).SetLoops(-1, LoopType.Yoyo);
        fresh.ScaleTo(1.5f, 1f).SetLoops(-1, LoopType.Yoyo);
        void Restart()
        {
            fresh.KillTweens();
            replayed.KillTweens();
            // The kill leaves both scales midway, so they are put back before the new start values
            // are read.
            fresh.LocalScale = replayed.LocalScale = Vector3.One;
            Assert.True(loop.Replay());
            fresh.ScaleTo(1.5f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        // a tween that runs out in the tween step of frame 30 triggers the restart there, as a settlement's chain does
        var trigger = new Node("Trigger", m_Scene);
        // After frames 0 to 29 the trigger has run 30/60 s, just short of its 30.5/60 s, and frame
        // 30 takes it over the end. The half frame keeps rounding from shifting the restart to a
        // neighbouring frame.
        if (duringTheTweenStep) trigger.LocalMoveXTo(1, 30.5f / 60f).OnComplete(Restart);

        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 30 && !duringTheTweenStep) Restart();
            m_Scene.Step(1f / 60f);
            Assert.Equal(fresh.LocalScale, replayed.LocalScale);
            // A restart inside the tween step first moves in the next frame, so the scale is still
            // 1. Restarted before the step, both tweens have already run one frame, 1/60 of the
            // way through the ease from 1 to 1.5.
            if (frame == 30) Assert.Equal(duringTheTweenStep ? 1f : 1f + 0.5f * Easing.Evaluate(TweenManager.DefaultEase, 1f / 60f), replayed.LocalScale.X, 4);
        }
        Assert.Equal(2, m_Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void ReplayTo_plays_a_move_again_towards_a_new_end_and_refuses_a_tween_of_another_kind()
    {
        var node = new Node("N", m_Scene);
        var drop = node.LocalMoveYTo(-60, 0.2f);
        for (int i = 0; i < 20; i++) m_Scene.Step(1f / 60f);
        Assert.Equal(-60f, node.LocalPosition.Y);

        Assert.True(drop.ReplayTo(-120f));
        // The tween is running again, so a further ReplayTo is turned down and the end stays at
        // −120, as the last position shows.
        Assert.False(drop.ReplayTo(-180f));
        m_Scene.Step(0.1f);
        Assert.InRange(node.LocalPosition.Y, -119f, -61f);
        for (int i = 0; i < 20; i++) m_Scene.Step(1f / 60f);
        Assert.Equal(-120f, node.LocalPosition.Y);
        Assert.Throws<InvalidOperationException>(() => drop.ReplayTo(Vector3.Zero));
        // This punch was only just made and is still active, yet the call throws and does not
        // return false: the wrong kind counts before the running state.
        Assert.Throws<InvalidOperationException>(() => node.PunchScale(Vector3.One, 0.2f).ReplayTo(Vector3.Zero));
    }
}
