using System.Collections;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Timing;

/// <summary>A running multi-frame task. Yielding a handle from another task waits until this one is done.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WaitScaled;
    internal double WaitRealUntil;
    internal Func<bool>? WaitCondition;
    internal TaskHandle? WaitTask;
    // the frame in which the task ran to its first yield; it is next advanced in a later frame
    internal int StartFrame;

    internal TaskHandle(IEnumerator routine, Component? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; internal set; }

    /// <summary>Stops the task; it is not advanced again.</summary>
    public void Stop() => IsDone = true;
}
