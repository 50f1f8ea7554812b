namespace PebbleStorm.FirstStage.Modules;

/// <summary>A game-logic module that cannot be loaded or has no usable entry component; the message says why.</summary>
public sealed class ModuleLoadException : Exception
{
    public ModuleLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
