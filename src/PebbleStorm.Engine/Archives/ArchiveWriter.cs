using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// Writes archive files: a zip whose first entry is the table of contents ("toc.json") followed by one
/// entry per object under "objects/". Entries are sorted by object name and carry a fixed timestamp, so
/// the same objects always give the same bytes.
/// </summary>
public static class ArchiveWriter
{
    /// <summary>The timestamp of every entry (zip times start in 1980; any fixed value keeps builds repeatable).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the archive to <paramref name="path"/> (folders created) and returns its content hash.</summary>
    public static string Write(string path, IEnumerable<ArchiveObjectData> objects)
    {
        Platform.SafeFile.CreateParentFolder(path);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        return Write(file, objects);
    }

    /// <summary>Writes the archive to <paramref name="output"/> (left open) and returns its content hash.</summary>
    public static string Write(Stream output, IEnumerable<ArchiveObjectData> objects)
    {
        var sorted = Sort(objects);
        var items = sorted.Select(o => new ArchiveToc.Item(o.Name, o.Kind, "objects/" + o.Name + Extension(o.Kind))).ToArray();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, ArchiveToc.EntryName, new ArchiveToc(ArchiveToc.CurrentFormat, items).ToJsonBytes());
            for (int i = 0; i < sorted.Count; i++) AddEntry(zip, items[i].Entry, sorted[i].Data);
        }
        return ContentHash(sorted);
    }

    /// <summary>
    /// The archive's 128-bit content hash (32 lower-case hexadecimal digits): MD5 over every object's
    /// name, kind and bytes in name order. It depends on the contents only, not on the zip layout.
    /// </summary>
    public static string ContentHash(IEnumerable<ArchiveObjectData> objects)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var o in Sort(objects))
        {
            AppendObjectHeader(md5, o.Name, o.Kind, o.Data.LongLength);
            md5.AppendData(o.Data);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    /// <summary>What the content hash takes in before an object's bytes: its name, its kind and its length.</summary>
    internal static void AppendObjectHeader(IncrementalHash md5, string name, ArchiveObjectKind kind, long dataLength)
    {
        Span<byte> length = stackalloc byte[8];
        md5.AppendData(Encoding.UTF8.GetBytes(name));
        md5.AppendData([0]);
        md5.AppendData(Encoding.UTF8.GetBytes(kind.ToString()));
        md5.AppendData([0]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, dataLength);
        md5.AppendData(length);
    }

    static List<ArchiveObjectData> Sort(IEnumerable<ArchiveObjectData> objects)
    {
        var list = objects.OrderBy(o => o.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (string.IsNullOrEmpty(list[i].Name) || list[i].Name.Contains('\0'))
                throw new ArgumentException("An archive object needs a name without NUL characters.");
            if (i > 0 && list[i].Name == list[i - 1].Name)
                throw new ArgumentException($"The archive object \"{list[i].Name}\" is given twice.");
        }
        return list;
    }

    static void AddEntry(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(data);
    }

    static string Extension(ArchiveObjectKind kind) => kind switch
    {
        ArchiveObjectKind.Texture => ".png",
        ArchiveObjectKind.Clip => ".wav",
        ArchiveObjectKind.Shader => ".glsl",
        ArchiveObjectKind.Bytes => ".bytes",
        _ => ".json",
    };
}
