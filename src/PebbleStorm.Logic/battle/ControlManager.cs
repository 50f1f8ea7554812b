using System.Collections;
using PebbleStorm.Engine.Input;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// Turns keys into control commands and hands each to the actions registered for it. Every frame the keys
/// are polled in a fixed order (F, G, the held primary button, W, A, D, S), each command found is queued —
/// <see cref="ControlType.Idle"/> when none is — and the queue is run at once, so a key reaches its handler
/// in the frame it is pressed. Screens register their actions and remove them; a command without actions
/// does nothing.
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
    }

    readonly Dictionary<ControlType, Action?> m_ActionDict = new();
    readonly Queue<ControlType> m_ActionQueue = new();

    /// <summary>A desktop has no gyroscope to switch on; the task keeps the boot's one-frame step.</summary>
    public IEnumerator Initialize()
    {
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

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.F)) m_ActionQueue.Enqueue(ControlType.PickUp);
        if (input.GetKeyDown(Key.G)) m_ActionQueue.Enqueue(ControlType.Drop);
        if (input.PointerHeld) m_ActionQueue.Enqueue(ControlType.Fire);
        if (input.GetKeyDown(Key.W)) m_ActionQueue.Enqueue(ControlType.RunUp);
        if (input.GetKeyDown(Key.A)) m_ActionQueue.Enqueue(ControlType.RunLeft);
        if (input.GetKeyDown(Key.D)) m_ActionQueue.Enqueue(ControlType.RunRight);
        if (input.GetKeyDown(Key.S)) m_ActionQueue.Enqueue(ControlType.RunDown);
        if (m_ActionQueue.Count == 0) m_ActionQueue.Enqueue(ControlType.Idle);
        ExcuteControlCmds();
    }
}
