using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// A piece of four bricks on the screen: the falling piece, its ghost, the next-piece preview or a chooser sample.
/// Its shape, turn, anchor and cells are its <see cref="Piece"/> (for the falling piece, its ghost and the next
/// piece, the rules' own); this class lends it bricks and lays them out under <see cref="Parent"/>. Collisions,
/// walls and landing are the round engine's.
/// </summary>
public sealed class BrickStruct
{
    /// <summary>The seven shapes.</summary>
    public enum Type
    {
        /// <summary>J</summary>
        Type1 = 0,
        /// <summary>L</summary>
        Type2 = 1,
        /// <summary>O</summary>
        Type3 = 2,
        /// <summary>T</summary>
        Type4 = 3,
        /// <summary>Z, standing</summary>
        Type5 = 4,
        /// <summary>S, standing</summary>
        Type6 = 5,
        /// <summary>I, lying</summary>
        Type7 = 6,
    }

    /// <summary>The colour rule of a piece. 3010005 to 3010010 are also the ids of the battle items that make them.</summary>
    public enum SubBrickType
    {
        /// <summary>Each brick of its own random colour.</summary>
        Diff = -1,
        /// <summary>One colour for the whole piece, drawn when its bricks are made.</summary>
        Random = 0,
        Blue = 3010001,
        Red = 3010002,
        Green = 3010003,
        Yellow = 3010004,
        Black = 3010005,
        Gray = 3010006,
        Pink = 3010007,
        Violet = 3010008,
        White = 3010009,
        Orange = 3010010,
    }

    // a piece of its own, made when first needed, unless it shows one of the rules' pieces
    Piece? m_PieceData;
    Node? m_Parent;
    Vector3 m_InitPos;
    BrickObject?[]? m_BrickObjs;

    /// <summary>The piece's data: shape, turn, anchor and cells.</summary>
    public Piece Piece => m_PieceData ??= new Piece();

    /// <summary>
    /// Makes this show <paramref name="piece"/> from scratch, with no bricks, no parent and no place yet. Bricks
    /// still in its slots are not its own any more (they rest on the board, or ended with the screen that
    /// showed them) and are let go without being given back.
    /// </summary>
    internal void ShowAnew(Piece piece)
    {
        if (m_BrickObjs != null) Array.Clear(m_BrickObjs);
        AddToFirstChild = false;
        m_Parent = null;
        m_InitPos = Vector3.Zero;
        m_PieceData = piece;
    }

    /// <summary>When set, each layout moves every brick behind its siblings (ghosts are drawn under the bricks).</summary>
    public bool AddToFirstChild { get; set; }

    /// <summary>The shape matrix in its turn, as a new list of columns; setting it takes the given one.</summary>
    public List<List<int>> MapperMatrix { get => Piece.GetMatrix(); set => Piece.SetMatrix(value); }
    public Node? Parent { get => m_Parent; set => m_Parent = value; }
    public Vector3 InitPosition { get => m_InitPos; set => m_InitPos = value; }
    public Type StructType { get => Piece.Type; set => Piece.Type = value; }
    public SubBrickType SubType { get => Piece.SubType; set => Piece.SubType = value; }
    public int CoordX { get => Piece.CoordX; set => Piece.CoordX = value; }
    public int CoordY { get => Piece.CoordY; set => Piece.CoordY = value; }
    /// <summary>(leftmost column, rightmost column) of the bricks at the last layout.</summary>
    public Vector2 HorizontalRange => Piece.HorizontalRange;
    /// <summary>Lowest row of the bricks at the last layout.</summary>
    public int MinCoordY => Piece.MinCoordY;

    /// <summary>The coordinate mapper: brick index → box cell plus the kick offset of the last turn.</summary>
    public IReadOnlyDictionary<int, Vector2> CoordMapper => Piece.Mapper;

    /// <summary>A new list of the bricks in index order (empty before the bricks are made).</summary>
    public List<BrickObject> BrickObjs
    {
        get
        {
            var list = new List<BrickObject>(GlobalConst.MAX_BRICK_STRUCT_LENGTH);
            if (m_BrickObjs == null) return list;
            foreach (var b in m_BrickObjs)
                if (b != null) list.Add(b);
            return list;
        }
    }

    /// <summary>Makes the empty brick slots now, so that taking bricks later allocates nothing.</summary>
    internal void ReserveSlots() => m_BrickObjs ??= new BrickObject?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];

    /// <summary>Brick <paramref name="k"/>, if the piece has it.</summary>
    internal BrickObject? BrickAt(int k) => m_BrickObjs != null && k < m_BrickObjs.Length ? m_BrickObjs[k] : null;

    // ---- shapes ----------------------------------------------------------------------------------------

    /// <summary>The brick type that every brick of a piece with this colour rule gets; null for a random colour per brick.</summary>
    public static BrickObject.Type? GetBrickType(SubBrickType subType) => subType switch
    {
        SubBrickType.Blue => BrickObject.Type.BrickBlue,
        SubBrickType.Red => BrickObject.Type.BrickRed,
        SubBrickType.Green => BrickObject.Type.BrickGreen,
        SubBrickType.Yellow => BrickObject.Type.BrickYellow,
        SubBrickType.Black => BrickObject.Type.BrickBlack,
        SubBrickType.Gray => BrickObject.Type.BrickGray,
        SubBrickType.Pink => BrickObject.Type.BrickPink,
        SubBrickType.Violet => BrickObject.Type.BrickViolet,
        SubBrickType.White => BrickObject.Type.BrickWhite,
        SubBrickType.Orange => BrickObject.Type.BrickOrange,
        _ => null,
    };

    /// <summary>The box cell that sits on the piece's anchor cell.</summary>
    public static Vector2 GetInitCoord(Type type) => type switch
    {
        Type.Type1 or Type.Type2 or Type.Type3 or Type.Type4 or Type.Type7 => new Vector2(0, 1),
        _ => new Vector2(0, 0),
    };

    public void UpdateMatrixMapper() => Piece.UpdateMatrixMapper();

    /// <summary>Replaces the coordinate mapper by a new one. The old map is emptied first, also for a ghost that shares it.</summary>
    public void UpdateCoordMapper(int offsetX, int offsetY) => Piece.UpdateCoordMapper(offsetX, offsetY);

    /// <summary>The matrix after a quarter turn clockwise (y up): box cell (i, j) goes to (j, n − 1 − i). The piece is not changed.</summary>
    public List<List<int>> GetRotateMatrixMapper() => Piece.GetTurnedMatrix();

    /// <summary>The cells the bricks would take after one turn with the kick offset, in the turned matrix's scan order.</summary>
    public List<Vector2> GetRotatePreviewCoords(int offsetX, int offsetY)
    {
        var cells = new Vector2[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
        int n = Piece.RotatePreviewCells(offsetX, offsetY, cells);
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++) list.Add(cells[i]);
        return list;
    }

    /// <summary>Turns a quarter turn clockwise. The kick offset stays in the mapper; the anchor does not move.</summary>
    public void DoRotate(int offsetX, int offsetY)
    {
        Piece.DoRotate(offsetX, offsetY);
        UpdateStruct();
    }

    /// <summary>Each brick's cell plus the offset, in brick index order.</summary>
    public List<Vector2> GetPlacedCoords(int offsetX, int offsetY)
    {
        var list = new List<Vector2>(GlobalConst.MAX_BRICK_STRUCT_LENGTH);
        if (m_BrickObjs == null) return list;
        var offset = new Vector2(offsetX, offsetY);
        foreach (var b in m_BrickObjs)
            if (b != null) list.Add(b.Coord + offset);
        return list;
    }

    // ---- bricks ----------------------------------------------------------------------------------------

    /// <summary>
    /// Takes four bricks from the pools for the colour rule and resets the shape; does not lay them out. A random
    /// piece keeps the colour it drew, so making its bricks again gives the same colour; a mixed piece draws anew.
    /// </summary>
    public void CreateBricks()
    {
        if (Piece.DrawsColoursAnew) Piece.DrawColours(Piece.ColourSource ?? Scene.Current.Random);
        TakeBricks();
        UpdateMatrixMapper();
    }

    /// <summary>
    /// Takes four bricks of the piece's colours as drawn, drawing them first if they are not drawn yet (the rules
    /// drew them for a piece they brought in or swapped, and lock what they drew).
    /// </summary>
    internal void TakeBricks()
    {
        if (m_BrickObjs != null) ReleaseBricks();
        else m_BrickObjs = new BrickObject?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];

        if (!Piece.ColoursDrawn) Piece.DrawColours(Piece.ColourSource ?? Scene.Current.Random);
        var types = Piece.BrickTypes;
        for (int k = 0; k < m_BrickObjs.Length; k++)
        {
            var brick = BrickPool.Get(types[k]);
            brick.Node.SetParent(m_Parent);
            m_BrickObjs[k] = brick;
        }
    }

    /// <summary>Places every brick: its cell, its name and its local position relative to <see cref="InitPosition"/>.</summary>
    public void UpdateStruct()
    {
        Piece.Layout();
        var mapper = Piece.Mapper;
        var anchor = new Vector2(Piece.CoordX, Piece.CoordY);
        for (int k = 0; k < mapper.Count; k++)
        {
            if (!mapper.ContainsKey(k)) continue;
            var brick = BrickAt(k);
            if (brick == null) continue;
            var cell = Piece.Cell(k);
            var rel = cell - anchor;
            brick.Node.Name = brick.SlotName(k);
            brick.Coord = cell;
            brick.Node.LocalPosition = m_InitPos + new Vector3(rel.X * GlobalConst.SPACING_X, rel.Y * GlobalConst.SPACING_Y, 0);
            if (AddToFirstChild) brick.Node.SetAsFirstSibling();
        }
    }

    /// <summary>Parents every brick to <see cref="Parent"/>, keeping its local position values.</summary>
    public void UpdateParent()
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.Node.SetParent(m_Parent);
    }

    /// <summary>
    /// The ghost: ghost bricks of the same shape and colour, sharing this piece's coordinate mapper (the same map,
    /// not a copy), so it always has the piece's current turn and kick. The caller lays it out.
    /// </summary>
    public BrickStruct GetMirror()
    {
        var ghost = new Piece();
        ghost.BecomeGhostOf(Piece);
        var mirror = BrickStructPool.Get();
        mirror.ReleaseBricks();
        mirror.ShowAsMirrorOf(this, ghost);
        return mirror;
    }

    /// <summary>Makes this the ghost of <paramref name="piece"/> on the screen, showing <paramref name="ghost"/>, which the rules made its ghost.</summary>
    internal void ShowAsMirrorOf(BrickStruct piece, Piece ghost)
    {
        ShowAnew(ghost);
        m_Parent = piece.m_Parent;
        AddToFirstChild = true;
        m_BrickObjs ??= new BrickObject?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
        if (piece.m_BrickObjs != null)
            for (int k = 0; k < piece.m_BrickObjs.Length; k++)
            {
                var own = piece.m_BrickObjs[k];
                if (own == null) continue;
                var shadow = BrickPool.Get(BrickObject.GetMirrorType(own.BrickType));
                shadow.Node.SetParent(m_Parent);
                m_BrickObjs[k] = shadow;
            }
        m_InitPos = piece.m_InitPos;
    }

    /// <summary>Gives every brick back to its pool and empties the slots.</summary>
    public void ReleaseBricks()
    {
        if (m_BrickObjs == null) return;
        for (int k = 0; k < m_BrickObjs.Length; k++)
        {
            var b = m_BrickObjs[k];
            if (b == null) continue;
            m_BrickObjs[k] = null;
            BrickPool.Release(b);
        }
    }

    /// <summary>Restarts every brick's face.</summary>
    public void RePlayAction()
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.ResetAction();
    }

    public void StopAction()
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.StopAction();
    }

    /// <summary>The squash of every brick when the piece locks.</summary>
    public void DoFastDownPunch()
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.PlayPunchAnim();
    }

    /// <summary>The hard-drop flash of every brick; the last brick carries <paramref name="onPlayComplete"/>.</summary>
    public void PlayFastdown(Action? onPlayComplete)
    {
        int last = -1;
        if (m_BrickObjs != null)
            for (int k = 0; k < m_BrickObjs.Length; k++)
                if (m_BrickObjs[k] != null) last = k;
        // a piece without bricks still answers, so the caller's chain goes on
        if (last < 0) { onPlayComplete?.Invoke(); return; }
        for (int k = 0; k <= last; k++)
            m_BrickObjs![k]?.PlayFastDown(k == last ? onPlayComplete : null);
    }

    public void ShowOrHide(bool isShow)
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.Node.SetActive(isShow);
    }
}
