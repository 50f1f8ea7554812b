namespace PebbleStorm.Logic.Shell;

/// <summary>A small event record (code, result, source); kept for tools, no game flow creates it.</summary>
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
