namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// The ordered draw commands of one frame. The storage grows to the largest frame seen and is reused,
/// so a steady frame adds commands without allocating.
/// </summary>
public sealed class DrawList
{
    // Room for the menus' few dozen commands. A screen that draws many more says so when it opens
    // (Scene.ExpectDrawCommands) and the list is made that large before its first frame, so it does not grow
    // (a quarter of a megabyte copied) in the middle of a game; a half-megabyte list from the start would be
    // copied, and so touched page by page, by the compacting collection at the end of the boot.
    const int InitialCapacity = 256;

    DrawCommand[] m_Items = new DrawCommand[InitialCapacity];
    int m_Count;

    public int Count => m_Count;

    /// <summary>How many commands the list holds before it has to grow.</summary>
    public int Capacity => m_Items.Length;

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

    /// <summary>Makes room for at least <paramref name="capacity"/> commands; the list never shrinks.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > m_Items.Length) Array.Resize(ref m_Items, capacity);
    }

    internal ref DrawCommand Add()
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        return ref m_Items[m_Count++];
    }
}
