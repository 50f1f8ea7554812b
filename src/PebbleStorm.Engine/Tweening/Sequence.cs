using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween. <see cref="Append"/> places a tween at the
/// current end, <see cref="Join"/> at the start of the tween placed last, <see cref="Insert"/> at a given
/// time; a tween's own delay and loops count inside its slot. Callbacks run when the timeline passes
/// their time, in either direction (so twice per back-and-forth loop). Tweens at the same moment run in
/// the order they were added, and a tween reads its start values when the timeline reaches it.
/// <para>A sequence starts by itself, like any tween, and is built in the frame it is made: once it has
/// run, or once it sits inside another sequence, it can no longer be changed. Its own ease (linear by
/// default) bends the whole timeline; eases that overshoot are held within the timeline.</para>
/// </summary>
public sealed class Sequence : Tween
{
    struct Step
    {
        public float Start;
        public float Length;
        public Tween? Tween;
        public Action? Callback;
        public float End => Start + Length;
    }

    // the head is before the first moment of the timeline: what sits at time 0 has not happened yet
    const float BeforeStart = -1f;

    readonly List<Step> m_Steps = new();
    float m_LastTweenStart;
    int m_HeadLoop;
    float m_Head = BeforeStart;
    bool m_Silent;

    internal Sequence(TweenManager manager) : base(manager, null, 0, Ease.Linear) { }

    /// <summary>A new sequence in the current scene.</summary>
    public static Sequence Create() => Scene.Current.Tweens.Sequence();

    // ---- building ---------------------------------------------------------------------------------------

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Place(tween, Duration);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds, whatever else is there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Place(tween, atTime > 0 ? atTime : 0);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the tween placed last (time 0 when there is none).</summary>
    public Sequence Join(Tween tween)
    {
        Place(tween, m_LastTweenStart);
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        if (seconds > 0) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        float at = atTime > 0 ? atTime : 0;
        AddStep(new Step { Start = at, Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    void Place(Tween tween, float start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Manager != Manager) throw new InvalidOperationException("The tween belongs to another scene.");
        if (!tween.IsActive) throw new InvalidOperationException("The tween was killed or has finished.");
        if (tween.IsInSequence) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.HasRun)
            throw new InvalidOperationException("The tween has already run on its own; add tweens to a sequence in the frame they are made.");

        tween.AttachTo(this);
        float length = tween.FullLength;
        AddStep(new Step { Start = start, Length = length, Tween = tween });
        m_LastTweenStart = start;
        Duration = Math.Max(Duration, start + length);
    }

    void AddStep(Step step)
    {
        // sorted by start time, in the order of adding among equal starts
        int i = m_Steps.Count;
        while (i > 0 && m_Steps[i - 1].Start > step.Start) i--;
        m_Steps.Insert(i, step);
    }

    void EnsureOpen()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence was killed or has finished.");
        if (IsInSequence) throw new InvalidOperationException("The sequence is inside another sequence and can no longer change.");
        if (HasRun) throw new InvalidOperationException("The sequence is already playing and can no longer change.");
    }

    // ---- playing ----------------------------------------------------------------------------------------

    // children read their start values themselves when the head reaches them
    private protected override void Capture() { }

    private protected override void Render(float play, bool atEnd)
    {
        float d = Duration;
        if (d <= 0)
        {
            // nothing takes time: whatever is at time 0 happens once, however many loops
            if (m_Head == BeforeStart) MoveHead(BeforeStart, 0);
            return;
        }

        int loops = LoopsInPlay;
        int loop;
        float local;
        if (atEnd)
        {
            loop = loops > 0 ? loops - 1 : Math.Max(m_HeadLoop, (int)MathF.Ceiling(play / d) - 1);
            local = d;
        }
        else
        {
            loop = (int)(play / d);
            local = play - loop * d;
        }

        if (loop < m_HeadLoop)
        {
            // only a parent playing backwards takes a looping child to an earlier loop: replay it silently
            RewindSteps();
            m_HeadLoop = 0;
            m_Head = BeforeStart;
            m_Silent = true;
            try { WalkTo(loop, local); }
            finally { m_Silent = false; }
            return;
        }
        WalkTo(loop, local);
    }

    void WalkTo(int loop, float local)
    {
        while (m_HeadLoop < loop)
        {
            MoveHead(m_Head, HeadAt(m_HeadLoop, Duration));
            if (!IsActive) return;
            m_HeadLoop++;
            if (LoopType == LoopType.Restart)
            {
                RewindSteps();
                m_Head = BeforeStart;
            }
        }
        MoveHead(m_Head, HeadAt(loop, local));
    }

    /// <summary>Timeline time shown at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    float HeadAt(int loop, float local)
    {
        float d = Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = d - local;
        if (Ease == Ease.Linear) return Math.Clamp(local, 0, d);
        return d * Math.Clamp(Easing.Evaluate(Ease, local / d), 0, 1);
    }

    void MoveHead(float from, float to)
    {
        m_Head = to;
        if (to >= from)
        {
            for (int i = 0; i < m_Steps.Count; i++)
            {
                var step = m_Steps[i];
                if (step.Start > to) break;
                if (step.Tween == null)
                {
                    if (step.Start > from && !m_Silent) Invoke(step.Callback);
                }
                else if (step.End > from) Show(step, to);
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = m_Steps.Count - 1; i >= 0; i--)
            {
                var step = m_Steps[i];
                if (step.Start >= from) continue;
                if (step.Tween == null)
                {
                    if (step.Start >= to && !m_Silent) Invoke(step.Callback);
                }
                else if (step.End > to) Show(step, to);
                if (!IsActive) return;
            }
        }
    }

    /// <summary>Moves one child to the timeline time <paramref name="head"/>.</summary>
    void Show(in Step step, float head)
    {
        var tween = step.Tween!;
        if (!tween.IsActive) return;
        if (tween.TargetGone) { tween.StopQuietly(); return; }
        bool atEnd = head >= step.End;
        tween.Goto(atEnd ? step.Length : Math.Max(0, head - step.Start), atEnd);
        if (atEnd)
        {
            if (!tween.EndReached)
            {
                tween.EndReached = true;
                if (!m_Silent) tween.InvokeComplete();
            }
        }
        else tween.EndReached = false;
    }

    void RewindSteps()
    {
        for (int i = m_Steps.Count - 1; i >= 0; i--)
        {
            var tween = m_Steps[i].Tween;
            if (tween is { IsActive: true, HasStarted: true }) tween.Rewind();
        }
    }

    private protected override void RewindValues()
    {
        RewindSteps();
        m_HeadLoop = 0;
        m_Head = BeforeStart;
    }

    private protected override void ResetForReplay()
    {
        base.ResetForReplay();
        foreach (var step in m_Steps) step.Tween?.ResetChildForReplay();
        m_HeadLoop = 0;
        m_Head = BeforeStart;
        m_Silent = false;
    }

    private protected override void EndChildren(bool quiet)
    {
        foreach (var step in m_Steps) step.Tween?.End(quiet);
    }
}
