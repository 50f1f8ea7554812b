using System.Numerics;

namespace PebbleStorm.Logic.Rules;

// Board reshaping as steps: the pink fill, one push step and what it pushed out, gray growth, a rising row, a column
// out, piece swaps, turning every brick into another type, and the tutorial's board. Each moves the cells at once
// and reports the change; how long it takes on the screen is the screen's.
public sealed partial class RulesRound
{
    static readonly BrickObject.Type[] s_RisingColours = { BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed };

    // the ids a push step has moved, marked by id
    bool[] m_Moved = new bool[256];
    readonly List<int> m_Run = new();
    readonly List<int> m_Order = new();
    readonly List<Vector2> m_Targets = new();
    readonly List<int> m_FreeColumns = new();
    int m_SlideMaxRow;

    /// <summary>The highest row of the column that slid out last (0 when it was empty).</summary>
    public int SlideMaxRow => m_SlideMaxRow;

    /// <summary>Places a new brick of <paramref name="type"/> at a free cell inside the board; its id, or −1 for a taken or outside cell.</summary>
    public int CreateCoordBrick(BrickObject.Type type, Vector2 coord)
    {
        m_Changes.Clear();
        int id = CreateCore(type, coord);
        // made alone, a brick rebuilds the occupied cells, whatever state they were left in
        if (id >= 0) m_Board.RecalculatePlacedCoords();
        return id;
    }

    /// <summary>The brick, appended to occupied cells that are up to date (a rebuild appends it just so).</summary>
    int CreateCore(BrickObject.Type type, Vector2 coord)
    {
        if (IsCoordOverflowBool(coord) || m_Board.IsOccupied(coord)) return -1;
        int id = m_Board.Add(type, coord);
        m_Board.PlacedCoords.Add(coord);
        m_Changes.Created.Add(new PlacedBrick(id, type, coord));
        return id;
    }

    /// <summary>The cells of the placed bricks of <paramref name="type"/>, in board order, in a list that the next call refills.</summary>
    public List<Vector2> GetAllTargetCells(BrickObject.Type type)
    {
        m_Targets.Clear();
        foreach (var b in m_Board.AsSpan())
            if (b.Type == type) m_Targets.Add(b.Cell);
        return m_Targets;
    }

    /// <summary>
    /// Grows a brick of <paramref name="targetType"/> into each free neighbour (above, left, right, below) of each
    /// of the cells, then closes empty rows. The new bricks are reported as created.
    /// </summary>
    public void GrowTargetBricks(List<Vector2> cells, BrickObject.Type targetType)
    {
        m_Changes.Clear();
        GrowCore(cells, targetType);
    }

    // Bricks grown now are not among the cells, so growth spreads one cell per settlement. The growth sees
    // where pushed bricks are now through the occupancy grid; the occupied-cell list, which a push leaves as
    // it was, is rebuilt by the re-sort (one that finds the board unchanged since the last finds it current).
    void GrowCore(List<Vector2> cells, BrickObject.Type targetType)
    {
        foreach (var c in cells)
        {
            GrowInto(targetType, c, 0, 1);
            GrowInto(targetType, c, -1, 0);
            GrowInto(targetType, c, 1, 0);
            GrowInto(targetType, c, 0, -1);
        }
        m_Board.ResortAndPlaceBrickObjects();
        // the created bricks are reported where the re-sort put them
        for (int i = 0; i < m_Changes.Created.Count; i++)
        {
            var made = m_Changes.Created[i];
            m_Changes.Created[i] = m_Board[m_Board.IndexOf(made.Id)];
        }
    }

    void GrowInto(BrickObject.Type type, Vector2 from, int dx, int dy)
    {
        // most neighbours are taken or outside: a whole cell's are turned down on the grid without converting
        int x = (int)from.X + dx, y = (int)from.Y + dy;
        if (x - dx == from.X && y - dy == from.Y && (x < 0 || x > m_Col - 1 || y < 0 || y > m_Row - 1 || m_Board.IsOccupied(x, y))) return;
        CreateCore(type, from + new Vector2(dx, dy));
    }

    /// <summary>
    /// The pink fill: each brick of the piece just locked drops straight down into the gap below it, lowest first,
    /// so that upper bricks land on the ones already dropped. True when any brick moved.
    /// </summary>
    public bool FillCurList()
    {
        m_Changes.Clear();
        var order = m_Order;
        order.Clear();
        for (int i = 0; i < m_LockedCount; i++)
        {
            // lowest row first, bricks of one row in piece order
            int id = m_Locked[i];
            float y = m_Board[m_Board.IndexOf(id)].Cell.Y;
            int at = order.Count;
            while (at > 0 && m_Board[m_Board.IndexOf(order[at - 1])].Cell.Y > y) at--;
            order.Insert(at, id);
        }
        bool anyMoved = false;
        foreach (int id in order)
        {
            int index = m_Board.IndexOf(id);
            var cell = m_Board[index].Cell;
            float x = cell.X, y = cell.Y;
            if (y <= 0) continue;
            float landing = 0;
            for (float r = y - 1; r >= 0; r -= 1)
                if (m_Board.IsOccupied(new Vector2(x, r))) { landing = r + 1; break; }
            if (landing >= y) continue;
            var to = new Vector2(x, landing);
            m_Board.SetCell(index, to);
            m_Changes.Moved.Add(new BrickMove(id, cell, to));
            anyMoved = true;
        }
        if (anyMoved) m_Board.RecalculatePlacedCoords();
        return anyMoved;
    }

    /// <summary>
    /// One step of a push: the unbroken stack under each brick of the piece just locked moves down one row (a
    /// stack on the floor leaves a brick in row −1). True when anything moved.
    /// </summary>
    public bool MatrixDoOffset()
    {
        m_Changes.Clear();
        if (m_Moved.Length < m_Board.IdCapacity) m_Moved = new bool[Math.Max(m_Board.IdCapacity, m_Moved.Length * 2)];
        var moved = m_Moved;
        var changes = m_Changes.Moved;
        for (int i = 0; i < m_LockedCount; i++)
        {
            int p = m_Locked[i];
            // A brick already carried down by the run of a brick above it has had its row for this step.
            // Starting its own run again would go on through the gap that step just closed and push the
            // stack under the gap as well, so an upright piece would drive more than one row down.
            if (moved[p]) continue;
            int pi = m_Board.IndexOf(p);
            if (pi < 0) continue;
            foreach (int s in GetContinuousYBrick(m_Board[pi].Cell))
            {
                var b = m_Board[s];
                if (moved[b.Id]) continue;
                moved[b.Id] = true;
                var to = new Vector2(b.Cell.X, b.Cell.Y - 1);
                m_Board.SetCell(s, to);
                changes.Add(new BrickMove(b.Id, b.Cell, to));
            }
        }
        // every brick moved is in the changes once: they clear the marks for the next step
        foreach (var m in changes) moved[m.Id] = false;
        return changes.Count > 0;
    }

    /// <summary>The board indices of the brick at <paramref name="coord"/> and the unbroken run of bricks directly below it, down to a gap or the floor.</summary>
    public List<int> GetContinuousYBrick(Vector2 coord)
    {
        var result = m_Run;
        result.Clear();
        // Down a whole column the grid knows each cell's brick, unless a cell holds two; then, and off the
        // grid, the run's length comes from the occupancy and its bricks from one pass over the board.
        int x = (int)coord.X, top = (int)coord.Y;
        if (x == coord.X && top == coord.Y)
        {
            for (int y = top; y >= 0 && m_Board.IsOccupied(x, y); y--)
            {
                int index = m_Board.SoleBrickAt(x, y);
                if (index < 0)
                {
                    result.Clear();
                    break;
                }
                result.Add(index);
            }
            if (result.Count > 0 || !m_Board.IsOccupied(x, top)) return result;
        }
        int length = 0;
        for (float y = coord.Y; y >= 0 && m_Board.IsOccupied(new Vector2(coord.X, y)); y -= 1) length++;
        if (length == 0) return result;
        var bricks = m_Board.AsSpan();
        for (int i = 0; i < bricks.Length; i++)
        {
            var c = bricks[i].Cell;
            float down = coord.Y - c.Y;
            if (c.X == coord.X && down >= 0 && down < length && down == MathF.Floor(down)) result.Add(i);
        }
        // from the top down, bricks sharing a cell in board order: a stable insertion sort on the row
        for (int j = 1; j < result.Count; j++)
        {
            int index = result[j];
            float y = m_Board[index].Cell.Y;
            int at = j;
            while (at > 0 && m_Board[result[at - 1]].Cell.Y < y)
            {
                result[at] = result[at - 1];
                at--;
            }
            result[at] = index;
        }
        return result;
    }

    /// <summary>Takes every placed brick that was pushed below the floor off the board. The occupied cells are rebuilt later.</summary>
    public void CleanOverflowBricks()
    {
        m_Changes.Clear();
        for (int i = m_Board.Count - 1; i >= 0; i--)
        {
            if (m_Board[i].Cell.Y >= 0) continue;
            m_Changes.Removed.Add(m_Board[i]);
            m_Board.RemoveAt(i);
        }
    }

    /// <summary>A rising row: every brick moves up one row and 1 to 9 random bricks (blue, green or red) rise into row 0.</summary>
    public void GrowLine()
    {
        m_Changes.Clear();
        for (int i = 0; i < m_Board.Count; i++)
        {
            var from = m_Board[i].Cell;
            var to = new Vector2(from.X, from.Y + 1);
            m_Board.SetCell(i, to);
            m_Changes.Moved.Add(new BrickMove(m_Board[i].Id, from, to));
        }
        int n = m_Random.Range(1, m_Col);
        var free = m_FreeColumns;
        free.Clear();
        for (int c = 0; c < m_Col; c++) free.Add(c);
        for (int k = 0; k < n; k++)
        {
            int index = m_Random.Range(0, free.Count);
            int c = free[index];
            var type = s_RisingColours[m_Random.Range(0, s_RisingColours.Length)];
            var cell = new Vector2(c, 0);
            int id = m_Board.Add(type, cell);
            m_Changes.Created.Add(new PlacedBrick(id, type, cell));
            free.RemoveAt(index);
        }
        m_Board.RecalculatePlacedCoords();
    }

    /// <summary>
    /// A column out: the column of a brick picked at random leaves the board (reported as removed, in board
    /// order; <see cref="SlideMaxRow"/> is its highest row). False on an empty board, where there is none to pick.
    /// The rows it leaves empty close when the caller re-sorts the board after the slide.
    /// </summary>
    public bool SliderOut()
    {
        m_Changes.Clear();
        m_SlideMaxRow = 0;
        if (m_Board.Count == 0) return false;
        int col = (int)m_Board[m_Random.Range(0, m_Board.Count)].Cell.X;
        for (int i = m_Board.Count - 1; i >= 0; i--)
            if ((int)m_Board[i].Cell.X == col) m_SlideMaxRow = Math.Max(m_SlideMaxRow, (int)m_Board[i].Cell.Y);
        for (int i = 0; i < m_Board.Count;)
        {
            if ((int)m_Board[i].Cell.X != col) { i++; continue; }
            m_Changes.Removed.Add(m_Board[i]);
            m_Board.RemoveAt(i);
        }
        return true;
    }

    /// <summary>
    /// Swaps the falling piece for one of <paramref name="structType"/> in colour rule <paramref name="subType"/> at
    /// the same anchor. The same shape keeps its turn; another shape starts unturned. False when no piece falls.
    /// </summary>
    public bool ReplaceCurrent(BrickStruct.Type structType, BrickStruct.SubBrickType subType)
    {
        m_Changes.Clear();
        var old = m_Current;
        if (old == null) return false;
        var piece = TakeSpare();
        piece.Reset(structType, subType);
        piece.DrawColours(m_Random);
        piece.CoordX = old.CoordX;
        piece.CoordY = old.CoordY;
        if (structType == old.Type) piece.CopyMatrixFrom(old);
        piece.UpdateCoordMapper(0, 0);
        piece.Layout();
        KeepInsideWalls(piece);
        // a wider shape swapped in beside a stack would stand inside it, drawn over its bricks until it locks
        LiftOutOfPlacedBricks(piece);
        m_Current = piece;
        MakeGhost();
        return true;
    }

    /// <summary>
    /// A swapped piece starts without the old piece's wall kick and may take a wider shape, which can leave it
    /// standing partly outside the side walls; it is moved back in, as a turn is kicked.
    /// </summary>
    void KeepInsideWalls(Piece piece)
    {
        int left = (int)piece.HorizontalRange.X, right = (int)piece.HorizontalRange.Y;
        int shift = left < 0 ? -left : right > m_Col - 1 ? m_Col - 1 - right : 0;
        if (shift == 0) return;
        piece.CoordX += shift;
        piece.Layout();
    }

    /// <summary>Turns every placed brick into a brick of <paramref name="type"/>; the cells stay.</summary>
    public void ReplateCurrentBricks(BrickObject.Type type)
    {
        m_Changes.Clear();
        for (int i = 0; i < m_Board.Count; i++) m_Board.SetType(i, type);
    }

    static readonly (BrickObject.Type Type, int X, int Y)[] s_GuideBoard =
    {
        (BrickObject.Type.BrickBlue, 0, 0), (BrickObject.Type.BrickBlue, 1, 0), (BrickObject.Type.BrickBlue, 2, 0),
        (BrickObject.Type.BrickBlue, 0, 1), (BrickObject.Type.BrickBlue, 1, 1), (BrickObject.Type.BrickBlue, 2, 1),
        (BrickObject.Type.BrickRed, 3, 0), (BrickObject.Type.BrickRed, 3, 1), (BrickObject.Type.BrickRed, 3, 2),
        (BrickObject.Type.BrickRed, 3, 3), (BrickObject.Type.BrickRed, 7, 0), (BrickObject.Type.BrickRed, 7, 2),
        (BrickObject.Type.BrickRed, 7, 3),
        (BrickObject.Type.BrickYellow, 8, 0), (BrickObject.Type.BrickYellow, 8, 1),
        (BrickObject.Type.BrickYellow, 9, 0), (BrickObject.Type.BrickYellow, 9, 1),
    };

    /// <summary>The tutorial's starting board; its bricks are reported as created.</summary>
    public void CreateGuideMatrix()
    {
        m_Changes.Clear();
        foreach (var (type, x, y) in s_GuideBoard)
        {
            if (CreateCore(type, new Vector2(x, y)) >= 0) m_Board.RecalculatePlacedCoords();
        }
        m_Board.ResortAndPlaceBrickObjects();
        for (int i = 0; i < m_Changes.Created.Count; i++)
            m_Changes.Created[i] = m_Board[m_Board.IndexOf(m_Changes.Created[i].Id)];
    }
}
