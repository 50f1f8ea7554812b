using PebbleStorm.Engine;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// Plays the rules model alone, without a scene or a frame, as the battle screen drives it: random moves, turns,
/// soft and hard drops, every item's board operation, the level-up's clear-all and the continue after a loss.
/// After every settlement it checks the board: the occupied cells are the bricks' cells, no brick rests outside
/// the board or shares a cell, no full row is left standing, and every brick is found by its id. A broken rule
/// throws <see cref="InvalidOperationException"/> naming the piece and what was wrong. Once warm it allocates
/// nothing, so a long run measures the rules themselves.
/// </summary>
public sealed class ModelBot
{
    static readonly int[] s_StartLevels = { 1, 2, 9, 10, 19, 20, 31, 55 };
    const int Cols = GlobalConst.MATRIX_COL;
    // rows a brick may stand in between settlements: the board and a piece locked above its top
    const int CheckedRows = 40;

    readonly RulesRound m_Round;
    readonly Random m_Random;
    readonly bool[] m_Taken = new bool[Cols * CheckedRows];
    readonly int[] m_RowCounts = new int[CheckedRows];
    int m_Health = 1;

    public int Pieces { get; private set; }
    public int Settlements { get; private set; }
    public int Losses { get; private set; }
    public int LevelUps { get; private set; }
    public int ItemsUsed { get; private set; }
    public int RowsCleared { get; private set; }
    /// <summary>Settlements at which a row was due to rise, or a column to drop out.</summary>
    public int RisingRows { get; private set; }
    public int ColumnsOut { get; private set; }

    public ModelBot(int seed)
    {
        m_Random = new Random(seed);
        Records = new RulesRecords();
        m_Round = new RulesRound(new RandomService(seed), Records);
        Open(s_StartLevels[m_Random.Next(s_StartLevels.Length)]);
    }

    public RulesRound Round => m_Round;
    public RulesRecords Records { get; }

    void Open(int level)
    {
        m_Health = 1;
        m_Round.Init(level);
        m_Round.ShowPreview();
        // the first piece comes in through a settlement of the empty board, as a game starts
        Settle(clearAll: false);
        BringNext();
    }

    /// <summary>Plays one piece from its arrival to the next piece's arrival.</summary>
    public void PlayPiece()
    {
        Pieces++;
        int moves = m_Random.Next(0, 10);
        for (int i = 0; i < moves; i++)
        {
            switch (m_Random.Next(5))
            {
                case 0: m_Round.MoveLeft(); break;
                case 1: m_Round.MoveRight(); break;
                case 2: m_Round.TurnRight(); break;
                default: if (m_Round.CanCurrentDrop()) m_Round.MoveDown(); break;
            }
            CheckPiece();
        }
        if (m_Random.Next(5) == 0) UseItem();

        if (m_Random.Next(2) == 0) m_Round.FastDown();
        else
            while (m_Round.CanCurrentDrop()) m_Round.MoveDown();
        int rowsBefore = m_Round.GetHadClearLine();
        int level = m_Round.GetLevel();
        Settle(clearAll: false);
        RowsCleared += Math.Max(0, m_Round.GetHadClearLine() - rowsBefore);

        if (m_Round.IsLose())
        {
            Losses++;
            if (m_Health > 0)
            {
                // the continue: every brick turns black and every row goes
                m_Health = 0;
                m_Round.ReplateCurrentBricks(BrickObject.Type.BrickBlack);
                Settle(clearAll: true);
                Settle(clearAll: false);
            }
            else
            {
                m_Round.Close();
                Open(s_StartLevels[m_Random.Next(s_StartLevels.Length)]);
                return;
            }
        }
        else if (m_Round.GetLevel() > level)
        {
            // the full rows stay, scored, for the screen's level-up and its clear-all
            LevelUps++;
            m_Round.AccLevel(-1);
            Settle(clearAll: true);
            if (m_Round.GetLevel() != level + 1 || m_Round.GetHadClearLine() != 0 || m_Round.HaveBricks()) Fail("the level-up did not complete");
            m_Round.ShowPreview();
        }
        CheckNoFullRow();
        BringNext();
    }

    void UseItem()
    {
        var piece = m_Round.Current;
        if (piece == null) return;
        ItemsUsed++;
        switch (m_Random.Next(6))
        {
            case 0: m_Round.ReplaceCurrent(piece.Type, BrickStruct.SubBrickType.White); break;
            case 1: m_Round.ReplaceCurrent(piece.Type, BrickStruct.SubBrickType.Violet); break;
            case 2: m_Round.ReplaceCurrent(piece.Type, BrickStruct.SubBrickType.Pink); break;
            case 3: m_Round.ReplaceCurrent(piece.Type, BrickStruct.SubBrickType.Gray); break;
            case 4:
                var shape = (BrickStruct.Type)((int)(piece.Type + 1 + m_Random.Next(6)) % 7);
                m_Round.ReplaceCurrent(shape, BrickStruct.SubBrickType.Orange);
                break;
            default:
                if (!m_Round.HaveBricks()) break;
                m_Round.ReplateCurrentBricks(BrickObject.Type.BrickBlack);
                Settle(clearAll: true);
                m_Round.UpdateMirror();
                break;
        }
        CheckPiece();
    }

    void Settle(bool clearAll)
    {
        Settlements++;
        int c = m_Round.LevelBuffCounter, level = m_Round.GetLevel();
        if (level > 9 && c > 0 && c % 15 == 0) RisingRows++;
        else if (level >= 20 && c > 0 && c % 20 == 0) ColumnsOut++;
        m_Round.SettleRound(clearAll);
        CheckBoard();
    }

    void BringNext()
    {
        m_Round.DropNew();
        m_Round.ShowPreview();
        CheckPiece();
    }

    void Fail(string what) =>
        throw new InvalidOperationException($"piece {Pieces}, level {m_Round.GetLevel()}: {what}\n" + string.Join("\n", Rows(18)));

    void CheckPiece()
    {
        var piece = m_Round.Current;
        if (piece == null) return;
        var board = m_Round.Board;
        bool overlaps = false;
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH; k++)
        {
            int x = piece.CellX(k), y = piece.CellY(k);
            if (x < 0 || x > Cols - 1 || y < 0) Fail($"falling brick outside the board at {piece.Cell(k)}");
            overlaps |= board.IsOccupied(x, y);
        }
        // the ghost shows where a hard drop would land: straight below, on a brick or on the floor
        var ghost = m_Round.Ghost;
        if (ghost == null || overlaps) return;
        int d = ghost.CellY(0) - piece.CellY(0);
        int lowest = int.MaxValue;
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH; k++)
        {
            int gx = ghost.CellX(k), gy = ghost.CellY(k);
            if (d > 0 || gx != piece.CellX(k) || gy - piece.CellY(k) != d) Fail("the ghost is not straight below the piece");
            if (board.IsOccupied(gx, gy)) Fail("the ghost overlaps placed bricks");
            lowest = Math.Min(lowest, gy);
        }
        if (lowest != 0 && !m_Round.CheckIsTriggerOther(0, -1, ghost)) Fail("the ghost could fall further");
    }

    void CheckBoard()
    {
        var board = m_Round.Board;
        var coords = board.PlacedCoords;
        if (coords.Count != board.Count) Fail("the occupied cells are not the bricks' cells");
        Array.Clear(m_Taken);
        var bricks = board.AsSpan();
        for (int i = 0; i < bricks.Length; i++)
        {
            var b = bricks[i];
            var c = b.Cell;
            if (coords[i] != c) Fail("the occupied cells are not the bricks' cells");
            if (c.X < 0 || c.X > Cols - 1 || c.Y < 0 || c.Y >= CheckedRows || c.X != MathF.Floor(c.X) || c.Y != MathF.Floor(c.Y)) Fail($"a brick rests at {c}");
            int x = (int)c.X, y = (int)c.Y;
            if (!board.IsOccupied(x, y)) Fail($"the cell {c} of a brick is not marked occupied");
            if (board.IndexOf(b.Id) != i) Fail($"brick {b.Id} is not found by its id");
            int slot = y * Cols + x;
            if (m_Taken[slot]) Fail($"two bricks share the cell {c}");
            m_Taken[slot] = true;
        }
    }

    void CheckNoFullRow()
    {
        Array.Clear(m_RowCounts);
        foreach (var b in m_Round.Board.AsSpan())
            if (++m_RowCounts[(int)b.Cell.Y] >= Cols) Fail("a full row stayed on the board");
    }

    /// <summary>The placed bricks as text, rows <paramref name="rows"/> − 1 down to 0.</summary>
    public string[] Rows(int rows)
    {
        var lines = new char[rows][];
        for (int y = 0; y < rows; y++) lines[y] = new string('.', Cols).ToCharArray();
        var board = m_Round.Board;
        for (int i = 0; i < board.Count; i++)
        {
            var c = board[i].Cell;
            if (c.Y >= 0 && c.Y < rows && c.X >= 0 && c.X < Cols) lines[(int)c.Y][(int)c.X] = Board.CharOf(board[i].Type);
        }
        return lines.Reverse().Select(l => new string(l)).ToArray();
    }
}
