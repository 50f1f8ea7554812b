using System.Globalization;
using System.Text;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The log file "log.txt" in the persistent data folder, and the listeners that see every message.
/// Messages are queued when they arrive, from any thread, under one lock that guards the four queues
/// (text, stack trace, type, arrival time) together; the owner drains them once a frame on the main
/// thread, writing each record and handing it to the listeners. Written text is buffered and reaches the
/// disk on <see cref="Flush"/> and <see cref="Close"/>, so logging never waits for the file. While the file
/// is closed, messages wait in the queues.
/// </summary>
public static class Log
{
    public const string FileName = "log.txt";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss fff";

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static TextWriter? s_Writer;
    static readonly Queue<string> s_MessageQueue = new();
    static readonly Queue<string> s_StackTraceQueue = new();
    static readonly Queue<LogType> s_LogTypeQueue = new();
    static readonly Queue<string> s_TimeQueue = new();
    static LogCallback? s_LogCallback;

    static EngineLog EngineLogger => Scene.Current.Log;

    public static bool IsOpen => s_Writer != null;

    /// <summary>Messages queued and not yet written.</summary>
    public static int QueuedCount { get { lock (s_MessageQueue) return s_MessageQueue.Count; } }

    /// <summary>The engine logger's switch: while off, nothing is logged at all.</summary>
    public static bool logEnabled
    {
        get => EngineLogger.LogEnabled;
        set => EngineLogger.LogEnabled = value;
    }

    /// <summary>The least severe type the engine logger lets through.</summary>
    public static LogType filterLogType
    {
        get => EngineLogger.FilterLogType;
        set => EngineLogger.FilterLogType = value;
    }

    public static bool IsLogTypeAllowed(LogType type) => EngineLogger.IsLogTypeAllowed(type);

    /// <summary>The path of the log file in the current run's data folder.</summary>
    public static string FilePath => Scene.Current.Platform.PersistentDataPath + "/" + FileName;

    /// <summary>Creates the file, emptying an existing one, unless the log is open. A file that cannot be made leaves the log closed (said in the engine log); messages keep waiting.</summary>
    public static void Open()
    {
        if (s_Writer != null) return;
        string path = FilePath;
        try
        {
            SafeFile.CreateParentFolder(path);
            s_Writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLogger.Error(string.Format("The log file \"{0}\" cannot be created: {1}", path, e.Message));
        }
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public static void Close()
    {
        if (s_Writer == null) return;
        Flush();
        s_Writer.Dispose();
        s_Writer = null;
    }

    /// <summary>Writes what is queued and pushes the buffered text to the file.</summary>
    public static void Flush()
    {
        if (s_Writer == null) return;
        Update();
        try { s_Writer.Flush(); }
        catch (IOException) { /* a full disk loses the tail of the log, never the game */ }
    }

    /// <summary>The drain: every queued message in arrival order to the file and the listeners. Main thread, once a frame.</summary>
    public static void Update()
    {
        if (s_Writer == null) return;
        lock (s_MessageQueue)
        {
            while (s_MessageQueue.Count > 0)
            {
                string message = s_MessageQueue.Dequeue();
                string stackTrace = s_StackTraceQueue.Dequeue();
                LogType type = s_LogTypeQueue.Dequeue();
                string time = s_TimeQueue.Dequeue();
                try { s_Writer.WriteLine(ConcatMessage(message, stackTrace, type, time)); }
                catch (IOException) { /* as in Flush */ }
                // a listener that logs takes the lock again on this thread; its message is written in this same drain
                s_LogCallback?.Invoke(message, stackTrace, type);
            }
        }
    }

    /// <summary>Drops every queued message unwritten (the listeners hear none of them).</summary>
    public static void Clear()
    {
        lock (s_MessageQueue)
        {
            s_MessageQueue.Clear();
            s_StackTraceQueue.Clear();
            s_LogTypeQueue.Clear();
            s_TimeQueue.Clear();
        }
    }

    /// <summary>The handler for the engine's log event: queues the message if its type is let through. Any thread.</summary>
    public static void EngineMessageReceived(string condition, string stackTrace, LogType type)
    {
        if (!IsLogTypeAllowed(type)) return;
        Enqueue(condition, stackTrace, type);
    }

    static void Enqueue(string condition, string stackTrace, LogType type)
    {
        string now = Now();
        lock (s_MessageQueue)
        {
            s_MessageQueue.Enqueue(condition);
            s_StackTraceQueue.Enqueue(stackTrace ?? "");
            s_LogTypeQueue.Enqueue(type);
            s_TimeQueue.Enqueue(now);
        }
    }

    /// <summary>With <paramref name="debug"/>: to the engine's information log (which comes back here when routed in); otherwise queued as a plain message.</summary>
    public static void Print(string msg, bool debug = true)
    {
        if (debug) EngineLogger.Info(msg);
        else EngineMessageReceived(msg, "", LogType.Log);
    }

    public static void Warning(string msg) => EngineMessageReceived(msg, "", LogType.Warning);

    public static void Error(string msg) => EngineMessageReceived(msg, "", LogType.Error);

    /// <summary>Adds a listener (a null one is ignored); the same listener added twice is called twice.</summary>
    public static void RegisterLogCallback(LogCallback? handler)
    {
        if (handler == null) return;
        LogCallback? seen, wanted;
        do
        {
            seen = s_LogCallback;
            wanted = seen + handler;
        } while (Interlocked.CompareExchange(ref s_LogCallback, wanted, seen) != seen);
    }

    /// <summary>Removes one registration of a listener.</summary>
    public static void UnregisterLogCallback(LogCallback? handler)
    {
        if (handler == null) return;
        LogCallback? seen, wanted;
        do
        {
            seen = s_LogCallback;
            wanted = seen - handler;
        } while (Interlocked.CompareExchange(ref s_LogCallback, wanted, seen) != seen);
    }

    public static string Now() => DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>One record of the file: "[type][time]message", followed by a line feed and the stack trace when there is one.</summary>
    public static string ConcatMessage(string condition, string stackTrace, LogType type, string time) =>
        string.IsNullOrEmpty(stackTrace)
            ? string.Format("[{0}][{1}]{2}", type, time, condition)
            : string.Format("[{0}][{1}]{2}\n{3}", type, time, condition, stackTrace);
}
