using System.Collections;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// Turns keys and pad buttons into control commands through the one binding table
/// (<see cref="ControlBindings"/>) and hands each to the actions registered for it. Every frame the table
/// is polled in its order (the held primary button gives <see cref="ControlType.Fire"/> after the table's
/// first two commands), each command found is queued — <see cref="ControlType.Idle"/> when none is — and
/// the queue is run at once, so an input reaches its handler in the frame it is pressed. Held moves repeat
/// (delayed auto-shift) on the real-time clock. Screens register their actions and remove them; a command
/// without actions does nothing.
/// </summary>
public sealed class ControlManager : SceneSingleton<ControlManager>, ITPSManager
{
    public enum ControlType
    {
        Idle = 0,
        RunUp = 1,
        RunDown = 2,
        RunLeft = 3,
        RunRight = 4,
        PickUp = 5,
        Drop = 6,
        Fire = 7,
        /// <summary>Soft drop: given when pressed; <see cref="IsHeld"/> says whether it still is.</summary>
        SoftDrop = 8,
        Pause = 9,
        /// <summary>A dialog's main button.</summary>
        Confirm = 10,
        /// <summary>A dialog's way back.</summary>
        Back = 11,
    }

    /// <summary>Most repeats one held move gives in one frame: a board's width, which is a slide to the wall.</summary>
    const int MaxRepeatsPerFrame = GlobalConst.MATRIX_COL;

    readonly Dictionary<ControlType, Action?> m_ActionDict = new();
    readonly Queue<ControlType> m_ActionQueue = new();
    readonly HashSet<ControlType> m_Given = new();
    readonly HashSet<ControlType> m_Held = new();
    readonly Dictionary<ControlType, double> m_NextRepeat = new();
    int m_PolledFrame = -1;

    /// <summary>The binding table in use; read from the preferences at boot.</summary>
    public ControlBindings Bindings { get; } = new();

    /// <summary>Reads the bindings the player saved; a desktop has no gyroscope to switch on.</summary>
    public IEnumerator Initialize()
    {
        Bindings.Load(Scene.Platform.Prefs);
        yield return null;
    }

    public void AddControl(ControlType controlType, Action action)
    {
        m_ActionDict.TryGetValue(controlType, out var list);
        m_ActionDict[controlType] = list + action;
    }

    /// <summary>Removes <paramref name="action"/> (equal in target and method); the entry stays, possibly empty.</summary>
    public void RemoveControl(ControlType controlType, Action action)
    {
        if (m_ActionDict.TryGetValue(controlType, out var list)) m_ActionDict[controlType] = list - action;
    }

    /// <summary>Runs every action of <paramref name="controlType"/> in the order added; nothing for an empty or missing entry.</summary>
    public void DoControl(ControlType controlType)
    {
        if (m_ActionDict.TryGetValue(controlType, out var list)) list?.Invoke();
    }

    /// <summary>Runs the queued commands in queue order until the queue is empty.</summary>
    public void ExcuteControlCmds()
    {
        while (m_ActionQueue.Count > 0) DoControl(m_ActionQueue.Dequeue());
    }

    /// <summary>Whether <paramref name="command"/> was given in this frame (pressed, or repeated while held).</summary>
    public bool WasGiven(ControlType command)
    {
        Poll();
        return m_Given.Contains(command);
    }

    /// <summary>Whether an input of <paramref name="command"/> is held in this frame.</summary>
    public bool IsHeld(ControlType command)
    {
        Poll();
        return m_Held.Contains(command);
    }

    /// <summary>
    /// Starts the wait before held moves repeat again: a screen calls it while its game stands still, so a
    /// key held through a pause does not slide the piece the moment the game runs again.
    /// </summary>
    public void DelayRepeats()
    {
        double next = Scene.Time.RealtimeSinceStartupPrecise + Bindings.AutoShiftDelayMs / 1000.0;
        if (m_Held.Contains(ControlType.RunLeft)) m_NextRepeat[ControlType.RunLeft] = next;
        if (m_Held.Contains(ControlType.RunRight)) m_NextRepeat[ControlType.RunRight] = next;
    }

    protected override void Update()
    {
        Poll();
        ExcuteControlCmds();
    }

    /// <summary>Reads this frame's inputs once, whoever asks first: the queue and the readings agree within a frame.</summary>
    void Poll()
    {
        int frame = Scene.Time.FrameCount;
        if (frame == m_PolledFrame) return;
        m_PolledFrame = frame;
        m_Given.Clear();
        m_Held.Clear();
        var input = Scene.Input;
        double now = Scene.Time.RealtimeSinceStartupPrecise;
        // indexed loops: the poll runs every frame and allocates nothing
        var commands = ControlBindings.Commands;
        for (int c = 0; c < commands.Count; c++)
        {
            var command = commands[c];
            // the primary button's hold keeps its place after F and G
            if (c == 2 && input.PointerHeld) Give(ControlType.Fire, 1);
            bool pressed = false, held = false;
            var inputs = Bindings.InputsOf(command);
            for (int i = 0; i < inputs.Count; i++)
            {
                pressed |= inputs[i].IsDown(input);
                held |= inputs[i].IsHeld(input);
            }
            if (held) m_Held.Add(command);
            if (pressed) Give(command, 1);
            if (command is ControlType.RunLeft or ControlType.RunRight) Repeat(command, pressed, held, now);
        }
        if (m_ActionQueue.Count == 0) m_ActionQueue.Enqueue(ControlType.Idle);
    }

    void Give(ControlType command, int times)
    {
        if (times <= 0) return;
        m_Given.Add(command);
        for (int i = 0; i < times; i++) m_ActionQueue.Enqueue(command);
    }

    /// <summary>
    /// Delayed auto-shift of a held move: the press moves once, the first repeat comes the delay later, then
    /// one every repeat interval, counted on the real-time clock (a slow frame gives the moves it owes, up to
    /// a board's width). An interval of 0 slides the piece to the wall at once.
    /// </summary>
    void Repeat(ControlType command, bool pressed, bool held, double now)
    {
        if (!held)
        {
            m_NextRepeat.Remove(command);
            return;
        }
        double delay = Bindings.AutoShiftDelayMs / 1000.0, interval = Bindings.AutoShiftRepeatMs / 1000.0;
        if (pressed || !m_NextRepeat.TryGetValue(command, out double next)) next = now + delay;
        int times = 0;
        if (interval <= 0)
        {
            if (now >= next) times = MaxRepeatsPerFrame;
        }
        else
        {
            // a small tolerance so that a repeat due exactly on a frame's clock is not a frame late
            while (now + 1e-6 >= next && times < MaxRepeatsPerFrame)
            {
                times++;
                next += interval;
            }
            if (times == MaxRepeatsPerFrame) next = now + interval;
        }
        m_NextRepeat[command] = next;
        Give(command, times);
    }
}
