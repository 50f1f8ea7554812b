using System.Buffers;
using System.Text.Json;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// The archive index kept in the root index archive: every archive by full name, in build order, with its
/// content hash and its direct dependencies. Stored as JSON:
/// <c>{"archives":[{"name":"ui/panels/panels_ui.assetbundle","hash":"…","dependencies":["atlas/ui/common/common_atlas.assetbundle"]}]}</c>.
/// </summary>
public sealed class ArchiveIndex
{
    readonly List<ArchiveIndexEntry> m_Entries = new();
    readonly Dictionary<string, ArchiveIndexEntry> m_ByName = new(StringComparer.Ordinal);

    public ArchiveIndex(IEnumerable<ArchiveIndexEntry> entries)
    {
        foreach (var e in entries)
        {
            if (!m_ByName.TryAdd(e.Name, e)) throw new FormatException($"The archive index lists \"{e.Name}\" twice.");
            m_Entries.Add(e);
        }
    }

    public IReadOnlyList<ArchiveIndexEntry> Entries => m_Entries;

    public bool Contains(string fullName) => m_ByName.ContainsKey(fullName);

    /// <summary>Every archive's full name, in the index's order.</summary>
    public string[] GetAllArchives() => m_Entries.ConvertAll(e => e.Name).ToArray();

    /// <summary>The content hash of an archive, or null when the index does not list it.</summary>
    public string? GetArchiveHash(string fullName) => m_ByName.TryGetValue(fullName, out var e) ? e.Hash : null;

    public string[] GetDirectDependencies(string fullName) => m_ByName.TryGetValue(fullName, out var e) ? (string[])e.Dependencies.Clone() : Array.Empty<string>();

    /// <summary>Direct and indirect dependencies, each once, in the order they are first reached
    /// (depth first through each direct dependency in turn). A cycle does not loop.</summary>
    public string[] GetAllDependencies(string fullName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { fullName };
        void Walk(string name)
        {
            foreach (var d in GetDirectDependencies(name))
            {
                if (!seen.Add(d)) continue;
                result.Add(d);
                Walk(d);
            }
        }
        Walk(fullName);
        return result.ToArray();
    }

    public byte[] ToJsonBytes()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("archives");
            foreach (var e in m_Entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("hash", e.Hash);
                w.WriteStartArray("dependencies");
                foreach (var d in e.Dependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static ArchiveIndex Parse(byte[] json)
    {
        var entries = new List<ArchiveIndexEntry>();
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null || StoredJson.Array(StoredJson.RequireObject(root, "The index"), "archives") is not { } archives)
                throw new FormatException("Not an archive index: it has no archive list.");
            foreach (var a in archives)
            {
                if (a.ValueKind != JsonValueKind.Object || StoredJson.String(a, "name") is not { Length: > 0 } name
                    || StoredJson.String(a, "hash") is not { } hash || StoredJson.Strings(a, "dependencies") is not { } dependencies
                    || Array.IndexOf(dependencies, null) >= 0)
                    throw new FormatException("Not an archive index: an entry lacks its name, hash or dependencies.");
                entries.Add(new ArchiveIndexEntry(name, hash, dependencies!));
            }
        }
        catch (JsonException e) { throw new FormatException($"Not an archive index: {e.Message}", e); }
        return new ArchiveIndex(entries);
    }
}
