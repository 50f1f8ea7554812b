using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Timing;

namespace PebbleStorm.Engine.Tweening;

/// <summary>Runs every live tween once per frame. (Being filled in: tweens, sequences, eases.)</summary>
public sealed class TweenManager
{
    readonly GameTime m_Time;
    readonly EngineLog m_Log;

    public TweenManager(GameTime time, EngineLog log) { m_Time = time; m_Log = log; }

    internal void Advance() { _ = m_Time; _ = m_Log; }

    /// <summary>Stops every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int KillTarget(object target, bool complete = false) { _ = target; _ = complete; return 0; }
}
