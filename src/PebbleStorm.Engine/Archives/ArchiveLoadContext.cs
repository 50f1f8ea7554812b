namespace PebbleStorm.Engine.Archives;

/// <summary>
/// What an archive needs from its owner to decode objects that refer outside themselves: templates name
/// component types and sprites of other archives, which only the owner (the game's resource layer) can
/// resolve. Without <see cref="ParseTemplate"/> a template object cannot be loaded.
/// </summary>
public sealed class ArchiveLoadContext
{
    /// <summary>Turns a template's JSON (object name, text) into the template object; throws when it cannot.</summary>
    public Func<string, string, object>? ParseTemplate { get; init; }
}
