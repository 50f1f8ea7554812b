using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A value animation run by its scene's <see cref="TweenManager"/>. A tween plays by itself from the frame
/// it is made; the settings below are chained right after making it. Its timeline is the delay, then
/// <see cref="Duration"/> once per loop. The start value is read when the tween first runs after its
/// delay, so a tween made now animates from wherever its target stands when it begins.
/// <para>A finished tween calls <see cref="OnComplete"/> and then <see cref="OnKill"/>; a killed one calls
/// only <see cref="OnKill"/>; a tween whose target node was destroyed stops quietly and calls neither.
/// Callbacks run inside the tween step of the frame, on the main thread; an exception in one is written to
/// the scene's log and the tween goes on.</para>
/// <para>A tween added to a <see cref="Sequence"/> no longer runs on its own: the sequence moves it, so
/// it is controlled (paused, killed, completed) through the sequence, and its delay and loops must be
/// set before it is added. Endless loops inside a sequence play once, and real time is the sequence's
/// choice.</para>
/// </summary>
public abstract class Tween
{
    enum Deferred { None, Complete, Restart }

    readonly TweenManager m_Manager;
    float m_Delay;
    int m_Loops = 1;
    LoopType m_LoopType;
    Ease m_Ease;
    bool m_RealTime;
    bool m_Paused;
    bool m_HasRun;
    bool m_Started;
    bool m_Busy;
    bool m_Ending;
    Deferred m_Deferred;
    float m_Position;
    object? m_Target;
    Node? m_TargetNode;
    Component? m_TargetComponent;
    Sequence? m_Parent;
    Action? m_OnComplete;
    Action? m_OnUpdate;
    Action? m_OnKill;

    private protected Tween(TweenManager manager, object? target, float duration, Ease ease)
    {
        m_Manager = manager;
        Duration = duration > 0 ? duration : 0;
        m_Ease = ease;
        SetTarget(target);
        manager.Add(this);
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; private protected set; }
    public float Delay => m_Delay;
    /// <summary>Number of loops; −1 loops for ever.</summary>
    public int Loops => m_Loops;
    public LoopType LoopType => m_LoopType;
    public Ease Ease => m_Ease;
    /// <summary>Whether the tween runs on unscaled (real) time instead of the scaled game time.</summary>
    public bool IsRealTime => m_RealTime;
    public object? Id { get; private set; }
    /// <summary>What the tween animates (a node or a component), or null for a free value.</summary>
    public object? Target => m_Target;
    /// <summary>False once the tween has finished, was killed or stopped with its target.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying => IsActive && !m_Paused && (m_Parent == null || m_Parent.IsPlaying);
    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => m_Position;
    public bool IsInSequence => m_Parent != null;

    internal TweenManager Manager => m_Manager;
    internal bool HasRun => m_HasRun;
    internal bool HasStarted => m_Started;
    internal bool IsPausedSelf => m_Paused;
    internal bool EndReached;
    /// <summary>Whether the manager's lists hold this tween (until the manager drops it after it ended).
    /// A node counts the listed tweens that target it, so that killing the tweens of a node that has none
    /// looks at no list.</summary>
    internal bool Listed
    {
        get => m_Listed;
        set
        {
            if (m_Listed == value) return;
            m_Listed = value;
            if (m_Target is Node node) node.ListedTweens += value ? 1 : -1;
        }
    }

    bool m_Listed;
    /// <summary>Made or replayed during the tween step: it waits in the manager's added list for the next frame.</summary>
    internal bool InAdded;
    internal bool TargetGone => m_TargetNode is { IsDestroyed: true } || m_TargetComponent is { IsDestroyed: true };
    internal Node? TargetNode => m_TargetNode;

    /// <summary>Loops that a pass through the timeline plays (endless loops play once inside a sequence).</summary>
    private protected int LoopsInPlay => m_Loops < 0 && m_Parent != null ? 1 : m_Loops;

    /// <summary>The whole timeline: delay plus every loop (infinite for endless loops).
    /// A tween that takes no time ends at once, however it loops.</summary>
    internal float FullLength =>
        Duration <= 0 ? m_Delay : LoopsInPlay < 0 ? float.PositiveInfinity : m_Delay + Duration * LoopsInPlay;

    // ---- settings ---------------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        m_Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        EnsureTimingOpen();
        m_Delay = seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        EnsureTimingOpen();
        m_Loops = loops < 0 ? -1 : Math.Max(1, loops);
        m_LoopType = type;
        return this;
    }

    /// <summary>Runs on real (unscaled) time, so it goes on while the game's time scale is 0.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        m_RealTime = realTime;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>
    /// Ties the tween to a node or component: <see cref="TweenManager.KillTarget"/> finds it by that target,
    /// and it stops quietly when the target is destroyed. Node and graphic tweens set this themselves;
    /// sequences and free value tweens have no target unless given one.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (m_Listed && m_Target is Node old) old.ListedTweens--;
        m_Target = target;
        if (m_Listed && target is Node now) now.ListedTweens++;
        m_TargetComponent = target as Component;
        m_TargetNode = target as Node ?? m_TargetComponent?.Node;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        m_OnComplete = callback;
        return this;
    }

    /// <summary>Called after every change the tween makes.</summary>
    public Tween OnUpdate(Action? callback)
    {
        m_OnUpdate = callback;
        return this;
    }

    /// <summary>Called when the tween ends for any reason but the destruction of its target.</summary>
    public Tween OnKill(Action? callback)
    {
        m_OnKill = callback;
        return this;
    }

    // ---- control ----------------------------------------------------------------------------------------

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        EnsureTopLevel();
        if (complete) { Complete(); return; }
        End(quiet: false);
    }

    /// <summary>
    /// Jumps to the end and completes (an endless tween ends its current loop). A sequence runs the
    /// callbacks it jumps over.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        EnsureTopLevel();
        if (m_Busy) { m_Deferred = Deferred.Complete; return; }
        m_HasRun = true;
        m_Busy = true;
        try { Goto(LoopsInPlay < 0 ? m_Position : FullLength, atEnd: true); }
        finally { m_Busy = false; }
        if (IsActive) Finish();
    }

    public void Pause()
    {
        EnsureTopLevel();
        m_Paused = true;
    }

    public void Play()
    {
        EnsureTopLevel();
        m_Paused = false;
    }

    /// <summary>Goes back to the start values (read when the tween first ran) and plays again from its delay.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        EnsureTopLevel();
        if (m_Busy) { m_Deferred = Deferred.Restart; return; }
        m_Paused = false;
        Rewind();
    }

    /// <summary>
    /// Plays an ended tween (finished or killed) again from the start, as a new tween with the same settings
    /// and callbacks made now would: it reads its start values again when it first runs, and runs from the
    /// same frame as a new one would (the next frame when replayed during the tween step). A sequence plays
    /// its whole timeline again. Animations that repeat (a sway, a face's loops, a squash) replay their
    /// tweens instead of making new ones, so a steady frame allocates nothing. False, and nothing happens,
    /// while the tween is active, part of a sequence, or inside its own completion or kill callbacks (make a
    /// new one there: what is left of its ending would stop the replay at once).
    /// </summary>
    public bool Replay()
    {
        if (IsActive || m_Parent != null || m_Ending) return false;
        ResetForReplay();
        if (Listed) m_Manager.Relist(this);
        else m_Manager.Add(this);
        return true;
    }

    /// <summary>
    /// <see cref="Replay"/> towards a new end value: for a tween of one value (a move, a scale, a fade, a
    /// slider) that goes somewhere new each time it plays, such as a brick dropping to its new row.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween does not animate a single value of type <typeparamref name="T"/>.</exception>
    public bool ReplayTo<T>(T endValue) where T : struct
    {
        if (this is not ValueTween<T> value)
            throw new InvalidOperationException($"This tween does not animate one value of type {typeof(T).Name}.");
        if (!Replay()) return false;
        value.EndValue = endValue;
        return true;
    }

    /// <summary>
    /// New waypoints for a path (as many as it has) that take effect when it next starts, for a path inside a
    /// sequence that is replayed from a new place.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is not a path.</exception>
    public void ChangeWaypoints(ReadOnlySpan<System.Numerics.Vector3> waypoints)
    {
        if (this is not PathTween path) throw new InvalidOperationException("This tween does not follow a path.");
        path.SetWaypoints(waypoints);
    }

    /// <summary>Back to the state of a tween just made with these settings; a sequence does the same to its children.</summary>
    private protected virtual void ResetForReplay()
    {
        IsActive = true;
        m_Paused = false;
        m_HasRun = false;
        m_Started = false;
        m_Deferred = Deferred.None;
        m_Position = 0;
        EndReached = false;
    }

    internal void ResetChildForReplay() => ResetForReplay();

    // ---- running ----------------------------------------------------------------------------------------

    /// <summary>One frame of a tween that runs on its own.</summary>
    internal void Advance(float dt)
    {
        m_HasRun = true;
        bool end;
        m_Busy = true;
        try
        {
            float next = m_Position + dt;
            float full = FullLength;
            end = next >= full;
            Goto(end ? full : next, end);
        }
        finally { m_Busy = false; }
        if (!IsActive) return;
        if (end) { Finish(); return; }

        var deferred = m_Deferred;
        m_Deferred = Deferred.None;
        if (deferred == Deferred.Complete) Complete();
        else if (deferred == Deferred.Restart) Restart();
    }

    /// <summary>Shows the state at <paramref name="position"/> seconds of the timeline (delay included).</summary>
    internal void Goto(float position, bool atEnd)
    {
        m_HasRun = true;
        m_Position = position;
        if (position < m_Delay && !atEnd)
        {
            // back inside the delay (a rewind, or a sequence playing backwards): show the start
            if (m_Started) Render(0, false);
            return;
        }
        if (!m_Started)
        {
            m_Started = true;
            Capture();
        }
        Render(Math.Max(0, position - m_Delay), atEnd);
        if (IsActive) Invoke(m_OnUpdate);
    }

    /// <summary>Back to the start of the timeline, showing the start values if the tween had begun.</summary>
    internal void Rewind()
    {
        m_Position = 0;
        EndReached = false;
        if (m_Started) RewindValues();
    }

    private protected virtual void RewindValues() => Render(0, false);

    /// <summary>Reads the start values; called once, when the tween first runs after its delay.</summary>
    private protected abstract void Capture();

    /// <summary>Shows the state <paramref name="play"/> seconds after the delay; <paramref name="atEnd"/>: the final state.</summary>
    private protected abstract void Render(float play, bool atEnd);

    void Finish()
    {
        IsActive = false;
        m_Ending = true;
        try
        {
            Invoke(m_OnComplete);
            EndChildren(quiet: false);
            Invoke(m_OnKill);
        }
        finally { m_Ending = false; }
    }

    internal void End(bool quiet)
    {
        if (!IsActive) return;
        IsActive = false;
        m_Ending = true;
        try
        {
            EndChildren(quiet);
            if (!quiet) Invoke(m_OnKill);
        }
        finally { m_Ending = false; }
    }

    internal void StopQuietly() => End(quiet: true);

    private protected virtual void EndChildren(bool quiet) { }

    internal void InvokeComplete() => Invoke(m_OnComplete);

    private protected void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { m_Manager.Log.Exception(e, "tween callback"); }
    }

    internal void AttachTo(Sequence parent) => m_Parent = parent;

    void EnsureTopLevel()
    {
        if (m_Parent != null)
            throw new InvalidOperationException("This tween is part of a sequence; control the sequence instead.");
    }

    void EnsureTimingOpen()
    {
        if (m_Parent != null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
    }
}
