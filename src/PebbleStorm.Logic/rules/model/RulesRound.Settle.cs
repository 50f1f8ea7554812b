using System.Numerics;

namespace PebbleStorm.Logic.Rules;

// Settling a round, as steps: the lock and its colour's effect, gray growth, full rows and their score, the level
// target, destroying the taken rows, completing a level, closing empty rows and the level's periodic board events.
// SettleRound runs them back to back; the battle screen's BattleManager runs the same steps with animations between.
public sealed partial class RulesRound
{
    const int MaxClearSound = 4;
    const float PushTime = 0.8f;

    readonly int[] m_Locked = new int[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
    int m_LockedCount;
    int m_PushRows;
    float m_PushStepTime;
    readonly List<int> m_Clearing = new(256);
    int m_ClearSound;

    /// <summary>The rows a push of the last lock drives down, one row per step.</summary>
    public int PushRows => m_PushRows;
    /// <summary>Seconds each push step of the last lock takes on the screen.</summary>
    public float PushStepTime => m_PushStepTime;
    /// <summary>The "clear" sound the last taking of rows calls for (clear1 to clear4), 0 for none.</summary>
    public int ClearSound => m_ClearSound;
    /// <summary>Ids of the bricks the last taking of rows took, in the order they go.</summary>
    public List<int> Clearing => m_Clearing;

    /// <summary>
    /// Settles the round at once, without a screen: every step of a settlement back to back. With
    /// <paramref name="clearAll"/> every row holding a brick goes, and the lock, the gray growth and the level
    /// check are skipped.
    /// </summary>
    public void SettleRound(bool clearAll)
    {
        if (!clearAll && m_Current != null)
        {
            switch (LockCurrent())
            {
                case LockEffect.Fill:
                    FillCurList();
                    break;
                case LockEffect.Push:
                    for (int step = m_PushRows; step > 0 && MatrixDoOffset(); step--) CleanOverflowBricks();
                    break;
            }
        }
        if (!clearAll) GrowGray();
        if (TakeRows(clearAll)) return;
        if (m_Clearing.Count > 0)
        {
            DestroyTaken();
            ResultPoint();
        }
        ResortAndPlaceBrickObjects();
        switch (DueBoardEvent())
        {
            case BoardEvent.RisingRow:
                GrowLine();
                break;
            case BoardEvent.ColumnOut:
                if (SliderOut()) ResortAndPlaceBrickObjects();
                break;
        }
    }

    /// <summary>
    /// Locks the falling piece into the board (its bricks, in index order, reported as created) and tells what
    /// its colour does next: only the colour of brick 0 decides. Nothing when no piece falls.
    /// </summary>
    public LockEffect LockCurrent()
    {
        m_Changes.Clear();
        m_LockedCount = 0;
        var piece = m_Current;
        if (piece == null) return LockEffect.None;
        LiftOutOfPlacedBricks(piece);
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH; k++)
        {
            if (!piece.HasBrick(k)) continue;
            var cell = piece.Cell(k);
            int id = m_Board.Add(piece.BrickTypes[k], cell);
            m_Board.PlacedCoords.Add(cell);
            m_Locked[m_LockedCount++] = id;
            m_Changes.Created.Add(new PlacedBrick(id, piece.BrickTypes[k], cell));
        }
        m_Current = null;
        m_HasGhost = false;
        if (m_LockedCount == 0) return LockEffect.None;
        switch (piece.BrickTypes[0])
        {
            case BrickObject.Type.BrickPink:
                return LockEffect.Fill;
            case BrickObject.Type.BrickWhite:
                m_PushRows = 1;
                m_PushStepTime = PushTime;
                return LockEffect.Push;
            case BrickObject.Type.BrickViolet:
                int m = piece.MinCoordY;
                m_PushRows = m;
                m_PushStepTime = m > 0 ? PushTime / m : 0;
                return LockEffect.Push;
            default:
                return LockEffect.None;
        }
    }

    /// <summary>
    /// A piece that comes to rest on cells already taken (one that came in over the stack) would put two
    /// bricks in one cell, and a row holding such a pair could never be counted right again. It is lifted
    /// until it rests on top of what it overlapped; a shape swapped in is lifted so at once.
    /// </summary>
    void LiftOutOfPlacedBricks(Piece piece)
    {
        int lift = 0;
        while (CheckIsTriggerOther(0, lift, piece)) lift += 1;
        if (lift == 0) return;
        piece.CoordY += lift;
        piece.Layout();
    }

    /// <summary>Gray growth, seeing where pushed bricks are now: each gray brick grows into its free neighbours.</summary>
    public void GrowGray()
    {
        m_Changes.Clear();
        GrowCore(GetAllTargetCells(BrickObject.Type.BrickGray), BrickObject.Type.BrickGray);
    }

    /// <summary>
    /// Takes the full rows (with <paramref name="clearAll"/>, every row holding a brick), scores them and counts
    /// the full ones. True when the level target is reached: then nothing is destroyed, the rows stay, already
    /// scored, for the screen's level-up and its clear-all. Otherwise <see cref="Clearing"/> lists the bricks to
    /// destroy, <see cref="ClearSound"/> the sound, and the changes the gold and time bricks announced.
    /// </summary>
    public bool TakeRows(bool clearAll)
    {
        m_Changes.Clear();
        m_ClearSound = 0;
        m_Clearing.Clear();
        m_LastClearLine = 0;
        var bricks = m_Board.AsSpan();
        for (int y = 0, rows = m_Board.RowCount; y < rows; y++)
        {
            var row = m_Board.Row(y);
            bool full = row.Length == m_Col;
            if (!full && !(clearAll && row.Length > 0)) continue;
            foreach (int i in row)
            {
                m_Score += BrickObject.GetScore(bricks[i].Type);
                m_Clearing.Add(bricks[i].Id);
            }
            if (full)
            {
                m_HadClearLine += 1;
                m_LastClearLine += 1;
            }
        }

        if (!clearAll && m_HadClearLine >= m_ClearLineNeed)
        {
            m_Clearing.Clear();
            AccLevel(1);
            m_HadClearLine -= m_LastClearLine;
            return true;
        }

        if (m_LastClearLine > 0)
        {
            m_LastClearLine = Math.Min(m_LastClearLine, MaxClearSound);
            m_ClearSound = m_LastClearLine;
        }
        foreach (int id in m_Clearing)
        {
            var type = m_Board[m_Board.IndexOf(id)].Type;
            if (type == BrickObject.Type.BrickYellow) m_Changes.Gold.Add(id);
            else if (type == BrickObject.Type.BrickGreen) m_Changes.Time.Add(id);
        }
        return false;
    }

    /// <summary>Takes the bricks of the rows just taken off the board, reported as removed in the order they go.</summary>
    public void DestroyTaken()
    {
        m_Changes.Clear();
        m_Board.RemoveAll(m_Clearing, m_Changes.Removed);
    }

    /// <summary>
    /// Completes a level-up when the target is met (new level data, empty board, new next piece), and records the
    /// best score. True when a level was completed: the screen then plays "upgrade".
    /// </summary>
    public bool ResultPoint()
    {
        m_Changes.Clear();
        bool completed = false;
        if (m_HadClearLine >= m_ClearLineNeed)
        {
            AccLevel(1);
            m_HadClearLine = 0;
            for (int i = 0; i < m_Board.Count; i++) m_Changes.Removed.Add(m_Board[i]);
            while (m_Board.Count > 0) m_Board.RemoveAt(m_Board.Count - 1);
            UpdateLevelData(m_Level);
            m_Preview = null;
            m_Preview = GetNext();
            completed = true;
        }
        RecordBestScore();
        return completed;
    }

    /// <summary>Closes the rows left empty: every row above drops by the number of empty rows below it, keeping its holes.</summary>
    public void ResortAndPlaceBrickObjects()
    {
        m_Changes.Clear();
        m_Board.ResortAndPlaceBrickObjects();
    }

    /// <summary>
    /// The level's periodic board event, counted in pieces brought in: from level 10 a row rises every 15th
    /// piece, from level 20 a column drops out every 20th (a rising row wins when both are due).
    /// </summary>
    public BoardEvent DueBoardEvent()
    {
        int c = m_LevelBuffCounter;
        if (m_Level > 9 && c > 0 && c % 15 == 0) return BoardEvent.RisingRow;
        if (m_Level >= 20 && c > 0 && c % 20 == 0) return BoardEvent.ColumnOut;
        return BoardEvent.None;
    }

    /// <summary>Changes the level by <paramref name="diff"/> and records the best level.</summary>
    public void AccLevel(int diff)
    {
        m_Level += diff;
        m_Records?.RaiseLevelMax(m_Level);
    }

    /// <summary>Sets the score (the screen writes back its combo total) and records the best score.</summary>
    public void SetScore(int score)
    {
        m_Score = score;
        RecordBestScore();
    }

    void RecordBestScore() => m_Records?.RaiseBestScore(m_Score);
}
