namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// The ordered draw commands of one frame. The storage grows to the largest frame seen and is reused,
/// so a steady frame adds commands without allocating.
/// </summary>
public sealed class DrawList
{
    // A full board with its pieces, bursts and scores draws about a thousand commands: made that large at once,
    // the list does not grow (a quarter of a megabyte copied) in the middle of a battle.
    const int InitialCapacity = 2048;

    DrawCommand[] m_Items = new DrawCommand[InitialCapacity];
    int m_Count;

    public int Count => m_Count;

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref m_Items[index];
        }
    }

    public ReadOnlySpan<DrawCommand> Commands => m_Items.AsSpan(0, m_Count);

    /// <summary>Drops every command (and the references they hold) but keeps the storage.</summary>
    public void Clear()
    {
        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
    }

    internal ref DrawCommand Add()
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        return ref m_Items[m_Count++];
    }
}
