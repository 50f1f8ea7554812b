using System.Numerics;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Rules;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// A game on a fresh scene: the board node with its origin, a preview node, the rules engine opened at a
/// level, and bricks from <see cref="InMemoryBrickAssets"/>. Boards are written as text, top row first:
/// B blue, G green, Y yellow, R red, K black, A gray, P pink, V violet, W white, O orange, "." empty.
/// </summary>
public sealed class Board
{
    public const float Dt = 1f / 60f;

    public Board(int level = 1, int seed = 1, Vector3? origin = null, InMemoryBrickAssets? assets = null, PlatformFolders? folders = null)
    {
        Scene = new Scene(folders ?? TestScene.Folders(), seed);
        Assets = assets ?? new InMemoryBrickAssets();
        BrickPool.Assets = Assets;
        BoardNode = new Node("Matrix", Scene);
        Origin = new Node("StartPoint", Scene);
        Origin.SetParent(BoardNode);
        Origin.LocalPosition = origin ?? new Vector3(-270, -480, 0);
        PreviewNode = new Node("Next", Scene);
        Matrix = new BrickMatrix();
        Matrix.Create(GlobalConst.MATRIX_ROW, GlobalConst.MATRIX_COL, Origin, new Vector2(GlobalConst.SPACING_X, GlobalConst.SPACING_Y));
        Engine = new Node("BattleManager", Scene).AddComponent<BattleManager>();
        Engine.Init(Matrix, level);
    }

    public Scene Scene { get; }
    public InMemoryBrickAssets Assets { get; }
    public Node BoardNode { get; }
    public Node Origin { get; }
    public Node PreviewNode { get; }
    public BrickMatrix Matrix { get; }
    public BattleManager Engine { get; }

    public BrickStruct Current => Engine.GetCurrent() ?? throw new InvalidOperationException("no falling piece");
    public BrickStruct Ghost => Engine.GetMirror() ?? throw new InvalidOperationException("no ghost");

    public static BrickObject.Type TypeOf(char c) => c switch
    {
        'B' => BrickObject.Type.BrickBlue,
        'G' => BrickObject.Type.BrickGreen,
        'Y' => BrickObject.Type.BrickYellow,
        'R' => BrickObject.Type.BrickRed,
        'K' => BrickObject.Type.BrickBlack,
        'A' => BrickObject.Type.BrickGray,
        'P' => BrickObject.Type.BrickPink,
        'V' => BrickObject.Type.BrickViolet,
        'W' => BrickObject.Type.BrickWhite,
        'O' => BrickObject.Type.BrickOrange,
        _ => throw new ArgumentException($"no brick type for '{c}'"),
    };

    public static char CharOf(BrickObject.Type t) => "BGYRKAPVWO"[(int)t % 10];

    /// <summary>Places bricks as drawn, top row first; each stands at its cell's position.</summary>
    public void Place(params string[] rowsTopFirst)
    {
        for (int i = 0; i < rowsTopFirst.Length; i++)
        {
            int y = rowsTopFirst.Length - 1 - i;
            var row = rowsTopFirst[i];
            for (int x = 0; x < row.Length; x++)
            {
                if (row[x] == '.') continue;
                var brick = Engine.CreateCoordBrick(TypeOf(row[x]), new Vector2(x, y))
                    ?? throw new InvalidOperationException($"cell ({x},{y}) refused");
                brick.Node.LocalPosition = Matrix.Get(x, y);
            }
        }
    }

    /// <summary>Fills column <paramref name="x"/> from row <paramref name="from"/> to <paramref name="to"/> with one colour.</summary>
    public void Column(int x, int from, int to, char colour = 'B')
    {
        for (int y = from; y <= to; y++)
        {
            var brick = Engine.CreateCoordBrick(TypeOf(colour), new Vector2(x, y))
                ?? throw new InvalidOperationException($"cell ({x},{y}) refused");
            brick.Node.LocalPosition = Matrix.Get(x, y);
        }
    }

    /// <summary>The placed bricks as text, rows <paramref name="rows"/> − 1 down to 0. Two bricks in one cell show as "#".</summary>
    public string[] Rows(int rows)
    {
        var grid = new char[rows, GlobalConst.MATRIX_COL];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < GlobalConst.MATRIX_COL; x++) grid[y, x] = '.';
        foreach (var b in Engine.BrickObjects)
        {
            int x = (int)b.Coord.X, y = (int)b.Coord.Y;
            if (y < 0 || y >= rows || x < 0 || x >= GlobalConst.MATRIX_COL) continue;
            grid[y, x] = grid[y, x] == '.' ? CharOf(b.BrickType) : '#';
        }
        var result = new string[rows];
        for (int y = 0; y < rows; y++)
        {
            var line = new char[GlobalConst.MATRIX_COL];
            for (int x = 0; x < line.Length; x++) line[x] = grid[y, x];
            result[rows - 1 - y] = new string(line);
        }
        return result;
    }

    /// <summary>Shows the next piece in the preview node (its bricks are made then) and brings it in.</summary>
    public BrickStruct Spawn(BrickStruct.Type type, BrickStruct.SubBrickType colour = BrickStruct.SubBrickType.Blue)
    {
        Engine.SetPreview(type, colour);
        ShowPreview();
        Engine.DropNew();
        return Current;
    }

    /// <summary>What the battle screen does to show the next piece.</summary>
    public void ShowPreview()
    {
        var preview = Engine.GetPreview() ?? throw new InvalidOperationException("no next piece");
        preview.Parent = PreviewNode;
        preview.InitPosition = Vector3.Zero;
        preview.CreateBricks();
        preview.UpdateStruct();
    }

    /// <summary>Puts the falling piece's anchor at (x, y) and moves its ghost under it.</summary>
    public void MovePieceTo(int x, int y)
    {
        var piece = Current;
        piece.CoordX = x;
        piece.CoordY = y;
        piece.InitPosition = Matrix.Get(x, y);
        piece.UpdateStruct();
        Engine.UpdateMirror();
    }

    /// <summary>Settles the round; the returned counter counts the callback's calls.</summary>
    public CallCounter Settle(bool clearAll = false)
    {
        var counter = new CallCounter(Scene);
        Engine.SettleRound(counter.Call, clearAll);
        return counter;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt - 1e-3f);
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds = 10)
    {
        float t = 0;
        while (!done())
        {
            if (t > maxSeconds) throw new TimeoutException($"not done after {maxSeconds} s");
            Scene.Step(Dt);
            t += Dt;
        }
        return t;
    }

    public List<Vector2> Cells(BrickStruct piece) => piece.BrickObjs.Select(b => b.Coord).ToList();
}

/// <summary>Counts the calls of a callback and the game time of the first.</summary>
public sealed class CallCounter
{
    readonly Scene m_Scene;
    readonly float m_Start;

    public CallCounter(Scene scene)
    {
        m_Scene = scene;
        m_Start = scene.Time.Time;
    }

    public int Calls { get; private set; }
    /// <summary>Game seconds from making the counter to the first call.</summary>
    public float At { get; private set; } = -1;

    public void Call()
    {
        if (Calls == 0) At = m_Scene.Time.Time - m_Start;
        Calls++;
    }
}
