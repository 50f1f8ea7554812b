using PebbleStorm.Engine.Archives;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Everything one build produces before packing: per archive (its relative path, such as "UI/Bricks"),
/// its objects by name with their kind and bytes. Generators add to it; the packer writes one archive
/// file per entry. Adding an object twice under one name is a build error, not a silent overwrite.
/// </summary>
public sealed class ContentSet
{
    readonly SortedDictionary<string, SortedDictionary<string, ContentObject>> m_Archives = new(StringComparer.Ordinal);

    public IEnumerable<string> ArchivePaths => m_Archives.Keys;

    public IReadOnlyCollection<ContentObject> Objects(string archivePath) =>
        m_Archives.TryGetValue(archivePath, out var objects) ? objects.Values : Array.Empty<ContentObject>();

    public void Add(string archivePath, string objectName, ArchiveObjectKind kind, byte[] data)
    {
        if (!m_Archives.TryGetValue(archivePath, out var objects))
            m_Archives[archivePath] = objects = new SortedDictionary<string, ContentObject>(StringComparer.Ordinal);
        if (objects.ContainsKey(objectName))
            throw new InvalidOperationException($"\"{objectName}\" is added twice to the archive \"{archivePath}\".");
        objects[objectName] = new ContentObject(objectName, kind, data);
    }
}
