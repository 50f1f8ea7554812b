namespace PebbleStorm.Logic.Shell;

/// <summary>Codes of <see cref="CustomEvent"/>.</summary>
public static class EventCode
{
    public const byte OPEN = 0;
    public const byte CLOSE = 1;
}
