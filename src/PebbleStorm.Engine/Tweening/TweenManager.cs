using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Timing;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// Runs the scene's tweens once per frame, in the tween step of <see cref="SceneGraph.Scene.Step"/>: each
/// tween advances by the frame's scaled delta, or its real delta when it was set to real time, in the
/// order the tweens were made. A tween made during the tween step (in a callback) begins with the next
/// frame. Tweens whose target node was destroyed stop quietly before they would move again.
/// </summary>
public sealed class TweenManager
{
    /// <summary>The ease of every tween that is given none (sequences and punches excepted, see <see cref="Ease"/>).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    readonly GameTime m_Time;
    readonly EngineLog m_Log;
    // room for the tweens of a busy screen (a full board's bricks, their bursts and scores) from the start:
    // a list that grows mid-game is a frame that allocates
    readonly List<Tween> m_Tweens = new(512);
    readonly List<Tween> m_Added = new(512);
    bool m_Advancing;

    public TweenManager(GameTime time, EngineLog log)
    {
        m_Time = time;
        m_Log = log;
    }

    internal EngineLog Log => m_Log;

    /// <summary>Tweens and sequences running on their own (not counting what sits inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_Tweens) if (IsRunningAlone(t) && !t.InAdded) n++;
            foreach (var t in m_Added) if (IsRunningAlone(t)) n++;
            return n;
        }
    }

    /// <summary>A new, empty sequence that starts playing by itself.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>Animates any float from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTween<float>(this, null, getter, setter, endValue, duration, TweenLerp.Float);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTween<Vector3>(this, null, getter, setter, endValue, duration, TweenLerp.Vector3);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTween<Color>(this, null, getter, setter, endValue, duration, TweenLerp.Color);

    /// <summary>
    /// Stops every running tween whose target is <paramref name="target"/> (tweens inside sequences are the
    /// sequence's business); with <paramref name="complete"/> they jump to their end and complete first.
    /// For a destroyed node, every tween on it or its components stops quietly. Returns how many stopped.
    /// </summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // a live node that no listed tween targets has none running (a running tween is listed)
        if (target is SceneGraph.Node { IsDestroyed: false, ListedTweens: 0 }) return 0;
        var destroyedNode = target is SceneGraph.Node { IsDestroyed: true } node ? node : null;
        int n = 0;
        // callbacks may add tweens while this runs; indexes keep the walk safe
        for (int i = 0; i < m_Tweens.Count + m_Added.Count; i++)
        {
            var t = i < m_Tweens.Count ? m_Tweens[i] : m_Added[i - m_Tweens.Count];
            if (!IsRunningAlone(t) || (i < m_Tweens.Count && t.InAdded)) continue;
            if (destroyedNode != null)
            {
                if (t.Target != target && t.TargetNode != destroyedNode) continue;
                t.StopQuietly();
            }
            else
            {
                if (!ReferenceEquals(t.Target, target)) continue;
                t.Kill(complete);
            }
            n++;
        }
        return n;
    }

    /// <summary>Stops every running tween given this id with <see cref="Tween.SetId"/>. Returns how many stopped.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = 0;
        for (int i = 0; i < m_Tweens.Count + m_Added.Count; i++)
        {
            var t = i < m_Tweens.Count ? m_Tweens[i] : m_Added[i - m_Tweens.Count];
            if (!IsRunningAlone(t) || (i < m_Tweens.Count && t.InAdded) || !Equals(t.Id, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    static bool IsRunningAlone(Tween t) => t.IsActive && !t.IsInSequence;

    internal void Add(Tween tween)
    {
        tween.Listed = true;
        tween.InAdded = m_Advancing;
        (m_Advancing ? m_Added : m_Tweens).Add(tween);
    }

    /// <summary>
    /// A replayed tween that the lists still hold from before it ended goes to the end, where a new tween
    /// would go, so tweens of one value still apply in the order they were (re)started. During the tween
    /// step its old entry stays behind, skipped, until the step's end drops it.
    /// </summary>
    internal void Relist(Tween tween)
    {
        if (m_Advancing)
        {
            if (tween.InAdded) m_Added.Remove(tween);
            tween.InAdded = true;
            m_Added.Add(tween);
        }
        else
        {
            m_Tweens.Remove(tween);
            m_Tweens.Add(tween);
        }
    }

    /// <summary>
    /// Drops the tweens that ended from the list now rather than at the end of the next tween step. Work that
    /// makes and kills many tweens outside the frame (objects made ahead of play) calls it so that looking
    /// tweens up by target stays quick. Does nothing during the tween step.
    /// </summary>
    public void DropEnded()
    {
        if (m_Advancing) return;
        int keep = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.InAdded) continue; // replayed during the step: listed again from the added list
            if (IsRunningAlone(t)) m_Tweens[keep++] = t;
            else t.Listed = false;
        }
        m_Tweens.RemoveRange(keep, m_Tweens.Count - keep);
    }

    internal void Advance()
    {
        float scaled = m_Time.DeltaTime;
        float real = m_Time.UnscaledDeltaTime;
        m_Advancing = true;
        try
        {
            for (int i = 0; i < m_Tweens.Count; i++)
            {
                var t = m_Tweens[i];
                // an entry left behind by a replay during this step waits in the added list instead
                if (!IsRunningAlone(t) || t.InAdded) continue;
                if (t.TargetGone) { t.StopQuietly(); continue; }
                if (t.IsPausedSelf) continue;
                try { t.Advance(t.IsRealTime ? real : scaled); }
                catch (Exception e)
                {
                    // a setter that throws would throw every frame: report it once and drop the tween
                    m_Log.Exception(e, "tween");
                    t.StopQuietly();
                }
            }
        }
        finally { m_Advancing = false; }

        DropEnded();
        foreach (var t in m_Added)
        {
            t.InAdded = false;
            if (IsRunningAlone(t)) m_Tweens.Add(t);
            else t.Listed = false;
        }
        m_Added.Clear();
    }
}
