using System.Globalization;
using System.Text;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The log of one scene: the file "log.txt" in its persistent data folder, and the listeners that see every message.
/// Messages are queued when they arrive, from any thread, under one lock that guards the four queues
/// (text, stack trace, type, arrival time) together; the owner drains them once a frame on the main
/// thread, writing each record and handing it to the listeners. Written text is buffered and reaches the
/// disk on <see cref="Flush"/> and <see cref="Close"/>, so logging never waits for the file. While the file
/// is closed, messages wait in the queues. Each scene has its own (<see cref="Of"/>), so a new run starts
/// with nothing queued and no file open; <see cref="Log"/> is the door onto the current scene's.
/// </summary>
public sealed class GameLog
{
    public const string FileName = "log.txt";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss fff";

    readonly Scene m_Scene;
    readonly Func<DateTime> m_Clock;
    TextWriter? m_Writer;
    readonly Queue<string> m_MessageQueue = new();
    readonly Queue<string> m_StackTraceQueue = new();
    readonly Queue<LogType> m_LogTypeQueue = new();
    readonly Queue<string> m_TimeQueue = new();
    Log.LogCallback? m_LogCallback;
    bool m_Routed;

    /// <summary>The log of <paramref name="scene"/>, stamping each message with <paramref name="clock"/> (local time) as it arrives.</summary>
    public GameLog(Scene scene, Func<DateTime> clock)
    {
        m_Scene = scene;
        m_Clock = clock;
    }

    /// <summary>The log of <paramref name="scene"/>, made on first use with the system clock.</summary>
    public static GameLog Of(Scene scene) => scene.Services.Get(scene, static s => new GameLog(s, static () => DateTime.Now));

    EngineLog EngineLogger => m_Scene.Log;

    public bool IsOpen => m_Writer != null;

    /// <summary>Messages queued and not yet written.</summary>
    public int QueuedCount { get { lock (m_MessageQueue) return m_MessageQueue.Count; } }

    /// <summary>The engine logger's switch: while off, nothing is logged at all.</summary>
    public bool logEnabled
    {
        get => EngineLogger.LogEnabled;
        set => EngineLogger.LogEnabled = value;
    }

    /// <summary>The least severe type the engine logger lets through.</summary>
    public LogType filterLogType
    {
        get => EngineLogger.FilterLogType;
        set => EngineLogger.FilterLogType = value;
    }

    public bool IsLogTypeAllowed(LogType type) => EngineLogger.IsLogTypeAllowed(type);

    /// <summary>The path of the log file in the current run's data folder.</summary>
    public string FilePath => m_Scene.Platform.PersistentDataPath + "/" + FileName;

    /// <summary>Creates the file, emptying an existing one, unless the log is open. A file that cannot be made leaves the log closed (said in the engine log); messages keep waiting.</summary>
    public void Open()
    {
        if (m_Writer != null) return;
        string path = FilePath;
        try
        {
            SafeFile.CreateParentFolder(path);
            m_Writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLogger.Error(string.Format("The log file \"{0}\" cannot be created: {1}", path, e.Message));
        }
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public void Close()
    {
        if (m_Writer == null) return;
        Flush();
        m_Writer.Dispose();
        m_Writer = null;
    }

    /// <summary>Writes what is queued and pushes the buffered text to the file.</summary>
    public void Flush()
    {
        if (m_Writer == null) return;
        Update();
        try { m_Writer.Flush(); }
        catch (IOException) { /* a full disk loses the tail of the log, never the game */ }
    }

    /// <summary>The drain: every queued message in arrival order to the file and the listeners. Main thread, once a frame.</summary>
    public void Update()
    {
        if (m_Writer == null) return;
        lock (m_MessageQueue)
        {
            while (m_MessageQueue.Count > 0)
            {
                string message = m_MessageQueue.Dequeue();
                string stackTrace = m_StackTraceQueue.Dequeue();
                LogType type = m_LogTypeQueue.Dequeue();
                string time = m_TimeQueue.Dequeue();
                try { m_Writer.WriteLine(ConcatMessage(message, stackTrace, type, time)); }
                catch (IOException) { /* as in Flush */ }
                // a listener that logs takes the lock again on this thread; its message is written in this same drain
                m_LogCallback?.Invoke(message, stackTrace, type);
            }
        }
    }

    /// <summary>Drops every queued message unwritten (the listeners hear none of them).</summary>
    public void Clear()
    {
        lock (m_MessageQueue)
        {
            m_MessageQueue.Clear();
            m_StackTraceQueue.Clear();
            m_LogTypeQueue.Clear();
            m_TimeQueue.Clear();
        }
    }

    /// <summary>
    /// Puts <see cref="EngineMessageReceived"/> on the scene's engine log once: the shell routes the messages
    /// from the start of a run (they wait queued until the log opens), and the developer tools, which own
    /// the log in a developer build, route them too without hearing each message twice.
    /// </summary>
    public void RouteEngineLog()
    {
        if (m_Routed) return;
        m_Routed = true;
        m_Scene.Log.MessageReceived += EngineMessageReceived;
    }

    /// <summary>Takes <see cref="EngineMessageReceived"/> off the engine log again.</summary>
    public void UnrouteEngineLog()
    {
        if (!m_Routed) return;
        m_Routed = false;
        m_Scene.Log.MessageReceived -= EngineMessageReceived;
    }

    /// <summary>The handler for the engine's log event: queues the message if its type is let through. Any thread.</summary>
    public void EngineMessageReceived(string condition, string stackTrace, LogType type)
    {
        if (!IsLogTypeAllowed(type)) return;
        Enqueue(condition, stackTrace, type);
    }

    void Enqueue(string condition, string stackTrace, LogType type)
    {
        string now = Now();
        lock (m_MessageQueue)
        {
            m_MessageQueue.Enqueue(condition);
            m_StackTraceQueue.Enqueue(stackTrace ?? "");
            m_LogTypeQueue.Enqueue(type);
            m_TimeQueue.Enqueue(now);
        }
    }

    /// <summary>With <paramref name="debug"/>: to the engine's information log (which comes back here when routed in); otherwise queued as a plain message.</summary>
    public void Print(string msg, bool debug = true)
    {
        if (debug) EngineLogger.Info(msg);
        else EngineMessageReceived(msg, "", LogType.Log);
    }

    public void Warning(string msg) => EngineMessageReceived(msg, "", LogType.Warning);

    public void Error(string msg) => EngineMessageReceived(msg, "", LogType.Error);

    /// <summary>Adds a listener (a null one is ignored); the same listener added twice is called twice.</summary>
    public void RegisterLogCallback(Log.LogCallback? handler)
    {
        if (handler == null) return;
        Log.LogCallback? seen, wanted;
        do
        {
            seen = m_LogCallback;
            wanted = seen + handler;
        } while (Interlocked.CompareExchange(ref m_LogCallback, wanted, seen) != seen);
    }

    /// <summary>Removes one registration of a listener.</summary>
    public void UnregisterLogCallback(Log.LogCallback? handler)
    {
        if (handler == null) return;
        Log.LogCallback? seen, wanted;
        do
        {
            seen = m_LogCallback;
            wanted = seen - handler;
        } while (Interlocked.CompareExchange(ref m_LogCallback, wanted, seen) != seen);
    }

    public string Now() => m_Clock().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>One record of the file: "[type][time]message", followed by a line feed and the stack trace when there is one.</summary>
    public static string ConcatMessage(string condition, string stackTrace, LogType type, string time) =>
        string.IsNullOrEmpty(stackTrace)
            ? string.Format("[{0}][{1}]{2}", type, time, condition)
            : string.Format("[{0}][{1}]{2}\n{3}", type, time, condition, stackTrace);
}
