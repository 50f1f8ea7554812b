using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// A one-shot effect: <see cref="Play"/> shows the effect node and, <c>duration</c> seconds later, hides it
/// and calls back. Playing again replaces the pending end; destroying the effect cancels it.
/// </summary>
public sealed class UIEffect : Component
{
    TimerHandle? m_Handle;
    Action? m_OnPlayComplete;
    // an effect plays many times (a brick's burst at every clear): its end and its timer are made once
    Action? m_OnPlayEnd;
    TimerHandle? m_Timer;

    public void Play(float duration, Action? onPlayComplete = null)
    {
        m_Handle?.Cancel();
        Node.SetActive(true);
        m_OnPlayComplete = onPlayComplete;
        m_Timer = Scene.Timers.Once(m_Timer, duration, m_OnPlayEnd ??= OnPlayEnd);
        m_Handle = m_Timer;
    }

    /// <summary>Makes what playing needs, without playing: an effect kept in a pool then plays without allocating.</summary>
    public void Prepare()
    {
        if (m_Timer != null) return;
        m_Timer = Scene.Timers.Once(0, m_OnPlayEnd ??= OnPlayEnd);
        m_Timer.Cancel();
    }

    public bool IsPlaying => m_Handle is { IsActive: true };

    /// <summary>Ends a playing effect now, hidden and without its callback.</summary>
    public void Stop()
    {
        m_Handle?.Cancel();
        m_Handle = null;
        m_OnPlayComplete = null;
        if (!Node.IsDestroyed) Node.SetActive(false);
    }

    void OnPlayEnd()
    {
        m_Handle = null;
        if (IsDestroyed || Node.IsDestroyed) return;
        Node.SetActive(false);
        var callback = m_OnPlayComplete;
        m_OnPlayComplete = null;
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        m_Handle?.Cancel();
        m_Handle = null;
    }
}
