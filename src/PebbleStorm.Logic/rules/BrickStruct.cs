using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// A piece of four bricks: the falling piece, its ghost, the next-piece preview or a chooser sample. It knows
/// its shape as a matrix of columns, its anchor cell and its bricks; it maps bricks to cells, lays them out,
/// turns a quarter turn clockwise and makes its ghost. Collisions, walls and landing are the round engine's.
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

    Type m_Type;
    SubBrickType m_SubBrickType;
    Node? m_Parent;
    Vector3 m_InitPos;
    List<List<int>> m_MapperMatrix = new();
    OrderedDictionary<int, Vector2> m_CoordMapperDict = new();
    BrickObject?[]? m_BrickObjs;
    int m_CoordY;
    int m_CoordX;
    Vector2 m_HorizontalRange;
    int m_MinCoordY;

    /// <summary>When set, each layout moves every brick behind its siblings (ghosts are drawn under the bricks).</summary>
    public bool AddToFirstChild { get; set; }

    public List<List<int>> MapperMatrix { get => m_MapperMatrix; set => m_MapperMatrix = value; }
    public Node? Parent { get => m_Parent; set => m_Parent = value; }
    public Vector3 InitPosition { get => m_InitPos; set => m_InitPos = value; }
    public Type StructType { get => m_Type; set => m_Type = value; }
    public SubBrickType SubType { get => m_SubBrickType; set => m_SubBrickType = value; }
    public int CoordX { get => m_CoordX; set => m_CoordX = value; }
    public int CoordY { get => m_CoordY; set => m_CoordY = value; }
    /// <summary>(leftmost column, rightmost column) of the bricks at the last layout.</summary>
    public Vector2 HorizontalRange => m_HorizontalRange;
    /// <summary>Lowest row of the bricks at the last layout.</summary>
    public int MinCoordY => m_MinCoordY;

    /// <summary>The coordinate mapper: brick index → box cell plus the kick offset of the last turn.</summary>
    public IReadOnlyDictionary<int, Vector2> CoordMapper => m_CoordMapperDict;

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

    // Each call builds a new matrix, so turning a piece never changes another piece's shape.
    static List<List<int>> SetToType1Matrix() => new() { new() { 0, 1, 2 }, new() { 0, 3, 0 }, new() { 0, 4, 0 } };
    static List<List<int>> SetToType2Matrix() => new() { new() { 0, 1, 0 }, new() { 0, 2, 0 }, new() { 0, 3, 4 } };
    static List<List<int>> SetToType3Matrix() => new() { new() { 1, 2 }, new() { 3, 4 } };
    static List<List<int>> SetToType4Matrix() => new() { new() { 0, 1, 0 }, new() { 0, 2, 3 }, new() { 0, 4, 0 } };
    static List<List<int>> SetToType5Matrix() => new() { new() { 1, 2, 0 }, new() { 0, 3, 4 } };
    static List<List<int>> SetToType6Matrix() => new() { new() { 0, 1, 2 }, new() { 3, 4, 0 } };
    static List<List<int>> SetToType7Matrix() => new() { new() { 0, 1, 0, 0 }, new() { 0, 2, 0, 0 }, new() { 0, 3, 0, 0 }, new() { 0, 4, 0, 0 } };

    static List<List<int>> GetBaseMatrix(Type type) => type switch
    {
        Type.Type1 => SetToType1Matrix(),
        Type.Type2 => SetToType2Matrix(),
        Type.Type3 => SetToType3Matrix(),
        Type.Type4 => SetToType4Matrix(),
        Type.Type5 => SetToType5Matrix(),
        Type.Type6 => SetToType6Matrix(),
        Type.Type7 => SetToType7Matrix(),
        _ => new List<List<int>>(),
    };

    /// <summary>The box cell that sits on the piece's anchor cell.</summary>
    public static Vector2 GetInitCoord(Type type) => type switch
    {
        Type.Type1 or Type.Type2 or Type.Type3 or Type.Type4 or Type.Type7 => new Vector2(0, 1),
        _ => new Vector2(0, 0),
    };

    public void UpdateMatrixMapper()
    {
        m_MapperMatrix = GetBaseMatrix(m_Type);
        UpdateCoordMapper(0, 0);
    }

    /// <summary>Replaces the coordinate mapper by a new one. The old map is emptied first, also for a ghost that shares it.</summary>
    public void UpdateCoordMapper(int offsetX, int offsetY)
    {
        m_CoordMapperDict.Clear();
        m_CoordMapperDict = GetCoordMapper(m_MapperMatrix, offsetX, offsetY);
    }

    /// <summary>Brick index (cell id − 1) → box cell plus offset, listed column by column, bottom to top.</summary>
    public static OrderedDictionary<int, Vector2> GetCoordMapper(List<List<int>> matrix, int offsetX, int offsetY)
    {
        var map = new OrderedDictionary<int, Vector2>();
        for (int i = 0; i < matrix.Count; i++)
        {
            var column = matrix[i];
            for (int j = 0; j < column.Count; j++)
            {
                int v = column[j];
                if (v != 0) map[v - 1] = new Vector2(offsetX + i, offsetY + j);
            }
        }
        return map;
    }

    /// <summary>The matrix after a quarter turn clockwise (y up): box cell (i, j) goes to (j, n − 1 − i). The piece is not changed.</summary>
    public List<List<int>> GetRotateMatrixMapper()
    {
        var rotated = new List<List<int>>();
        foreach (var column in m_MapperMatrix)
            for (int j = 0; j < column.Count; j++)
            {
                if (rotated.Count <= j) rotated.Add(new List<int>());
                rotated[j].Add(column[j]);
            }
        foreach (var column in rotated) column.Reverse();
        return rotated;
    }

    /// <summary>The cells the bricks would take after one turn with the kick offset, in the turned matrix's scan order.</summary>
    public List<Vector2> GetRotatePreviewCoords(int offsetX, int offsetY)
    {
        var anchor = new Vector2(m_CoordX, m_CoordY);
        var init = GetInitCoord(m_Type);
        var list = new List<Vector2>(GlobalConst.MAX_BRICK_STRUCT_LENGTH);
        foreach (var e in GetCoordMapper(GetRotateMatrixMapper(), offsetX, offsetY).Values)
            list.Add(anchor + e - init);
        return list;
    }

    /// <summary>Turns a quarter turn clockwise. The kick offset stays in the mapper; the anchor does not move.</summary>
    public void DoRotate(int offsetX, int offsetY)
    {
        m_MapperMatrix = GetRotateMatrixMapper();
        UpdateCoordMapper(offsetX, offsetY);
        UpdateStruct();
    }

    /// <summary>Whether any brick's cell plus the offset is one of <paramref name="cells"/> (as <see cref="GetPlacedCoords"/>, without a list).</summary>
    public bool AnyPlacedCoordIn(List<Vector2> cells, int offsetX, int offsetY)
    {
        if (m_BrickObjs == null) return false;
        var offset = new Vector2(offsetX, offsetY);
        foreach (var b in m_BrickObjs)
            if (b != null && cells.Contains(b.Coord + offset)) return true;
        return false;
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

    /// <summary>Takes four bricks from the pools for the colour rule and resets the shape; does not lay them out.</summary>
    public void CreateBricks()
    {
        if (m_BrickObjs != null) ReleaseBricks();
        else m_BrickObjs = new BrickObject?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];

        // A random piece keeps the colour it drew, so making its bricks again gives the same colour.
        if (m_SubBrickType == SubBrickType.Random)
            m_SubBrickType = (SubBrickType)InventoryUtils.RandomSubBrickType();

        var brickType = GetBrickType(m_SubBrickType);
        for (int k = 0; k < m_BrickObjs.Length; k++)
        {
            var brick = brickType is { } t ? BrickPool.Get(t) : BrickPool.GetRandom();
            brick.Node.SetParent(m_Parent);
            m_BrickObjs[k] = brick;
        }
        UpdateMatrixMapper();
    }

    /// <summary>Places every brick: its cell, its name and its local position relative to <see cref="InitPosition"/>.</summary>
    public void UpdateStruct()
    {
        m_HorizontalRange = new Vector2(-1, -1);
        m_MinCoordY = -1;
        var init = GetInitCoord(m_Type);
        var anchor = new Vector2(m_CoordX, m_CoordY);
        // The range starts from the first brick itself rather than from the (−1, −1) it shows when empty: a
        // brick in column −1 would otherwise be taken for "no range yet" and left out of it.
        bool first = true;
        for (int k = 0; k < m_CoordMapperDict.Count; k++)
        {
            if (!m_CoordMapperDict.TryGetValue(k, out var mapped)) continue;
            var rel = mapped - init;
            var cell = anchor + rel;

            if (first)
            {
                m_HorizontalRange = new Vector2(cell.X, cell.X);
                m_MinCoordY = (int)cell.Y;
                first = false;
            }
            if (cell.X > m_HorizontalRange.Y) m_HorizontalRange.Y = (int)cell.X;
            if (cell.X < m_HorizontalRange.X) m_HorizontalRange.X = (int)cell.X;
            if (cell.Y < m_MinCoordY) m_MinCoordY = (int)cell.Y;

            var brick = m_BrickObjs != null && k < m_BrickObjs.Length ? m_BrickObjs[k] : null;
            if (brick == null) continue;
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
        var mirror = BrickStructPool.Get();
        mirror.m_Type = m_Type;
        mirror.m_SubBrickType = m_SubBrickType;
        mirror.m_Parent = m_Parent;
        mirror.m_CoordMapperDict = m_CoordMapperDict;
        mirror.ReleaseBricks();
        mirror.m_CoordX = m_CoordX;
        mirror.m_CoordY = m_CoordY;
        mirror.AddToFirstChild = true;
        mirror.m_BrickObjs = new BrickObject?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
        if (m_BrickObjs != null)
            for (int k = 0; k < m_BrickObjs.Length; k++)
            {
                var own = m_BrickObjs[k];
                if (own == null) continue;
                var ghost = BrickPool.Get(BrickObject.GetMirrorType(own.BrickType));
                ghost.Node.SetParent(m_Parent);
                mirror.m_BrickObjs[k] = ghost;
            }
        mirror.m_InitPos = m_InitPos;
        return mirror;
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
        var bricks = BrickObjs;
        // a piece without bricks still answers, so the caller's chain goes on
        if (bricks.Count == 0) { onPlayComplete?.Invoke(); return; }
        for (int k = 0; k < bricks.Count; k++)
            bricks[k].PlayFastDown(k == bricks.Count - 1 ? onPlayComplete : null);
    }

    public void ShowOrHide(bool isShow)
    {
        if (m_BrickObjs == null) return;
        foreach (var b in m_BrickObjs) b?.Node.SetActive(isShow);
    }
}
