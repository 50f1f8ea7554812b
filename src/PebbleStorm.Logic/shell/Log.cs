using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The door onto the current scene's log (<see cref="GameLog"/>): the file "log.txt" in the persistent data
/// folder and the listeners that see every message. Any thread may log through it.
/// </summary>
public static class Log
{
    public const string FileName = GameLog.FileName;
    public const string TimeFormat = GameLog.TimeFormat;

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static GameLog Current => GameLog.Of(Scene.Current);

    public static bool IsOpen => Current.IsOpen;

    /// <summary>Messages queued and not yet written.</summary>
    public static int QueuedCount => Current.QueuedCount;

    /// <summary>The engine logger's switch: while off, nothing is logged at all.</summary>
    public static bool logEnabled
    {
        get => Current.logEnabled;
        set => Current.logEnabled = value;
    }

    /// <summary>The least severe type the engine logger lets through.</summary>
    public static LogType filterLogType
    {
        get => Current.filterLogType;
        set => Current.filterLogType = value;
    }

    public static bool IsLogTypeAllowed(LogType type) => Current.IsLogTypeAllowed(type);

    /// <summary>The path of the log file in the current run's data folder.</summary>
    public static string FilePath => Current.FilePath;

    public static void Open() => Current.Open();

    public static void Close() => Current.Close();

    public static void Flush() => Current.Flush();

    public static void Update() => Current.Update();

    public static void Clear() => Current.Clear();

    public static void EngineMessageReceived(string condition, string stackTrace, LogType type) => Current.EngineMessageReceived(condition, stackTrace, type);

    public static void Print(string msg, bool debug = true) => Current.Print(msg, debug);

    public static void Warning(string msg) => Current.Warning(msg);

    public static void Error(string msg) => Current.Error(msg);

    public static void RegisterLogCallback(LogCallback? handler) => Current.RegisterLogCallback(handler);

    public static void UnregisterLogCallback(LogCallback? handler) => Current.UnregisterLogCallback(handler);

    public static string Now() => Current.Now();

    public static string ConcatMessage(string condition, string stackTrace, LogType type, string time) =>
        GameLog.ConcatMessage(condition, stackTrace, type, time);
}
