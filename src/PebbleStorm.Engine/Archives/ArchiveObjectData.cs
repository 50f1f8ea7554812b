namespace PebbleStorm.Engine.Archives;

/// <summary>One object as it is written into an archive: its name, its kind and its encoded bytes.</summary>
public sealed record ArchiveObjectData(string Name, ArchiveObjectKind Kind, byte[] Data);
