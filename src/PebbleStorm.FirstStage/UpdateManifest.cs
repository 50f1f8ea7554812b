using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The list of archive files of one content state, with their sizes and hashes, as kept in
/// "UpdateManifest.bytes": the entry count on the first line, then one "name,size,hash" line per entry,
/// UTF-8 without byte-order mark, lines ended by a line feed. Entries keep the order they were first added.
/// </summary>
public sealed class UpdateManifest
{
    readonly Dictionary<string, AssetEntry> m_AssetEntrys = new(StringComparer.Ordinal);
    readonly List<string> m_Order = new();

    /// <summary>The entries by name (enumerate <see cref="GetAssetEntryList"/> for the file order).</summary>
    public IReadOnlyDictionary<string, AssetEntry> GetAssetEntrys() => m_AssetEntrys;

    public List<AssetEntry> GetAssetEntryList() => m_Order.Select(n => m_AssetEntrys[n]).ToList();

    public int Count => m_Order.Count;

    public void AddAssetEntry(string key, long fileSize, string hash) => AddAssetEntry(new AssetEntry(key, fileSize, hash));

    /// <summary>Adds the entry at the end; a name already present keeps its old entry, with a warning.</summary>
    public void AddAssetEntry(AssetEntry entry)
    {
        if (m_AssetEntrys.ContainsKey(entry.name))
        {
            Warn(string.Format("Asset Entry {0} is already exist.", entry.name));
            return;
        }
        m_AssetEntrys[entry.name] = entry;
        m_Order.Add(entry.name);
    }

    /// <summary>Replaces the entry of that name in its place, or adds it at the end.</summary>
    public void AddOrUpdate(AssetEntry entry)
    {
        if (!m_AssetEntrys.ContainsKey(entry.name)) m_Order.Add(entry.name);
        m_AssetEntrys[entry.name] = entry;
    }

    public bool Contains(AssetEntry entry) => m_AssetEntrys.ContainsKey(entry.name);

    /// <summary>Whether the stored entry of that name has another hash (an entry this manifest lacks counts as changed).</summary>
    public bool HasEntryChange(AssetEntry entry) =>
        !m_AssetEntrys.TryGetValue(entry.name, out var mine) || !string.Equals(mine.hash, entry.hash, StringComparison.Ordinal);

    /// <summary>
    /// The entries of <paramref name="newManifest"/> (in its order, the same objects) that this manifest
    /// lacks or holds with another hash. Sizes are not compared; nothing is ever marked for deletion.
    /// </summary>
    public UpdateManifest GetDiffManifest(UpdateManifest newManifest)
    {
        var diff = new UpdateManifest();
        foreach (var entry in newManifest.GetAssetEntryList())
            if (HasEntryChange(entry)) diff.AddAssetEntry(entry);
        return diff;
    }

    public long TotalSize() => m_AssetEntrys.Values.Sum(e => e.size);

    public string TotalReadableSize() => AssetEntry.GetReadableSizeString(TotalSize());

    public void SaveTo(string path)
    {
        SafeFile.CreateParentFolder(path);
        SaveTo(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));
    }

    /// <summary>Writes the file form to <paramref name="stream"/> and closes it.</summary>
    public void SaveTo(Stream stream)
    {
        using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
        writer.Write(m_Order.Count.ToString(CultureInfo.InvariantCulture));
        writer.Write('\n');
        foreach (var name in m_Order)
        {
            writer.Write(m_AssetEntrys[name].ToString());
            writer.Write('\n');
        }
    }

    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        SaveTo(ms);
        return ms.ToArray();
    }

    public static UpdateManifest Parse(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Parse(file);
    }

    public static UpdateManifest Parse(byte[] bytes) => Parse(new MemoryStream(bytes, writable: false));

    /// <summary>
    /// Reads the file form. A text that is not in that form (a missing line, a line of fewer than three
    /// fields, a count or size that is not an integer) is a <see cref="FormatException"/>: no manifest is
    /// ever half read. Lines after the counted entries, and text after a third comma, are ignored.
    /// </summary>
    public static UpdateManifest Parse(Stream stream)
    {
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        string? first = reader.ReadLine();
        if (first == null || !int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0)
            throw new FormatException("The update manifest does not start with its entry count.");
        var manifest = new UpdateManifest();
        for (int i = 0; i < count; i++)
        {
            string line = reader.ReadLine() ?? throw new FormatException($"The update manifest ends after {i} of its {count} entries.");
            string[] parts = line.Split(',');
            if (parts.Length < 3) throw new FormatException($"Entry line {i + 2} of the update manifest has fewer than three fields.");
            if (!long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long size))
                throw new FormatException($"Entry line {i + 2} of the update manifest has a size that is not an integer.");
            manifest.AddAssetEntry(parts[0], size, parts[2]);
        }
        return manifest;
    }

    /// <summary>
    /// Fills the manifest from an archive build folder: first "AssetBundles" (the root index archive) with
    /// the MD5 of its file, then every archive the index lists, in its order, with the index's content
    /// hash — except the game-logic module archive, which carries the MD5 of its file because the first
    /// stage checks that file before loading code from it.
    /// </summary>
    public void AddAssetBundleManifest(string assetBundleDir, ArchiveIndex manifest)
    {
        string indexPath = Path.Combine(assetBundleDir, DriverURLUtils.AssetBundlesName);
        AddAssetEntry(DriverURLUtils.AssetBundlesName, new FileInfo(indexPath).Length, CalculateFileMD5(indexPath));
        foreach (var entry in manifest.Entries)
        {
            string path = Path.Combine(assetBundleDir, entry.Name);
            if (!File.Exists(path))
            {
                Warn(string.Format("asset bundle not exist !!! path : {0}", path));
                continue;
            }
            string hash = IsHashedAsFile(entry.Name) ? CalculateFileMD5(path) : entry.Hash;
            AddAssetEntry(entry.Name, new FileInfo(path).Length, hash);
        }
    }

    /// <summary>
    /// Whether the entry of <paramref name="name"/> carries the MD5 of its file (the root index archive and the
    /// game-logic module archive) rather than the archive's content hash.
    /// </summary>
    public static bool IsHashedAsFile(string name) =>
        name == DriverURLUtils.AssetBundlesName || name == DriverURLUtils.GetAssetBundleFullName(URL.AssemblyFolder);

    /// <summary>The MD5 of a file as 32 lower-case hexadecimal digits.</summary>
    public static string CalculateFileMD5(string filePath)
    {
        using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var sb = new StringBuilder(32);
        foreach (byte b in MD5.HashData(file)) sb.AppendFormat("{0:x2}", b);
        return sb.ToString();
    }

    // the builder runs without a scene; its warnings go to the console there
    static void Warn(string message)
    {
        if (Scene.HasCurrent) Scene.Current.Log.Warning(message);
        else Console.Error.WriteLine("warning: " + message);
    }
}
