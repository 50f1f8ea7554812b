using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

// Settling a round on the screen: the rules' steps in their order (lock, lock effect, gray growth, full rows and
// their score, the level target, destroy, completing a level, closing empty rows, the level's periodic board
// events), each shown before the next starts: the lock effect's moves, the destroy effects, the rising row.
public sealed partial class BattleManager
{
    static readonly string[] s_ClearSounds = { "clear1", "clear2", "clear3", "clear4" };

    readonly List<BrickObject> m_Grown = new();

    /// <summary>
    /// Settles the round and calls <paramref name="onSettleComplete"/> exactly once, when the board is at rest
    /// again (or at once when the level target is reached). With <paramref name="clearAll"/> every row holding a
    /// brick is destroyed, and the lock, the gray growth and the level check are skipped.
    /// </summary>
    public void SettleRound(Action? onSettleComplete, bool clearAll)
    {
        if (m_BrickMatrix == null)
        {
            Scene.Log.Error("BattleManager.SettleRound: no game is open (Init was not called).");
            onSettleComplete?.Invoke();
            return;
        }

        if (m_CurrentStruct != null && !clearAll)
        {
            var piece = m_CurrentStruct;
            piece.StopAction();
            piece.DoFastDownPunch();
            m_CurrentMirrorStruct?.ReleaseBricks();
            var effect = Rules.LockCurrent();
            // a piece lifted out of bricks it overlapped is drawn where it rests
            PlaceAtAnchor(piece);
            TakeLocked(piece);
            m_CurrentStruct = null;
            m_CurrentMirrorStruct = null;
            // the lock effect settles again, with the same callback, once its bricks have come to rest
            switch (effect)
            {
                case LockEffect.Fill:
                    FillCurList(onSettleComplete);
                    return;
                case LockEffect.Push:
                    MatrixDoOffset(Rules.PushRows, onSettleComplete, Rules.PushStepTime);
                    return;
            }
        }

        if (!clearAll)
        {
            Rules.GrowGray();
            ShowGrown();
        }

        if (Rules.TakeRows(clearAll))
        {
            // The full rows stay on the board, already scored, for the screen's level-up and its clear-all.
            onSettleComplete?.Invoke();
            return;
        }

        if (Rules.ClearSound > 0) AudioPlayer.Instance.PlayEffect(s_ClearSounds[Rules.ClearSound - 1]);
        DoBrickUseEffect();

        if (Rules.Clearing.Count > 0)
        {
            Rules.DestroyTaken();
            var removed = Rules.Changes.Removed;
            var board = m_BrickMatrix.GetParent();
            // the settlement goes on when the last burst ends, so it rides on the last brick that has a node to
            // play one; with none at all there is nothing to wait for
            int last = removed.Count - 1;
            while (last >= 0 && NodeOf(removed[last].Id) == null) last--;
            // the settlement waits for the last round's bursts, so those still playing are this round's
            m_Bursting.Clear();
            for (int i = 0; i <= last; i++)
            {
                var b = NodeOf(removed[i].Id);
                if (b == null) continue;
                SetNode(removed[i].Id, null);
                b.PlayDestroy(board ?? b.Node.Parent ?? b.Node, i == last ? AfterDestroy(b, onSettleComplete) : null);
                m_Bursting.Add(b);
                BrickPool.Release(b);
            }
            MirrorBoard(place: false);
            if (last < 0) OnPlayDestroyEffectComplete(onSettleComplete);
            return;
        }

        ResortAndPlaceBrickObjects();
        SpecialLevelBuff(onSettleComplete);
    }

    /// <summary>The locked piece's bricks become the board's nodes of the bricks the lock made, in index order.</summary>
    void TakeLocked(BrickStruct piece)
    {
        var created = Rules.Changes.Created;
        var data = piece.Piece;
        int j = 0;
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH && j < created.Count; k++)
        {
            if (!data.HasBrick(k)) continue;
            var c = created[j++];
            var brick = piece.BrickAt(k);
            if (brick == null)
            {
                brick = BrickPool.Get(c.Type);
                brick.Node.SetParent(m_BrickMatrix?.GetParent());
            }
            brick.Coord = c.Cell;
            SetNode(c.Id, brick);
        }
        MirrorBoard(place: false);
    }

    /// <summary>The bricks the last growth made, each swelling in at its cell; every brick stands at its cell.</summary>
    void ShowGrown()
    {
        var grown = m_Grown;
        grown.Clear();
        TakeCreated(grown);
        MirrorBoard(place: true);
        foreach (var b in grown) PlayGrowAnim(b);
    }

    /// <summary>Announces the gold (yellow) and time (green) bricks of the rows just taken with their nodes, before they go back to the pool.</summary>
    void DoBrickUseEffect()
    {
        if (Announced(Rules.Changes.Gold, m_GoldAnnounced)) Scene.Messenger.Broadcast(MessengerType.PLAY_GET_GOLD_ANIM, m_GoldAnnounced);
        if (Announced(Rules.Changes.Time, m_TimeAnnounced)) Scene.Messenger.Broadcast(MessengerType.PLAY_GET_TIME_ANIM, m_TimeAnnounced);
    }

    // the bricks whose bursts play on the board: a closing battle calls them home (see EndAnimations)
    readonly List<BrickObject> m_Bursting = new();

    // filled again for every announcement: a listener copies what it keeps, as the screen's flights do
    readonly List<Node> m_GoldAnnounced = new();
    readonly List<Node> m_TimeAnnounced = new();

    bool Announced(List<int> ids, List<Node> nodes)
    {
        nodes.Clear();
        foreach (int id in ids)
        {
            var b = NodeOf(id);
            if (b == null) continue;
            nodes.Add(b.Node);
            b.Enabled = false;
        }
        return nodes.Count > 0;
    }

    // The settlement waiting for its last destroy effect: the brick that plays it, the game it belongs to and
    // what comes next. Settlements do not overlap, so one slot and one delegate made once serve every round;
    // a second one started while the first still waits (which the screen never does) gets a continuation
    // of its own. A burst of a closed game that still ends is not the one waited for and does nothing.
    Action? m_DestroyWaiter;
    object? m_DestroyWaiterGame;
    BrickObject? m_DestroyWaiterBrick;
    Action? m_OnDestroyWaited;

    Action AfterDestroy(BrickObject last, Action? onSettleComplete)
    {
        if (m_DestroyWaiterBrick != null) return OwnContinuation(onSettleComplete);
        m_DestroyWaiterBrick = last;
        m_DestroyWaiter = onSettleComplete;
        m_DestroyWaiterGame = m_Game;
        return m_OnDestroyWaited ??= OnDestroyWaited;
    }

    // apart from AfterDestroy: a lambda's captures are made when the method that holds it begins
    Action OwnContinuation(Action? onSettleComplete) => InThisGame(() => OnPlayDestroyEffectComplete(onSettleComplete))!;

    void OnDestroyWaited()
    {
        if (m_DestroyWaiterBrick == null || m_DestroyWaiterBrick.DestroyEffect is { IsPlaying: true }) return;
        var onSettleComplete = m_DestroyWaiter;
        bool sameGame = ReferenceEquals(m_DestroyWaiterGame, m_Game);
        StopWaitingForDestroy();
        if (sameGame) OnPlayDestroyEffectComplete(onSettleComplete);
    }

    void StopWaitingForDestroy()
    {
        m_DestroyWaiterBrick = null;
        m_DestroyWaiter = null;
        m_DestroyWaiterGame = null;
    }

    void OnPlayDestroyEffectComplete(Action? onSettleComplete)
    {
        ResultPoint();
        ResortAndPlaceBrickObjects();
        SpecialLevelBuff(onSettleComplete);
    }

    /// <summary>Completes a level-up when the target is met (new level data, empty board, new next piece), and records the best score.</summary>
    public void ResultPoint()
    {
        if (!Rules.ResultPoint()) return;
        ReleaseRemoved();
        m_BrickObjects.Clear();
        m_PreviewStruct?.ReleaseBricks();
        m_PreviewStruct = ShowingPreview();
        AudioPlayer.Instance.PlayEffect("upgrade");
    }

    /// <summary>Closes the rows left empty: every row above drops by the number of empty rows below it, keeping its holes.</summary>
    internal void ResortAndPlaceBrickObjects()
    {
        Rules.ResortAndPlaceBrickObjects();
        MirrorBoard(place: true);
    }

    /// <summary>The level's periodic board event, if one is due, then <paramref name="onComplete"/>.</summary>
    internal void SpecialLevelBuff(Action? onComplete)
    {
        switch (Rules.DueBoardEvent())
        {
            case BoardEvent.RisingRow:
                GrowLine(onComplete);
                return;
            case BoardEvent.ColumnOut:
                SliderOut(onComplete);
                return;
        }
        onComplete?.Invoke();
    }

    /// <summary>Changes the level by <paramref name="diff"/> and records the best level.</summary>
    public void AccLevel(int diff) => Rules.AccLevel(diff);

    /// <summary>Sets the score (the screen writes back its combo total) and records the best score.</summary>
    public void SetScore(int score) => Rules.SetScore(score);
}
