using System.Collections;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Timing;

/// <summary>
/// Advances multi-frame tasks (enumerators) once per frame. A task yields null to wait one frame,
/// <see cref="WaitForSeconds"/> (scaled), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// another enumerator (run to its end as a nested task) or a <see cref="TaskHandle"/> (waited for).
/// A task starts at once: it runs to its first yield inside <see cref="Start"/>, and goes on in the next
/// frame — also when it was started during this frame's updates, before the tasks' turn — so a yielded
/// null always waits one whole frame.
/// </summary>
public sealed class TaskRunner
{
    readonly List<TaskHandle> m_Tasks = new();
    // the tasks of this frame, reused so a steady frame allocates nothing
    readonly List<TaskHandle> m_Snapshot = new();
    readonly GameTime m_Time;

    public TaskRunner(GameTime time) => m_Time = time;

    public int Count => m_Tasks.Count;

    public TaskHandle Start(IEnumerator routine, Component? owner = null)
    {
        var handle = new TaskHandle(routine, owner) { StartFrame = m_Time.FrameCount };
        m_Tasks.Add(handle);
        MoveNext(handle);
        return handle;
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var t in m_Tasks)
            if (t.Owner == owner) t.IsDone = true;
    }

    internal void Advance()
    {
        var time = m_Time;
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Tasks);
        foreach (var t in m_Snapshot)
        {
            if (t.IsDone || t.StartFrame == time.FrameCount) continue;
            if (t.Owner != null && (t.Owner.IsDestroyed || !t.Owner.Node.ActiveInHierarchy)) { t.IsDone = true; continue; }
            if (t.WaitTask != null) { if (!t.WaitTask.IsDone) continue; t.WaitTask = null; }
            if (t.WaitCondition != null) { if (!t.WaitCondition()) continue; t.WaitCondition = null; }
            if (t.WaitScaled > 0) { t.WaitScaled -= time.DeltaTime; if (t.WaitScaled > 0) continue; }
            if (t.WaitRealUntil > 0) { if (time.RealtimeSinceStartupPrecise < t.WaitRealUntil) continue; t.WaitRealUntil = 0; }
            MoveNext(t);
        }
        m_Tasks.RemoveAll(static t => t.IsDone);
        m_Snapshot.Clear();
    }

    void MoveNext(TaskHandle t)
    {
        while (!t.IsDone)
        {
            if (t.Stack.Count == 0) { t.IsDone = true; return; }
            var top = t.Stack.Peek();
            if (!top.MoveNext()) { t.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: t.WaitScaled = w.Seconds; if (t.WaitScaled > 0) return; continue;
                case WaitForSecondsRealtime w:
                    if (w.Seconds <= 0) continue;
                    t.WaitRealUntil = m_Time.RealtimeSinceStartupPrecise + w.Seconds;
                    return;
                case WaitUntil w: if (w.Condition()) continue; t.WaitCondition = w.Condition; return;
                case IEnumerator nested: t.Stack.Push(nested); continue;
                case TaskHandle other: if (other.IsDone) continue; t.WaitTask = other; return;
                default: return;
            }
        }
    }
}
