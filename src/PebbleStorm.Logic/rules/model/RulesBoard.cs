using System.Numerics;
using System.Runtime.InteropServices;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The placed bricks in board order (rows are scanned in this order, and it decides which brick goes last), an
/// occupancy grid for constant-time collision tests, and the occupied-cell list the rules rebuild at their own
/// moments. Ids are handed out anew as bricks join and come back when they leave.
/// </summary>
public sealed class RulesBoard
{
    // The grid covers the board with a four-cell margin at the sides and the floor and room above the top for a
    // piece locked high; a cell beyond it (never reached in play) is looked up in the brick list.
    const int GridLeft = -4;
    const int GridBottom = -4;
    const int GridColumns = 18;
    const int GridRows = 48;

    List<PlacedBrick> m_Bricks = new(256);
    List<PlacedBrick> m_Sorted = new(256);
    readonly List<Vector2> m_PlacedCoords = new(256);
    readonly byte[] m_Occupied = new byte[GridColumns * GridRows];
    readonly Queue<int> m_FreeIds = new(256);
    int m_NextId;
    int[] m_IndexById = new int[256];
    bool m_IndexStale;
    // The rows as grouped by a counting sort: the indices of row y's bricks are m_RowOrder[m_RowStart[y] ..
    // m_RowStart[y + 1]), in board order; m_RowFill is the sort's cursor. The arrays only ever grow.
    int[] m_RowOrder = new int[256];
    int[] m_RowStart = new int[GridRows + 2];
    int[] m_RowFill = new int[GridRows + 2];
    // each brick's row as last grouped
    int[] m_RowOf = new int[256];
    int m_RowCount;
    // the rows as last grouped stay valid until the board changes
    int m_Version;
    int m_RowsVersion = -1;
    int m_ResortedVersion = -1;
    bool[] m_Leaving = new bool[256];
    // the highest occupied grid row of each grid column, as of m_TopsVersion
    readonly int[] m_ColumnTops = new int[GridColumns];
    int m_TopsVersion = -1;

    public int Count => m_Bricks.Count;
    public PlacedBrick this[int index] => m_Bricks[index];
    public IReadOnlyList<PlacedBrick> Bricks => m_Bricks;
    /// <summary>The occupied cells as last rebuilt (or appended by a lock); at rest, the cells of <see cref="Bricks"/>.</summary>
    public List<Vector2> PlacedCoords => m_PlacedCoords;
    /// <summary>One more than the largest id handed out so far.</summary>
    public int IdCapacity => m_NextId;

    /// <summary>Adds a brick at the end of the board order; returns its id.</summary>
    public int Add(BrickObject.Type type, Vector2 cell)
    {
        int id = m_FreeIds.Count > 0 ? m_FreeIds.Dequeue() : m_NextId++;
        if (id >= m_IndexById.Length)
        {
            Array.Resize(ref m_IndexById, m_IndexById.Length * 2);
            Array.Resize(ref m_Leaving, m_IndexById.Length);
        }
        m_Version++;
        m_IndexById[id] = m_Bricks.Count;
        m_Bricks.Add(new PlacedBrick(id, type, cell));
        Mark(cell, 1);
        return id;
    }

    public void RemoveAt(int index)
    {
        var b = m_Bricks[index];
        Mark(b.Cell, -1);
        m_Bricks.RemoveAt(index);
        m_Version++;
        // a freed id waits behind every other free one, so a brick just gone is not confused with a new one
        m_FreeIds.Enqueue(b.Id);
        if (index < m_Bricks.Count) m_IndexStale = true;
    }

    public void SetCell(int index, Vector2 cell)
    {
        var b = m_Bricks[index];
        Mark(b.Cell, -1);
        Mark(cell, 1);
        m_Bricks[index] = b with { Cell = cell };
        m_Version++;
    }

    public void SetType(int index, BrickObject.Type type) => m_Bricks[index] = m_Bricks[index] with { Type = type };

    /// <summary>
    /// Removes the bricks with the given ids in one pass, keeping the order of the rest; <paramref name="removed"/>
    /// gets them in the order of <paramref name="ids"/>.
    /// </summary>
    public void RemoveAll(List<int> ids, List<PlacedBrick> removed)
    {
        foreach (int id in ids)
        {
            int index = IndexOf(id);
            if (index < 0 || m_Leaving[id]) continue;
            m_Leaving[id] = true;
            removed.Add(m_Bricks[index]);
        }
        int kept = 0;
        for (int i = 0; i < m_Bricks.Count; i++)
        {
            var b = m_Bricks[i];
            if (m_Leaving[b.Id])
            {
                m_Leaving[b.Id] = false;
                Mark(b.Cell, -1);
                m_FreeIds.Enqueue(b.Id);
                continue;
            }
            m_IndexById[b.Id] = kept;
            m_Bricks[kept++] = b;
        }
        m_Bricks.RemoveRange(kept, m_Bricks.Count - kept);
        m_IndexStale = false;
        m_Version++;
    }

    /// <summary>The index in board order of the brick with id <paramref name="id"/>; −1 when it is not on the board.</summary>
    public int IndexOf(int id)
    {
        if (m_IndexStale)
        {
            for (int i = 0; i < m_Bricks.Count; i++) m_IndexById[m_Bricks[i].Id] = i;
            m_IndexStale = false;
        }
        if (id < 0 || id >= m_NextId) return -1;
        int index = m_IndexById[id];
        return index < m_Bricks.Count && m_Bricks[index].Id == id ? index : -1;
    }

    /// <summary>Removes every brick, ids and all, as a new game starts.</summary>
    public void Clear()
    {
        m_Bricks.Clear();
        m_PlacedCoords.Clear();
        Array.Clear(m_Occupied);
        m_FreeIds.Clear();
        m_NextId = 0;
        m_IndexStale = false;
        m_Version++;
    }

    // ---- cells -----------------------------------------------------------------------------------------

    public bool IsOccupied(Vector2 cell)
    {
        int slot = Slot(cell);
        if (slot >= 0) return m_Occupied[slot] > 0;
        foreach (var b in m_Bricks)
            if (b.Cell == cell) return true;
        return false;
    }

    void Mark(Vector2 cell, int delta)
    {
        int slot = Slot(cell);
        if (slot >= 0) m_Occupied[slot] = (byte)(m_Occupied[slot] + delta);
    }

    static int Slot(Vector2 cell)
    {
        int cx = (int)cell.X, cy = (int)cell.Y;
        // cells are whole numbers; one that is not has no slot and is looked up in the list
        if (cx != cell.X || cy != cell.Y) return -1;
        return Slot(cx, cy);
    }

    static int Slot(int cx, int cy)
    {
        int x = cx - GridLeft, y = cy - GridBottom;
        if ((uint)x >= GridColumns || (uint)y >= GridRows) return -1;
        return x * GridRows + y;
    }

    /// <summary>
    /// How many rows a brick at (x, y) can fall before it would enter an occupied cell, looking no further than
    /// <paramref name="limit"/> rows down.
    /// </summary>
    public int FreeRowsBelow(int x, int y, int limit)
    {
        // Above the highest brick of its column, a brick falls to just over it. Every cell it passes is on
        // the grid, which holds every whole cell inside it.
        int gx = x - GridLeft, gy = y - GridBottom;
        if ((uint)gx < GridColumns && (uint)gy < GridRows && gy - limit >= 0)
        {
            int top = ColumnTop(gx);
            if (gy > top) return Math.Min(gy - top - 1, limit);
        }
        for (int d = 1; d <= limit; d++)
        {
            int slot = Slot(x, y - d);
            bool taken = slot >= 0 ? m_Occupied[slot] > 0 : IsOccupied(new Vector2(x, y - d));
            if (taken) return d - 1;
        }
        return limit;
    }

    /// <summary>The grid row of the highest occupied cell of grid column <paramref name="gx"/>; −1 when it has none.</summary>
    int ColumnTop(int gx)
    {
        if (m_TopsVersion != m_Version)
        {
            m_TopsVersion = m_Version;
            Array.Fill(m_ColumnTops, -1);
            foreach (var b in CollectionsMarshal.AsSpan(m_Bricks))
            {
                int slot = Slot(b.Cell);
                if (slot < 0) continue;
                int column = slot / GridRows, row = slot % GridRows;
                if (row > m_ColumnTops[column]) m_ColumnTops[column] = row;
            }
        }
        return m_ColumnTops[gx];
    }

    /// <summary>Rebuilds the occupied cells from the bricks, in board order.</summary>
    public void RecalculatePlacedCoords()
    {
        var bricks = CollectionsMarshal.AsSpan(m_Bricks);
        CollectionsMarshal.SetCount(m_PlacedCoords, bricks.Length);
        var coords = CollectionsMarshal.AsSpan(m_PlacedCoords);
        for (int i = 0; i < bricks.Length; i++) coords[i] = bricks[i].Cell;
    }

    // ---- rows ------------------------------------------------------------------------------------------

    /// <summary>
    /// The number of rows from row 0 up, with one empty row beyond the highest brick; an empty board has none.
    /// Bricks below the floor belong to no row.
    /// </summary>
    public int RowCount
    {
        get
        {
            GroupRows();
            return m_RowCount;
        }
    }

    /// <summary>The board indices of the bricks in row <paramref name="y"/> (0 ≤ y &lt; <see cref="RowCount"/>), in board order; valid until the board changes.</summary>
    public ReadOnlySpan<int> Row(int y)
    {
        GroupRows();
        return m_RowOrder.AsSpan(m_RowStart[y], m_RowStart[y + 1] - m_RowStart[y]);
    }

    void GroupRows()
    {
        if (m_RowsVersion == m_Version) return;
        m_RowsVersion = m_Version;
        var bricks = CollectionsMarshal.AsSpan(m_Bricks);
        if (m_RowOf.Length < bricks.Length) m_RowOf = new int[Math.Max(bricks.Length, m_RowOf.Length * 2)];
        var rowOf = m_RowOf.AsSpan(0, bricks.Length);
        int top = -1;
        for (int i = 0; i < bricks.Length; i++)
        {
            int y = (int)bricks[i].Cell.Y;
            rowOf[i] = y;
            if (y > top) top = y;
        }
        // bricks below the floor are removed before any settlement; one here belongs to no row
        m_RowCount = top < 0 ? 0 : top + 2;
        if (m_RowStart.Length < m_RowCount + 1)
        {
            m_RowStart = new int[m_RowCount + 1];
            m_RowFill = new int[m_RowCount + 1];
        }
        if (m_RowOrder.Length < bricks.Length) m_RowOrder = new int[Math.Max(bricks.Length, m_RowOrder.Length * 2)];
        var start = m_RowStart.AsSpan(0, m_RowCount + 1);
        start.Clear();
        foreach (int y in rowOf)
            if (y >= 0) start[y + 1]++;
        for (int y = 0; y < m_RowCount; y++) start[y + 1] += start[y];
        var fill = m_RowFill.AsSpan(0, start.Length);
        start.CopyTo(fill);
        var order = m_RowOrder;
        for (int i = 0; i < rowOf.Length; i++)
        {
            int y = rowOf[i];
            if (y >= 0) order[fill[y]++] = i;
        }
    }

    /// <summary>Closes the rows left empty: every row above drops by the number of empty rows below it, keeping its holes.</summary>
    public void ResortAndPlaceBrickObjects()
    {
        // a board re-sorted and not changed since is in row order with no empty row: a re-sort would change nothing
        if (m_ResortedVersion == m_Version) return;
        GroupRows();
        var bricks = CollectionsMarshal.AsSpan(m_Bricks);
        int kept = m_RowStart[m_RowCount];
        CollectionsMarshal.SetCount(m_Sorted, kept);
        var sorted = CollectionsMarshal.AsSpan(m_Sorted);
        var order = m_RowOrder;
        bool shifted = false;
        int r = 0;
        // The new order is the rows' order, so the row grouping is kept for it: row r of the new board is the
        // r-th row that held a brick, and its bricks take the next indices in turn.
        for (int y = 0; y < m_RowCount; y++)
        {
            int from = m_RowStart[y], to = m_RowStart[y + 1];
            if (from == to) continue;
            shifted |= r != y;
            m_RowStart[r] = from;
            for (int j = from; j < to; j++)
            {
                var b = bricks[order[j]];
                order[j] = j;
                sorted[j] = r == y ? b : b with { Cell = new Vector2(b.Cell.X, r) };
            }
            r++;
        }
        m_RowStart[r] = kept;
        if (r > 0) m_RowStart[r + 1] = kept;
        m_RowCount = r > 0 ? r + 1 : 0;
        // bricks outside every row (below the floor) are not kept, as the row scan leaves them out
        if (kept != bricks.Length)
        {
            shifted = true;
            for (int i = 0; i < bricks.Length; i++)
                if ((int)bricks[i].Cell.Y < 0) m_FreeIds.Enqueue(bricks[i].Id);
        }
        (m_Bricks, m_Sorted) = (m_Sorted, m_Bricks);
        if (shifted) Array.Clear(m_Occupied);
        var index = m_IndexById;
        for (int i = 0; i < sorted.Length; i++)
        {
            if (shifted) Mark(sorted[i].Cell, 1);
            index[sorted[i].Id] = i;
        }
        m_IndexStale = false;
        m_Version++;
        m_RowsVersion = m_Version;
        m_ResortedVersion = m_Version;
        RecalculatePlacedCoords();
    }
}
