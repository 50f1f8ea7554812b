namespace PebbleStorm.Logic.Shell;

/// <summary>An event record with a code, a result and a source.</summary>
public sealed class CustomEvent
{
    public CustomEvent() { }

    public CustomEvent(int evCode, object? source)
    {
        EvCode = evCode;
        Source = source;
    }

    public int EvCode { get; set; }
    public object? Result { get; set; }
    public object? Source { get; set; }
}
