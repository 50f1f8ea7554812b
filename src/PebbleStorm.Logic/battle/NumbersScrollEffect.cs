using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// A number label that counts from one value to another over a given time, in steps of a repeating timer,
/// pulsing its node while it counts. Large ranges count in bigger steps so that they take about as long
/// as small ones. Whatever the range and the time, the count ends on the end number and the node back at
/// its normal scale.
/// </summary>
public sealed class NumbersScrollEffect : Component
{
    const float FastInterval = 0.03f;
    const float PulseTime = 0.3f;
    static readonly Vector3 s_PulseScale = new(1.3f, 1.3f, 1);

    /// <summary>Pulse the node while counting.</summary>
    public bool isDoScaleAnim = true;

    Action? timerCallback;
    TimerHandle? mTimer;
    Label? textNumber;
    Node? rectScale;
    long startNumber;
    long endNumber;
    float interval;
    int iterations;
    float delta;
    // the running count: steps made and steps scheduled; the last scheduled step always lands on the end
    bool m_Counting;
    int m_StepsMade;
    int m_StepsPlanned;

    /// <summary>The value shown now.</summary>
    public long Current => startNumber;
    public bool IsCounting => m_Counting;

    protected override void Start() => textNumber ??= GetComponent<Label>();

    /// <summary>
    /// Counts the label from <paramref name="start"/> to <paramref name="end"/> over <paramref name="time"/>
    /// seconds, pulsing <paramref name="Scale"/> when <paramref name="isDoScaleAnim"/>, then calls
    /// <paramref name="callback"/>. A new count replaces a running one; an empty range does nothing.
    /// </summary>
    public void ShowScrollEffect(Node? Scale, long start, long end, float time, Action? callback = null, bool isDoScaleAnim = true)
    {
        if (start == end) return;
        StopTimer();
        textNumber ??= GetComponent<Label>();
        rectScale = Scale;
        startNumber = start;
        endNumber = end;
        delta = time;
        timerCallback = callback;
        this.isDoScaleAnim = isDoScaleAnim;
        if (isDoScaleAnim && rectScale != null)
        {
            rectScale.KillTweens(complete: true);
            m_PulseUp = Pulse(m_PulseUp, s_PulseScale);
        }

        bool up = start < end;
        long range = up ? end - start : start - end;
        // a non-positive time or a range smaller than the time still makes one step, so the count always ends
        double perSecond = time > 0 && float.IsFinite(time) ? range / (double)time : range;
        iterations = (int)Math.Clamp(Math.Floor(perSecond), 1, int.MaxValue - 1);
        interval = time > 0 && float.IsFinite(time) ? time / iterations : 0;
        m_StepsMade = 0;
        m_StepsPlanned = up ? iterations : iterations + 1;
        m_Counting = true;
        var handle = Scene.Timers.Repeat(m_Timer, interval, m_StepsPlanned, up ? m_StepUp ??= StepUp : m_StepDown ??= StepDown, firstAtOnce: true);
        m_Timer = handle;
        if (m_Counting) mTimer = handle;
        else handle.Cancel();
    }

    // a count runs after every scoring round: its steps, its timer and its pulse are made once and reused
    Action? m_StepUp;
    Action? m_StepDown;
    TimerHandle? m_Timer;
    Tween? m_PulseUp;
    Tween? m_PulseDown;

    /// <summary>Scales the pulsing node to <paramref name="to"/>, playing the earlier tween of that pulse again when it is the same node's.</summary>
    Tween Pulse(Tween? earlier, Vector3 to)
    {
        if (earlier != null && earlier.Target == rectScale && earlier.Replay()) return earlier;
        return rectScale!.ScaleTo(to, PulseTime);
    }

    void StepUp()
    {
        if (!m_Counting) return;
        m_StepsMade++;
        if (startNumber >= endNumber)
        {
            Finish();
            return;
        }
        long next = interval < FastInterval ? startNumber + Math.Max(1, iterations / 30) : (long)Math.Ceiling(startNumber + (double)delta);
        startNumber = Math.Min(next, endNumber);
        Show(startNumber);
        if (m_StepsMade >= m_StepsPlanned) Finish();
    }

    void StepDown()
    {
        if (!m_Counting) return;
        m_StepsMade++;
        if (startNumber <= endNumber)
        {
            Finish();
            return;
        }
        long next = startNumber - (interval < FastInterval ? Math.Max(1, iterations / 30) : 1);
        startNumber = Math.Max(next, endNumber);
        Show(startNumber);
        if (m_StepsMade >= m_StepsPlanned) Finish();
    }

    void Finish()
    {
        m_Counting = false;
        startNumber = endNumber;
        Show(endNumber);
        StopTimer();
        var callback = timerCallback;
        timerCallback = null;
        if (isDoScaleAnim && rectScale != null && !rectScale.IsDestroyed)
        {
            rectScale.KillTweens(complete: true);
            m_PulseDown = Pulse(m_PulseDown, Vector3.One);
            m_PulseDown.OnComplete(callback);
        }
        else callback?.Invoke();
    }

    // a count shows a new number on every step: the label writes it into its own characters
    void Show(long value) => textNumber?.SetNumber(value);

    void StopTimer()
    {
        mTimer?.Cancel();
        mTimer = null;
    }

    protected override void OnDestroy()
    {
        m_Counting = false;
        StopTimer();
    }
}
