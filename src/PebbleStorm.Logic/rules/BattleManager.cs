using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The rules engine of one game: the placed bricks and the cells they occupy, the falling piece, its ghost and
/// the next piece, the level's data and the score. It has no clock and no input: the battle screen calls it on
/// every drop tick and player move, and hands it a callback when it settles a round. This file holds the state,
/// the life cycle, the pieces and their moves; the settlement and the board reshaping live beside it.
/// </summary>
public sealed partial class BattleManager : SceneSingleton<BattleManager>
{
    int m_ClearLineNeed;
    int m_HadClearLine;
    float m_DropDuration = 0.8f;
    bool m_FastDown;
    float m_TimeLimit;
    int m_Score;
    int m_LastClearLine;
    int m_LevelBuffCounter;
    int m_Level = 1;
    BrickMatrix? m_BrickMatrix;
    List<BrickObject> m_BrickObjects = new();
    List<Vector2> m_PlacedCoords = new();
    // working lists of a settlement, kept and cleared so that settling allocates nothing once they have grown
    readonly List<List<BrickObject>> m_Rows = new();
    readonly List<List<BrickObject>> m_RowStore = new();
    readonly List<BrickObject> m_Clearing = new();
    readonly List<BrickObject> m_Targets = new();
    readonly List<BrickObject> m_Grown = new();
    BrickStruct? m_PreviewStruct;
    BrickStruct? m_CurrentStruct;
    BrickStruct? m_CurrentMirrorStruct;
    // the identity of the open game: its animations carry it, so that closing the game ends them and a
    // callback of a closed game never reaches the next one
    object m_Game = new();

    /// <summary>Drop interval while the player holds a soft drop.</summary>
    const float FastDropDuration = 0.1f;

    /// <summary>Every placed brick of the board.</summary>
    public IReadOnlyList<BrickObject> BrickObjects => m_BrickObjects;
    /// <summary>The occupied cells; while the board is at rest, exactly the cells of <see cref="BrickObjects"/>.</summary>
    public IReadOnlyList<Vector2> PlacedCoords => m_PlacedCoords;
    public BrickMatrix? Matrix => m_BrickMatrix;
    /// <summary>Pieces brought in since the level's data was last loaded.</summary>
    public int LevelBuffCounter { get => m_LevelBuffCounter; internal set => m_LevelBuffCounter = value; }

    // ---- life cycle and level data ---------------------------------------------------------------------

    /// <summary>Opens a game at <paramref name="level"/> on the board geometry <paramref name="matrix"/>. No piece falls yet.</summary>
    public void Init(BrickMatrix matrix, int level)
    {
        m_Level = level;
        m_BrickMatrix = matrix;
        m_BrickObjects = new List<BrickObject>();
        m_PlacedCoords = new List<Vector2>();
        UpdateLevelData(level);
        m_PreviewStruct = GetNext();
    }

    /// <summary>
    /// Ends the game: the placed bricks go back to the pool. The falling piece, its ghost and the next piece are
    /// dropped without releasing their bricks, which live under the battle screen's nodes and end with them.
    /// </summary>
    public void Close()
    {
        Scene.Tweens.KillById(m_Game);
        m_Game = new object();
        m_ClearLineNeed = 0;
        m_HadClearLine = 0;
        m_DropDuration = 0;
        m_FastDown = false;
        m_BrickMatrix = null;
        m_Level = 1;
        m_TimeLimit = -1;
        BrickPool.Release(m_BrickObjects);
        m_BrickObjects.Clear();
        m_PlacedCoords.Clear();
        m_Score = 0;
        m_CurrentStruct = null;
        m_CurrentMirrorStruct = null;
        m_PreviewStruct = null;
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

    void UpdateLevelData(int level)
    {
        m_ClearLineNeed = level * 2;
        float d = level <= 30 ? 0.8f : ((level - 30) * -0.035f + 1f) * 0.8f;
        m_DropDuration = MathF.Max(d, 0.1f);
        m_LevelBuffCounter = 0;
        m_TimeLimit = level == 1 ? 300 : 60;
    }

    void ResetLevelData()
    {
        m_DropDuration = 0;
        m_FastDown = false;
        m_ClearLineNeed = 0;
        m_HadClearLine = 0;
        m_Level = 1;
        m_TimeLimit = -1;
    }

    public int GetLevel() => m_Level;
    public float GetScore() => m_Score;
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

    /// <summary>A new next piece of a random shape and colour; its bricks are made when the screen shows it.</summary>
    BrickStruct GetNext()
    {
        var next = BrickStructPool.Get();
        next.StructType = (BrickStruct.Type)Scene.Random.Range(0, 7);
        next.SubType = BrickStruct.SubBrickType.Random;
        return next;
    }

    public BrickStruct? GetPreview() => m_PreviewStruct;
    public BrickStruct? GetCurrent() => m_CurrentStruct;
    public BrickStruct? GetMirror() => m_CurrentMirrorStruct;

    /// <summary>Brings the next piece in at the spawn cell (4, 16). No collision test is made here.</summary>
    public void DropNew()
    {
        var matrix = m_BrickMatrix;
        if (matrix == null)
        {
            Scene.Log.Error("BattleManager.DropNew: no game is open (Init was not called).");
            return;
        }
        var piece = m_PreviewStruct ?? GetNext();
        m_CurrentStruct = piece;
        piece.CoordX = (int)(matrix.Col * 0.5f) - 1;
        piece.CoordY = matrix.Row - 1;
        piece.Parent = matrix.GetParent();
        piece.InitPosition = CellPosition(piece.CoordX, piece.CoordY);
        // the screen made the bricks when it showed the preview; a piece that was never shown gets them here
        if (piece.BrickObjs.Count == 0) piece.CreateBricks();
        piece.UpdateParent();
        piece.UpdateStruct();
        piece.RePlayAction();

        m_CurrentMirrorStruct = piece.GetMirror();
        m_CurrentMirrorStruct.UpdateStruct();
        UpdateMirror();

        m_PreviewStruct = GetNext();
        m_LevelBuffCounter += 1;
    }

    /// <summary>Replaces the next piece by one of the given shape and colour rule (its bricks come when it is shown).</summary>
    public void SetPreview(BrickStruct.Type structType, BrickStruct.SubBrickType subType)
    {
        m_PreviewStruct?.ReleaseBricks();
        var next = BrickStructPool.Get();
        next.StructType = structType;
        next.SubType = subType;
        m_PreviewStruct = next;
    }

    // ---- moves -----------------------------------------------------------------------------------------

    /// <summary>One row down, without a test: the drop tick calls it only after <see cref="CanCurrentDrop"/>.</summary>
    public void MoveDown()
    {
        if (m_CurrentStruct == null) return;
        m_CurrentStruct.CoordY -= 1;
        PlaceAtAnchor(m_CurrentStruct);
    }

    public bool CanCurrentDrop()
    {
        var piece = m_CurrentStruct;
        if (piece == null) return false;
        return piece.MinCoordY > 0 && !CheckIsTriggerOther(0, -1, piece);
    }

    public void MoveLeft()
    {
        var piece = m_CurrentStruct;
        if (piece == null) return;
        if (piece.HorizontalRange.X <= 0 || CheckIsTriggerOther(-1, 0, piece)) return;
        piece.CoordX -= 1;
        PlaceAtAnchor(piece);
        UpdateMirror();
    }

    public void MoveRight()
    {
        var piece = m_CurrentStruct;
        if (piece == null) return;
        if (piece.HorizontalRange.Y >= Cols - 1 || CheckIsTriggerOther(1, 0, piece)) return;
        piece.CoordX += 1;
        PlaceAtAnchor(piece);
        UpdateMirror();
    }

    /// <summary>
    /// A quarter turn clockwise. A turn that would leave the side walls is kicked back in, one column at a time,
    /// up to the turned shape's width; a turn into placed bricks or below the floor is refused.
    /// </summary>
    public void TurnRight()
    {
        var piece = m_CurrentStruct;
        if (piece == null) return;

        var cells = piece.GetRotatePreviewCoords(0, 0);
        if (CheckIsTriggerOther(cells)) return;
        float minX = cells.Min(c => c.X), maxX = cells.Max(c => c.X);
        int width = (int)(maxX - minX);
        var v = IsCoordsOverflow(cells);
        if (v.Y < 0) return;

        // The wall to kick from is the first cell found outside the side walls. Cells above the top never
        // decide it: a turn at the top of the board next to a wall is kicked like any other, so no brick of
        // a turned piece ever ends up outside columns 0 to 9.
        int side = GetSideOverflow(cells);
        int shift = 0, dir = 0;
        while (shift <= width && side != 0)
        {
            dir = side > 0 ? -1 : 1;
            shift += 1;
            cells = piece.GetRotatePreviewCoords(dir * shift, 0);
            v = IsCoordsOverflow(cells);
            side = GetSideOverflow(cells);
            if (CheckIsTriggerOther(cells) || v.Y < 0) return;
        }
        piece.DoRotate(dir * shift, 0);

        m_CurrentMirrorStruct?.ReleaseBricks();
        m_CurrentMirrorStruct = piece.GetMirror();
        m_CurrentMirrorStruct.UpdateStruct();
        UpdateMirror();
    }

    /// <summary>Hard drop: the piece lands on the highest occupied cell below any of its bricks, or on the floor.</summary>
    public void FastDown()
    {
        var piece = m_CurrentStruct;
        if (piece == null || piece.MinCoordY <= 0) return;
        int offset = GetDropOffset(piece);
        piece.CoordY += offset;
        PlaceAtAnchor(piece);
    }

    /// <summary>Moves the ghost to where a hard drop would put the falling piece.</summary>
    public void UpdateMirror()
    {
        var piece = m_CurrentStruct;
        var mirror = m_CurrentMirrorStruct;
        if (piece == null || mirror == null) return;
        mirror.CoordX = piece.CoordX;
        mirror.CoordY = piece.CoordY;
        PlaceAtAnchor(mirror);
        if (mirror.MinCoordY <= 0) return;
        mirror.CoordY += GetDropOffset(mirror);
        PlaceAtAnchor(mirror);
    }

    public void ShowOrHideMirror(bool isShow) => m_CurrentMirrorStruct?.ShowOrHide(isShow);

    /// <summary>The (negative) number of rows a piece can fall before it hits a brick or the floor.</summary>
    int GetDropOffset(BrickStruct piece)
    {
        int offset = -1;
        while (!CheckIsTriggerOther(0, offset, piece) && offset + piece.MinCoordY > 0) offset -= 1;
        if (CheckIsTriggerOther(0, offset, piece)) offset += 1;
        return offset;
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

    int Cols => m_BrickMatrix?.Col ?? GlobalConst.MATRIX_COL;
    int Rows => m_BrickMatrix?.Row ?? GlobalConst.MATRIX_ROW;

    // ---- tests of the board ----------------------------------------------------------------------------

    /// <summary>Whether the piece's cells, shifted by the offset, hit an occupied cell.</summary>
    public bool CheckIsTriggerOther(int offsetX, int offsetY, BrickStruct brickStruct) =>
        brickStruct.AnyPlacedCoordIn(m_PlacedCoords, offsetX, offsetY);

    /// <summary>Whether any of the cells is occupied.</summary>
    public bool CheckIsTriggerOther(List<Vector2> placedCoords)
    {
        foreach (var c in placedCoords)
            if (m_PlacedCoords.Contains(c)) return true;
        return false;
    }

    /// <summary>(sx, sy): 1 beyond the right wall or the top, −1 beyond the left wall or the floor, 0 inside.</summary>
    Vector2 IsCoordOverflow(Vector2 coord)
    {
        float sx = coord.X > Cols - 1 ? 1 : coord.X < 0 ? -1 : 0;
        float sy = coord.Y > Rows - 1 ? 1 : coord.Y < 0 ? -1 : 0;
        return new Vector2(sx, sy);
    }

    /// <summary>The overflow of the first cell outside the board, in list order; zero when all are inside.</summary>
    Vector2 IsCoordsOverflow(List<Vector2> coords)
    {
        foreach (var c in coords)
        {
            var v = IsCoordOverflow(c);
            if (v != Vector2.Zero) return v;
        }
        return Vector2.Zero;
    }

    bool IsCoordOverflowBool(Vector2 coord) => IsCoordOverflow(coord) != Vector2.Zero;

    /// <summary>The side overflow (1 right, −1 left) of the first cell outside the side walls; 0 when none is.</summary>
    int GetSideOverflow(List<Vector2> coords)
    {
        foreach (var c in coords)
        {
            int sx = (int)IsCoordOverflow(c).X;
            if (sx != 0) return sx;
        }
        return 0;
    }

    /// <summary>Whether a brick rests in the top row or above.</summary>
    public bool IsLose()
    {
        int top = Rows - 1;
        foreach (var c in m_PlacedCoords)
            if (c.Y >= top) return true;
        return false;
    }

    public bool HaveBricks() => m_BrickObjects.Count > 0;
}
