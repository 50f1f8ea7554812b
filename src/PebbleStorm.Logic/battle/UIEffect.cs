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

    public void Play(float duration, Action? onPlayComplete = null)
    {
        m_Handle?.Cancel();
        Node.SetActive(true);
        m_OnPlayComplete = onPlayComplete;
        m_Handle = Scene.Timers.Once(duration, OnPlayEnd);
    }

    public bool IsPlaying => m_Handle is { IsActive: true };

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
