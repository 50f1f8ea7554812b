namespace PebbleStorm.Engine.Hosting;

/// <summary>A command-line switch that cannot be used; the message says which and why.</summary>
public sealed class HostOptionsException : Exception
{
    public HostOptionsException(string message) : base(message) { }
}
