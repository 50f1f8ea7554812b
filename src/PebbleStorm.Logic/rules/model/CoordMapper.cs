using System.Collections;
using System.Numerics;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// A piece's coordinate mapper: brick index (cell id − 1) → its box cell plus the kick offset of the last turn,
/// listed in the order the shape matrix was scanned (column by column, bottom to top). A ghost holds its piece's
/// mapper itself, not a copy, so it always shows the piece's turn and kick.
/// </summary>
public sealed class CoordMapper : IReadOnlyDictionary<int, Vector2>
{
    // box cells are whole numbers; kept as integers, they lay a piece out without converting
    readonly int[] m_X = new int[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
    readonly int[] m_Y = new int[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
    readonly bool[] m_Has = new bool[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
    readonly int[] m_Order = new int[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
    int m_Count;

    public int Count => m_Count;

    /// <summary>The key listed at <paramref name="position"/> (the scan order).</summary>
    public int KeyAt(int position) => m_Order[position];

    public Vector2 this[int key] => TryGetValue(key, out var cell) ? cell : throw new KeyNotFoundException($"no brick {key} in the mapper");

    public bool ContainsKey(int key) => key >= 0 && key < m_Has.Length && m_Has[key];

    public bool TryGetValue(int key, out Vector2 value)
    {
        if (ContainsKey(key))
        {
            value = new Vector2(m_X[key], m_Y[key]);
            return true;
        }
        value = default;
        return false;
    }

    public void Clear()
    {
        Array.Clear(m_Has);
        m_Count = 0;
    }

    /// <summary>The column of brick <paramref name="key"/>'s cell; the key must be in the mapper.</summary>
    public int X(int key) => m_X[key];

    /// <summary>The row of brick <paramref name="key"/>'s cell; the key must be in the mapper.</summary>
    public int Y(int key) => m_Y[key];

    /// <summary>Sets brick <paramref name="key"/>'s cell to (<paramref name="x"/>, <paramref name="y"/>); a new key goes to the end of the order.</summary>
    public void Set(int key, int x, int y)
    {
        // a shape names each brick once; an index beyond the brick array belongs to no brick
        if (key < 0 || key >= m_Has.Length) return;
        if (!m_Has[key])
        {
            m_Has[key] = true;
            m_Order[m_Count++] = key;
        }
        m_X[key] = x;
        m_Y[key] = y;
    }

    public IEnumerable<int> Keys
    {
        get { for (int i = 0; i < m_Count; i++) yield return m_Order[i]; }
    }

    public IEnumerable<Vector2> Values
    {
        get { for (int i = 0; i < m_Count; i++) yield return this[m_Order[i]]; }
    }

    public IEnumerator<KeyValuePair<int, Vector2>> GetEnumerator()
    {
        for (int i = 0; i < m_Count; i++) yield return new KeyValuePair<int, Vector2>(m_Order[i], this[m_Order[i]]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
