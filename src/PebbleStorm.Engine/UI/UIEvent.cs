using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A list of listeners without arguments (a button's click). <see cref="Invoke"/> calls the listeners that
/// were there when it started, in the order they were added; an exception in one is logged and the others
/// still run. Removing compares delegates (same target and method) and removes the first match.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> m_Listeners = new();
    Action[] m_Snapshot = Array.Empty<Action>();
    bool m_Dirty;

    /// <summary>Where listener exceptions are logged; the current scene's log when not set.</summary>
    public EngineLog? Log { get; set; }

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (m_Listeners.Remove(listener)) m_Dirty = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Dirty = true;
    }

    public void Invoke()
    {
        if (m_Dirty)
        {
            m_Snapshot = m_Listeners.ToArray();
            m_Dirty = false;
        }
        foreach (var listener in m_Snapshot)
        {
            try { listener(); }
            catch (Exception e) { UIEventLog.Report(Log, e, listener); }
        }
    }
}
