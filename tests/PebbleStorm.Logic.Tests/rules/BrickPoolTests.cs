/*
 * Tests the life of pooled bricks: scores, taking and releasing, prefilling, and the effects that
 * outlive a released brick. BrickPool is static, so each test that takes bricks builds a Board
 * first, which sets the pool's assets and opens a scene. A destroy effect is moved from its brick
 * to the board while it plays and returns to the brick afterwards; several tests follow that
 * change of parent through normal ends, closed battles and destroyed boards. Frames run only when
 * a test steps the scene, which separates immediate results from those that need time.
 */
using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class BrickPoolTests
{
    const float Frame = Board.Dt;

    /// <summary>
    /// Ghost types and numbers outside the enum score 0 rather than throw, so a total can include
    /// them.
    /// </summary>
    [Theory]
    [InlineData(BrickObject.Type.BrickBlue, 4)]
    [InlineData(BrickObject.Type.BrickGreen, 2)]
    [InlineData(BrickObject.Type.BrickYellow, 1)]
    [InlineData(BrickObject.Type.BrickRed, 3)]
    [InlineData(BrickObject.Type.BrickBlack, 0)]
    [InlineData(BrickObject.Type.BrickGray, 0)]
    [InlineData(BrickObject.Type.BrickPink, 5)]
    [InlineData(BrickObject.Type.BrickViolet, 5)]
    [InlineData(BrickObject.Type.BrickWhite, 1)]
    [InlineData(BrickObject.Type.BrickOrange, 5)]
    [InlineData(BrickObject.Type.BrickMirrorBlue, 0)]
    [InlineData(BrickObject.Type.BrickMirrorOrange, 0)]
    [InlineData((BrickObject.Type)20, 0)]
    [InlineData((BrickObject.Type)(-1), 0)]
    public void Scores_by_type(BrickObject.Type type, int score) => Assert.Equal(score, BrickObject.GetScore(type));

    [Fact]
    public void Total_scores()
    {
        var board = new Board();
        Assert.Equal(0, BrickObject.GetTotalScore(new List<BrickObject>()));
        var row = Enumerable.Range(0, 10).Select(_ => BrickPool.Get(BrickObject.Type.BrickBlue)).ToList();
        // Ten blues at 4 make 40; swapping one for a ghost, worth 0, leaves nine, so 36.
        Assert.Equal(40, BrickObject.GetTotalScore(row));
        row[3] = BrickPool.Get(BrickObject.Type.BrickMirrorBlue);
        Assert.Equal(36, BrickObject.GetTotalScore(row));
        Assert.Same(board.Scene, row[0].Scene);
    }

    [Fact]
    public void Random_bricks_are_blue_green_or_red_about_equally_never_yellow()
    {
        // The board is discarded but its construction is needed: it sets BrickPool.Assets and
        // opens the scene with a fixed seed.
        _ = new Board(seed: 11);
        var counts = new Dictionary<BrickObject.Type, int>();
        for (int i = 0; i < 3000; i++)
        {
            var b = BrickPool.GetRandom();
            counts[b.BrickType] = counts.GetValueOrDefault(b.BrickType) + 1;
            // Released within the loop, so the draws reuse bricks instead of piling up 3000 of
            // them.
            BrickPool.Release(b);
        }
        // The keys are sorted by enum value before comparing, and a single brick of another type
        // would add a key and fail here. An even split is 1000 each, and the next line allows 150
        // either way.
        Assert.Equal(new[] { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Pools_make_only_as_many_bricks_as_were_in_use_at_once()
    {
        var board = new Board();
        var pool = BrickPool.GetPool(BrickObject.Type.BrickRed);
        // Read as a baseline, so only bricks made from here on count towards the 5 expected later.
        int made = board.Assets.BricksMade;

        var first = Enumerable.Range(0, 5).Select(_ => BrickPool.Get(BrickObject.Type.BrickRed)).ToList();
        BrickPool.Release(first);
        Assert.Equal((5, 5, 0), (pool.countAll, pool.countInactive, pool.countActive));
        var second = Enumerable.Range(0, 5).Select(_ => BrickPool.Get(BrickObject.Type.BrickRed)).ToList();

        Assert.Equal(5, pool.countAll);
        Assert.Equal(5, pool.countActive);
        Assert.Equal(made + 5, board.Assets.BricksMade);
        // Compared as sets: the same five objects must come back, in whatever order.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        // A brick taken from the pool stays under the pool root until its user gives it a parent.
        Assert.All(first, b => Assert.Same(BrickPoolRoot.Instance.Node, b.Node.Parent));
    }

    [Fact]
    public void Prefilled_bricks_wait_parked_and_ready_behind_the_idle_ones_and_behave_as_bricks_used_before()
    {
        var board = new Board();
        var pool = BrickPool.GetPool(BrickObject.Type.BrickRed);
        var idle = Enumerable.Range(0, 2).Select(_ => BrickPool.Get(BrickObject.Type.BrickRed)).ToList();
        BrickPool.Release(idle);
        int made = board.Assets.BricksMade;

        // The number is a total to reach, not an amount to add: with two idle, asking for 5 makes
        // three, and asking for 3 afterwards makes none.
        BrickPool.Prefill(BrickObject.Type.BrickRed, 5);
        BrickPool.Prefill(BrickObject.Type.BrickRed, 3);

        Assert.Equal((5, 5), (pool.countAll, pool.countInactive));
        Assert.Equal(made + 3, board.Assets.BricksMade);
        var taken = Enumerable.Range(0, 5).Select(_ => BrickPool.Get(BrickObject.Type.BrickRed)).ToList();
        // The pool hands out the last released brick first, so the two idle ones come back
        // reversed, ahead of the prefilled ones. AsEnumerable is needed because the list's own
        // Reverse works in place and returns nothing.
        Assert.Equal(idle.AsEnumerable().Reverse(), taken.Take(2));
        // The last one taken is a prefilled brick. No frame has run yet, so its effect and label
        // must have been made by Prefill.
        var ready = taken[4];
        Assert.NotNull(ready.DestroyEffect);
        Assert.False(ready.DestroyEffect!.Node.ActiveSelf);
        Assert.False(ready.ScoreLabel!.Node.ActiveSelf);
        Assert.Equal("BrickRed2", ready.SlotName(2));

        // on the board it animates its face from the first frame and squashes on a lock, as any brick
        ready.Node.SetParent(board.BoardNode);
        // Read without stepping the scene, so the face must exist before the brick's first frame
        // on the board.
        var eye = ready.Action!.Parts[0];
        var still = eye.LocalScale;
        board.Run(0.5f);
        Assert.NotEqual(still, eye.LocalScale);
        ready.PlayPunchAnim();
        board.Scene.Step(Frame);
        Assert.NotEqual(Vector3.One, ready.Node.LocalScale);
        board.Run(0.5f);
        Assert.Equal(Vector3.One, ready.Node.LocalScale);
    }

    [Fact]
    public void A_second_release_in_a_row_is_logged_once_and_ignored()
    {
        var board = new Board();
        var errors = new List<string>();
        board.Scene.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var brick = BrickPool.Get(BrickObject.Type.BrickGreen);

        BrickPool.Release(brick);
        BrickPool.Release(brick);

        Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, errors);
        // One entry, not two: a brick stored twice could be handed to two users at once.
        Assert.Equal(1, BrickPool.GetPool(BrickObject.Type.BrickGreen).countInactive);
    }

    [Fact]
    public void A_brick_taken_again_is_active_full_size_and_has_its_face_from_the_start()
    {
        var board = new Board();
        var brick = BrickPool.Get(BrickObject.Type.BrickRed);
        brick.Node.SetParent(board.BoardNode);
        board.Scene.Step(Frame);                       // first frame: effects and face
        var face = brick.Action!;
        var eye = face.Parts[0];
        var eyeScale = eye.LocalScale;
        board.Run(0.5f);
        Assert.NotEqual(eyeScale, eye.LocalScale);      // animating
        brick.PlayPunchAnim();
        // This step leaves the squash unfinished, so the brick is released in the middle of it.
        // The full size checked below must therefore come from the release or the new take, not
        // from the animation ending.
        board.Scene.Step(Frame);

        BrickPool.Release(brick);
        Assert.False(brick.Node.ActiveSelf);
        var again = BrickPool.Get(BrickObject.Type.BrickRed);

        Assert.Same(brick, again);
        Assert.True(again.Node.ActiveSelf);
        Assert.True(again.Enabled);
        Assert.Equal(Vector3.One, again.Node.LocalScale);
        Assert.Equal(eyeScale, eye.LocalScale);         // restarted from the recorded place
        board.Scene.Step(Frame);
        Assert.NotEqual(eyeScale, eye.LocalScale);      // and moving again
    }

    [Theory]
    [InlineData(BrickObject.Type.BrickBlack, 1.3f)]
    [InlineData(BrickObject.Type.BrickPink, 0.8f)]
    [InlineData(BrickObject.Type.BrickBlue, 0.8f)]
    public void The_destroy_effect_ends_after_its_time_and_the_continuation_runs_before_it_is_parked(BrickObject.Type type, float seconds)
    {
        var board = new Board();
        var brick = BrickPool.Get(type);
        brick.Node.SetParent(board.BoardNode);
        brick.Node.LocalPosition = board.Matrix.Get(3, 2);
        board.Scene.Step(Frame);
        var effect = brick.DestroyEffect!;
        var counter = new CallCounter(board.Scene);
        bool effectOnBoardAtCall = false;

        brick.PlayDestroy(board.BoardNode, () =>
        {
            counter.Call();
            effectOnBoardAtCall = effect.Node.Parent == board.BoardNode;
        });
        // Released while its effect has only just begun. The effect must stay on the board at the
        // brick's position, or the burst would vanish with the brick.
        BrickPool.Release(brick);
        Assert.Same(board.BoardNode, effect.Node.Parent);
        Assert.Equal(board.Matrix.Get(3, 2), effect.Node.LocalPosition);
        Assert.True(effect.Node.ActiveInHierarchy);
        // Two frames of slack let the effect finish and be parked; the call itself must fall
        // within one frame of the stated time.
        board.Run(seconds + 2 * Frame);

        Assert.Equal(1, counter.Calls);
        Assert.InRange(counter.At, seconds - Frame, seconds + Frame);
        // The flag was stored inside the callback, so together with the next line it fixes the
        // order: callback first, then the return to the brick.
        Assert.True(effectOnBoardAtCall);
        Assert.Same(brick.Node, effect.Node.Parent);
        Assert.False(effect.Node.ActiveSelf);
        Assert.Same(brick.Node, brick.ScoreLabel!.Node.Parent);
    }

    [Fact]
    public void A_battle_closed_while_its_bursts_play_calls_them_home_before_its_board_goes()
    {
        var board = new Board(3);
        board.Place("BBBBBBBBBB");
        // Copied before settling, because the engine's list may lose the bricks of the cleared
        // row.
        var row = board.Engine.BrickObjects.ToList();
        board.Scene.Step(Frame);
        var settled = board.Settle();
        // 0.3 s is well inside the 0.8 s a blue burst lasts, so all ten are still playing.
        board.Run(0.3f);
        var bursts = row.Select(b => b.DestroyEffect!).ToList();
        Assert.All(bursts, e => Assert.True(e.IsPlaying));

        // Close must come before Destroy: the bursts are children of the board at this moment and
        // would be destroyed along with it.
        board.Engine.Close();
        board.BoardNode.Destroy();
        board.Scene.FlushDestroyed();
        board.Run(1f);

        // Closing drops the round's callback; it does not run early or late.
        Assert.Equal(0, settled.Calls);
        for (int i = 0; i < row.Count; i++)
        {
            Assert.Same(bursts[i], row[i].DestroyEffect);
            Assert.False(bursts[i].IsDestroyed);
            Assert.Same(row[i].Node, bursts[i].Node.Parent);
            Assert.False(bursts[i].Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_brick_whose_burst_went_with_a_closed_board_plays_a_new_one()
    {
        var board = new Board(3);
        board.Place("BBBBBBBBBB");
        var row = board.Engine.BrickObjects.ToList();
        board.Scene.Step(Frame);
        board.Settle();
        board.Run(0.3f);
        board.BoardNode.Destroy();                      // the screen closes while the bursts play
        board.Scene.FlushDestroyed();
        // The bricks still refer to their destroyed effects, so a check for null alone would not
        // reveal that a new one is needed.
        Assert.All(row, b => Assert.True(b.DestroyEffect!.IsDestroyed));

        var brick = BrickPool.Get(BrickObject.Type.BrickBlue);
        // Makes sure the pool returned one of the bricks with a destroyed effect; a fresh brick
        // would prove nothing.
        Assert.Contains(brick, row);
        var next = new Node("Matrix", board.Scene);
        brick.Node.SetParent(next);
        var counter = new CallCounter(board.Scene);
        brick.PlayDestroy(next, counter.Call);
        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, counter.Calls);
        Assert.False(brick.DestroyEffect!.IsDestroyed);
        Assert.Same(brick.Node, brick.DestroyEffect.Node.Parent);
    }

    [Fact]
    public void Ghost_bricks_have_no_destroy_effect_face_or_label_and_complete_at_once()
    {
        var board = new Board();
        var ghost = BrickPool.Get(BrickObject.Type.BrickMirrorRed);
        board.Scene.Step(Frame);
        int calls = 0;

        // No step follows before the count is checked, so with no effect to wait for the callback
        // must run inside the call.
        ghost.PlayDestroy(board.BoardNode, () => calls++);

        Assert.Equal(1, calls);
        Assert.Null(ghost.DestroyEffect);
        Assert.Null(ghost.ScoreLabel);
        Assert.Null(ghost.Action);
        Assert.NotNull(ghost.FastDownEffect);
    }

    [Fact]
    public void The_fast_drop_flash_calls_back_in_the_same_frame_and_plays_on_for_04_s()
    {
        var board = new Board();
        var brick = BrickPool.Get(BrickObject.Type.BrickYellow);
        board.Scene.Step(Frame);
        int calls = 0;

        brick.PlayFastDown(() => calls++);

        Assert.Equal(1, calls);
        Assert.True(brick.FastDownEffect!.Node.ActiveSelf);
        // 0.4 s is 24 frames: after 22 the flash is still on, and after three more, 25 in all, it
        // must be off.
        board.Run(0.4f - 2 * Frame);
        Assert.True(brick.FastDownEffect.Node.ActiveSelf);
        board.Run(3 * Frame);
        Assert.False(brick.FastDownEffect.Node.ActiveSelf);
    }

    [Fact]
    public void The_action_flag_of_a_faceless_brick_is_only_stored()
    {
        var board = new Board();
        var black = BrickPool.Get(BrickObject.Type.BrickBlack);
        board.Scene.Step(Frame);

        black.enableAction = false;
        // With no face to act on, both calls must pass without an exception and leave the rest of
        // the brick intact.
        black.ResetAction();
        black.StopAction();

        Assert.False(black.enableAction);
        Assert.Null(black.Action);
        Assert.NotNull(black.DestroyEffect);
        Assert.NotNull(black.ScoreLabel);
    }

    [Fact]
    public void A_missing_template_still_gives_a_working_brick_and_says_so()
    {
        var board = new Board();
        // Swapped after the board is built, since its constructor sets assets of its own, and
        // before the brick is taken.
        BrickPool.Assets = new NoBrickAssets();
        var errors = new List<string>();
        board.Scene.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };

        var brick = BrickPool.Get(BrickObject.Type.BrickOrange);

        Assert.Equal(BrickObject.Type.BrickOrange, brick.BrickType);
        Assert.Contains(errors, e => e.Contains("Bricks/BrickOrange"));
    }

    /// <summary>
    /// Returns null for each kind of load, so the brick has to be built without a template, effects
    /// or label.
    /// </summary>
    sealed class NoBrickAssets : IBrickAssets
    {
        public Node? LoadBrick(Scene scene, string typeName) => null;
        public UIEffect? LoadEffect(string effectName, Node parent) => null;
        public ScoreEffect? LoadScoreLabel(string labelName, Node parent) => null;
    }
}
