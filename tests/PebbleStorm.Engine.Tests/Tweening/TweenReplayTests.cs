using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>A replayed tween runs as a new one with its settings would: from where the value stands now, from the next frame.</summary>
public class TweenReplayTests
{
    readonly Scene m_Scene = TestScene.Create();

    [Fact]
    public void A_chain_of_replayed_moves_matches_a_chain_of_new_moves_frame_by_frame()
    {
        var fresh = new Node("Fresh", m_Scene);
        var replayed = new Node("Replayed", m_Scene);
        Tween? left = null, right = null;
        void FreshLeft() => fresh.LocalMoveXTo(-3, 0.5f).OnComplete(FreshRight);
        void FreshRight() => fresh.LocalMoveXTo(3, 0.5f).OnComplete(FreshLeft);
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
        Assert.NotEqual(1f, replayed.LocalPosition.X);
        Assert.Equal(2, m_Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Replay_refuses_a_running_tween_and_one_that_ended_in_this_frame()
    {
        var node = new Node("N", m_Scene);
        var move = node.LocalMoveXTo(5, 0.1f);
        Assert.False(move.Replay());
        bool replayedInItsLastFrame = true;
        move.OnComplete(() => replayedInItsLastFrame = move.Replay());
        for (int i = 0; i < 10; i++) m_Scene.Step(1f / 60f);
        Assert.False(replayedInItsLastFrame);
        Assert.False(move.IsActive);

        node.LocalPosition = System.Numerics.Vector3.Zero;
        Assert.True(move.Replay());
        m_Scene.Step(0.05f);
        Assert.InRange(node.LocalPosition.X, 0.1f, 4.9f);
        m_Scene.Step(0.1f);
        Assert.Equal(5f, node.LocalPosition.X);
    }
}
