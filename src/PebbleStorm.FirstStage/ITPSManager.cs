using System.Collections;

namespace PebbleStorm.FirstStage;

/// <summary>A manager with a set-up task: the boot runs <see cref="Initialize"/> and waits for it to end.</summary>
public interface ITPSManager
{
    /// <summary>The multi-frame set-up task, advanced once per frame by the task runner.</summary>
    IEnumerator Initialize();
}
