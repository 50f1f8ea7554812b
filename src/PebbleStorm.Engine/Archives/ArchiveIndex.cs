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
    public string[] GetAllArchives() => m_Entries.Select(e => e.Name).ToArray();

    /// <summary>The content hash of an archive, or null when the index does not list it.</summary>
    public string? GetArchiveHash(string fullName) => m_ByName.TryGetValue(fullName, out var e) ? e.Hash : null;

    public string[] GetDirectDependencies(string fullName) => m_ByName.TryGetValue(fullName, out var e) ? e.Dependencies.ToArray() : Array.Empty<string>();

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

    public byte[] ToJsonBytes() =>
        JsonSerializer.SerializeToUtf8Bytes(new Stored(m_Entries.ToArray()), ArchiveJson.Default.Stored);

    public static ArchiveIndex Parse(byte[] json)
    {
        Stored? stored;
        try { stored = JsonSerializer.Deserialize(json, ArchiveJson.Default.Stored); }
        catch (JsonException e) { throw new FormatException($"Not an archive index: {e.Message}", e); }
        if (stored?.Archives == null) throw new FormatException("Not an archive index: it has no archive list.");
        foreach (var e in stored.Archives)
            if (string.IsNullOrEmpty(e.Name) || e.Hash == null || e.Dependencies == null)
                throw new FormatException("Not an archive index: an entry lacks its name, hash or dependencies.");
        return new ArchiveIndex(stored.Archives);
    }

    internal sealed record Stored(ArchiveIndexEntry[] Archives);
}
