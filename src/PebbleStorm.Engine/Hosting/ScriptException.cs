namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// An automation script that cannot be read or run; the message names the line and the reason, or only the
/// reason when the fault is the file's as a whole (line 0).
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason) : base(line > 0 ? $"line {line}: {reason}" : reason)
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }
    public string Reason { get; }
}
