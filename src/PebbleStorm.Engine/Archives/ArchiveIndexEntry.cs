namespace PebbleStorm.Engine.Archives;

/// <summary>One archive of the index: its full name (such as "ui/panels/panels_ui.assetbundle"), its
/// 128-bit content hash as 32 lower-case hexadecimal digits, and the full names of the archives it needs.</summary>
public sealed record ArchiveIndexEntry(string Name, string Hash, string[] Dependencies);
