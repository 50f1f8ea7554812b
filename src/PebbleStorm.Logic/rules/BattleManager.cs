using System.Numerics;
using PebbleStorm.Engine;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The rules engine of one game as the battle screen drives it: the rules themselves are a <see cref="RulesRound"/>
/// (the board, the pieces, the level's data and the score as plain data), and this component shows them with
/// bricks from the pools, a brick node per brick of the board, animating each step of a settlement before the
/// next. It has no clock and no input: the battle screen calls it on every drop tick and player move, and hands
/// it a callback when it settles a round. This file holds the life cycle, the pieces and their moves; the
/// settlement and the board reshaping live beside it.
/// </summary>
public sealed partial class BattleManager : SceneSingleton<BattleManager>
{
    RulesRound? m_Round;
    BrickMatrix? m_BrickMatrix;
    // the placed bricks' nodes in board order, and the node of each brick of the board by its id
    readonly List<BrickObject> m_BrickObjects = new();
    BrickObject?[] m_Nodes = new BrickObject?[256];
    BrickStruct? m_PreviewStruct;
    BrickStruct? m_CurrentStruct;
    BrickStruct? m_CurrentMirrorStruct;
    // The pieces and ghosts on the screen take turns, so that bringing a piece in makes none: a piece done with
    // keeps what it showed for a few pieces more, for whoever still holds it.
    readonly BrickStruct?[] m_PieceShows = new BrickStruct?[6];
    readonly BrickStruct?[] m_GhostShows = new BrickStruct?[3];
    int m_NextPieceShow;
    int m_NextGhostShow;
    // the identity of the open game: its animations carry it, so that closing the game ends them and a
    // callback of a closed game never reaches the next one
    object m_Game = new();

    /// <summary>
    /// The rules of the open game. They draw from a random source of their own, seeded from the scene's seed,
    /// so that effects drawing from the scene's random cannot change which pieces come.
    /// </summary>
    public RulesRound Rules => m_Round ??= new RulesRound(new RandomService(Scene.Random.Seed), new RoleRecords());

    /// <summary>Every placed brick of the board.</summary>
    public IReadOnlyList<BrickObject> BrickObjects => m_BrickObjects;
    /// <summary>The occupied cells; while the board is at rest, exactly the cells of <see cref="BrickObjects"/>.</summary>
    public IReadOnlyList<Vector2> PlacedCoords => Rules.Board.PlacedCoords;
    public BrickMatrix? Matrix => m_BrickMatrix;
    /// <summary>Pieces brought in since the level's data was last loaded.</summary>
    public int LevelBuffCounter { get => Rules.LevelBuffCounter; internal set => Rules.LevelBuffCounter = value; }

    /// <summary>The game's records: the player's saved ones.</summary>
    sealed class RoleRecords : IRulesRecords
    {
        public void RaiseBestScore(int score)
        {
            var role = GlobalData.Instance.RoleData;
            if (score > role.BestScore) role.BestScore = score;
        }

        public void RaiseLevelMax(int level)
        {
            var role = GlobalData.Instance.RoleData;
            role.levelMaxLv = Math.Max(role.levelMaxLv, level);
        }
    }

    // ---- life cycle and level data ---------------------------------------------------------------------

    /// <summary>Opens a game at <paramref name="level"/> on the board geometry <paramref name="matrix"/>. No piece falls yet.</summary>
    public void Init(BrickMatrix matrix, int level)
    {
        // a game opened over one that was never closed does not leave its bricks standing on the board, nor
        // its animations running into the new game
        EndAnimations();
        foreach (var b in m_BrickObjects) BrickPool.Release(b);
        m_BrickObjects.Clear();
        Array.Clear(m_Nodes);
        m_BrickMatrix = matrix;
        ReserveForPlay(matrix);
        Rules.Init(level, matrix.Row, matrix.Col);
        m_PreviewStruct = ShowingPreview();
    }

    /// <summary>
    /// Gives what a game fills as it goes its full size now, so that no landing grows it: the board's list of
    /// nodes, the list of bursting bricks, and the board node's children (room for twice the cells: bursts and pieces stand there too), and
    /// every piece and ghost of the rotating sets with its brick slots.
    /// </summary>
    void ReserveForPlay(BrickMatrix matrix)
    {
        int room = 2 * matrix.Row * matrix.Col;
        m_BrickObjects.EnsureCapacity(room);
        m_Bursting.EnsureCapacity(matrix.Row * matrix.Col + GlobalConst.MAX_BRICK_STRUCT_LENGTH);
        matrix.GetParent()?.ReserveChildren(room);
        foreach (var shows in new[] { m_PieceShows, m_GhostShows })
            for (int i = 0; i < shows.Length; i++) (shows[i] ??= new BrickStruct()).ReserveSlots();
    }

    /// <summary>
    /// Ends the game: the placed bricks go back to the pool. The falling piece, its ghost and the next piece are
    /// dropped without releasing their bricks, which live under the battle screen's nodes and end with them.
    /// </summary>
    public void Close()
    {
        EndAnimations();
        Rules.Close();
        ReleaseRemoved();
        m_BrickObjects.Clear();
        m_BrickMatrix = null;
        m_CurrentStruct = null;
        m_CurrentMirrorStruct = null;
        m_PreviewStruct = null;
    }

    /// <summary>
    /// Ends the open game's animations and the callbacks they would make; a column that was sliding out goes back
    /// to the pool with the board, and bursts still playing come back to their bricks.
    /// </summary>
    void EndAnimations()
    {
        Scene.Tweens.KillById(m_Game);
        m_Game = new object();
        StopWaitingForDestroy();
        BrickPool.Release(m_Sliding);
        m_Sliding.Clear();
        foreach (var b in m_Bursting) b.CallBurstHome();
        m_Bursting.Clear();
    }

    /// <summary>A sequence that belongs to the open game and ends when it closes.</summary>
    internal Sequence GameSequence()
    {
        var sequence = Scene.Tweens.Sequence();
        sequence.SetId(m_Game);
        return sequence;
    }

    /// <summary><paramref name="callback"/>, made to do nothing once the game open now has been closed.</summary>
    internal Action? InThisGame(Action? callback)
    {
        if (callback == null) return null;
        var game = m_Game;
        return () => { if (ReferenceEquals(game, m_Game)) callback(); };
    }

    public int GetLevel() => Rules.GetLevel();
    public float GetScore() => Rules.GetScore();
    public int GetLastClearLine() => Rules.GetLastClearLine();
    public int GetClearLineNeed() => Rules.GetClearLineNeed();
    public int GetHadClearLine() => Rules.GetHadClearLine();
    public float GetTimeLimit() => Rules.GetTimeLimit();
    /// <summary>Seconds between two drop ticks: 0.1 during a soft drop, else the level's interval.</summary>
    public float GetDropSpeed() => Rules.GetDropSpeed();
    public void AddDropDelta() => Rules.AddDropDelta();
    public void ResetDropDelta() => Rules.ResetDropDelta();
    public bool IsSpeedUp() => Rules.IsSpeedUp();
    public void AddTimeLimit() => Rules.AddTimeLimit();

    // ---- pieces ----------------------------------------------------------------------------------------

    public BrickStruct? GetPreview() => m_PreviewStruct;
    public BrickStruct? GetCurrent() => m_CurrentStruct;
    public BrickStruct? GetMirror() => m_CurrentMirrorStruct;

    /// <summary>The rules' next piece for the screen to show; its bricks are made when the screen shows it.</summary>
    BrickStruct? ShowingPreview() => Rules.Preview is { } next ? Showing(next) : null;

    /// <summary>A piece on the screen, with no bricks yet, showing <paramref name="piece"/> of the rules.</summary>
    BrickStruct Showing(Piece piece)
    {
        var shown = NextShow(m_PieceShows, ref m_NextPieceShow);
        shown.ShowAnew(piece);
        return shown;
    }

    /// <summary>The next of a set of pieces on the screen that plays no part now (neither falling, ghost nor next).</summary>
    BrickStruct NextShow(BrickStruct?[] shows, ref int next)
    {
        while (true)
        {
            int i = next;
            next = (next + 1) % shows.Length;
            var shown = shows[i] ??= new BrickStruct();
            if (shown != m_CurrentStruct && shown != m_CurrentMirrorStruct && shown != m_PreviewStruct) return shown;
        }
    }

    /// <summary>Brings the next piece in at the spawn cell (4, 16). No collision test is made here.</summary>
    public void DropNew()
    {
        var matrix = m_BrickMatrix;
        if (matrix == null)
        {
            Scene.Log.Error("BattleManager.DropNew: no game is open (Init was not called).");
            return;
        }
        var shown = m_PreviewStruct;
        if (!Rules.DropNew()) return;
        var next = Rules.Current!;
        var piece = shown != null && ReferenceEquals(shown.Piece, next) ? shown : Showing(next);
        m_CurrentStruct = piece;
        piece.Parent = matrix.GetParent();
        // the screen made the bricks when it showed the preview; a piece that was never shown gets them here,
        // keeping the shape the rules gave it (its ghost holds its mapper)
        if (piece.BrickAt(0) == null) piece.TakeBricks();
        piece.UpdateParent();
        PlaceAtAnchor(piece);
        piece.RePlayAction();
        MakeMirror();
        m_PreviewStruct = ShowingPreview();
    }

    /// <summary>Replaces the next piece by one of the given shape and colour rule (its bricks come when it is shown).</summary>
    public void SetPreview(BrickStruct.Type structType, BrickStruct.SubBrickType subType)
    {
        m_PreviewStruct?.ReleaseBricks();
        Rules.SetPreview(structType, subType);
        m_PreviewStruct = ShowingPreview();
    }

    /// <summary>The falling piece's ghost, with ghost bricks, where the rules put it.</summary>
    void MakeMirror()
    {
        var piece = m_CurrentStruct;
        var ghost = Rules.Ghost;
        m_CurrentMirrorStruct = null;
        if (piece == null || ghost == null) return;
        var mirror = NextShow(m_GhostShows, ref m_NextGhostShow);
        mirror.ShowAsMirrorOf(piece, ghost);
        m_CurrentMirrorStruct = mirror;
        PlaceMirror();
    }

    // ---- moves -----------------------------------------------------------------------------------------

    /// <summary>One row down, without a test: the drop tick calls it only after <see cref="CanCurrentDrop"/>.</summary>
    public void MoveDown()
    {
        if (m_CurrentStruct == null) return;
        Rules.MoveDown();
        PlaceAtAnchor(m_CurrentStruct);
    }

    public bool CanCurrentDrop() => Rules.CanCurrentDrop();

    public void MoveLeft()
    {
        if (m_CurrentStruct == null || !Rules.MoveLeft()) return;
        PlaceAtAnchor(m_CurrentStruct);
        PlaceMirror();
    }

    public void MoveRight()
    {
        if (m_CurrentStruct == null || !Rules.MoveRight()) return;
        PlaceAtAnchor(m_CurrentStruct);
        PlaceMirror();
    }

    /// <summary>
    /// A quarter turn clockwise. A turn that would leave the side walls is kicked back in, one column at a time,
    /// up to the turned shape's width; a turn into placed bricks or below the floor is refused.
    /// </summary>
    public void TurnRight()
    {
        var piece = m_CurrentStruct;
        if (piece == null || !Rules.TurnRight()) return;
        PlaceAtAnchor(piece);
        m_CurrentMirrorStruct?.ReleaseBricks();
        MakeMirror();
    }

    /// <summary>Hard drop: the piece lands on the highest occupied cell below any of its bricks, or on the floor.</summary>
    public void FastDown()
    {
        if (m_CurrentStruct == null || !Rules.FastDown()) return;
        PlaceAtAnchor(m_CurrentStruct);
    }

    /// <summary>Moves the ghost to where a hard drop would put the falling piece.</summary>
    public void UpdateMirror()
    {
        Rules.UpdateMirror();
        PlaceMirror();
    }

    public void ShowOrHideMirror(bool isShow) => m_CurrentMirrorStruct?.ShowOrHide(isShow);

    void PlaceMirror()
    {
        if (m_CurrentMirrorStruct != null) PlaceAtAnchor(m_CurrentMirrorStruct);
    }

    void PlaceAtAnchor(BrickStruct piece)
    {
        piece.InitPosition = CellPosition(piece.CoordX, piece.CoordY);
        piece.UpdateStruct();
    }

    /// <summary>
    /// The local position of cell (x, y): the origin cell plus the spacing, which is the cell table's own value
    /// and also serves a piece lifted above the table's margin.
    /// </summary>
    Vector3 CellPosition(float x, float y) =>
        (m_BrickMatrix?.Get(0, 0) ?? Vector3.Zero) + new Vector3(GlobalConst.SPACING_X * x, GlobalConst.SPACING_Y * y, 0);

    Vector3 CellPosition(Vector2 cell) => CellPosition(cell.X, cell.Y);

    // ---- tests of the board ----------------------------------------------------------------------------

    /// <summary>Whether the piece's cells, shifted by the offset, hit an occupied cell.</summary>
    public bool CheckIsTriggerOther(int offsetX, int offsetY, BrickStruct brickStruct) =>
        Rules.CheckIsTriggerOther(offsetX, offsetY, brickStruct.Piece);

    /// <summary>Whether any of the cells is occupied.</summary>
    public bool CheckIsTriggerOther(List<Vector2> placedCoords) => Rules.CheckIsTriggerOther(placedCoords);

    /// <summary>Whether a brick rests in the top row or above.</summary>
    public bool IsLose() => Rules.IsLose();

    public bool HaveBricks() => Rules.HaveBricks();

    // ---- the board's bricks on the screen ----------------------------------------------------------------

    BrickObject? NodeOf(int id) => id >= 0 && id < m_Nodes.Length ? m_Nodes[id] : null;

    void SetNode(int id, BrickObject? brick)
    {
        if (id >= m_Nodes.Length) Array.Resize(ref m_Nodes, Math.Max(m_Nodes.Length * 2, id + 1));
        m_Nodes[id] = brick;
    }

    /// <summary>Takes a brick node from the pools for every brick the last step made, on the board node at its cell.</summary>
    void TakeCreated(List<BrickObject>? made = null)
    {
        var board = m_BrickMatrix?.GetParent();
        foreach (var c in Rules.Changes.Created)
        {
            var brick = BrickPool.Get(c.Type);
            brick.Node.SetParent(board);
            brick.Coord = c.Cell;
            SetNode(c.Id, brick);
            made?.Add(brick);
        }
    }

    /// <summary>Gives back the nodes of the bricks the last step took off the board.</summary>
    void ReleaseRemoved()
    {
        foreach (var r in Rules.Changes.Removed)
        {
            var brick = NodeOf(r.Id);
            if (brick == null) continue;
            SetNode(r.Id, null);
            BrickPool.Release(brick);
        }
    }

    /// <summary>
    /// Lists the nodes in the rules' board order with the rules' cells; with <paramref name="place"/> each node
    /// also stands at its cell at once.
    /// </summary>
    void MirrorBoard(bool place)
    {
        m_BrickObjects.Clear();
        var board = Rules.Board;
        for (int i = 0; i < board.Count; i++)
        {
            var b = board[i];
            var brick = NodeOf(b.Id);
            if (brick == null) continue;
            brick.Coord = b.Cell;
            if (place) brick.Node.LocalPosition = CellPosition(b.Cell);
            m_BrickObjects.Add(brick);
        }
    }
}
