using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A list of listeners taking two values (a virtualised list's slot index and the view shown in it).
/// Same rules as <see cref="UIEvent"/>: listeners present at the start are called in order of adding, an
/// exception in one is logged and the others still run.
/// </summary>
public sealed class UIEvent<T1, T2>
{
    readonly List<Action<T1, T2>> m_Listeners = new();
    Action<T1, T2>[] m_Snapshot = Array.Empty<Action<T1, T2>>();
    bool m_Dirty;

    /// <summary>Where listener exceptions are logged; the current scene's log when not set.</summary>
    public EngineLog? Log { get; set; }

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void RemoveListener(Action<T1, T2> listener)
    {
        if (m_Listeners.Remove(listener)) m_Dirty = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Dirty = true;
    }

    public void Invoke(T1 first, T2 second)
    {
        if (m_Dirty)
        {
            m_Snapshot = m_Listeners.ToArray();
            m_Dirty = false;
        }
        foreach (var listener in m_Snapshot)
        {
            try { listener(first, second); }
            catch (Exception e) { UIEventLog.Report(Log, e, listener); }
        }
    }
}
