namespace PebbleStorm.Engine.Hosting;

/// <summary>An automation script that cannot be read or run; the message names the line and the reason.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason) : base($"line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }
    public string Reason { get; }
}
