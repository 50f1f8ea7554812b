/*
 * Names the failing listener by type and method, then reports to the event's log, the current
 * scene's, or standard error.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>Where the UI events report a listener that threw.</summary>
static class UIEventLog
{
    internal static void Report(EngineLog? log, Exception e, Delegate listener)
    {
        // DeclaringType can be null, for example for dynamic methods; the type part is then blank.
        string where = $"listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        if (log == null && Scene.HasCurrent) log = Scene.Current.Log;
        if (log != null) log.Exception(e, where);
        else Console.Error.WriteLine($"{e.GetType().Name}: {e.Message} ({where})");
    }
}
