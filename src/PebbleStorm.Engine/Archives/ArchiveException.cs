namespace PebbleStorm.Engine.Archives;

/// <summary>An archive file that is missing, unreadable or corrupt, or an object in it that cannot be decoded.</summary>
public sealed class ArchiveException : Exception
{
    public ArchiveException(string message, Exception? inner = null) : base(message, inner) { }
}
