namespace PebbleStorm.Engine.Archives;

/// <summary>
/// The table of contents at the head of an archive file ("toc.json"): the format number and, for each
/// object, its name, kind and the zip entry that holds its bytes.
/// </summary>
internal sealed record ArchiveToc(int Format, ArchiveToc.Item[] Objects)
{
    public const int CurrentFormat = 1;
    public const string EntryName = "toc.json";

    internal sealed record Item(string Name, ArchiveObjectKind Kind, string Entry);
}
