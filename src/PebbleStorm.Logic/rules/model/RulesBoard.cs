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
    // the id of the one brick in each grid cell that holds exactly one, −1 for the others (a cell that was
    // shared and is no more holds an unknown one of them: it is looked up in the list)
    readonly int[] m_IdAt = Enumerable.Repeat(-1, GridColumns * GridRows).ToArray();
    readonly Queue<int> m_FreeIds = new(256);
    int m_NextId;
    int[] m_IndexById = new int[256];
    bool m_IndexStale;
    // The rows as last grouped, by a counting sort or by the re-sort that put the board in their order: the
    // indices of row y's bricks are m_RowOrder[m_RowStart[y] .. m_RowStart[y + 1]), in board order; m_RowFill
    // is the counting sort's cursor. The arrays only ever grow.
    int[] m_RowOrder = new int[256];
    // room for a row for each brick of a full board, with the empty row beyond
    int[] m_RowStart = new int[256 + 2];
    int[] m_RowFill = new int[256 + 2];
    // each brick's row as last grouped
    int[] m_RowOf = new int[256];
    int m_RowCount;
    // the rows as last grouped stay valid until the board changes
    int m_Version;
    int m_RowsVersion = -1;
    int m_ResortedVersion = -1;
    bool[] m_Leaving = new bool[256];
    // the highest occupied grid row of each grid column, −1 for none, kept with the grid
    readonly int[] m_ColumnTops = Enumerable.Repeat(-1, GridColumns).ToArray();
    // The first m_InOrder bricks are in row order (rows never fall along the board order); the bricks after
    // them came since. A re-sort merges the few that came into the ordered ones instead of sorting them all.
    int m_InOrder;
    // Whether those ordered bricks fill the rows from row 0 up with no empty row between (as a re-sort leaves
    // them), and whether the row grouping still describes them as the re-sort left it. Then the few bricks
    // that came since can be merged in where they stand, moving only the bricks above them.
    bool m_Compact = true;
    bool m_RowsAreOrdered;
    const int MergedAtMost = 16;
    readonly PlacedBrick[] m_Tail = new PlacedBrick[MergedAtMost];
    readonly int[] m_TailRows = new int[MergedAtMost];

    public int Count => m_Bricks.Count;
    public PlacedBrick this[int index] => m_Bricks[index];
    public IReadOnlyList<PlacedBrick> Bricks => m_Bricks;
    /// <summary>The bricks in board order, for a loop over them; valid until the board changes.</summary>
    public ReadOnlySpan<PlacedBrick> AsSpan() => CollectionsMarshal.AsSpan(m_Bricks);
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
        Mark(cell, 1, id);
        return id;
    }

    public void RemoveAt(int index)
    {
        var b = m_Bricks[index];
        Mark(b.Cell, -1, b.Id);
        m_Bricks.RemoveAt(index);
        if (index < m_InOrder)
        {
            m_InOrder--;
            m_Compact = false;
        }
        m_Version++;
        // a freed id waits behind every other free one, so a brick just gone is not confused with a new one
        m_FreeIds.Enqueue(b.Id);
        if (index < m_Bricks.Count) m_IndexStale = true;
    }

    public void SetCell(int index, Vector2 cell)
    {
        var b = m_Bricks[index];
        Mark(b.Cell, -1, b.Id);
        Mark(cell, 1, b.Id);
        m_Bricks[index] = b with { Cell = cell };
        if (index < m_InOrder)
        {
            m_Compact = false;
            if (!KeepsOrder(index, (int)cell.Y)) m_InOrder = index;
        }
        m_Version++;
    }

    /// <summary>Whether brick <paramref name="index"/> of the ordered ones, now in row <paramref name="row"/>, leaves them in row order.</summary>
    bool KeepsOrder(int index, int row) =>
        (index == 0 || (int)m_Bricks[index - 1].Cell.Y <= row) && (index + 1 >= m_InOrder || row <= (int)m_Bricks[index + 1].Cell.Y);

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
        int n = m_Bricks.Count, kept = 0, inOrder = 0;
        for (int i = 0; i < n; i++)
        {
            var b = m_Bricks[i];
            // the ordered ones that stay are still in order
            if (i == m_InOrder) inOrder = kept;
            if (m_Leaving[b.Id])
            {
                if (i < m_InOrder) m_Compact = false;
                m_Leaving[b.Id] = false;
                Mark(b.Cell, -1, b.Id);
                m_FreeIds.Enqueue(b.Id);
                continue;
            }
            m_IndexById[b.Id] = kept;
            m_Bricks[kept++] = b;
        }
        m_Bricks.RemoveRange(kept, m_Bricks.Count - kept);
        m_InOrder = m_InOrder >= n ? kept : inOrder;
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
        ClearGrid();
        m_FreeIds.Clear();
        m_NextId = 0;
        m_IndexStale = false;
        m_InOrder = 0;
        m_Compact = true;
        m_RowsAreOrdered = false;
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

    /// <summary>Whether the whole cell (<paramref name="x"/>, <paramref name="y"/>) is occupied.</summary>
    public bool IsOccupied(int x, int y)
    {
        int slot = Slot(x, y);
        return slot >= 0 ? m_Occupied[slot] > 0 : IsOccupied(new Vector2(x, y));
    }

    /// <summary>The board index of the one brick in the whole cell (<paramref name="x"/>, <paramref name="y"/>); −1 when it holds none, more than one, or is off the grid.</summary>
    public int SoleBrickAt(int x, int y)
    {
        int slot = Slot(x, y);
        if (slot < 0) return -1;
        int id = m_IdAt[slot];
        return id < 0 ? -1 : IndexOf(id);
    }

    void Mark(Vector2 cell, int delta, int id)
    {
        int slot = Slot(cell);
        if (slot < 0) return;
        byte count = m_Occupied[slot] = (byte)(m_Occupied[slot] + delta);
        m_IdAt[slot] = delta > 0 && count == 1 ? id : -1;
        int column = slot / GridRows, row = slot % GridRows;
        ref int top = ref m_ColumnTops[column];
        if (delta > 0 && row > top) top = row;
        else if (delta < 0 && row == top && m_Occupied[slot] == 0)
        {
            // the column's top left: the next occupied cell down is its new top
            int below = slot - 1, bottom = column * GridRows;
            while (below >= bottom && m_Occupied[below] == 0) below--;
            top = below - bottom;
        }
    }

    void ClearGrid()
    {
        Array.Clear(m_Occupied);
        Array.Fill(m_IdAt, -1);
        Array.Fill(m_ColumnTops, -1);
    }

    static int Slot(Vector2 cell)
    {
        // Cells are whole numbers; one that is not has no slot and is looked up in the list. The platform's own
        // conversion is enough: a value it cannot convert does not come back equal to itself either.
        int cx = float.ConvertToIntegerNative<int>(cell.X), cy = float.ConvertToIntegerNative<int>(cell.Y);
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
            int top = m_ColumnTops[gx];
            if (gy > top) return Math.Min(gy - top - 1, limit);
        }
        for (int d = 1; d <= limit; d++)
        {
            if (IsOccupied(x, y - d)) return d - 1;
        }
        return limit;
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

    void GrowRowStarts(int length)
    {
        if (m_RowStart.Length >= length) return;
        m_RowStart = new int[Math.Max(length, m_RowStart.Length * 2)];
        m_RowFill = new int[m_RowStart.Length];
    }

    void GroupRows()
    {
        if (m_RowsVersion == m_Version) return;
        m_RowsVersion = m_Version;
        m_RowsAreOrdered = false;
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
        GrowRowStarts(m_RowCount + 1);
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
        var bricks = CollectionsMarshal.AsSpan(m_Bricks);
        int n = bricks.Length;
        GrowRowStarts(n + 2);
        if (m_RowOrder.Length < n) m_RowOrder = new int[Math.Max(n, m_RowOrder.Length * 2)];
        if (m_Compact && m_RowsAreOrdered && n - m_InOrder <= MergedAtMost && MergeInPlace(bricks))
        {
            Resorted(n);
            return;
        }
        CollectionsMarshal.SetCount(m_Sorted, n);
        var sorted = CollectionsMarshal.AsSpan(m_Sorted);
        int kept = n - m_InOrder <= MergedAtMost ? MergeRows(bricks, sorted, out bool shifted) : SortRows(bricks, sorted, out shifted);
        // bricks outside every row (below the floor) are not kept, as the row scan leaves them out
        if (kept != n)
        {
            shifted = true;
            for (int i = 0; i < n; i++)
                if ((int)bricks[i].Cell.Y < 0) m_FreeIds.Enqueue(bricks[i].Id);
            CollectionsMarshal.SetCount(m_Sorted, kept);
            sorted = sorted[..kept];
        }
        (m_Bricks, m_Sorted) = (m_Sorted, m_Bricks);
        if (shifted) ClearGrid();
        var index = m_IndexById;
        for (int i = 0; i < sorted.Length; i++)
        {
            if (shifted) Mark(sorted[i].Cell, 1, sorted[i].Id);
            index[sorted[i].Id] = i;
            // the new order is the rows' order: row y's bricks take the next indices in turn
            m_RowOrder[i] = i;
        }
        Resorted(kept);
    }

    void Resorted(int bricks)
    {
        m_InOrder = bricks;
        m_Compact = true;
        m_RowsAreOrdered = true;
        m_IndexStale = false;
        m_Version++;
        m_RowsVersion = m_Version;
        m_ResortedVersion = m_Version;
        RecalculatePlacedCoords();
    }

    /// <summary>
    /// Merges the bricks that came since the last re-sort into the ordered ones where they stand, when none of
    /// them is below the floor or opens a row above the others (so no row has to close and no cell changes):
    /// the ordered bricks above each one move up the order to make room. False, with nothing changed, otherwise.
    /// </summary>
    bool MergeInPlace(Span<PlacedBrick> bricks)
    {
        int ordered = m_InOrder, n = bricks.Length, count = n - ordered;
        var tail = m_Tail;
        var tailRows = m_TailRows;
        // a stable insertion sort of the new bricks by row
        for (int j = 0; j < count; j++)
        {
            var b = bricks[ordered + j];
            int y = (int)b.Cell.Y, at = j;
            while (at > 0 && tailRows[at - 1] > y)
            {
                tail[at] = tail[at - 1];
                tailRows[at] = tailRows[at - 1];
                at--;
            }
            tail[at] = b;
            tailRows[at] = y;
        }
        int top = ordered > 0 ? m_RowCount - 2 : -1, oldTop = top;
        for (int j = 0; j < count; j++)
        {
            if (tailRows[j] < 0 || tailRows[j] > top + 1) return false;
            top = Math.Max(top, tailRows[j]);
        }
        // from the end: a new brick goes behind the ordered ones of its row
        int w = n - 1, p = ordered - 1, q = count - 1;
        while (q >= 0)
        {
            if (p >= 0 && (int)bricks[p].Cell.Y > tailRows[q]) bricks[w--] = bricks[p--];
            else bricks[w--] = tail[q--];
        }
        for (int i = w + 1; i < n; i++) m_IndexById[bricks[i].Id] = i;
        for (int i = ordered; i < n; i++) m_RowOrder[i] = i;
        // each row starts later by the new bricks in the rows below it; the rows up to the lowest new one keep their start
        q = 0;
        for (int y = count > 0 ? tailRows[0] : top + 1; y <= top; y++)
        {
            while (q < count && tailRows[q] < y) q++;
            m_RowStart[y] = (y <= oldTop ? m_RowStart[y] : ordered) + q;
        }
        CloseRows(top + 1, n);
        return true;
    }

    /// <summary>
    /// Writes the bricks in row order, each row closed down onto the one below, into <paramref name="sorted"/> and
    /// their rows into the row grouping; returns how many are kept. The first m_InOrder bricks are in row order
    /// already, so the rest are sorted alone and merged in behind the ordered ones of their row.
    /// </summary>
    int MergeRows(ReadOnlySpan<PlacedBrick> bricks, Span<PlacedBrick> sorted, out bool shifted)
    {
        int ordered = m_InOrder;
        Span<int> tail = stackalloc int[MergedAtMost];
        tail = tail[..(bricks.Length - ordered)];
        // a stable insertion sort of the rest by row
        for (int j = 0; j < tail.Length; j++)
        {
            int i = ordered + j, y = (int)bricks[i].Cell.Y, at = j;
            while (at > 0 && (int)bricks[tail[at - 1]].Cell.Y > y)
            {
                tail[at] = tail[at - 1];
                at--;
            }
            tail[at] = i;
        }
        shifted = false;
        int p = 0, q = 0, kept = 0, r = -1, lastY = -1;
        while (p < ordered || q < tail.Length)
        {
            // on a tie the ordered brick comes first: it is the earlier one in board order
            bool fromOrdered = q == tail.Length || (p < ordered && (int)bricks[p].Cell.Y <= (int)bricks[tail[q]].Cell.Y);
            var b = fromOrdered ? bricks[p++] : bricks[tail[q++]];
            int y = (int)b.Cell.Y;
            if (y < 0) continue;
            if (y != lastY)
            {
                m_RowStart[++r] = kept;
                lastY = y;
            }
            shifted |= r != y;
            sorted[kept++] = r == y ? b : b with { Cell = new Vector2(b.Cell.X, r) };
        }
        CloseRows(r + 1, kept);
        return kept;
    }

    /// <summary>As <see cref="MergeRows"/>, for a board that changed too much to merge: the rows are grouped by a counting sort.</summary>
    int SortRows(ReadOnlySpan<PlacedBrick> bricks, Span<PlacedBrick> sorted, out bool shifted)
    {
        GroupRows();
        var order = m_RowOrder;
        shifted = false;
        int r = 0, kept = 0;
        for (int y = 0; y < m_RowCount; y++)
        {
            int from = m_RowStart[y], to = m_RowStart[y + 1];
            if (from == to) continue;
            shifted |= r != y;
            m_RowStart[r] = from;
            for (int j = from; j < to; j++)
            {
                var b = bricks[order[j]];
                sorted[kept++] = r == y ? b : b with { Cell = new Vector2(b.Cell.X, r) };
            }
            r++;
        }
        CloseRows(r, kept);
        return kept;
    }

    /// <summary>Ends the row grouping after <paramref name="rows"/> rows holding <paramref name="bricks"/> bricks, with the empty row beyond them.</summary>
    void CloseRows(int rows, int bricks)
    {
        m_RowStart[rows] = bricks;
        if (rows > 0) m_RowStart[rows + 1] = bricks;
        m_RowCount = rows > 0 ? rows + 1 : 0;
    }
}
