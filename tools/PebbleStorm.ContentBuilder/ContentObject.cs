using PebbleStorm.Engine.Archives;

namespace PebbleStorm.ContentBuilder;

/// <summary>One named object of an archive.</summary>
public sealed record ContentObject(string Name, ArchiveObjectKind Kind, byte[] Data);
