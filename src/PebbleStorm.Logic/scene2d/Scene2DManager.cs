using System.Collections;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>Keeps the loaded 2D scenes by path. The game loads none; the boot only sets the manager up.</summary>
public sealed class Scene2DManager : SceneSingleton<Scene2DManager>, ITPSManager
{
    /// <summary>Nothing to prepare; the task keeps the boot's one-frame step.</summary>
    public IEnumerator Initialize()
    {
        yield return null;
    }
}
