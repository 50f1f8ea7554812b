using System.Numerics;
using PebbleStorm.Engine;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// A piece as data: its shape, colour rule and brick colours, its shape matrix in its current turn, its coordinate
/// mapper with the kick of the last turn, its anchor cell and the cells its four bricks take at the last layout.
/// The rules move and turn it; <see cref="BrickStruct"/> shows it with bricks on the screen.
/// </summary>
public sealed class Piece
{
    const int Bricks = GlobalConst.MAX_BRICK_STRUCT_LENGTH;
    // the largest box of the seven shapes is 4 × 4
    const int MaxBox = 16;

    // The base matrices as columns (i from the left), each listing its entries from the bottom up; 0 is empty,
    // k the cell of brick k − 1. Turning works on the piece's own copy, so a base table never changes.
    static readonly int[][][] s_BaseMatrices =
    {
        new[] { new[] { 0, 1, 2 }, new[] { 0, 3, 0 }, new[] { 0, 4, 0 } },
        new[] { new[] { 0, 1, 0 }, new[] { 0, 2, 0 }, new[] { 0, 3, 4 } },
        new[] { new[] { 1, 2 }, new[] { 3, 4 } },
        new[] { new[] { 0, 1, 0 }, new[] { 0, 2, 3 }, new[] { 0, 4, 0 } },
        new[] { new[] { 1, 2, 0 }, new[] { 0, 3, 4 } },
        new[] { new[] { 0, 1, 2 }, new[] { 3, 4, 0 } },
        new[] { new[] { 0, 1, 0, 0 }, new[] { 0, 2, 0, 0 }, new[] { 0, 3, 0, 0 }, new[] { 0, 4, 0, 0 } },
    };

    static readonly BrickObject.Type[] s_MixedColours = { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed };

    BrickStruct.Type m_Type;
    BrickStruct.SubBrickType m_SubType;
    readonly BrickObject.Type[] m_BrickTypes = new BrickObject.Type[Bricks];
    bool m_ColoursDrawn;
    // the matrix in its turn, column-major: m_Columns columns of m_Height entries
    int[] m_Matrix = new int[MaxBox];
    int[] m_Turned = new int[MaxBox];
    int m_Columns;
    int m_Height;
    // A new turn empties the old mapper before replacing it, also for a ghost that holds it; two mappers of the
    // piece's own take turns, so turning makes no new map.
    readonly CoordMapper m_OwnMapper = new();
    readonly CoordMapper m_SpareMapper = new();
    CoordMapper m_Mapper;
    CoordMapper m_Other;
    // the cells at the last layout, whole numbers as the anchor and the mapper give them, kept as integers so
    // that the board's grid is probed without converting
    readonly int[] m_CellX = new int[Bricks];
    readonly int[] m_CellY = new int[Bricks];
    Vector2 m_HorizontalRange = new(-1, -1);
    int m_MinCoordY = -1;

    public Piece()
    {
        m_Mapper = m_OwnMapper;
        m_Other = m_SpareMapper;
    }

    public BrickStruct.Type Type { get => m_Type; set => m_Type = value; }
    /// <summary>The colour rule; a new rule forgets the colours drawn under the old one.</summary>
    public BrickStruct.SubBrickType SubType
    {
        get => m_SubType;
        set
        {
            m_SubType = value;
            m_ColoursDrawn = false;
        }
    }
    /// <summary>Where this piece's colours are drawn when its bricks are first made; none for the scene's random.</summary>
    public RandomService? ColourSource { get; set; }
    public int CoordX { get; set; }
    public int CoordY { get; set; }
    /// <summary>(leftmost column, rightmost column) of the bricks at the last layout.</summary>
    public Vector2 HorizontalRange => m_HorizontalRange;
    /// <summary>Lowest row of the bricks at the last layout.</summary>
    public int MinCoordY => m_MinCoordY;
    public CoordMapper Mapper => m_Mapper;
    /// <summary>Whether <see cref="BrickTypes"/> holds the colours drawn for this piece's bricks.</summary>
    public bool ColoursDrawn => m_ColoursDrawn;
    /// <summary>The type of each brick by index, once the colours are drawn.</summary>
    public ReadOnlySpan<BrickObject.Type> BrickTypes => m_BrickTypes;

    bool OwnsMapper => ReferenceEquals(m_Mapper, m_OwnMapper) || ReferenceEquals(m_Mapper, m_SpareMapper);

    /// <summary>Whether brick <paramref name="k"/> has a cell in the shape.</summary>
    public bool HasBrick(int k) => m_Mapper.ContainsKey(k);

    /// <summary>Brick <paramref name="k"/>'s cell at the last layout.</summary>
    public Vector2 Cell(int k) => new(m_CellX[k], m_CellY[k]);

    /// <summary>The column of brick <paramref name="k"/>'s cell at the last layout.</summary>
    public int CellX(int k) => m_CellX[k];

    /// <summary>The row of brick <paramref name="k"/>'s cell at the last layout.</summary>
    public int CellY(int k) => m_CellY[k];

    /// <summary>Makes this a fresh unturned piece of <paramref name="type"/> and colour rule <paramref name="subType"/>, colours not drawn.</summary>
    public void Reset(BrickStruct.Type type, BrickStruct.SubBrickType subType)
    {
        m_Type = type;
        m_SubType = subType;
        m_ColoursDrawn = false;
        // a former ghost gives its piece's mapper back untouched
        if (!OwnsMapper)
        {
            m_Mapper = m_OwnMapper;
            m_Other = m_SpareMapper;
        }
        CoordX = 0;
        CoordY = 0;
        m_HorizontalRange = new Vector2(-1, -1);
        m_MinCoordY = -1;
        UpdateMatrixMapper();
    }

    /// <summary>
    /// Draws the bricks' colours: a random piece draws one colour for all (blue, red, green or yellow) and keeps it
    /// as its colour rule; a mixed piece draws each brick anew from blue, green and red; any other rule maps.
    /// </summary>
    public void DrawColours(RandomService random)
    {
        if (m_SubType == BrickStruct.SubBrickType.Random)
            m_SubType = (BrickStruct.SubBrickType)random.Range(Data.InventoryUtils.RandomSubBrickTypeMin, Data.InventoryUtils.RandomSubBrickTypeMax);
        var single = BrickStruct.GetBrickType(m_SubType);
        for (int k = 0; k < Bricks; k++)
            m_BrickTypes[k] = single ?? s_MixedColours[random.Range(0, s_MixedColours.Length)];
        m_ColoursDrawn = true;
    }

    /// <summary>
    /// Whether making the bricks draws the colours again: a mixed piece draws anew each time, while the
    /// colours it drew last stay the ones the rules lock, so a piece brought in keeps what it showed.
    /// </summary>
    public bool DrawsColoursAnew => !m_ColoursDrawn || BrickStruct.GetBrickType(m_SubType) == null;

    // ---- shape and turn --------------------------------------------------------------------------------

    /// <summary>The base matrix of the piece's type; then a mapper without kick.</summary>
    public void UpdateMatrixMapper()
    {
        int t = (int)m_Type;
        var columns = t >= 0 && t < s_BaseMatrices.Length ? s_BaseMatrices[t] : Array.Empty<int[]>();
        m_Columns = columns.Length;
        m_Height = columns.Length > 0 ? columns[0].Length : 0;
        for (int i = 0; i < m_Columns; i++)
            for (int j = 0; j < m_Height; j++) m_Matrix[i * m_Height + j] = columns[i][j];
        UpdateCoordMapper(0, 0);
    }

    /// <summary>Empties the mapper in use, then maps the matrix with the kick offset into a fresh one.</summary>
    public void UpdateCoordMapper(int offsetX, int offsetY)
    {
        var old = m_Mapper;
        old.Clear();
        CoordMapper next;
        if (OwnsMapper)
        {
            next = m_Other;
            m_Other = old;
        }
        else
        {
            // a ghost's borrowed mapper: it takes one of its own again
            next = m_OwnMapper;
            m_Other = m_SpareMapper;
        }
        FillMapper(next, m_Matrix, m_Columns, m_Height, offsetX, offsetY);
        m_Mapper = next;
    }

    static void FillMapper(CoordMapper mapper, int[] matrix, int columns, int height, int offsetX, int offsetY)
    {
        mapper.Clear();
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < height; j++)
            {
                int v = matrix[i * height + j];
                if (v != 0) mapper.Set(v - 1, offsetX + i, offsetY + j);
            }
    }

    /// <summary>Writes the matrix after a quarter turn clockwise (y up) into m_Turned: box cell (i, j) goes to (j, n − 1 − i).</summary>
    void Turn()
    {
        int n = m_Columns;
        // the turned matrix has m_Height columns of n entries: R[j][k] = M[n − 1 − k][j]
        for (int j = 0; j < m_Height; j++)
            for (int k = 0; k < n; k++) m_Turned[j * n + k] = m_Matrix[(n - 1 - k) * m_Height + j];
    }

    /// <summary>
    /// The cells the bricks would take after one turn with the kick offset, in the turned matrix's scan order,
    /// written into <paramref name="cells"/>; returns how many.
    /// </summary>
    public int RotatePreviewCells(int offsetX, int offsetY, Vector2[] cells)
    {
        Turn();
        var init = BrickStruct.GetInitCoord(m_Type);
        var anchor = new Vector2(CoordX, CoordY);
        int count = 0, seen = 0;
        int columns = m_Height, height = m_Columns;
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < height; j++)
            {
                int v = m_Turned[i * height + j];
                if (v == 0 || v > Bricks || (seen & (1 << v)) != 0) continue;
                seen |= 1 << v;
                cells[count++] = anchor + new Vector2(offsetX + i, offsetY + j) - init;
            }
        return count;
    }

    /// <summary>A quarter turn clockwise; the kick offset stays in the mapper and the anchor does not move.</summary>
    public void DoRotate(int offsetX, int offsetY)
    {
        Turn();
        (m_Matrix, m_Turned) = (m_Turned, m_Matrix);
        (m_Columns, m_Height) = (m_Height, m_Columns);
        UpdateCoordMapper(offsetX, offsetY);
        Layout();
    }

    /// <summary>The matrix after a quarter turn clockwise, as a new list of columns; the piece is not changed.</summary>
    public List<List<int>> GetTurnedMatrix()
    {
        Turn();
        var columns = new List<List<int>>(m_Height);
        for (int j = 0; j < m_Height; j++)
        {
            var column = new List<int>(m_Columns);
            for (int k = 0; k < m_Columns; k++) column.Add(m_Turned[j * m_Columns + k]);
            columns.Add(column);
        }
        return columns;
    }

    /// <summary>Takes <paramref name="other"/>'s matrix in its turn (not its kick).</summary>
    public void CopyMatrixFrom(Piece other)
    {
        m_Columns = other.m_Columns;
        m_Height = other.m_Height;
        Array.Copy(other.m_Matrix, m_Matrix, MaxBox);
    }

    /// <summary>The matrix in its turn as a new list of columns.</summary>
    public List<List<int>> GetMatrix()
    {
        var columns = new List<List<int>>(m_Columns);
        for (int i = 0; i < m_Columns; i++)
        {
            var column = new List<int>(m_Height);
            for (int j = 0; j < m_Height; j++) column.Add(m_Matrix[i * m_Height + j]);
            columns.Add(column);
        }
        return columns;
    }

    /// <summary>Takes a matrix given as columns; shorter columns are read as empty at their top.</summary>
    public void SetMatrix(List<List<int>> columns)
    {
        int height = 0;
        foreach (var c in columns) height = Math.Max(height, c.Count);
        if (columns.Count * height > MaxBox) throw new ArgumentException($"a shape matrix of {columns.Count} × {height} is larger than 4 × 4");
        m_Columns = columns.Count;
        m_Height = height;
        for (int i = 0; i < m_Columns; i++)
            for (int j = 0; j < m_Height; j++) m_Matrix[i * m_Height + j] = j < columns[i].Count ? columns[i][j] : 0;
    }

    // ---- layout ----------------------------------------------------------------------------------------

    /// <summary>The bricks' cells from the anchor and the mapper, with the border range and the lowest row.</summary>
    public void Layout()
    {
        m_HorizontalRange = new Vector2(-1, -1);
        m_MinCoordY = -1;
        var init = BrickStruct.GetInitCoord(m_Type);
        int left = CoordX - (int)init.X, bottom = CoordY - (int)init.Y;
        // The range starts from the first brick itself rather than from the (−1, −1) it shows when empty: a
        // brick in column −1 would otherwise be taken for "no range yet" and left out of it.
        bool first = true;
        int minX = 0, maxX = 0;
        var mapper = m_Mapper;
        for (int k = 0; k < mapper.Count; k++)
        {
            if (!mapper.ContainsKey(k)) continue;
            int x = left + mapper.X(k), y = bottom + mapper.Y(k);
            if (first)
            {
                minX = maxX = x;
                m_MinCoordY = y;
                first = false;
            }
            maxX = Math.Max(maxX, x);
            minX = Math.Min(minX, x);
            m_MinCoordY = Math.Min(m_MinCoordY, y);
            m_CellX[k] = x;
            m_CellY[k] = y;
        }
        if (!first) m_HorizontalRange = new Vector2(minX, maxX);
    }

    /// <summary>Moves the anchor by (dx, dy): the cells, the border range and the lowest row move with it, as a new layout would put them.</summary>
    public void Move(int dx, int dy)
    {
        CoordX += dx;
        CoordY += dy;
        for (int k = 0; k < Bricks; k++)
        {
            m_CellX[k] += dx;
            m_CellY[k] += dy;
        }
        if (m_Mapper.Count == 0) return;
        m_HorizontalRange += new Vector2(dx, dx);
        m_MinCoordY += dy;
    }

    /// <summary>
    /// Makes this the ghost of <paramref name="piece"/>: its shape, colour rule and anchor, ghost bricks of its
    /// colours, and its mapper itself, so the ghost follows the piece's turn and kick.
    /// </summary>
    public void BecomeGhostOf(Piece piece)
    {
        m_Type = piece.m_Type;
        m_SubType = piece.m_SubType;
        m_Mapper = piece.m_Mapper;
        for (int k = 0; k < Bricks; k++) m_BrickTypes[k] = BrickObject.GetMirrorType(piece.m_BrickTypes[k]);
        m_ColoursDrawn = true;
        CoordX = piece.CoordX;
        CoordY = piece.CoordY;
    }
}
