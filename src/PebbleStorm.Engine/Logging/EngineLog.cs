using System.Diagnostics;

namespace PebbleStorm.Engine.Logging;

/// <summary>
/// The engine log: messages at three levels (plus exceptions), each raised as <see cref="MessageReceived"/>
/// with its text, stack trace and type, on whatever thread wrote it. With <see cref="EchoToConsole"/> the
/// messages also go to standard error.
/// </summary>
public sealed class EngineLog
{
    public delegate void MessageHandler(string condition, string stackTrace, LogType type);

    /// <summary>Raised for every message, on the thread that wrote it.</summary>
    public event MessageHandler? MessageReceived;

    public bool EchoToConsole { get; set; }

    /// <summary>While false, nothing is logged at all.</summary>
    public bool LogEnabled { get; set; } = true;

    /// <summary>
    /// The least severe type let through, in the order Error, Assert, Warning, Log: with Warning,
    /// information messages are dropped and warnings, asserts and errors pass. Exceptions always pass.
    /// </summary>
    public LogType FilterLogType { get; set; } = LogType.Log;

    public bool IsLogTypeAllowed(LogType type)
    {
        if (!LogEnabled) return false;
        if (type == LogType.Exception) return true;
        if (FilterLogType == LogType.Exception) return false;
        return type <= FilterLogType;
    }

    /// <summary>Whether information messages carry a stack trace (errors and warnings always do).</summary>
    public bool StackTraceForInfo { get; set; }

    public void Info(string message) => Write(message, LogType.Log, StackTraceForInfo ? new StackTrace(1, true).ToString() : "");
    public void Warning(string message) => Write(message, LogType.Warning, new StackTrace(1, true).ToString());
    public void Error(string message) => Write(message, LogType.Error, new StackTrace(1, true).ToString());

    public void Exception(Exception e, string where) =>
        Write($"{e.GetType().Name}: {e.Message} ({where})", LogType.Exception, e.StackTrace ?? "");

    public void Write(string message, LogType type, string stackTrace)
    {
        if (!IsLogTypeAllowed(type)) return;
        if (EchoToConsole) Console.Error.WriteLine($"[{type}] {message}");
        MessageReceived?.Invoke(message, stackTrace, type);
    }
}
