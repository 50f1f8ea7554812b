using System.Numerics;
using PebbleStorm.Engine;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The rules of one game as plain data: the board, the falling piece, its ghost and the next piece, the level's
/// data, the score and the counters. Every move and every step of a settlement computes its result at once and
/// reports what it changed in <see cref="Changes"/>; it has no clock, no nodes and no animations. The battle
/// screen's <see cref="BattleManager"/> runs these steps with animations in between and mirrors the board with
/// bricks; <see cref="SettleRound"/> runs the same steps back to back, for a game played without a screen.
/// This file holds the state, the level data, the pieces and their moves.
/// </summary>
public sealed partial class RulesRound
{
    /// <summary>Drop interval while the player holds a soft drop.</summary>
    const float FastDropDuration = 0.1f;

    readonly RulesBoard m_Board = new();
    readonly RulesChanges m_Changes = new();
    readonly RandomService m_Random;
    readonly IRulesRecords? m_Records;
    int m_Col = GlobalConst.MATRIX_COL;
    int m_Row = GlobalConst.MATRIX_ROW;
    bool m_Open;

    int m_ClearLineNeed;
    int m_HadClearLine;
    float m_DropDuration = 0.8f;
    bool m_FastDown;
    float m_TimeLimit;
    int m_Score;
    int m_LastClearLine;
    int m_LevelBuffCounter;
    int m_Level = 1;

    // The pieces take turns as the next, the falling and the swapped-in piece; four are enough that a piece
    // done with keeps its data for a while for whoever still looks at it.
    readonly Piece[] m_Pieces = { new(), new(), new(), new() };
    int m_NextPiece;
    Piece? m_Current;
    Piece? m_Preview;
    readonly Piece m_Ghost = new();
    bool m_HasGhost;
    readonly Vector2[] m_TurnCells = new Vector2[GlobalConst.MAX_BRICK_STRUCT_LENGTH];

    /// <param name="random">The source of every random draw of the rules: shapes, colours, rising rows, columns out.</param>
    /// <param name="records">Where the best score and the highest level are raised; none keeps no records.</param>
    public RulesRound(RandomService random, IRulesRecords? records = null)
    {
        m_Random = random;
        m_Records = records;
        foreach (var piece in m_Pieces) piece.ColourSource = random;
    }

    public RulesBoard Board => m_Board;
    public RulesChanges Changes => m_Changes;
    public RandomService Random => m_Random;
    public bool IsOpen => m_Open;
    public int Cols => m_Col;
    public int Rows => m_Row;
    public Piece? Current => m_Current;
    public Piece? Preview => m_Preview;
    /// <summary>The ghost of the falling piece; none when no piece falls.</summary>
    public Piece? Ghost => m_HasGhost && m_Current != null ? m_Ghost : null;
    public int LevelBuffCounter { get => m_LevelBuffCounter; set => m_LevelBuffCounter = value; }

    // ---- life cycle and level data ---------------------------------------------------------------------

    /// <summary>Opens a game at <paramref name="level"/> on a board of <paramref name="rows"/> × <paramref name="cols"/>. No piece falls yet.</summary>
    public void Init(int level, int rows = GlobalConst.MATRIX_ROW, int cols = GlobalConst.MATRIX_COL)
    {
        m_Changes.Clear();
        m_Open = true;
        m_Row = rows;
        m_Col = cols;
        m_Level = level;
        m_Board.Clear();
        UpdateLevelData(level);
        m_Preview = GetNext();
    }

    /// <summary>Ends the game: the board empties (reported as removed) and the pieces are dropped.</summary>
    public void Close()
    {
        m_Changes.Clear();
        m_Open = false;
        m_ClearLineNeed = 0;
        m_HadClearLine = 0;
        m_DropDuration = 0;
        m_FastDown = false;
        m_Level = 1;
        m_TimeLimit = -1;
        for (int i = 0; i < m_Board.Count; i++) m_Changes.Removed.Add(m_Board[i]);
        m_Board.Clear();
        m_Score = 0;
        m_Current = null;
        m_HasGhost = false;
        m_Preview = null;
    }

    void UpdateLevelData(int level)
    {
        m_ClearLineNeed = level * 2;
        float d = level <= 30 ? 0.8f : ((level - 30) * -0.035f + 1f) * 0.8f;
        m_DropDuration = MathF.Max(d, 0.1f);
        m_LevelBuffCounter = 0;
        m_TimeLimit = level == 1 ? 300 : 60;
    }

    public void ResetLevelData()
    {
        m_DropDuration = 0;
        m_FastDown = false;
        m_ClearLineNeed = 0;
        m_HadClearLine = 0;
        m_Level = 1;
        m_TimeLimit = -1;
    }

    public int GetLevel() => m_Level;
    public int GetScore() => m_Score;
    public int GetLastClearLine() => m_LastClearLine;
    public int GetClearLineNeed() => m_ClearLineNeed;
    public int GetHadClearLine() => m_HadClearLine;
    public float GetTimeLimit() => m_TimeLimit;
    /// <summary>Seconds between two drop ticks: 0.1 during a soft drop, else the level's interval.</summary>
    public float GetDropSpeed() => m_FastDown ? FastDropDuration : m_DropDuration;
    public void AddDropDelta() => m_FastDown = true;
    public void ResetDropDelta() => m_FastDown = false;
    public bool IsSpeedUp() => m_FastDown;
    public void AddTimeLimit() => m_TimeLimit += 60;

    // ---- pieces ----------------------------------------------------------------------------------------

    /// <summary>The next piece object to use: one that is neither falling nor next.</summary>
    Piece TakeSpare()
    {
        while (true)
        {
            var piece = m_Pieces[m_NextPiece];
            m_NextPiece = (m_NextPiece + 1) % m_Pieces.Length;
            if (!ReferenceEquals(piece, m_Current) && !ReferenceEquals(piece, m_Preview)) return piece;
        }
    }

    /// <summary>A new next piece of a random shape; its colour is drawn when it is shown (<see cref="ShowPreview"/>).</summary>
    Piece GetNext()
    {
        var next = TakeSpare();
        next.Reset((BrickStruct.Type)m_Random.Range(0, 7), BrickStruct.SubBrickType.Random);
        return next;
    }

    /// <summary>
    /// What showing the next piece does to the rules: its colours are drawn, once (a mixed piece draws anew
    /// each time it is shown). The battle screen does it by making the preview's bricks.
    /// </summary>
    public void ShowPreview()
    {
        if (m_Preview is { DrawsColoursAnew: true } next) next.DrawColours(m_Random);
    }

    /// <summary>Brings the next piece in at the spawn cell (4, 16). No collision test is made here.</summary>
    public bool DropNew()
    {
        m_Changes.Clear();
        if (!m_Open) return false;
        var piece = m_Preview ?? GetNext();
        // a piece that was never shown draws its colours as it comes in
        if (!piece.ColoursDrawn) piece.DrawColours(m_Random);
        m_Current = piece;
        piece.CoordX = (int)(m_Col * 0.5f) - 1;
        piece.CoordY = m_Row - 1;
        piece.Layout();
        MakeGhost();
        m_Preview = GetNext();
        m_LevelBuffCounter += 1;
        return true;
    }

    /// <summary>Replaces the next piece by one of the given shape and colour rule.</summary>
    public void SetPreview(BrickStruct.Type structType, BrickStruct.SubBrickType subType)
    {
        m_Preview = null;
        var next = TakeSpare();
        next.Reset(structType, subType);
        m_Preview = next;
    }

    void MakeGhost()
    {
        if (m_Current == null) return;
        m_Ghost.BecomeGhostOf(m_Current);
        m_HasGhost = true;
        UpdateMirror();
    }

    // ---- moves -----------------------------------------------------------------------------------------

    /// <summary>One row down, without a test: the drop tick calls it only after <see cref="CanCurrentDrop"/>.</summary>
    public void MoveDown()
    {
        m_Current?.Move(0, -1);
    }

    public bool CanCurrentDrop()
    {
        var piece = m_Current;
        return piece != null && piece.MinCoordY > 0 && !CheckIsTriggerOther(0, -1, piece);
    }

    /// <summary>One column left when the wall and the bricks allow it; true when the piece moved.</summary>
    public bool MoveLeft() => MoveSideways(-1);

    /// <summary>One column right when the wall and the bricks allow it; true when the piece moved.</summary>
    public bool MoveRight() => MoveSideways(1);

    bool MoveSideways(int dx)
    {
        var piece = m_Current;
        if (piece == null) return false;
        if (dx < 0 ? piece.HorizontalRange.X <= 0 : piece.HorizontalRange.Y >= m_Col - 1) return false;
        if (CheckIsTriggerOther(dx, 0, piece)) return false;
        piece.Move(dx, 0);
        UpdateMirror();
        return true;
    }

    /// <summary>
    /// A quarter turn clockwise. A turn that would leave the side walls is kicked back in, one column at a time,
    /// up to the turned shape's width; a turn into placed bricks or below the floor is refused. True when it turned.
    /// </summary>
    public bool TurnRight()
    {
        var piece = m_Current;
        if (piece == null) return false;

        var cells = m_TurnCells;
        int n = piece.RotatePreviewCells(0, 0, cells);
        if (AnyOccupied(cells, n)) return false;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, cells[i].X);
            maxX = MathF.Max(maxX, cells[i].X);
        }
        int width = (int)(maxX - minX);
        if (FirstOverflow(cells, n).Y < 0) return false;

        // The wall to kick from is the first cell found outside the side walls. Cells above the top never
        // decide it: a turn at the top of the board next to a wall is kicked like any other, so no brick of
        // a turned piece ever ends up outside columns 0 to 9.
        int side = SideOverflow(cells, n);
        int shift = 0, dir = 0;
        while (shift <= width && side != 0)
        {
            dir = side > 0 ? -1 : 1;
            shift += 1;
            n = piece.RotatePreviewCells(dir * shift, 0, cells);
            side = SideOverflow(cells, n);
            if (AnyOccupied(cells, n) || FirstOverflow(cells, n).Y < 0) return false;
        }
        piece.DoRotate(dir * shift, 0);
        MakeGhost();
        return true;
    }

    /// <summary>Hard drop: the piece lands on the highest occupied cell below any of its bricks, or on the floor.</summary>
    public bool FastDown()
    {
        var piece = m_Current;
        if (piece == null || piece.MinCoordY <= 0) return false;
        piece.CoordY += GetDropOffset(piece);
        piece.Layout();
        return true;
    }

    /// <summary>Moves the ghost to where a hard drop would put the falling piece.</summary>
    public void UpdateMirror()
    {
        var piece = m_Current;
        if (piece == null || !m_HasGhost) return;
        var ghost = m_Ghost;
        ghost.CoordX = piece.CoordX;
        ghost.CoordY = piece.CoordY;
        ghost.Layout();
        if (ghost.MinCoordY <= 0) return;
        ghost.Move(0, GetDropOffset(ghost));
    }

    /// <summary>
    /// The (negative) number of rows a piece with its lowest brick above the floor can fall before it hits a
    /// brick or the floor: it goes down while its cells one row lower are free, at most to row 0.
    /// </summary>
    int GetDropOffset(Piece piece)
    {
        int fall = piece.MinCoordY;
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH && fall > 0; k++)
        {
            if (!piece.HasBrick(k)) continue;
            fall = m_Board.FreeRowsBelow(piece.CellX(k), piece.CellY(k), fall);
        }
        return -fall;
    }

    // ---- tests of the board ----------------------------------------------------------------------------

    /// <summary>Whether the piece's cells, shifted by the offset, hit an occupied cell.</summary>
    public bool CheckIsTriggerOther(int offsetX, int offsetY, Piece piece)
    {
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH; k++)
            if (piece.HasBrick(k) && m_Board.IsOccupied(piece.CellX(k) + offsetX, piece.CellY(k) + offsetY)) return true;
        return false;
    }

    /// <summary>Whether any of the cells is occupied.</summary>
    public bool CheckIsTriggerOther(List<Vector2> placedCoords)
    {
        foreach (var c in placedCoords)
            if (m_Board.IsOccupied(c)) return true;
        return false;
    }

    bool AnyOccupied(Vector2[] cells, int count)
    {
        for (int i = 0; i < count; i++)
            if (m_Board.IsOccupied(cells[i])) return true;
        return false;
    }

    /// <summary>(sx, sy): 1 beyond the right wall or the top, −1 beyond the left wall or the floor, 0 inside.</summary>
    Vector2 IsCoordOverflow(Vector2 coord)
    {
        float sx = coord.X > m_Col - 1 ? 1 : coord.X < 0 ? -1 : 0;
        float sy = coord.Y > m_Row - 1 ? 1 : coord.Y < 0 ? -1 : 0;
        return new Vector2(sx, sy);
    }

    /// <summary>The overflow of the first cell outside the board, in list order; zero when all are inside.</summary>
    Vector2 FirstOverflow(Vector2[] cells, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var v = IsCoordOverflow(cells[i]);
            if (v != Vector2.Zero) return v;
        }
        return Vector2.Zero;
    }

    bool IsCoordOverflowBool(Vector2 coord) => coord.X > m_Col - 1 || coord.X < 0 || coord.Y > m_Row - 1 || coord.Y < 0;

    /// <summary>The side overflow (1 right, −1 left) of the first cell outside the side walls; 0 when none is.</summary>
    int SideOverflow(Vector2[] cells, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int sx = (int)IsCoordOverflow(cells[i]).X;
            if (sx != 0) return sx;
        }
        return 0;
    }

    /// <summary>Whether a brick rests in the top row or above.</summary>
    public bool IsLose()
    {
        int top = m_Row - 1;
        foreach (var b in m_Board.AsSpan())
            if (b.Cell.Y >= top) return true;
        return false;
    }

    public bool HaveBricks() => m_Board.Count > 0;
}
