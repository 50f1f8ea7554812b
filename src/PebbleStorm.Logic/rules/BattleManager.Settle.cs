using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

// Settling a round: locking the piece, its colour's lock effect, gray growth, full rows and their score,
// the level target, destroy effects, closing empty rows and the level's periodic board events.
public sealed partial class BattleManager
{
    const int MaxClearSound = 4;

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
            LiftOutOfPlacedBricks(piece);
            m_BrickObjects.AddRange(piece.BrickObjs);
            m_PlacedCoords.AddRange(piece.GetPlacedCoords(0, 0));
            m_CurrentStruct = null;
            m_CurrentMirrorStruct = null;
            // the lock effect settles again, with the same callback, once its bricks have come to rest
            if (DOBrickUsePostEffect(piece, onSettleComplete)) return;
        }

        if (!clearAll)
        {
            // A push moves bricks without rebuilding the occupied cells; the growth must see where they are now,
            // or a gray brick could grow into a cell that a pushed brick already fills.
            RecalculatePlacedCoords();
            GrowTargetBricks(GetAllTargetBricks(BrickObject.Type.BrickGray), BrickObject.Type.BrickGray);
        }

        var rows = GetCurLines();
        var list = m_Clearing;
        list.Clear();
        m_LastClearLine = 0;
        int cols = m_BrickMatrix.Col;
        foreach (var row in rows)
        {
            bool full = row.Count == cols;
            if (!full && !(clearAll && row.Count > 0)) continue;
            m_Score += BrickObject.GetTotalScore(row);
            if (full)
            {
                m_HadClearLine += 1;
                m_LastClearLine += 1;
            }
            list.AddRange(row);
        }

        if (!clearAll && m_HadClearLine >= m_ClearLineNeed)
        {
            // The full rows stay on the board, already scored, for the screen's level-up and its clear-all.
            AccLevel(1);
            m_HadClearLine -= m_LastClearLine;
            onSettleComplete?.Invoke();
            return;
        }

        if (m_LastClearLine > 0)
        {
            m_LastClearLine = Math.Min(m_LastClearLine, MaxClearSound);
            AudioPlayer.Instance.PlayEffect("clear" + m_LastClearLine);
        }

        DoBrickUseEffect(list);

        if (list.Count > 0)
        {
            var board = m_BrickMatrix.GetParent();
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                m_BrickObjects.Remove(b);
                bool last = i == list.Count - 1;
                b.PlayDestroy(board ?? b.Node.Parent ?? b.Node, last ? InThisGame(() => OnPlayDestroyEffectComplete(onSettleComplete)) : null);
                BrickPool.Release(b);
            }
            return;
        }

        ResortAndPlaceBrickObjects();
        SpecialLevelBuff(onSettleComplete);
    }

    /// <summary>
    /// A piece that comes to rest on cells already taken (one that came in over the stack, or was swapped
    /// for a wider shape) would put two bricks in one cell, and a row holding such a pair could never be
    /// counted right again. It is lifted until it rests on top of what it overlapped.
    /// </summary>
    void LiftOutOfPlacedBricks(BrickStruct piece)
    {
        int lift = 0;
        while (CheckIsTriggerOther(0, lift, piece)) lift += 1;
        if (lift == 0) return;
        piece.CoordY += lift;
        PlaceAtAnchor(piece);
    }

    /// <summary>Starts the lock effect of a pink, white or violet piece; true when one was started.</summary>
    bool DOBrickUsePostEffect(BrickStruct brickStruct, Action? onSettleComplete)
    {
        var bricks = brickStruct.BrickObjs;
        if (bricks.Count == 0) return false;
        switch (bricks[0].BrickType)
        {
            case BrickObject.Type.BrickPink:
                FillCurList(bricks, onSettleComplete);
                return true;
            case BrickObject.Type.BrickWhite:
                MatrixDoOffset(bricks, 1, onSettleComplete, 0.8f);
                return true;
            case BrickObject.Type.BrickViolet:
                int m = brickStruct.MinCoordY;
                MatrixDoOffset(bricks, m, onSettleComplete, m > 0 ? 0.8f / m : 0);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The placed bricks grouped by row from row 0 up, each row in board order, with one empty row beyond the
    /// highest. The lists are the manager's own, kept from one settlement to the next and refilled on the next call.
    /// </summary>
    internal List<List<BrickObject>> GetCurLines()
    {
        var rows = m_Rows;
        rows.Clear();
        foreach (var b in m_BrickObjects)
        {
            int y = (int)b.Coord.Y;
            // bricks below the floor are removed before any settlement; one here belongs to no row
            if (y < 0) continue;
            while (y >= rows.Count - 1)
            {
                if (rows.Count == m_RowStore.Count) m_RowStore.Add(new List<BrickObject>());
                var row = m_RowStore[rows.Count];
                row.Clear();
                rows.Add(row);
            }
            rows[y].Add(b);
        }
        return rows;
    }

    /// <summary>Announces the destroyed gold (yellow) and time (green) bricks with their nodes, before they go back to the pool.</summary>
    void DoBrickUseEffect(List<BrickObject> list)
    {
        // the lists go to the screen's animations, which may keep them: made only when there is something to announce
        List<Node>? gold = null, time = null;
        foreach (var b in list)
        {
            if (b.BrickType == BrickObject.Type.BrickYellow) (gold ??= new List<Node>()).Add(b.Node);
            else if (b.BrickType == BrickObject.Type.BrickGreen) (time ??= new List<Node>()).Add(b.Node);
            else continue;
            b.Enabled = false;
        }
        if (gold != null) Scene.Messenger.Broadcast(MessengerType.PLAY_GET_GOLD_ANIM, gold);
        if (time != null) Scene.Messenger.Broadcast(MessengerType.PLAY_GET_TIME_ANIM, time);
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
        if (m_HadClearLine >= m_ClearLineNeed)
        {
            AccLevel(1);
            m_HadClearLine = 0;
            BrickPool.Release(m_BrickObjects);
            m_BrickObjects.Clear();
            UpdateLevelData(m_Level);
            m_PreviewStruct?.ReleaseBricks();
            m_PreviewStruct = GetNext();
            AudioPlayer.Instance.PlayEffect("upgrade");
        }
        RecordBestScore();
    }

    /// <summary>Closes the rows left empty: every row above drops by the number of empty rows below it, keeping its holes.</summary>
    internal void ResortAndPlaceBrickObjects()
    {
        var rows = GetCurLines();
        m_BrickObjects.Clear();
        int r = 0;
        foreach (var row in rows)
        {
            if (row.Count == 0) continue;
            foreach (var b in row)
            {
                float col = b.Coord.X;
                b.Coord = new Vector2(col, r);
                b.Node.LocalPosition = CellPosition(col, r);
                m_BrickObjects.Add(b);
            }
            r++;
        }
        RecalculatePlacedCoords();
    }

    /// <summary>
    /// The level's periodic board events, counted in pieces brought in: from level 10 a row rises every 15th
    /// piece, from level 20 a column drops out every 20th (a rising row wins when both are due).
    /// </summary>
    internal void SpecialLevelBuff(Action? onComplete)
    {
        int c = m_LevelBuffCounter;
        if (m_Level > 9 && c > 0 && c % 15 == 0)
        {
            GrowLine(onComplete);
            return;
        }
        if (m_Level >= 20 && c > 0 && c % 20 == 0)
        {
            SliderOut(onComplete);
            return;
        }
        onComplete?.Invoke();
    }

    /// <summary>Changes the level by <paramref name="diff"/> and records the best level.</summary>
    public void AccLevel(int diff)
    {
        m_Level += diff;
        var role = GlobalData.Instance.RoleData;
        role.levelMaxLv = Math.Max(role.levelMaxLv, m_Level);
    }

    /// <summary>Sets the score (the screen writes back its combo total) and records the best score.</summary>
    public void SetScore(int score)
    {
        m_Score = score;
        RecordBestScore();
    }

    void RecordBestScore()
    {
        var role = GlobalData.Instance.RoleData;
        if (m_Score > role.BestScore) role.BestScore = m_Score;
    }

    void CheckAndGrowBrick(BrickObject.Type targetType) => GrowTargetBricks(GetAllTargetBricks(targetType), targetType);
}
