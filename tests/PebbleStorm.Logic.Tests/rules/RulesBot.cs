using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// Plays the rules as the battle screen drives them, with random moves, turns, soft and hard drops and every
/// item's board operation, advancing the scene's clocks by a fixed step. After every settlement it checks
/// the board: the occupied cells are the bricks' cells, no brick rests outside the board or shares a cell,
/// the callback came exactly once, and every brick made is on the board, in a piece or back in its pool.
/// A broken rule throws <see cref="InvalidOperationException"/> naming the piece and what was wrong.
/// </summary>
public sealed class RulesBot
{
    static readonly int[] s_StartLevels = { 1, 2, 9, 10, 19, 20, 31, 55 };

    readonly Board m_Board;
    readonly Random m_Random;
    readonly float m_Dt;
    int m_Health = 1;

    public RulesBot(int seed, float dt = 1f / 30f)
    {
        m_Random = new Random(seed);
        m_Dt = dt;
        m_Board = new Board(s_StartLevels[m_Random.Next(s_StartLevels.Length)], seed);
        // the first piece comes in through a settlement of the empty board, as a game starts
        Settle(clearAll: false);
        BringNext();
    }

    public int Pieces { get; private set; }
    public int Settlements { get; private set; }
    public int Losses { get; private set; }
    public int LevelUps { get; private set; }
    public int ItemsUsed { get; private set; }
    public int RowsCleared { get; private set; }
    /// <summary>Settlements at which a row was due to rise, or a column to drop out.</summary>
    public int RisingRows { get; private set; }
    public int ColumnsOut { get; private set; }
    public long Frames { get; private set; }
    /// <summary>The most pieces one game lasted.</summary>
    public int LongestGame { get; private set; }
    /// <summary>The most brick ids the board had handed out at once.</summary>
    public int MostIds { get; private set; }
    int m_GamePieces;

    BattleManager Engine => m_Board.Engine;
    public int Cells => m_Board.Matrix.Row * m_Board.Matrix.Col;

    /// <summary>Plays one piece from its arrival to the next piece's arrival.</summary>
    public void PlayPiece()
    {
        Pieces++;
        LongestGame = Math.Max(LongestGame, ++m_GamePieces);
        int moves = m_Random.Next(0, 10);
        for (int i = 0; i < moves; i++)
        {
            switch (m_Random.Next(5))
            {
                case 0: Engine.MoveLeft(); break;
                case 1: Engine.MoveRight(); break;
                case 2: Engine.TurnRight(); break;
                case 3: if (Engine.CanCurrentDrop()) Engine.MoveDown(); break;
                default: Step(m_Random.Next(1, 4)); break;
            }
            CheckPiece();
        }
        if (m_Random.Next(5) == 0) UseItem();

        if (m_Random.Next(2) == 0)
        {
            Engine.FastDown();
            Engine.GetCurrent()?.PlayFastdown(null);
        }
        else
        {
            while (Engine.CanCurrentDrop())
            {
                Engine.MoveDown();
                if (m_Random.Next(4) == 0) Step(1);
            }
        }
        int rowsBefore = Engine.GetHadClearLine();
        int level = Engine.GetLevel();
        Settle(clearAll: false);
        RowsCleared += Math.Max(0, Engine.GetHadClearLine() - rowsBefore);

        if (Engine.IsLose())
        {
            Losses++;
            if (m_Health > 0)
            {
                // the continue: every brick turns black and every row goes
                m_Health = 0;
                Replate();
                Settle(clearAll: true);
                Settle(clearAll: false);
            }
            else
            {
                NewGame();
                return;
            }
        }
        else if (Engine.GetLevel() > level)
        {
            // the full rows stay, scored, for the screen's level-up and its clear-all
            LevelUps++;
            Engine.AccLevel(-1);
            Settle(clearAll: true);
            Expect(Engine.GetLevel() == level + 1 && Engine.GetHadClearLine() == 0 && !Engine.HaveBricks(), "the level-up did not complete");
        }
        Expect(!Engine.BrickObjects.GroupBy(b => b.Coord.Y).Any(r => r.Count() >= 10), "a full row stayed on the board");
        BringNext();
    }

    void UseItem()
    {
        var piece = Engine.GetCurrent();
        if (piece == null) return;
        ItemsUsed++;
        switch (m_Random.Next(6))
        {
            case 0: Engine.ReplaceCurrent(piece.StructType, BrickStruct.SubBrickType.White); break;
            case 1: Engine.ReplaceCurrent(piece.StructType, BrickStruct.SubBrickType.Violet); break;
            case 2: Engine.ReplaceCurrent(piece.StructType, BrickStruct.SubBrickType.Pink); break;
            case 3: Engine.ReplaceCurrent(piece.StructType, BrickStruct.SubBrickType.Gray); break;
            case 4:
                var shape = (BrickStruct.Type)((int)(piece.StructType + 1 + m_Random.Next(6)) % 7);
                Engine.ReplaceCurrent(shape, BrickStruct.SubBrickType.Orange);
                break;
            default:
                if (!Engine.HaveBricks()) break;
                Engine.ShowOrHideMirror(false);
                Replate();
                Settle(clearAll: true);
                Engine.ShowOrHideMirror(true);
                Engine.UpdateMirror();
                break;
        }
        CheckPiece();
    }

    void Replate()
    {
        int calls = 0;
        Engine.ReplateCurrentBricks(BrickObject.Type.BrickBlack, () => calls++);
        WaitFor(() => calls > 0, "ReplateCurrentBricks");
        Step(2);
        Expect(calls == 1, $"ReplateCurrentBricks called back {calls} times");
    }

    void Settle(bool clearAll)
    {
        Settlements++;
        int c = Engine.LevelBuffCounter, level = Engine.GetLevel();
        if (level > 9 && c > 0 && c % 15 == 0) RisingRows++;
        else if (level >= 20 && c > 0 && c % 20 == 0) ColumnsOut++;
        int calls = 0;
        Engine.SettleRound(() => calls++, clearAll);
        WaitFor(() => calls > 0, "SettleRound");
        // nothing may still be on its way: a second call would come within the longest chain's time
        Step(3);
        Expect(calls == 1, $"SettleRound(clearAll: {clearAll}) called back {calls} times");
        CheckBoard();
    }

    void BringNext()
    {
        m_Board.ShowPreview();
        Engine.DropNew();
        CheckPiece();
    }

    void NewGame()
    {
        // the battle screen closes: its preview and falling piece end with its nodes
        Engine.GetCurrent()?.ReleaseBricks();
        Engine.GetMirror()?.ReleaseBricks();
        Engine.GetPreview()?.ReleaseBricks();
        Engine.Close();
        CheckAccounts();
        m_Health = 1;
        m_GamePieces = 0;
        Engine.Init(m_Board.Matrix, s_StartLevels[m_Random.Next(s_StartLevels.Length)]);
        Settle(clearAll: false);
        BringNext();
    }

    void Step(int frames)
    {
        for (int i = 0; i < frames; i++) m_Board.Scene.Step(m_Dt);
        Frames += frames;
    }

    void WaitFor(Func<bool> done, string what)
    {
        for (int i = 0; !done(); i++)
        {
            Expect(i * m_Dt < 20, $"{what} did not call back within 20 s");
            Step(1);
        }
    }

    void Expect(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"piece {Pieces}, level {Engine.GetLevel()}: {what}\n" + string.Join("\n", m_Board.Rows(18)));
    }

    void CheckPiece()
    {
        var piece = Engine.GetCurrent();
        if (piece == null) return;
        var cells = m_Board.Cells(piece);
        foreach (var c in cells)
            Expect(c.X >= 0 && c.X <= 9 && c.Y >= 0, $"falling brick outside the board at {c}");

        // the ghost shows where a hard drop would land: straight below, on a brick or on the floor
        var ghost = Engine.GetMirror();
        if (ghost == null || Engine.CheckIsTriggerOther(cells)) return;
        var shadow = m_Board.Cells(ghost);
        Expect(shadow.Count == cells.Count, "the ghost has lost bricks");
        float d = shadow[0].Y - cells[0].Y;
        Expect(d <= 0 && shadow.Select((c, i) => c - cells[i]).All(o => o == new Vector2(0, d)), "the ghost is not straight below the piece");
        Expect(!Engine.CheckIsTriggerOther(shadow), "the ghost overlaps placed bricks");
        Expect(shadow.Min(c => c.Y) == 0 || Engine.CheckIsTriggerOther(0, -1, ghost), "the ghost could fall further");
    }

    void CheckBoard()
    {
        var bricks = Engine.BrickObjects;
        Expect(bricks.Select(b => b.Coord).SequenceEqual(Engine.PlacedCoords), "the occupied cells are not the bricks' cells");
        foreach (var b in bricks)
        {
            var c = b.Coord;
            Expect(c.X >= 0 && c.X <= 9 && c.Y >= 0 && c.X == MathF.Floor(c.X) && c.Y == MathF.Floor(c.Y), $"a brick rests at {c}");
            Expect(b.Node.ActiveSelf && b.Enabled, $"a placed brick at {c} is not active");
            Expect(b.Node.LocalPosition == m_Board.Matrix.Get(0, 0) + new Vector3(60 * c.X, 60 * c.Y, 0), $"the brick at {c} is drawn at {b.Node.LocalPosition}");
        }
        Expect(bricks.Select(b => b.Coord).Distinct().Count() == bricks.Count, "two bricks share a cell");
        MostIds = Math.Max(MostIds, Engine.Rules.Board.IdCapacity);
        CheckAccounts();
    }

    void CheckAccounts()
    {
        var inUse = new List<BrickObject>(Engine.BrickObjects);
        foreach (var piece in new[] { Engine.GetCurrent(), Engine.GetMirror(), Engine.GetPreview() })
            if (piece != null) inUse.AddRange(piece.BrickObjs);
        Expect(inUse.Distinct().Count() == inUse.Count, "a brick is in two places at once");
        foreach (var type in Enum.GetValues<BrickObject.Type>())
        {
            var pool = BrickPool.GetPool(type);
            int used = inUse.Count(b => b.BrickType == type);
            Expect(pool.countAll == used + pool.countInactive,
                $"{type}: {pool.countAll} made, {used} in use, {pool.countInactive} in the pool");
        }
    }
}
