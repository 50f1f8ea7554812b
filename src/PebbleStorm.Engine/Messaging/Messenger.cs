namespace PebbleStorm.Engine.Messaging;

/// <summary>
/// Per-id handler lists. Handlers take zero to three typed arguments; a broadcast calls every handler of
/// its id whose signature matches the arguments, in the order they were added, before it returns.
/// A broadcast for an id without handlers does nothing. Removing a handler during a broadcast takes
/// effect for the next broadcast.
/// </summary>
public sealed class Messenger
{
    readonly Dictionary<int, List<Delegate>> m_Handlers = new();

    public void AddListener(int id, Action handler) => Add(id, handler);
    public void AddListener<T>(int id, Action<T> handler) => Add(id, handler);
    public void AddListener<T1, T2>(int id, Action<T1, T2> handler) => Add(id, handler);
    public void AddListener<T1, T2, T3>(int id, Action<T1, T2, T3> handler) => Add(id, handler);

    public void RemoveListener(int id, Action handler) => Remove(id, handler);
    public void RemoveListener<T>(int id, Action<T> handler) => Remove(id, handler);
    public void RemoveListener<T1, T2>(int id, Action<T1, T2> handler) => Remove(id, handler);
    public void RemoveListener<T1, T2, T3>(int id, Action<T1, T2, T3> handler) => Remove(id, handler);

    public void Broadcast(int id)
    {
        var handlers = Enter(id, out int count);
        try
        {
            for (int i = 0; i < count; i++) if (handlers[i] is Action a) a();
        }
        finally { Leave(handlers, count); }
    }

    public void Broadcast<T>(int id, T arg)
    {
        var handlers = Enter(id, out int count);
        try
        {
            for (int i = 0; i < count; i++) if (handlers[i] is Action<T> a) a(arg);
        }
        finally { Leave(handlers, count); }
    }

    public void Broadcast<T1, T2>(int id, T1 arg1, T2 arg2)
    {
        var handlers = Enter(id, out int count);
        try
        {
            for (int i = 0; i < count; i++) if (handlers[i] is Action<T1, T2> a) a(arg1, arg2);
        }
        finally { Leave(handlers, count); }
    }

    public void Broadcast<T1, T2, T3>(int id, T1 arg1, T2 arg2, T3 arg3)
    {
        var handlers = Enter(id, out int count);
        try
        {
            for (int i = 0; i < count; i++) if (handlers[i] is Action<T1, T2, T3> a) a(arg1, arg2, arg3);
        }
        finally { Leave(handlers, count); }
    }

    /// <summary>Number of handlers registered for an id.</summary>
    public int Count(int id) => m_Handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public void Clear() => m_Handlers.Clear();

    void Add(int id, Delegate handler)
    {
        if (!m_Handlers.TryGetValue(id, out var list)) m_Handlers[id] = list = new List<Delegate>();
        list.Add(handler);
    }

    void Remove(int id, Delegate handler)
    {
        if (!m_Handlers.TryGetValue(id, out var list)) return;
        list.Remove(handler);
        if (list.Count == 0) m_Handlers.Remove(id);
    }

    // A broadcast calls a copy of the handlers, so that they may come and go meanwhile. Broadcasts nest (a
    // handler may broadcast), so each depth has a copy of its own, kept for the next broadcast at that depth:
    // a steady game broadcasts without allocating.
    readonly List<Delegate[]> m_Copies = new();
    int m_Depth;

    Delegate[] Enter(int id, out int count)
    {
        int depth = m_Depth++;
        if (!m_Handlers.TryGetValue(id, out var list))
        {
            count = 0;
            return [];
        }
        if (m_Copies.Count == depth) m_Copies.Add([]);
        var copy = m_Copies[depth];
        if (copy.Length < list.Count) m_Copies[depth] = copy = new Delegate[list.Count];
        list.CopyTo(copy);
        count = list.Count;
        return copy;
    }

    // the copy lets go of the handlers, which would otherwise outlive their removal
    void Leave(Delegate[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        m_Depth--;
    }
}
