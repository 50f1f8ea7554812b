using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>One frame of an <see cref="Animation2D"/>: its sprite and the actions called when it is shown.</summary>
public sealed class AnimationClip2D
{
    readonly int m_frameKey;
    readonly Sprite m_sprite;
    readonly List<Action?> m_events = new();

    public AnimationClip2D(int frameKey, Sprite sprite)
    {
        m_frameKey = frameKey;
        m_sprite = sprite;
    }

    public Sprite GetSprite() => m_sprite;

    public int GetKey() => m_frameKey;

    public void AddEvent(Action? action) => m_events.Add(action);

    public void RemoveEvent(Action? action) => m_events.Remove(action);

    /// <summary>Calls every event in order. One added by an event waits for the next showing; one removed by an event is not called.</summary>
    public void Action()
    {
        int count = m_events.Count;
        for (int i = 0; i < count && i < m_events.Count; i++)
            m_events[i]?.Invoke();
    }
}
