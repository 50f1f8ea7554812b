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
        foreach (var d in Snapshot(id)) if (d is Action a) a();
    }

    public void Broadcast<T>(int id, T arg)
    {
        foreach (var d in Snapshot(id)) if (d is Action<T> a) a(arg);
    }

    public void Broadcast<T1, T2>(int id, T1 arg1, T2 arg2)
    {
        foreach (var d in Snapshot(id)) if (d is Action<T1, T2> a) a(arg1, arg2);
    }

    public void Broadcast<T1, T2, T3>(int id, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var d in Snapshot(id)) if (d is Action<T1, T2, T3> a) a(arg1, arg2, arg3);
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

    Delegate[] Snapshot(int id) => m_Handlers.TryGetValue(id, out var list) ? list.ToArray() : Array.Empty<Delegate>();
}
