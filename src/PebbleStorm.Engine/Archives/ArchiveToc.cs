using System.Buffers;
using System.Text.Json;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// The table of contents at the head of an archive file ("toc.json"): the format number and, for each
/// object, its name, kind and the zip entry that holds its bytes. As JSON:
/// <c>{"format":1,"objects":[{"name":"Bricks","kind":"Atlas","entry":"objects/Bricks.json"}]}</c>.
/// </summary>
internal sealed record ArchiveToc(int Format, ArchiveToc.Item[] Objects)
{
    public const int CurrentFormat = 1;
    public const string EntryName = "toc.json";

    internal sealed record Item(string Name, ArchiveObjectKind Kind, string Entry);

    /// <summary>
    /// Reads the stored form; null when it is JSON null or lists no objects. A missing name or entry reads
    /// as empty (which the archive rejects); anything but this shape is a <see cref="JsonException"/>.
    /// </summary>
    public static ArchiveToc? Read(Stream json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        StoredJson.RequireObject(root, "The table of contents");
        if (StoredJson.Array(root, "objects") is not { } objects) return null;
        // a plain loop: the start reads every archive's table and otherwise has no use for System.Linq
        var items = new List<Item>();
        foreach (var o in objects)
        {
            StoredJson.RequireObject(o, "An object of the table of contents");
            items.Add(new Item(StoredJson.String(o, "name") ?? "", StoredJson.Kind(o, "kind") ?? default, StoredJson.String(o, "entry") ?? ""));
        }
        return new ArchiveToc(StoredJson.Int(root, "format") ?? 0, items.ToArray());
    }

    public byte[] ToJsonBytes()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartArray("objects");
            foreach (var o in Objects)
            {
                w.WriteStartObject();
                w.WriteString("name", o.Name);
                w.WriteString("kind", o.Kind.ToString());
                w.WriteString("entry", o.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
